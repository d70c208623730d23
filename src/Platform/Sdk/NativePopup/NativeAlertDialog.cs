using System.Numerics;
using CityFare.Platform.Engine;
using CityFare.Platform.Rendering;
using CityFare.Platform.UI;
using GameEngine = CityFare.Platform.Engine.Engine;

namespace CityFare.Platform.Sdk.NativePopup;

/// <summary>
/// A system-style alert over everything else: the message and an OK button on a light card,
/// on a dimmed backdrop that takes every click. OK, Escape or gamepad B closes it. It runs on
/// real time, so a frozen game (time scale 0) does not hold it.
/// </summary>
public sealed class NativeAlertDialog : Component
{
    /// <summary>Above every game and ad canvas.</summary>
    public const int CanvasOrder = 30000;

    public const string ObjectName = "NativeAlertDialog";

    private static readonly Color Card = Color.FromHex("#FAFAFA");
    private static readonly Color Ink = Color.FromHex("#212121");
    private static readonly Color Accent = Color.FromHex("#1A73E8");

    public string Message { get; private set; } = "";

    public UiButton? OkButton { get; private set; }

    public bool IsOpen => !IsDestroyed && !SceneObject.IsDestroyed;

    /// <summary>Builds and shows a dialog with <paramref name="message"/> in the active scene.</summary>
    public static NativeAlertDialog Show(GameEngine engine, string message)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var root = engine.CreateObject(ObjectName);
        root.AddComponent<Canvas>(c => c.SortOrder = CanvasOrder);
        var dialog = root.AddComponent<NativeAlertDialog>(d => d.Message = message);
        root.AddComponent<UiBackHandler>(b => b.OnBack = dialog.Close);

        var dim = root.CreateChild("Dim");
        dim.AddComponent<UiRect>(r => r.Stretch());
        dim.AddComponent<UiImage>(i => i.Color = new Color(0f, 0f, 0f, 0.55f));

        var card = root.CreateChild("Card");
        card.AddComponent<UiRect>(r => r.SetAnchor(UiAnchor.Center, new Vector2(560f, 250f)));
        card.AddComponent<UiImage>(i =>
        {
            i.Color = Card;
            i.CornerRadius = 8f;
            i.Shadow = new UiShadow(new Color(0f, 0f, 0f, 0.45f), new Vector2(0f, -6f), 24f);
        });

        var text = card.CreateChild("Message");
        text.AddComponent<UiRect>(r =>
        {
            r.AnchorMin = new Vector2(0f, 0.3f);
            r.AnchorMax = Vector2.One;
            r.SizeDelta = new Vector2(-64f, -48f);
        });
        text.AddComponent<UiText>(t =>
        {
            t.Text = message;
            t.FontSize = 26f;
            t.Color = Ink;
            t.Alignment = UiTextAlignment.MiddleLeft;
            t.ShrinkToFit = true;
        });

        var ok = card.CreateChild("OK");
        ok.AddComponent<UiRect>(r =>
        {
            r.SetAnchor(UiAnchor.BottomRight, new Vector2(120f, 56f));
            r.Pivot = UiAnchor.BottomRight;
            r.AnchoredPosition = new Vector2(-20f, 16f);
        });
        ok.AddComponent<UiImage>(i =>
        {
            i.Color = Accent.WithAlpha(0.12f);
            i.CornerRadius = 6f;
        });
        dialog.OkButton = ok.AddComponent<UiButton>(b => b.AddHandler(dialog.Close));
        var label = ok.CreateChild("Label");
        label.AddComponent<UiRect>(r => r.Stretch());
        label.AddComponent<UiText>(t =>
        {
            t.Text = "OK";
            t.FontSize = 26f;
            t.Bold = true;
            t.Color = Accent;
        });
        return dialog;
    }

    public void Close()
    {
        if (IsOpen)
        {
            SceneObject.Destroy();
        }
    }

    protected internal override void OnFirstFrame() => UiSystem.Of(Engine).Focus(OkButton);
}
