using CityFare.Kit.Analytics;
using CityFare.Kit.Core;
using CityFare.Platform.Engine;
using CityFare.Platform.Input;
using GameEngine = CityFare.Platform.Engine.Engine;

namespace CityFare.Kit.Inspector;

/// <summary>
/// The kit inspector, for makers: Ctrl+Shift+I opens a panel over any scene that shows, live, what the kit did and why
/// each placement would or would not show an ad now. It only reads the kit (its actions go through
/// the kit's own public calls, in test mode only), and the game runs on underneath. Closed, it
/// does nothing each frame but look at one key; its panel is built the first time it opens.
/// </summary>
public sealed class KitInspector : IEngineSystem
{
    /// <summary>Opens and closes the panel with Ctrl and Shift held: a chord that means the same on every platform (F12 is the window library's own screen capture).</summary>
    public const Key ToggleKey = Key.I;

    /// <summary>Real seconds between two refreshes of the open page.</summary>
    public const double RefreshSeconds = 0.25;

    private readonly GameEngine _engine;
    private readonly InspectorContent _content = new();
    private readonly List<KitLogEntry> _logScratch = [];
    private readonly List<RecentAnalyticsEvent> _eventScratch = [];
    private InspectorView? _view;
    private double _nextRefresh;
    private bool _openWhenRunning;

    private KitInspector(GameEngine engine) => _engine = engine;

    public InspectorState State { get; } = new();

    public bool IsOpen { get; private set; }

    /// <summary>What the open page showed at its last refresh.</summary>
    public InspectorContent Content => _content;

    public FrameStage Stage => FrameStage.AfterFrameHooks;

    /// <summary>The engine's inspector, installed now if it has none; <paramref name="open"/> opens it at the first frame.</summary>
    public static KitInspector Install(GameEngine engine, bool open = false)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var inspector = engine.Services.GetOrAdd(() => new KitInspector(engine));
        engine.AddSystem(inspector);
        inspector._openWhenRunning |= open;
        return inspector;
    }

    public void Run(GameEngine engine)
    {
        if (_openWhenRunning || (engine.Input.GetKeyDown(ToggleKey) && ChordHeld(engine)))
        {
            _openWhenRunning = false;
            Toggle();
        }
        else if (IsOpen && engine.Time.UnscaledTime >= _nextRefresh)
        {
            Refresh();
        }
    }

    private static bool ChordHeld(GameEngine engine)
    {
        var input = engine.Input;
        return (input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl)) && (input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift));
    }

    public void Toggle()
    {
        if (IsOpen)
        {
            Close();
        }
        else
        {
            Open();
        }
    }

    public void Open()
    {
        if (_view is null || _view.IsDestroyed)
        {
            _view = new InspectorView(_engine, SelectPage, ClickButton, Scroll, Close);
        }
        _view.SetVisible(true);
        IsOpen = true;
        Refresh();
    }

    public void Close()
    {
        IsOpen = false;
        _view?.SetVisible(false);
    }

    public void SelectPage(InspectorPageKind page)
    {
        State.Page = page;
        State.Scroll = 0;
        Refresh();
    }

    /// <summary>Fills <see cref="Content"/> with the chosen page and, while open, shows it.</summary>
    public void Refresh()
    {
        _nextRefresh = _engine.Time.UnscaledTime + RefreshSeconds;
        _content.Clear();
        switch (State.Page)
        {
            case InspectorPageKind.Mediation:
                MediationPage.Build(_content);
                break;
            case InspectorPageKind.Analytics:
                AnalyticsPage.Build(_content, _eventScratch);
                break;
            case InspectorPageKind.CrossPromotion:
                CrossPromotionPage.Build(_content, _engine);
                break;
            case InspectorPageKind.Log:
                LogPage.Build(_content, _engine, State, _logScratch);
                break;
            case InspectorPageKind.Actions:
                ActionsPage.Build(_content, _engine, State);
                break;
        }
        if (IsOpen && _view is { IsDestroyed: false } view)
        {
            var visible = view.VisibleLines(_content.Buttons.Count);
            State.Scroll = Math.Clamp(State.Scroll, 0, Math.Max(0, _content.Lines.Count - visible));
            view.Show(State.Page, _content, State.Scroll);
        }
    }

    /// <summary>Runs the page's button in <paramref name="slot"/>, as a click on it would.</summary>
    public void ClickButton(int slot)
    {
        if (slot >= 0 && slot < _content.Buttons.Count)
        {
            _content.Buttons[slot].OnClick();
            Refresh();
        }
    }

    private void Scroll(int pages)
    {
        var visible = _view?.VisibleLines(_content.Buttons.Count) ?? 1;
        State.Scroll += pages * Math.Max(1, visible - 2);
        Refresh();
    }
}
