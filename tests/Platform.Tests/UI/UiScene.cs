using System.Drawing;
using System.Numerics;
using CityFare.Platform.Engine;
using CityFare.Platform.Hosting;
using CityFare.Platform.Input;
using CityFare.Platform.UI;
using GameEngine = CityFare.Platform.Engine.Engine;

namespace CityFare.Platform.Tests.UI;

/// <summary>
/// A headless engine with one canvas at the 1280×720 reference size, and builders that place
/// elements by their bottom-left corner in canvas units, so a canvas rect (x, y, w, h) lands on
/// window pixels (x, 720 − y − h, w, h).
/// </summary>
internal sealed class UiScene : IDisposable
{
    public UiScene(int sortOrder = 0)
    {
        Host = new HeadlessHost();
        Canvas = AddCanvas("Canvas", sortOrder);
    }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public InputState Input => Host.Input;

    public UiSystem Ui => UiSystem.Of(Engine);

    public SceneObject Canvas { get; }

    public SceneObject AddCanvas(string name, int sortOrder)
    {
        var root = Engine.CreateObject(name);
        root.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
        return root;
    }

    /// <summary>An element with its bottom-left corner at (x, y) of its parent, in canvas units.</summary>
    public static SceneObject Box(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent<UiRect>(r =>
        {
            r.SetAnchor(UiAnchor.BottomLeft, new Vector2(w, h));
            r.Pivot = UiAnchor.BottomLeft;
            r.AnchoredPosition = new Vector2(x, y);
        });
        return obj;
    }

    /// <summary>A panel that takes the pointer (a dialog backdrop).</summary>
    public static SceneObject Panel(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var obj = Box(parent, name, x, y, w, h);
        obj.AddComponent<UiImage>();
        return obj;
    }

    public static UiButton Button(SceneObject parent, string name, float x, float y, float w = 100f, float h = 50f, List<string>? clicks = null)
    {
        var obj = Box(parent, name, x, y, w, h);
        obj.AddComponent<UiImage>();
        var button = obj.AddComponent<UiButton>();
        if (clicks is not null)
        {
            button.AddHandler(() => clicks.Add(name));
        }
        return button;
    }

    /// <summary>The window pixel at canvas point (x, y) for the reference window size.</summary>
    public static Vector2 Pixel(float x, float y) => new(x, 720f - y);

    public RectangleF RectOf(SceneObject obj)
    {
        Ui.Refresh();
        Assert.True(Ui.TryGetNode(obj, out var node), $"'{obj.Name}' is not laid out");
        return node.Rect;
    }

    /// <summary>Moves the pointer, presses and releases the left button over two frames.</summary>
    public void ClickAt(Vector2 windowPixel)
    {
        Input.SetPointer(windowPixel);
        Input.SetMouseButton(MouseButton.Left, true);
        Host.RunFrame();
        Input.SetMouseButton(MouseButton.Left, false);
        Host.RunFrame();
    }

    public void Press(Key key)
    {
        Host.PressKey(key);
    }

    public void Dispose() => Host.Dispose();
}
