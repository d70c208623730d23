using CityFare.Platform.Engine;
using CityFare.Platform.Rendering;

namespace CityFare.Platform.UI;

/// <summary>
/// A picture filling its element's rectangle: the active sprite tinted by <see cref="Color"/>,
/// or, without a sprite, a panel of that colour with rounded corners, a soft shadow and an
/// outline. A fill method shows only part of it (a progress bar, a countdown ring). An image
/// that is a raycast target takes the pointer and hides whatever lies under it from clicks.
/// </summary>
public sealed class UiImage : Component
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>Shown instead of <see cref="Sprite"/> while set; the sprite itself stays as it was.</summary>
    public Sprite? OverrideSprite { get; set; }

    /// <summary>The sprite that is drawn: the override when set, else the sprite.</summary>
    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;

    public Color Color { get; set; } = Color.White;

    public UiFillMethod FillMethod { get; set; } = UiFillMethod.None;

    public UiFillOrigin FillOrigin { get; set; } = UiFillOrigin.Default;

    /// <summary>Direction of a radial fill.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>The shown fraction, 0 … 1; used only with a fill method. Values outside are clamped.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Keeps a sprite's proportions, centred inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Corner radius of a panel, in canvas units.</summary>
    public float CornerRadius { get; set; }

    public UiShadow? Shadow { get; set; }

    public UiOutline? Outline { get; set; }

    /// <summary>
    /// Turns a sprite about its rectangle's centre, in degrees clockwise on screen (a compass
    /// needle, a map marker). Panels and fills are drawn upright; hit testing ignores it.
    /// </summary>
    public float Rotation { get; set; }

    /// <summary>Whether the image takes the pointer; false lets clicks through (a badge drawn over a button).</summary>
    public bool RaycastTarget { get; set; } = true;
}
