using CityFare.Platform.Engine;

namespace CityFare.Platform.Rendering;

/// <summary>
/// Draws a sprite as a flat picture in its object's local XY plane (facing −Z, like a sign),
/// sized by the sprite's pixels per unit and the transform's scale, tinted with <see cref="Color"/>.
/// </summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Turns the picture to face the camera instead of following the object's rotation.</summary>
    public bool Billboard { get; set; }

    internal int SlotIndex { get; set; } = -1;

    protected internal override void OnEnabled() => RenderScene.Of(Engine).AddSprite(this);

    protected internal override void OnDisabled() => RenderScene.Of(Engine).RemoveSprite(this);
}
