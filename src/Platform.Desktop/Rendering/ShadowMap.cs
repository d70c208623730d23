using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace CityFare.Platform.Desktop.Rendering;

/// <summary>
/// Depth-only render targets seen from the sun, for the orthographic light square that covers the
/// area in front of the player's camera. The square moves in steps of <see cref="StepsPerSide"/> of
/// its side, so the static casters' depth stays valid for many frames: each frame only the moving
/// casters are drawn over it, and what they covered is saved first and put back the next frame.
/// When the square steps, the static casters are drawn for the new square into a second map over
/// <see cref="Slices"/> frames while the frames go on with the old one, and the maps then swap, so
/// no frame draws them all but the first; the same when the scenery changes. Stepping in whole
/// texels also keeps shadow edges from crawling.
/// </summary>
internal sealed class ShadowMap
{
    /// <summary>The light camera's square moves in steps of its side over this; a step shifts what it covers by a few metres.</summary>
    public const int StepsPerSide = 16;

    /// <summary>Frames a redraw of the static casters is spread over: a step comes every ten frames or so while driving.</summary>
    public const int Slices = 6;

    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int DepthBufferBit = 0x100;
    private const int TextureCompareMode = 0x884C;
    private const int CompareRefToTexture = 0x884E;

    /// <summary>The map the frame reads: the active square's static depth and the frame's moving casters.</summary>
    private RenderTexture2D _frame;

    /// <summary>The static depth of the square being drawn in slices.</summary>
    private RenderTexture2D _next;

    /// <summary>What the last frame's moving casters covered in <see cref="_frame"/>, as it was before them.</summary>
    private RenderTexture2D _saved;

    private CacheKey _activeKey;
    private bool _activeValid;
    private LightSquare _pending;
    private CacheKey _pendingKey;
    private int _slice = -1;
    private bool _drawingAll;
    private TexelRect _moved;
    private TexelRect _moving;

    public int Size { get; private set; }

    public bool Loaded => _frame.Id != 0;

    public uint DepthTextureId => _frame.Depth.Id;

    /// <summary>The square this frame's map shows; the shadow lookups and the moving casters use it.</summary>
    public LightSquare Active { get; private set; }

    /// <summary>Whether the map is read through the GL's depth comparison with bilinear blending (a shadow sampler), rather than as plain depth.</summary>
    public static bool Compares => RlglNative.CanSetTextureParameters;

    /// <summary>Whether the static depth is kept between frames (false where the GL could not make the extra targets: every frame draws every caster).</summary>
    private bool Keeps => _next.Id != 0 && _saved.Id != 0;

    public void Ensure(int size)
    {
        if (Loaded && size == Size)
        {
            return;
        }
        Unload();
        Size = size;
        _frame = DepthTarget(size);
        if (_frame.Id == 0)
        {
            return;
        }
        _next = DepthTarget(size);
        _saved = DepthTarget(size);
    }

    /// <summary>The light square looking along <paramref name="sunDirection"/> at about <paramref name="focus"/>, <paramref name="side"/> units across, snapped to its steps.</summary>
    public LightSquare Square(Vector3 focus, Vector3 sunDirection, float side)
    {
        var up = MathF.Abs(sunDirection.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(sunDirection, up));
        var lightUp = Vector3.Cross(right, sunDirection);
        var texel = side / Math.Max(Size, 1);
        var step = MathF.Max(MathF.Round(side / StepsPerSide / texel), 1f) * texel;
        // Along the light the focus only sets the depth range, which has room to spare: coarse steps do.
        var depthStep = side / 4f;
        focus = right * Snap(Vector3.Dot(focus, right), step)
            + lightUp * Snap(Vector3.Dot(focus, lightUp), step)
            + sunDirection * Snap(Vector3.Dot(focus, sunDirection), depthStep);
        var camera = new Camera3D
        {
            Position = focus - sunDirection * 200f,
            Target = focus,
            Up = lightUp,
            FovY = side,
            Projection = CameraProjection.Orthographic,
        };
        return new LightSquare(camera, focus, right, lightUp, side / 2f);
    }

    private static float Snap(float value, float step) => MathF.Floor(value / step) * step;

    /// <summary>
    /// Starts drawing static casters this frame for the square the view wants, <paramref name="wanted"/>,
    /// and the scenery of <paramref name="sceneryVersion"/>: false when the kept depth already shows them
    /// (nothing to draw); else <paramref name="slice"/> says which casters (every caster numbered n with
    /// n % Count == Index) and with which square. End with <see cref="EndStatic"/>.
    /// </summary>
    public bool BeginStatic(LightSquare wanted, int sceneryVersion, out StaticSlice slice)
    {
        var key = new CacheKey(wanted.Camera.Position, wanted.Camera.Target, wanted.Camera.FovY, sceneryVersion);
        if (!Keeps || !_activeValid)
        {
            // Nothing to go on with: all of them now, straight into the frame's map.
            Active = wanted;
            _activeKey = key;
            Forget(valid: Keeps);
            _drawingAll = true;
            Clear(_frame);
            slice = new StaticSlice(wanted, 0, 1);
            return true;
        }
        // A square once started is finished even if the view has moved on meanwhile, so a fast drive
        // cannot keep it from ever being done; new scenery (a prop knocked loose) starts it again, as its
        // casters are numbered anew. Until it is done the frames show the old scenery's shadows.
        if (_slice < 0 || _pendingKey.SceneryVersion != sceneryVersion)
        {
            if (_slice < 0 && key == _activeKey)
            {
                slice = default;
                return false;
            }
            _pending = wanted;
            _pendingKey = key;
            _slice = 0;
            Clear(_next);
        }
        else
        {
            Raylib.BeginTextureMode(_next);
        }
        _drawingAll = false;
        slice = new StaticSlice(_pending, _slice, Slices);
        _slice++;
        return true;
    }

    /// <summary>Ends a <see cref="BeginStatic"/>; after the last slice the new square's map becomes the frame's.</summary>
    public void EndStatic()
    {
        Raylib.EndTextureMode();
        if (_drawingAll || _slice < Slices)
        {
            return;
        }
        (_frame, _next) = (_next, _frame);
        Active = _pending;
        _activeKey = _pendingKey;
        _slice = -1;
        // The new map has no moving casters in it yet.
        _moved = default;
    }

    /// <summary>Notes that a moving caster within the sphere is to be drawn into this frame's map, before <see cref="Begin"/>.</summary>
    public void WillDraw(Vector3 center, float radius)
    {
        var a = Active;
        var d = center - a.Focus;
        var scale = Size / (2f * a.HalfSide);
        var x = (Vector3.Dot(d, a.Right) + a.HalfSide) * scale;
        var y = (Vector3.Dot(d, a.Up) + a.HalfSide) * scale;
        // A texel of margin on each side for the rasteriser's rounding.
        var r = radius * scale + 1f;
        _moving = _moving.Union(TexelRect.Of(x - r, y - r, x + r, y + r, Size));
    }

    /// <summary>
    /// Starts the frame's map for the moving casters: where the last frame's were drawn, the static
    /// depth saved from under them is put back, and what this frame's will cover (<see cref="WillDraw"/>) is saved.
    /// </summary>
    // Compiled optimised from the first call: its profile-gathering tier took 40 bytes once, a
    // second or two into a level (seen only with the runtime's profile-guided tiering on).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Begin()
    {
        if (Keeps)
        {
            Rlgl.DrawRenderBatchActive();
            Copy(_saved, _frame, _moved);
            Copy(_frame, _saved, _moving);
            Rlgl.DisableFramebuffer();
        }
        _moved = _moving;
        _moving = default;
        Raylib.BeginTextureMode(_frame);
    }

    /// <summary>Ends the frame's map.</summary>
    public static void EndFrame() => Raylib.EndTextureMode();

    public void Unload()
    {
        // Unloading a framebuffer also deletes its depth texture.
        foreach (var target in new[] { _frame, _next, _saved })
        {
            if (target.Id != 0)
            {
                Rlgl.UnloadFramebuffer(target.Id);
            }
        }
        _frame = default;
        _next = default;
        _saved = default;
        Forget(valid: false);
        _moving = default;
    }

    /// <summary>For a new scene: the next frame draws every static caster at once rather than showing the last scene's for a few frames.</summary>
    public void Restart() => Forget(valid: false);

    /// <summary>Drops a square being drawn and the moving casters' rectangle; the active square's depth stays <paramref name="valid"/> or not.</summary>
    private void Forget(bool valid)
    {
        _activeValid = valid;
        _slice = -1;
        _moved = default;
    }

    private static void Copy(RenderTexture2D from, RenderTexture2D to, TexelRect rect)
    {
        if (rect.IsEmpty)
        {
            return;
        }
        Rlgl.BindFramebuffer(ReadFramebuffer, from.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, to.Id);
        RlglNative.BlitFramebuffer(rect.X0, rect.Y0, rect.X1, rect.Y1, rect.X0, rect.Y0, rect.X1, rect.Y1, DepthBufferBit);
    }

    private static void Clear(RenderTexture2D target)
    {
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Raylib_cs.Color.White);
    }

    /// <summary>A framebuffer with only a depth texture of <paramref name="size"/>², or none (Id 0) where the GL cannot make one.</summary>
    private static RenderTexture2D DepthTarget(int size)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        target.Texture.Width = size;
        target.Texture.Height = size;
        if (target.Id == 0)
        {
            return default;
        }
        Rlgl.EnableFramebuffer(target.Id);
        target.Depth.Id = Rlgl.LoadTextureDepth(size, size, false);
        target.Depth.Width = size;
        target.Depth.Height = size;
        target.Depth.Mipmaps = 1;
        Rlgl.TextureParameters(target.Depth.Id, 0x2802, 0x812F); // GL_TEXTURE_WRAP_S: GL_CLAMP_TO_EDGE
        Rlgl.TextureParameters(target.Depth.Id, 0x2803, 0x812F); // GL_TEXTURE_WRAP_T: GL_CLAMP_TO_EDGE
        if (Compares)
        {
            // Sixteen bits cover the light's 420 m of depth in steps of 7 mm, finer than the lookups' bias, in half the memory.
            RlglNative.DepthStorage16(target.Depth.Id, size);
            // The GL compares and blends four texels in one lookup (any of the targets may become the one read).
            RlglNative.TextureParameter(target.Depth.Id, TextureCompareMode, CompareRefToTexture);
            Rlgl.TextureParameters(target.Depth.Id, 0x2800, 0x2601); // GL_TEXTURE_MAG_FILTER: GL_LINEAR
            Rlgl.TextureParameters(target.Depth.Id, 0x2801, 0x2601); // GL_TEXTURE_MIN_FILTER: GL_LINEAR
        }
        Rlgl.FramebufferAttach(target.Id, target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Rlgl.UnloadFramebuffer(target.Id);
            return default;
        }
        return target;
    }

    /// <summary>A rectangle of texels from (X0, Y0) up to, not including, (X1, Y1), counted from the map's lower left as the GL does.</summary>
    private readonly record struct TexelRect(int X0, int Y0, int X1, int Y1)
    {
        public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

        public static TexelRect Of(float x0, float y0, float x1, float y1, int size) => new(
            Math.Clamp((int)MathF.Floor(x0), 0, size),
            Math.Clamp((int)MathF.Floor(y0), 0, size),
            Math.Clamp((int)MathF.Ceiling(x1), 0, size),
            Math.Clamp((int)MathF.Ceiling(y1), 0, size));

        public TexelRect Union(TexelRect other) =>
            IsEmpty ? other : other.IsEmpty ? this : new(Math.Min(X0, other.X0), Math.Min(Y0, other.Y0), Math.Max(X1, other.X1), Math.Max(Y1, other.Y1));
    }

    /// <summary>What a static depth was drawn for.</summary>
    private readonly record struct CacheKey(Vector3 Position, Vector3 Target, float Side, int SceneryVersion);
}

/// <summary>The sun's orthographic view of a square of the city: its camera and the square's axes.</summary>
internal readonly record struct LightSquare(Camera3D Camera, Vector3 Focus, Vector3 Right, Vector3 Up, float HalfSide)
{
    /// <summary>Whether a sphere can throw a shadow into the square (its reach along the light is not limited).</summary>
    public bool Covers(Vector3 center, float radius)
    {
        var d = center - Focus;
        return MathF.Abs(Vector3.Dot(d, Right)) <= HalfSide + radius && MathF.Abs(Vector3.Dot(d, Up)) <= HalfSide + radius;
    }

    /// <summary>Whether an axis-aligned box can throw a shadow into the square.</summary>
    public bool CoversBox(Vector3 min, Vector3 max)
    {
        var c = (min + max) * 0.5f - Focus;
        var h = (max - min) * 0.5f;
        var reachRight = MathF.Abs(h.X * Right.X) + MathF.Abs(h.Y * Right.Y) + MathF.Abs(h.Z * Right.Z);
        var reachUp = MathF.Abs(h.X * Up.X) + MathF.Abs(h.Y * Up.Y) + MathF.Abs(h.Z * Up.Z);
        return MathF.Abs(Vector3.Dot(c, Right)) <= HalfSide + reachRight && MathF.Abs(Vector3.Dot(c, Up)) <= HalfSide + reachUp;
    }
}

/// <summary>Which static casters a frame draws, and for which square: those numbered n with n % Count == Index.</summary>
internal readonly record struct StaticSlice(LightSquare Square, int Index, int Count)
{
    public bool Holds(int n) => n % Count == Index;
}
