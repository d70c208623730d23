/*
 * Builds the scene objects that TestAdOverlay and TestBanner are made of. SurvivingCanvas makes
 * the root, and Panel, Fill and Label hang children beneath it, each with a UiRect for placement
 * and an image or text to draw. Nothing is remembered here: callers keep what is returned and nest
 * further elements in it.
 */
using System.Numerics;
using CityFare.Platform.Engine;
using CityFare.Platform.Rendering;
using CityFare.Platform.UI;
using GameEngine = CityFare.Platform.Engine.Engine;

namespace CityFare.Platform.Sdk.Ads;

/// <summary>Small builders for the test ads' UI elements.</summary>
internal static class TestAdUi
{
    /// <summary>
    /// Shared by the full-screen backdrop, the card's dark text and the close button, so a change
    /// shows in all of them.
    /// </summary>
    public static readonly Color Ink = new(0.08f, 0.09f, 0.12f);

    /// <summary>A network's colour, so each test ad shows at a glance who served it.</summary>
    public static Color BrandColor(string network) => network switch
    {
        "AdMob" => Color.FromHex("#EA4335"),
        "Unity Ads" => Color.FromHex("#3A3F47"),
        "IronSource" => Color.FromHex("#6B3FA0"),
        "AppLovin" => Color.FromHex("#1E88E5"),
        _ => Color.Gray,
    };

    public static SceneObject Panel(SceneObject parent, string name, Vector2 anchor, Vector2 size, Color color, float radius = 0f, bool takesPointer = true)
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent<UiRect>(r =>
        {
            r.SetAnchor(anchor, size);
            // Pivot and anchor use the same fractions, so a panel at the top hangs inside its
            // parent's edge instead of straddling it.
            r.Pivot = anchor;
        });
        obj.AddComponent<UiImage>(i =>
        {
            i.Color = color;
            i.CornerRadius = radius;
            i.RaycastTarget = takesPointer;
        });
        return obj;
    }

    /// <summary>A panel filling its parent.</summary>
    public static SceneObject Fill(SceneObject parent, string name, Color color, bool takesPointer)
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent<UiRect>(r => r.Stretch());
        obj.AddComponent<UiImage>(i =>
        {
            i.Color = color;
            // The ad's backdrop passes true so that it takes the pointer itself; the progress bar
            // passes false, being only for display.
            i.RaycastTarget = takesPointer;
        });
        return obj;
    }

    public static UiText Label(SceneObject parent, string name, Vector2 anchor, Vector2 size, string text, float fontSize, Color color, bool bold = false)
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent<UiRect>(r =>
        {
            r.SetAnchor(anchor, size);
            // In a 50-unit-high banner, the title (25 high, anchored at 0.92) spans 23 to 48 and
            // the detail (19 high, at 0.08) about 2.5 to 21.5, so they don't overlap.
            r.Pivot = anchor;
        });
        // Returns the text component rather than its object, as the overlay rewrites its status
        // and button labels while the ad runs.
        return obj.AddComponent<UiText>(t =>
        {
            t.Text = text;
            t.FontSize = fontSize;
            t.Color = color;
            t.Bold = bold;
            // Makes fontSize an upper limit, so a long placement name shrinks to stay in its box.
            t.ShrinkToFit = true;
        });
    }

    /// <summary>A canvas on its own surviving root object, drawn above the game's canvases.</summary>
    public static SceneObject SurvivingCanvas(GameEngine engine, string name, int sortOrder)
    {
        // Each call creates a new root, so the caller has to keep it and reuse it, as
        // TestAdScreens does until the root is destroyed.
        var root = engine.CreateObject(name);
        root.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
        root.SurviveSceneChanges();
        return root;
    }
}
