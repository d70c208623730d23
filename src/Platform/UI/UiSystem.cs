using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Drawing;
using System.Numerics;
using CityFare.Platform.Engine;
using CityFare.Platform.Input;
using CityFare.Platform.Rendering;
using GameEngine = CityFare.Platform.Engine.Engine;

namespace CityFare.Platform.UI;

/// <summary>
/// The UI of one engine: lays out every enabled canvas for the window, finds the button under the
/// pointer, and turns mouse, keyboard and gamepad input into clicks, focus moves and back presses.
/// It runs at the input stage of every frame; renderers call <see cref="Refresh"/> and draw
/// <see cref="Nodes"/>. The host keeps <see cref="ScreenSize"/> equal to the window's size.
/// </summary>
public sealed class UiSystem : IEngineSystem
{
    private static readonly Vector2 DefaultScreen = new(1280f, 720f);

    private readonly GameEngine _engine;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _ordered = [];
    private readonly List<UiBackHandler> _backHandlers = [];
    // Rebuilt every frame; sized for a busy screen up front, so a pop-up showing in play never grows it.
    private readonly List<UiNode> _nodes = new(512);
    private readonly UiFocusNavigator _navigator = new();
    private readonly UiPointerInput _pointer = new();
    private readonly UiKeyInput _keys = new();
    private readonly ConcurrentQueue<Texture> _prefetch = new();
    private readonly ConcurrentQueue<UiTextPrefetch> _textPrefetch = new();
    private Vector2 _screenSize = DefaultScreen;

    private UiSystem(GameEngine engine) => _engine = engine;

    /// <summary>The engine's UI system, installed on first use.</summary>
    public static UiSystem Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.Get<UiSystem>() ?? Install(engine);
    }

    private static UiSystem Install(GameEngine engine)
    {
        var ui = new UiSystem(engine);
        engine.Services.Set(ui);
        engine.AddSystem(ui);
        return ui;
    }

    public FrameStage Stage => FrameStage.Input;

    /// <summary>Window size in pixels; sizes below one pixel count as one.</summary>
    public Vector2 ScreenSize
    {
        get => _screenSize;
        set => _screenSize = new Vector2(
            float.IsFinite(value.X) ? MathF.Max(1f, value.X) : DefaultScreen.X,
            float.IsFinite(value.Y) ? MathF.Max(1f, value.Y) : DefaultScreen.Y);
    }

    /// <summary>Tab, arrows, Enter and the gamepad move and use the focus; off, only the pointer and Escape act.</summary>
    public bool KeyboardNavigation { get; set; } = true;

    /// <summary>The active objects of every canvas from the last <see cref="Refresh"/>, bottom first.</summary>
    public IReadOnlyList<UiNode> Nodes => _nodes;

    public UiButton? FocusedButton { get; private set; }

    public UiButton? HoveredButton => _pointer.Hovered;

    /// <summary>Raised for every click a button takes, before its handlers: the hook for a click sound.</summary>
    public event Action<UiButton>? ButtonClicked;

    /// <summary>
    /// Asks the renderer to send <paramref name="texture"/> to the GPU ahead of its first drawing, a few
    /// a frame, so a scene about to show finds its pictures there. Safe from any thread.
    /// </summary>
    public void Prefetch(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        _prefetch.Enqueue(texture);
    }

    /// <summary>For renderers: the next texture <see cref="Prefetch(Texture)"/> asked for, oldest first.</summary>
    public bool TryTakePrefetch([NotNullWhen(true)] out Texture? texture) => _prefetch.TryDequeue(out texture);

    /// <summary>
    /// Asks the renderer to get text of <paramref name="fontSize"/> canvas units (at the scale the UI shows
    /// now) and weight ready ahead of its first drawing, like <paramref name="sample"/> (which tells the
    /// glyphs it needs), so a scene about to show finds its font sizes made. Safe from any thread.
    /// </summary>
    public void Prefetch(float fontSize, bool bold, string sample)
    {
        ArgumentNullException.ThrowIfNull(sample);
        _textPrefetch.Enqueue(new UiTextPrefetch(fontSize, bold, sample));
    }

    /// <summary>For renderers: the next text <see cref="Prefetch(float, bool, string)"/> asked for, oldest first.</summary>
    public bool TryTakeTextPrefetch(out UiTextPrefetch text) => _textPrefetch.TryDequeue(out text);

    /// <summary>Lays out every enabled canvas for <see cref="ScreenSize"/>; allocates nothing once warmed up.</summary>
    public void Refresh()
    {
        _nodes.Clear();
        _ordered.Clear();
        foreach (var canvas in _canvases)
        {
            if (canvas.IsActiveAndEnabled && UiLayout.IsRootCanvas(canvas.SceneObject))
            {
                InsertBySortOrder(canvas);
            }
        }
        foreach (var canvas in _ordered)
        {
            canvas.ApplyScreen(_screenSize);
            Walk(canvas.SceneObject, canvas, UiPlacement.ForCanvas(canvas.Size));
        }
    }

    public bool TryGetNode(SceneObject obj, out UiNode node)
    {
        foreach (var n in _nodes)
        {
            if (n.SceneObject == obj)
            {
                node = n;
                return true;
            }
        }
        node = default;
        return false;
    }

    /// <summary>The topmost button at a window pixel that would take a click; null when none, or when something non-clickable covers the point.</summary>
    public UiButton? ButtonAt(Vector2 windowPixel)
    {
        var index = TopTargetAt(windowPixel);
        if (index < 0)
        {
            return null;
        }
        var node = _nodes[index];
        var button = node.Button is { Enabled: true } own ? own : EnabledButtonAbove(node.SceneObject, node.Canvas);
        return button is { Interactable: true, IsActiveAndEnabled: true } ? button : null;
    }

    /// <summary>Whether the point lies on anything of the UI that takes the pointer (so the 3D view should not).</summary>
    public bool IsPointerOverUi(Vector2 windowPixel) => TopTargetAt(windowPixel) >= 0;

    /// <summary>Gives the keyboard focus to a button, or takes it away with null.</summary>
    public void Focus(UiButton? button)
    {
        if (FocusedButton == button)
        {
            return;
        }
        if (FocusedButton is not null)
        {
            FocusedButton.IsFocused = false;
            _keys.Release();
        }
        FocusedButton = button;
        if (button is not null)
        {
            button.IsFocused = true;
        }
    }

    /// <summary>Moves the focus as Tab, Shift+Tab or an arrow would; false when it stayed.</summary>
    public bool MoveFocus(UiNavigation direction)
    {
        _navigator.Collect(this, _nodes);
        var next = _navigator.Move(FocusedButton, direction);
        if (next is null || next == FocusedButton)
        {
            return false;
        }
        Focus(next);
        return true;
    }

    /// <summary>Focusable buttons in reading order (top to bottom, then left to right).</summary>
    public IReadOnlyList<UiButton> FocusOrder()
    {
        _navigator.Collect(this, _nodes);
        return _navigator.InReadingOrder();
    }

    /// <summary>Hands a back press to the topmost active back handler; false when none took it.</summary>
    public bool Back()
    {
        UiBackHandler? best = null;
        var bestRank = int.MinValue;
        foreach (var handler in _backHandlers)
        {
            if (!handler.IsActiveAndEnabled || handler.OnBack is null)
            {
                continue;
            }
            var rank = NodeIndexOf(handler.SceneObject);
            if (rank >= bestRank)
            {
                best = handler;
                bestRank = rank;
            }
        }
        if (best is null)
        {
            return false;
        }
        try
        {
            best.OnBack!();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            _engine.ReportException(best, ex);
        }
        return true;
    }

    public void Run(GameEngine engine)
    {
        Refresh();
        var input = engine.Input;
        _pointer.Update(this, input);
        DropStaleFocus();
        if (input.GetKeyDown(Key.Escape) || input.GetGamepadButtonDown(GamepadButton.B))
        {
            Back();
        }
        if (KeyboardNavigation)
        {
            _keys.Update(this, input);
        }
        var realDelta = engine.Time.UnscaledDeltaTime;
        foreach (var node in _nodes)
        {
            node.Button?.AdvanceTint(realDelta);
        }
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void Register(UiBackHandler handler)
    {
        _backHandlers.Remove(handler);
        _backHandlers.Add(handler);
    }

    internal void Unregister(UiBackHandler handler) => _backHandlers.Remove(handler);

    internal void NotifyClicked(UiButton button)
    {
        try
        {
            ButtonClicked?.Invoke(button);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            _engine.Log.Error($"UI click hook threw: {ex}");
        }
    }

    /// <summary>Whether a button is the one a click at its centre would reach (nothing covers it).</summary>
    internal bool IsUncovered(UiButton button, RectangleF rect) =>
        ButtonAt(new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f)) == button;

    private void Walk(SceneObject obj, Canvas canvas, in UiPlacement placement)
    {
        var k = canvas.ScaleFactor;
        _nodes.Add(new UiNode(
            obj,
            canvas,
            UiLayout.ToScreen(placement, k, _screenSize.Y),
            Vector2.Abs(placement.Scale) * k,
            obj.GetComponent<UiImage>(),
            obj.GetComponent<UiText>(),
            obj.GetComponent<UiButton>()));
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveInHierarchy)
            {
                Walk(child, canvas, UiLayout.Child(placement, child));
            }
        }
    }

    private void InsertBySortOrder(Canvas canvas)
    {
        var at = _ordered.Count;
        while (at > 0 && _ordered[at - 1].SortOrder > canvas.SortOrder)
        {
            at--;
        }
        _ordered.Insert(at, canvas);
    }

    private int TopTargetAt(Vector2 p)
    {
        for (var i = _nodes.Count - 1; i >= 0; i--)
        {
            var node = _nodes[i];
            if (node.Rect.Width > 0f && node.Rect.Height > 0f && node.Rect.Contains(p.X, p.Y) && TakesPointer(node))
            {
                return i;
            }
        }
        return -1;
    }

    private static bool TakesPointer(in UiNode node)
    {
        if (node.Image is not null)
        {
            if (node.Image.Enabled && node.Image.RaycastTarget)
            {
                return true;
            }
        }
        else if (node.Button is { Enabled: true })
        {
            // A button without an image is still a target over its own rectangle.
            return true;
        }
        return node.Text is { Enabled: true, RaycastTarget: true };
    }

    private static UiButton? EnabledButtonAbove(SceneObject obj, Canvas canvas)
    {
        for (var o = obj.Parent; o is not null; o = o.Parent)
        {
            if (o.GetComponent<UiButton>() is { Enabled: true } button)
            {
                return button;
            }
            if (o == canvas.SceneObject)
            {
                break;
            }
        }
        return null;
    }

    private int NodeIndexOf(SceneObject obj)
    {
        for (var i = 0; i < _nodes.Count; i++)
        {
            if (_nodes[i].SceneObject == obj)
            {
                return i;
            }
        }
        return -1;
    }

    private void DropStaleFocus()
    {
        var f = FocusedButton;
        if (f is null)
        {
            return;
        }
        if (!f.IsActiveAndEnabled || !f.Interactable || !f.Navigable || !TryGetNode(f.SceneObject, out var node) || !IsUncovered(f, node.Rect))
        {
            Focus(null);
        }
    }
}
