using System.Drawing;
using System.Numerics;
using CityFare.Platform.Engine;

namespace CityFare.Platform.UI;

/// <summary>
/// One active object of a canvas as laid out for this frame, in draw order. <see cref="Rect"/> is
/// in window pixels (top-left origin, y down); <see cref="PixelScale"/> is pixels per canvas unit
/// of this element, scale included, for font sizes, radii and shadow offsets.
/// </summary>
public readonly record struct UiNode(
    SceneObject SceneObject,
    Canvas Canvas,
    RectangleF Rect,
    Vector2 PixelScale,
    UiImage? Image,
    UiText? Text,
    UiButton? Button);
