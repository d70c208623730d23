using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace CityFare.Platform.Desktop.Rendering;

/// <summary>
/// A depth-only render target seen from the sun, the orthographic light camera that covers the
/// area in front of the player's camera, and a second target that keeps the static casters'
/// depth. The light camera moves in steps of <see cref="StepsPerSide"/> of its square, so the
/// static depth stays valid for many frames: each frame copies it in and draws only the moving
/// casters over it, and the static casters are drawn again only when the camera steps, the sun
/// turns or the scenery changes. Stepping in whole texels also keeps shadow edges from crawling.
/// </summary>
internal sealed class ShadowMap
{
    /// <summary>The light camera's square moves in steps of its side over this; a step shifts what it covers by a few metres.</summary>
    public const int StepsPerSide = 16;

    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int DepthBufferBit = 0x100;

    private RenderTexture2D _target;
    private RenderTexture2D _static;
    private Vector3 _focus;
    private Vector3 _right;
    private Vector3 _up;
    private float _halfSide;
    private CacheKey _cached;
    private bool _cacheValid;
    private bool _restoreAll;
    private TexelRect _moved;
    private TexelRect _moving;

    public int Size { get; private set; }

    public bool Loaded => _target.Id != 0;

    public uint DepthTextureId => _target.Depth.Id;

    public void Ensure(int size)
    {
        if (Loaded && size == Size)
        {
            return;
        }
        Unload();
        Size = size;
        _target = DepthTarget(size);
        // Without a second target every frame draws every caster.
        _static = _target.Id == 0 ? default : DepthTarget(size);
    }

    /// <summary>Light camera looking along <paramref name="sunDirection"/> at about <paramref name="focus"/>, covering a square of <paramref name="side"/> units.</summary>
    public Camera3D LightCamera(Vector3 focus, Vector3 sunDirection, float side)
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
        _focus = focus;
        _right = right;
        _up = lightUp;
        _halfSide = side / 2f;
        return new Camera3D
        {
            Position = focus - sunDirection * 200f,
            Target = focus,
            Up = lightUp,
            FovY = side,
            Projection = CameraProjection.Orthographic,
        };
    }

    private static float Snap(float value, float step) => MathF.Floor(value / step) * step;

    /// <summary>Whether a sphere can throw a shadow into the square of the last <see cref="LightCamera"/> (its reach along the light is not limited).</summary>
    public bool Covers(Vector3 center, float radius)
    {
        var d = center - _focus;
        return MathF.Abs(Vector3.Dot(d, _right)) <= _halfSide + radius && MathF.Abs(Vector3.Dot(d, _up)) <= _halfSide + radius;
    }

    /// <summary>Whether an axis-aligned box can throw a shadow into the square of the last <see cref="LightCamera"/>.</summary>
    public bool CoversBox(Vector3 min, Vector3 max)
    {
        var c = (min + max) * 0.5f - _focus;
        var h = (max - min) * 0.5f;
        var reachRight = MathF.Abs(h.X * _right.X) + MathF.Abs(h.Y * _right.Y) + MathF.Abs(h.Z * _right.Z);
        var reachUp = MathF.Abs(h.X * _up.X) + MathF.Abs(h.Y * _up.Y) + MathF.Abs(h.Z * _up.Z);
        return MathF.Abs(Vector3.Dot(c, _right)) <= _halfSide + reachRight && MathF.Abs(Vector3.Dot(c, _up)) <= _halfSide + reachUp;
    }

    /// <summary>
    /// Starts drawing the static casters for the light camera <paramref name="light"/> and the
    /// scenery of <paramref name="sceneryVersion"/>, unless the kept depth already shows them:
    /// false then, and nothing is to be drawn. Without a kept depth the casters go straight into
    /// the frame's map.
    /// </summary>
    public bool BeginStatic(Camera3D light, int sceneryVersion)
    {
        var key = new CacheKey(light.Position, light.Target, light.FovY, sceneryVersion);
        if (_static.Id == 0)
        {
            Clear(_target);
            return true;
        }
        if (_cacheValid && key == _cached)
        {
            return false;
        }
        _cached = key;
        _cacheValid = true;
        _restoreAll = true;
        Clear(_static);
        return true;
    }

    /// <summary>
    /// Starts the frame's map for the moving casters: where the last frame's moving casters were
    /// drawn, the kept static depth is copied back in (all of it after the static casters were
    /// drawn again); the rest of the map still holds it.
    /// </summary>
    // Compiled optimised from the first call: its profile-gathering tier took 40 bytes once, a
    // second or two into a level (seen only with the runtime's profile-guided tiering on).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Begin()
    {
        _moving = default;
        if (_static.Id == 0)
        {
            Raylib.BeginTextureMode(_target);
            return;
        }
        var restore = _restoreAll ? new TexelRect(0, 0, Size, Size) : _moved;
        _restoreAll = false;
        if (!restore.IsEmpty)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.BindFramebuffer(ReadFramebuffer, _static.Id);
            Rlgl.BindFramebuffer(DrawFramebuffer, _target.Id);
            RlglNative.BlitFramebuffer(restore.X0, restore.Y0, restore.X1, restore.Y1, restore.X0, restore.Y0, restore.X1, restore.Y1, DepthBufferBit);
            Rlgl.DisableFramebuffer();
        }
        Raylib.BeginTextureMode(_target);
    }

    /// <summary>Notes that a moving caster within the sphere was drawn into this frame's map, so the next frame wipes its depth.</summary>
    public void Drawn(Vector3 center, float radius)
    {
        var d = center - _focus;
        var scale = Size / (2f * _halfSide);
        var x = (Vector3.Dot(d, _right) + _halfSide) * scale;
        var y = (Vector3.Dot(d, _up) + _halfSide) * scale;
        // A texel of margin on each side for the rasteriser's rounding.
        var r = radius * scale + 1f;
        _moving = _moving.Union(TexelRect.Of(x - r, y - r, x + r, y + r, Size));
    }

    /// <summary>Ends the frame's map.</summary>
    public void EndFrame()
    {
        _moved = _moving;
        Raylib.EndTextureMode();
    }

    public static void End() => Raylib.EndTextureMode();

    public void Unload()
    {
        // Unloading a framebuffer also deletes its depth texture.
        if (_target.Id != 0)
        {
            Rlgl.UnloadFramebuffer(_target.Id);
        }
        if (_static.Id != 0)
        {
            Rlgl.UnloadFramebuffer(_static.Id);
        }
        _target = default;
        _static = default;
        _cacheValid = false;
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

    /// <summary>What the kept static depth was drawn for.</summary>
    private readonly record struct CacheKey(Vector3 Position, Vector3 Target, float Side, int SceneryVersion);
}
