using System.Numerics;
using CityFare.Platform.Engine;

namespace CityFare.Platform.Rendering;

/// <summary>What the camera shows behind the geometry.</summary>
public enum CameraClear
{
    /// <summary>The scene's sky gradient.</summary>
    Sky,

    /// <summary><see cref="Camera.ClearColor"/>.</summary>
    SolidColor,
}

/// <summary>
/// A view of the world from its object's position, looking along the object's forward axis.
/// Of the enabled cameras the one with the highest <see cref="Depth"/> is drawn (the latest enabled on a tie).
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public CameraClear Clear { get; set; } = CameraClear.Sky;

    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    public int Depth { get; set; }

    public Matrix4x4 ViewMatrix => Matrix4x4.CreateLookAt(Transform.Position, Transform.Position + Transform.Forward, Transform.Up);

    public Matrix4x4 ProjectionMatrix(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(FieldOfView, 1f, 179f) * MathF.PI / 180f, MathF.Max(aspect, 1e-3f), MathF.Max(NearClip, 1e-3f), MathF.Max(FarClip, NearClip + 1e-2f));

    /// <summary>
    /// Window pixel position (origin top left) of a world point for a view of the given size;
    /// Z is the distance in front of the camera (negative: behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, float width, float height)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix(width / MathF.Max(height, 1f)));
        var w = MathF.Abs(clip.W) > 1e-6f ? clip.W : 1e-6f;
        return new Vector3((clip.X / w * 0.5f + 0.5f) * width, (0.5f - clip.Y / w * 0.5f) * height, -view.Z);
    }

    protected internal override void OnEnabled() => RenderScene.Of(Engine).AddCamera(this);

    protected internal override void OnDisabled() => RenderScene.Of(Engine).RemoveCamera(this);
}
