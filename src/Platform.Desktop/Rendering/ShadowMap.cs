using System.Numerics;
using Raylib_cs;

namespace CityFare.Platform.Desktop.Rendering;

/// <summary>
/// A depth-only render target seen from the sun, and the orthographic light camera that covers
/// the area in front of the player's camera. The light camera moves in whole texels so shadow
/// edges do not crawl as the view moves.
/// </summary>
internal sealed class ShadowMap
{
    private RenderTexture2D _target;
    private Vector3 _focus;
    private Vector3 _right;
    private Vector3 _up;
    private float _halfSide;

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
        _target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        _target.Texture.Width = size;
        _target.Texture.Height = size;
        if (_target.Id == 0)
        {
            return;
        }
        Rlgl.EnableFramebuffer(_target.Id);
        _target.Depth.Id = Rlgl.LoadTextureDepth(size, size, false);
        _target.Depth.Width = size;
        _target.Depth.Height = size;
        _target.Depth.Mipmaps = 1;
        Rlgl.TextureParameters(_target.Depth.Id, 0x2802, 0x812F); // GL_TEXTURE_WRAP_S: GL_CLAMP_TO_EDGE
        Rlgl.TextureParameters(_target.Depth.Id, 0x2803, 0x812F); // GL_TEXTURE_WRAP_T: GL_CLAMP_TO_EDGE
        Rlgl.FramebufferAttach(_target.Id, _target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(_target.Id))
        {
            Rlgl.DisableFramebuffer();
            Unload();
            return;
        }
        Rlgl.DisableFramebuffer();
    }

    /// <summary>Light camera looking along <paramref name="sunDirection"/> at <paramref name="focus"/>, covering a square of <paramref name="side"/> units.</summary>
    public Camera3D LightCamera(Vector3 focus, Vector3 sunDirection, float side)
    {
        var up = MathF.Abs(sunDirection.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(sunDirection, up));
        var lightUp = Vector3.Cross(right, sunDirection);
        var texel = side / Math.Max(Size, 1);
        var fx = Vector3.Dot(focus, right);
        var fy = Vector3.Dot(focus, lightUp);
        focus -= right * (fx - MathF.Floor(fx / texel) * texel) + lightUp * (fy - MathF.Floor(fy / texel) * texel);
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

    public void Begin()
    {
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Raylib_cs.Color.White);
    }

    public static void End() => Raylib.EndTextureMode();

    public void Unload()
    {
        if (_target.Id != 0)
        {
            // Unloading the framebuffer also deletes its depth texture.
            Rlgl.UnloadFramebuffer(_target.Id);
        }
        _target = default;
    }
}
