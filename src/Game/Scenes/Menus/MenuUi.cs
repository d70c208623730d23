using System.Numerics;
using CityFare.Game.Scenes.Art;
using CityFare.Platform.Engine;
using CityFare.Platform.Rendering;
using CityFare.Platform.UI;

namespace CityFare.Game.Scenes.Menus;

/// <summary>
/// Builders for the menus' elements: positioned nodes, rounded panels with shadows, labels,
/// icons and buttons. Positions are canvas units from the anchor point, y up; every element
/// is centred on its position.
/// </summary>
internal static class MenuUi
{
    /// <summary>A button's text size unless it asks for another.</summary>
    public const float ButtonTextSize = 30f;

    /// <summary>The size of the caption under a round button.</summary>
    public const float CaptionSize = 20f;

    public static readonly UiShadow CardShadow = new(new Color(0f, 0f, 0f, 0.45f), new Vector2(0f, -8f), 22f);
    public static readonly UiShadow ButtonShadow = new(new Color(0f, 0f, 0f, 0.35f), new Vector2(0f, -4f), 8f);
    public static readonly UiShadow TextShadow = new(new Color(0f, 0f, 0f, 0.5f), new Vector2(0f, -2f), 0f);

    public static SceneObject Node(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent<UiRect>(r =>
        {
            r.SetAnchor(anchor, size);
            r.AnchoredPosition = position;
        });
        return obj;
    }

    public static SceneObject Node(SceneObject parent, string name, Vector2 position, Vector2 size) =>
        Node(parent, name, UiAnchor.Center, position, size);

    /// <summary>A node filling its parent, inset on every side.</summary>
    public static SceneObject Stretch(SceneObject parent, string name, float inset = 0f)
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent<UiRect>(r => r.Stretch(inset));
        return obj;
    }

    /// <summary>The night-city backdrop behind a screen, covering it at the picture's own shape whatever the window's.</summary>
    public static SceneObject Backdrop(SceneObject parent)
    {
        var obj = Node(parent, "Backdrop", UiAnchor.Bottom, Vector2.Zero, new Vector2(1280f, 720f));
        obj.AddComponent<UiImage>(i =>
        {
            i.Sprite = MenuArt.Backdrop;
            i.RaycastTarget = false;
        });
        obj.AddComponent<CoverCanvas>(c => c.Aspect = MenuArt.Backdrop.Rect.Width / MenuArt.Backdrop.Rect.Height);
        return obj;
    }

    /// <summary>An invisible position marker: an element whose local position the screens copy.</summary>
    public static SceneObject Marker(SceneObject parent, string name, Vector2 position) => Node(parent, name, position, Vector2.Zero);

    public static UiImage Panel(SceneObject obj, Color color, float radius, UiShadow? shadow = null, UiOutline? outline = null) =>
        obj.AddComponent<UiImage>(i =>
        {
            i.Color = color;
            i.CornerRadius = radius;
            i.Shadow = shadow;
            i.Outline = outline;
        });

    /// <summary>A rounded card with an edge line and a deep shadow.</summary>
    public static SceneObject Card(SceneObject parent, string name, Vector2 position, Vector2 size, Color? color = null)
    {
        var obj = Node(parent, name, position, size);
        Panel(obj, color ?? MenuPalette.Card, 26f, CardShadow, new UiOutline(MenuPalette.CardEdge, 2f));
        return obj;
    }

    /// <summary>A full-screen dark veil that takes every click meant for the screens below.</summary>
    public static SceneObject Dimmer(SceneObject parent, Color? color = null)
    {
        var obj = Stretch(parent, "Dim");
        obj.AddComponent<UiImage>(i => i.Color = color ?? MenuPalette.Dim);
        return obj;
    }

    public static UiText Label(SceneObject parent, string name, string text, float fontSize, Color color, Vector2 position, Vector2 size,
        bool bold = false, UiTextAlignment alignment = UiTextAlignment.MiddleCenter, Vector2? anchor = null)
    {
        var obj = Node(parent, name, anchor ?? UiAnchor.Center, position, size);
        return obj.AddComponent<UiText>(t =>
        {
            t.Text = text;
            t.FontSize = fontSize;
            t.Color = color;
            t.Bold = bold;
            t.Alignment = alignment;
            t.ShrinkToFit = true;
        });
    }

    /// <summary>A big bold heading with a drop shadow.</summary>
    public static UiText Title(SceneObject parent, string text, Vector2 position, float fontSize = 46f, Color? color = null)
    {
        var label = Label(parent, "Title", text, fontSize, color ?? MenuPalette.Light, position, new Vector2(700f, fontSize * 1.4f), bold: true);
        label.Shadow = TextShadow;
        return label;
    }

    /// <summary>A picture that lets clicks through to what lies under it.</summary>
    public static UiImage Icon(SceneObject parent, string name, Sprite sprite, Vector2 position, Vector2 size, Color? color = null, Vector2? anchor = null)
    {
        var obj = Node(parent, name, anchor ?? UiAnchor.Center, position, size);
        return obj.AddComponent<UiImage>(i =>
        {
            i.Sprite = sprite;
            i.Color = color ?? Color.White;
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
    }

    /// <summary>
    /// A rounded button with a label and an optional icon before it. Its text is ink or white
    /// as suits <paramref name="fill"/>.
    /// </summary>
    public static UiButton Button(SceneObject parent, string name, Vector2 position, Vector2 size, Color fill, string text,
        Sprite? icon = null, float fontSize = ButtonTextSize, Vector2? anchor = null)
    {
        var obj = Node(parent, name, anchor ?? UiAnchor.Center, position, size);
        Panel(obj, fill, MathF.Min(size.Y / 2f, 22f), ButtonShadow, new UiOutline(Color.Lerp(fill, Color.Black, 0.25f), 2f));
        var ink = MenuPalette.TextOn(fill);
        var textX = 0f;
        if (icon is not null)
        {
            const float gap = 12f;
            var iconSize = size.Y * 0.5f;
            var textWidth = MathF.Min(EstimateWidth(text, fontSize), size.X - iconSize - gap - 32f);
            var total = iconSize + gap + textWidth;
            Icon(obj, "Icon", icon, new Vector2(-total / 2f + iconSize / 2f, 0f), new Vector2(iconSize), ink);
            textX = total / 2f - textWidth / 2f;
        }
        Label(obj, "Label", text, fontSize, ink, new Vector2(textX, 0f), new Vector2(size.X - 24f, size.Y - 8f), bold: true);
        return obj.AddComponent<UiButton>();
    }

    /// <summary>A round button showing only an icon.</summary>
    public static UiButton RoundButton(SceneObject parent, string name, Vector2 position, float diameter, Color fill, Sprite icon, Vector2? anchor = null)
    {
        var obj = Node(parent, name, anchor ?? UiAnchor.Center, position, new Vector2(diameter));
        Panel(obj, fill, diameter / 2f, ButtonShadow, new UiOutline(Color.Lerp(fill, Color.Black, 0.25f), 2f));
        Icon(obj, "Icon", icon, Vector2.Zero, new Vector2(diameter * 0.55f), MenuPalette.TextOn(fill));
        return obj.AddComponent<UiButton>();
    }

    /// <summary>A round button with a caption under it.</summary>
    public static UiButton CaptionedRoundButton(SceneObject parent, string name, Vector2 position, float diameter, Color fill, Sprite icon, string caption)
    {
        var button = RoundButton(parent, name, position, diameter, fill, icon);
        Label(parent, name + "Caption", caption, CaptionSize, MenuPalette.Light, position + new Vector2(0f, -diameter / 2f - 18f), new Vector2(diameter + 60f, 26f), bold: true)
            .Shadow = TextShadow;
        return button;
    }

    /// <summary>Escape and gamepad B on this screen run <paramref name="onBack"/>.</summary>
    public static void OnBack(SceneObject screen, Action onBack) => screen.AddComponent<UiBackHandler>(b => b.OnBack = onBack);

    /// <summary>A rough width of a line of text, to place an icon beside a centred label.</summary>
    private static float EstimateWidth(string text, float fontSize) => text.Length * fontSize * 0.56f;
}
