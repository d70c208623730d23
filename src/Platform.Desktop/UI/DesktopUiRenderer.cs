using System.Drawing;
using System.Numerics;
using CityFare.Platform.UI;
using Raylib_cs;
using GameEngine = CityFare.Platform.Engine.Engine;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;
using UiColor = CityFare.Platform.Rendering.Color;

namespace CityFare.Platform.Desktop.UI;

/// <summary>
/// Draws every canvas of an engine over the 3D view with Raylib. Call <see cref="Load"/> or
/// <see cref="Prepare"/> before drawing, <see cref="Draw"/> every frame after the 3D pass (inside the frame's drawing,
/// outside any 3D mode), and <see cref="Unload"/> before the window closes (GPU resources
/// need the window, so they are released there and not by a finaliser). Layout, hit testing
/// and button states come from <see cref="UiSystem"/>; this class only paints them.
/// </summary>
public sealed class DesktopUiRenderer
{
    private const float FocusRingGap = 3f;
    private const float FocusRingWidth = 3f;

    /// <summary>Textures asked for ahead of use that are sent to the GPU per frame.</summary>
    private const int PrefetchesPerFrame = 2;

    private readonly UiFontSet _fonts = new();
    private readonly UiTextureCache _textures = new();
    private readonly Dictionary<UiText, UiTextLayout> _layouts = [];
    private readonly UiDrawList _items = new();
    private IReadOnlyList<UiNode> _nodes = [];
    private bool _loaded;
    private long _frame;

    /// <summary>Colour of the ring around the button that has the keyboard or gamepad focus.</summary>
    public UiColor FocusColor { get; set; } = new(1f, 0.82f, 0.25f);

    /// <summary>Reads the embedded fonts (no window needed); atlases and textures are made as the UI first needs them.</summary>
    public void Load()
    {
        if (_loaded)
        {
            return;
        }
        _fonts.Load();
        _loaded = true;
    }

    /// <summary>
    /// Lays the UI out for a window of the given size (which also becomes the size the UI hit
    /// tests against next frame) and draws it. First gets ready a little of what is wanted soon: a
    /// couple of the textures asked for ahead go to the GPU (<see cref="UiSystem.Prefetch(Platform.Rendering.Texture)"/>),
    /// the text sizes asked for start rasterising on a worker (<see cref="UiSystem.Prefetch(float, bool, string)"/>),
    /// and a font atlas a worker has finished goes to the GPU.
    /// </summary>
    public void Draw(GameEngine engine, int windowWidth, int windowHeight)
    {
        var ui = UiSystem.Of(engine);
        for (var i = 0; i < PrefetchesPerFrame && ui.TryTakePrefetch(out var texture); i++)
        {
            _textures.Prefetch(texture);
        }
        // Text sizes are asked for in canvas units; they are made for the scale the UI was drawn at last.
        while (_nodes.Count > 0 && ui.TryTakeTextPrefetch(out var text))
        {
            _fonts.Prefetch(text.Bold, text.FontSize * _nodes[0].PixelScale.Y, text.Sample);
        }
        _fonts.Pump();
        Layout(engine, windowWidth, windowHeight);
        foreach (var index in _items.Ordered())
        {
            Paint(_items[index]);
        }
        _textures.EndFrame();
        if (++_frame % 300 == 0)
        {
            DropLayoutsOfDestroyedLabels();
        }
    }

    /// <summary>
    /// Lays the UI out as <see cref="Draw"/> would, which rasterises the font sizes it shows:
    /// work that needs no window, done on a worker while the window opens.
    /// </summary>
    public void Prepare(GameEngine engine, int windowWidth, int windowHeight) => Layout(engine, windowWidth, windowHeight);

    public void Unload()
    {
        if (!_loaded)
        {
            return;
        }
        _fonts.Unload();
        _textures.Unload();
        _layouts.Clear();
        _loaded = false;
    }

    private void Layout(GameEngine engine, int windowWidth, int windowHeight)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Load();
        var ui = UiSystem.Of(engine);
        ui.ScreenSize = new Vector2(windowWidth, windowHeight);
        ui.Refresh();
        _nodes = ui.Nodes;
        CollectItems();
    }

    private void CollectItems()
    {
        _items.Clear();
        for (var i = 0; i < _nodes.Count; i++)
        {
            var node = _nodes[i];
            var r = node.Rect;
            if (r.Width <= 0f || r.Height <= 0f)
            {
                continue;
            }
            if (node.Image is { Enabled: true } image)
            {
                if (image.Shadow is { } shadow && shadow.Color.A > 0f)
                {
                    _items.Add(UiDrawOp.Shadow, i, ShadowRect(node, shadow, inflateByBlur: true));
                }
                _items.Add(image.ActiveSprite is null ? UiDrawOp.Panel : UiDrawOp.Sprite, i, r);
                if (image.Outline is { Width: > 0f })
                {
                    _items.Add(UiDrawOp.Outline, i, r);
                }
            }
            if (node.Button is { IsFocused: true, Interactable: true })
            {
                _items.Add(UiDrawOp.FocusRing, i, RectangleF.Inflate(r, FocusRingGap + FocusRingWidth, FocusRingGap + FocusRingWidth));
            }
            if (node.Text is { Enabled: true } text && text.Chars.Length > 0)
            {
                var layout = LayoutOf(text, node);
                _items.Add(UiDrawOp.Text, i, TextBounds(node, layout, text));
            }
        }
    }

    private void Paint(in UiDrawItem item)
    {
        var node = _nodes[item.Node];
        switch (item.Op)
        {
            case UiDrawOp.Shadow:
                PaintShadow(node);
                break;
            case UiDrawOp.Panel:
                PaintPanel(node);
                break;
            case UiDrawOp.Sprite:
                PaintSprite(node);
                break;
            case UiDrawOp.Outline:
                var outline = node.Image!.Outline!.Value;
                UiPainter.Outline(node.Rect, Radius(node), outline.Width * node.PixelScale.Y, UiPainter.ToRaylib(outline.Color));
                break;
            case UiDrawOp.FocusRing:
                var ring = RectangleF.Inflate(node.Rect, FocusRingGap, FocusRingGap);
                UiPainter.Outline(ring, Radius(node) + FocusRingGap, FocusRingWidth, UiPainter.ToRaylib(FocusColor));
                break;
            case UiDrawOp.Text:
                PaintText(node);
                break;
        }
    }

    private static float Radius(in UiNode node) => (node.Image?.CornerRadius ?? 0f) * MathF.Min(node.PixelScale.X, node.PixelScale.Y);

    private static UiColor ImageColor(in UiNode node, UiImage image)
    {
        var color = image.Color;
        var button = node.Button ?? node.SceneObject.GetComponentInParent<UiButton>();
        return button is not null && button.TargetImage == image ? color * button.Tint : color;
    }

    private static RectangleF ShadowRect(in UiNode node, UiShadow shadow, bool inflateByBlur)
    {
        var offset = new SizeF(shadow.Offset.X * node.PixelScale.X, -shadow.Offset.Y * node.PixelScale.Y);
        var r = node.Rect;
        r.Offset(offset.Width, offset.Height);
        if (inflateByBlur)
        {
            var grow = shadow.Blur * node.PixelScale.Y / 2f;
            r.Inflate(grow, grow);
        }
        return r;
    }

    private static void PaintShadow(in UiNode node)
    {
        var image = node.Image!;
        var shadow = image.Shadow!.Value;
        var alpha = image.Color.A;
        UiPainter.SoftShadow(ShadowRect(node, shadow, inflateByBlur: false), Radius(node), shadow.Blur * node.PixelScale.Y, shadow.Color.WithAlpha(shadow.Color.A * alpha));
    }

    private static void PaintPanel(in UiNode node)
    {
        var image = node.Image!;
        var color = UiPainter.ToRaylib(ImageColor(node, image));
        switch (image.FillMethod)
        {
            case UiFillMethod.Radial360:
                var shapes = Raylib.GetShapesTextureRectangle();
                var texture = Raylib.GetShapesTexture();
                var w = MathF.Max(1, texture.Width);
                var h = MathF.Max(1, texture.Height);
                var centre = new RectangleF((shapes.X + shapes.Width / 2f) / w, (shapes.Y + shapes.Height / 2f) / h, 0f, 0f);
                UiPainter.RadialFill(node.Rect, centre, texture.Id, image.FillOrigin, image.FillClockwise, image.FillAmount, color);
                break;
            case UiFillMethod.Horizontal or UiFillMethod.Vertical:
                var (dest, _) = UiPainter.LinearFill(node.Rect, node.Rect, image.FillMethod, image.FillOrigin, image.FillAmount);
                UiPainter.Panel(dest, Radius(node), color);
                break;
            default:
                UiPainter.Panel(node.Rect, Radius(node), color);
                break;
        }
    }

    private void PaintSprite(in UiNode node)
    {
        var image = node.Image!;
        var sprite = image.ActiveSprite!;
        var texture = _textures.Get(sprite.Texture);
        var color = UiPainter.ToRaylib(ImageColor(node, image));
        var source = sprite.Rect;
        var dest = image.PreserveAspect ? Fit(node.Rect, source.Size) : node.Rect;
        switch (image.FillMethod)
        {
            case UiFillMethod.Radial360:
                var uv = new RectangleF(source.X / texture.Width, source.Y / texture.Height, source.Width / texture.Width, source.Height / texture.Height);
                UiPainter.RadialFill(dest, uv, texture.Id, image.FillOrigin, image.FillClockwise, image.FillAmount, color);
                return;
            case UiFillMethod.Horizontal or UiFillMethod.Vertical:
                (dest, source) = UiPainter.LinearFill(dest, source, image.FillMethod, image.FillOrigin, image.FillAmount);
                break;
        }
        if (dest.Width <= 0f || dest.Height <= 0f)
        {
            return;
        }
        if (image.Rotation != 0f && image.FillMethod == UiFillMethod.None)
        {
            // Turned about the centre: raylib places the origin point of the rectangle at its position.
            var half = new Vector2(dest.Width / 2f, dest.Height / 2f);
            Raylib.DrawTexturePro(
                texture,
                new RlRectangle(source.X, source.Y, source.Width, source.Height),
                new RlRectangle(dest.X + half.X, dest.Y + half.Y, dest.Width, dest.Height),
                half,
                image.Rotation,
                color);
            return;
        }
        Raylib.DrawTexturePro(
            texture,
            new RlRectangle(source.X, source.Y, source.Width, source.Height),
            new RlRectangle(dest.X, dest.Y, dest.Width, dest.Height),
            Vector2.Zero,
            0f,
            color);
    }

    private static RectangleF Fit(RectangleF box, SizeF picture)
    {
        if (picture.Width <= 0f || picture.Height <= 0f)
        {
            return box;
        }
        var scale = MathF.Min(box.Width / picture.Width, box.Height / picture.Height);
        var w = picture.Width * scale;
        var h = picture.Height * scale;
        return new RectangleF(box.X + (box.Width - w) / 2f, box.Y + (box.Height - h) / 2f, w, h);
    }

    private UiTextLayout LayoutOf(UiText text, in UiNode node)
    {
        if (!_layouts.TryGetValue(text, out var layout))
        {
            layout = new UiTextLayout();
            _layouts[text] = layout;
        }
        layout.Update(text, text.FontSize * node.PixelScale.Y, node.Rect.Width, node.Rect.Height, _fonts);
        return layout;
    }

    /// <summary>Where the text's lines actually land (they may run past the box), shadow included.</summary>
    private static RectangleF TextBounds(in UiNode node, UiTextLayout layout, UiText text)
    {
        var top = TextTop(node.Rect, layout, text.Alignment);
        var width = MathF.Max(node.Rect.Width, layout.Width);
        var bounds = new RectangleF(node.Rect.X + (node.Rect.Width - width) / 2f, MathF.Min(node.Rect.Y, top), width, MathF.Max(node.Rect.Height, layout.Height));
        if (text.Shadow is { } shadow)
        {
            var moved = bounds;
            moved.Offset(shadow.Offset.X * node.PixelScale.X, -shadow.Offset.Y * node.PixelScale.Y);
            bounds = RectangleF.Union(bounds, moved);
        }
        return bounds;
    }

    private void PaintText(in UiNode node)
    {
        var text = node.Text!;
        var layout = _layouts[text];
        if (text.Shadow is { } shadow && shadow.Color.A > 0f)
        {
            var offset = new Vector2(shadow.Offset.X * node.PixelScale.X, -shadow.Offset.Y * node.PixelScale.Y);
            PaintLines(node.Rect, layout, text.Alignment, offset, UiPainter.ToRaylib(shadow.Color.WithAlpha(shadow.Color.A * text.Color.A)));
        }
        PaintLines(node.Rect, layout, text.Alignment, Vector2.Zero, UiPainter.ToRaylib(text.Color));
    }

    private static unsafe void PaintLines(RectangleF box, UiTextLayout layout, UiTextAlignment alignment, Vector2 offset, RlColor color)
    {
        if (color.A == 0)
        {
            return;
        }
        var y = TextTop(box, layout, alignment) + offset.Y;
        var column = (int)alignment % 3;
        for (var i = 0; i < layout.LineCount; i++)
        {
            var line = layout.Line(i);
            var x = column switch
            {
                0 => box.X,
                1 => box.X + (box.Width - line.Width) / 2f,
                _ => box.Right - line.Width,
            };
            var at = new Vector2(MathF.Round(x + offset.X), MathF.Round(y));
            fixed (byte* utf8 = line.Utf8)
            {
                Raylib.DrawTextEx(layout.Atlas.DrawingFont(), (sbyte*)utf8, at, layout.PixelSize, 0f, color);
            }
            y += layout.PixelSize + layout.LineGap;
        }
    }

    private static float TextTop(RectangleF box, UiTextLayout layout, UiTextAlignment alignment) => ((int)alignment / 3) switch
    {
        0 => box.Y,
        1 => box.Y + (box.Height - layout.Height) / 2f,
        _ => box.Bottom - layout.Height,
    };

    private void DropLayoutsOfDestroyedLabels()
    {
        // Removing while walking the table is allowed, so this needs no list; walking the table itself
        // rather than its Keys view spares the view's allocation on first use.
        foreach (var (text, _) in _layouts)
        {
            if (text.IsDestroyed)
            {
                _layouts.Remove(text);
            }
        }
    }
}
