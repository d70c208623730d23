using CityFare.Game.Level;
using CityFare.Kit.CrossPromo;
using CityFare.Platform.Engine;
using CityFare.Platform.Sdk.Ads;
using CityFare.Platform.UI;

namespace CityFare.Game.Autopilot;

/// <summary>
/// The autopilot's hands on the level's dialogs and on full-screen ads: it reads each dialog for a
/// while, then clicks the button a player would, and closes a test ad once the ad lets it.
/// </summary>
internal sealed class DialogPilot
{
    private readonly Engine _engine;
    private readonly AutopilotOptions _options;
    private long _pressedOnFrame = -10;
    private SceneObject? _reading;
    private double _readingSince;

    public DialogPilot(Engine engine, AutopilotOptions options)
    {
        _engine = engine;
        _options = options;
    }

    /// <summary>Answers whatever dialog is up; returns what it is doing, or null when no dialog is up.</summary>
    public string? Answer(GamePlayUIManager ui, GamePlayManager manager, int levelsCompleted, int failures)
    {
        if (Shown(ui._LoadingScreen))
        {
            return "Loading";
        }
        if (Shown(ui._ObjectiveScreen))
        {
            return Press(ui._ObjectiveScreen!, 0, "Reading the objective", any: true);
        }
        if (Shown(ui._PauseScreen))
        {
            return Press(ui._PauseScreen!, 2, "Resuming");
        }
        if (manager.Phase == LevelPhase.Completed && !_options.PlayOn)
        {
            return "Level complete";
        }
        if (Shown(ui._RateUsScreen) && manager.Phase == LevelPhase.Completed)
        {
            return Press(ui._RateUsScreen!, 0, "Declining to rate");
        }
        if (Shown(ui._LevelCompltScreen) && manager.Phase == LevelPhase.Completed)
        {
            var home = _options.MenuEvery > 0 && levelsCompleted % _options.MenuEvery == 0;
            return Press(ui._LevelCompltScreen!, home ? 1 : 2, home ? "Going to the main menu" : "Level complete");
        }
        if (Shown(ui._LevelFailScreen))
        {
            var offered = Shown(ui._watchVideoScreen);
            if (_options.ContinueByVideo && offered && failures % Math.Max(1, _options.ContinueEvery) == 0)
            {
                return Press(ui._LevelFailScreen!, 1, "Continuing by video");
            }
            if (manager.Phase == LevelPhase.Failed)
            {
                return Press(ui._LevelFailScreen!, 0, "Retrying");
            }
            return "Level failed";
        }
        return null;
    }

    /// <summary>Closes a full-screen ad as soon as it may be closed (a test video after its reward); returns what it is doing while one is up, else null.</summary>
    public string? CloseTestAd()
    {
        var promo = CrossPromoInterstitial.Instance;
        if (Component.Alive(promo) && promo._interstitialPanel is { ActiveInHierarchy: true } panel)
        {
            var close = CloseButton(panel, promo._installButton);
            if (close is not null && _engine.Time.FrameCount - _pressedOnFrame >= 2)
            {
                _pressedOnFrame = _engine.Time.FrameCount;
                _engine.QueueClick(close.SceneObject);
            }
            return "Closing the promotion";
        }
        // Full-screen ads live over everything, among the objects that survive scene changes.
        TestAdOverlay? ad = null;
        var roots = _engine.Scenes.Survivors.RootObjects;
        for (var i = 0; i < roots.Count && ad is null; i++)
        {
            ad = roots[i].GetComponentInChildren<TestAdOverlay>();
        }
        if (ad is null)
        {
            return null;
        }
        if (ad.CanClose && (!ad.IsRewarded || ad.RewardEarned))
        {
            _engine.QueueClick(ad.CloseButton);
        }
        return "Watching an ad";
    }

    /// <summary>The promotion's first button that is not its install button.</summary>
    private static UiButton? CloseButton(SceneObject panel, UiButton? install)
    {
        foreach (var b in panel.GetComponentsInChildren<UiButton>())
        {
            if (!ReferenceEquals(b, install))
            {
                return b;
            }
        }
        return null;
    }

    /// <summary>Clicks the dialog's button with number <paramref name="number"/> (or its only button).</summary>
    private string Press(SceneObject dialog, int number, string activity, bool any = false)
    {
        // A click takes a frame to arrive; pressing again before it has would press twice.
        if (_engine.Time.FrameCount - _pressedOnFrame < 2)
        {
            return activity;
        }
        if (!ReferenceEquals(dialog, _reading))
        {
            _reading = dialog;
            _readingSince = _engine.Time.UnscaledTime;
        }
        if (_engine.Time.UnscaledTime - _readingSince < _options.ReadingSeconds)
        {
            return activity;
        }
        foreach (var button in dialog.GetComponentsInChildren<UiButton>())
        {
            if ((any || button.ButtonNumber == number) && button.Interactable)
            {
                _pressedOnFrame = _engine.Time.FrameCount;
                _engine.QueueClick(button.SceneObject);
                return activity;
            }
        }
        return activity;
    }

    private static bool Shown(SceneObject? screen) => screen is { ActiveInHierarchy: true };
}
