using CityFare.Platform.Engine;
using CityFare.Platform.Rendering;

namespace CityFare.Game.State;

/// <summary>
/// The player's display choices from the settings screen, kept in the stored preferences: the
/// frame limit (30, 60, 120 or unlimited) and "quality" (4× multisampling instead of the edge
/// filter, from the next start). Unset, the defaults the app started with stay.
/// </summary>
public static class DisplayChoices
{
    public const string FrameLimitKey = "FrameLimit";
    public const string QualityKey = "Quality";

    /// <summary>Puts the stored choices into the engine's display settings; call before the window opens.</summary>
    public static void Load(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var prefs = engine.Preferences;
        var display = DisplaySettings.Of(engine);
        if (prefs.HasKey(FrameLimitKey))
        {
            display.FrameLimit = prefs.GetInt(FrameLimitKey);
        }
        if (prefs.HasKey(QualityKey))
        {
            display.AntiAliasing = prefs.GetInt(QualityKey) == 1 ? AntiAliasing.Multisample : AntiAliasing.EdgeFilter;
        }
    }

    /// <summary>The next limit on offer after the current one (unlimited is shown as 0), applied at once and stored.</summary>
    public static int NextFrameLimit(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var display = DisplaySettings.Of(engine);
        var limits = DisplaySettings.FrameLimits;
        var at = -1;
        for (var i = 0; i < limits.Count; i++)
        {
            at = limits[i] == display.FrameLimit ? i : at;
        }
        display.FrameLimit = limits[(at + 1) % limits.Count];
        engine.Preferences.SetInt(FrameLimitKey, display.FrameLimit);
        return display.FrameLimit;
    }

    /// <summary>Turns "quality" over and stores it; it takes effect when the game next starts.</summary>
    public static bool ToggleQuality(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var quality = !IsQuality(engine);
        engine.Preferences.SetInt(QualityKey, quality ? 1 : 0);
        return quality;
    }

    /// <summary>Whether "quality" is chosen for the next start (what is stored, or else what this start runs with).</summary>
    public static bool IsQuality(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Preferences.HasKey(QualityKey)
            ? engine.Preferences.GetInt(QualityKey) == 1
            : DisplaySettings.Of(engine).AntiAliasing == AntiAliasing.Multisample;
    }

    /// <summary>How a frame limit reads on the settings screen.</summary>
    public static string LimitText(int limit) => limit <= 0 ? "Unlimited" : $"{limit} fps";
}
