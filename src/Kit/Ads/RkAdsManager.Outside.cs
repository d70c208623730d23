using CityFare.Kit.Analytics;
using CityFare.Platform.Audio;
using CityFare.Platform.Sdk;

namespace CityFare.Kit.Ads;

/// <summary>What the manager asks of the rest of the app: analytics events, the audio pause, the native alert.</summary>
public sealed partial class RkAdsManager
{
    private static void LogAnalyticsEvent(string eventName) => RkAnalyticsManager.Instance.LogEvent(eventName);

    /// <summary>Sets the global audio pause off; the manager never pauses audio itself.</summary>
    private void UnpauseAllAudio() => AudioMixer.Of(Engine).Paused = false;

    /// <summary>The native alert of the engine's services; without one the message is dropped.</summary>
    private void ShowNativeAlert(string message) => Engine.Services.Get<INativeAlert>()?.showAlertBox(message);
}
