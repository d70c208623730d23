namespace CityFare.KitTool.Report;

/// <summary>
/// The analytics events carry no placement, so an ad show is placed by the event the game
/// records beside it: CityFare sends "play-btn-click" right after the main menu's interstitial,
/// "level-N-failed" right after the failed level's, and so on. Shows with no such neighbour
/// (the pause button, the level unlock video) are reported as not placed.
/// </summary>
internal static class PlacementGuess
{
    public const string NotPlaced = "(not placed)";

    /// <summary>The placement of the show at <paramref name="index"/> of one session's events, in time order.</summary>
    public static string For(IReadOnlyList<AnalyticsEvent> session, int index, AdKind kind)
    {
        var next = index + 1 < session.Count ? session[index + 1].Name : "";
        var previous = index > 0 ? session[index - 1].Name : "";
        if (kind == AdKind.Interstitial)
        {
            return next == EventNames.PlayButton ? "MainMenuPlay"
                : next == EventNames.SettingsButton ? "SettingsBtn"
                : EventNames.TryNumbered(next, "level", out _, out var nextSuffix) && nextSuffix == "failed" ? "GamePlayFail"
                : EventNames.TryNumbered(previous, "level", out _, out var previousSuffix) && previousSuffix == "complete" ? "GamePlayComplete"
                : previousSuffix == "play" || EventNames.TryNumbered(previous, "gamemode", out _, out _) ? "LvlSelectNext"
                : NotPlaced;
        }
        if (LastLevelOutcome(session, index) == "failed")
        {
            return "LvlRetryRewarded";
        }
        for (var i = index + 1; i < session.Count; i++)
        {
            var name = session[i].Name;
            if (name == EventNames.EarnCoinsVideo)
            {
                return "MainMenuRewarded";
            }
            if (EventNames.AdShow(name) is not null || EventNames.IsLevelEvent(name))
            {
                break;
            }
        }
        return NotPlaced;
    }

    /// <summary>The suffix ("play", "complete", "failed") of the last level event before <paramref name="index"/>, with its number.</summary>
    public static string? LastLevelOutcome(IReadOnlyList<AnalyticsEvent> session, int index) => LastLevelEvent(session, index)?.Suffix;

    public static (int Level, string Suffix)? LastLevelEvent(IReadOnlyList<AnalyticsEvent> session, int index)
    {
        for (var i = index - 1; i >= 0; i--)
        {
            if (EventNames.TryNumbered(session[i].Name, "level", out var n, out var suffix))
            {
                return (n, suffix);
            }
        }
        return null;
    }
}
