/*
 * Simulates AppLovin's default zone, with one interstitial, one rewarded video and one banner held
 * as state of the network object itself. Each full-screen format goes from idle to loading to
 * ready and back to idle when shown; load requests made while loading or ready are ignored.
 * SetSdkKey must come before InitializeSdk, since without a key load requests only report failure.
 * Results go out as strings: load callbacks already run from the dispatcher and use Deliver, while
 * other events go through Send and reach the listener at a later frame.
 */
using System.Globalization;
using System.Numerics;
using CityFare.Platform.UI;

namespace CityFare.Platform.Sdk.Ads;

/// <summary>
/// AppLovin on the desktop (default zone). Its results reach the kit as event strings delivered
/// to the <see cref="IAppLovinEventReceiver"/> components of the listener object named in
/// <see cref="SetEventListener"/>; a watched rewarded video sends "REWARDAPPROVEDINFO|10|coins".
/// </summary>
public sealed class DesktopAppLovin : DesktopAdNetworkBase, IAppLovinSdk
{
    public const int RewardAmount = 10;
    public const string RewardCurrency = "coins";

    private const int BannerHeight = 50;

    private bool _initialized;
    private bool _interstitialReady;
    private bool _interstitialLoading;
    private bool _rewardedReady;
    private bool _rewardedLoading;
    private string? _listenerName;
    private int _bannerWidth = 320;
    private Vector2 _bannerAnchor = UiAnchor.Bottom;
    private TestBanner? _banner;

    internal DesktopAppLovin(DesktopAdContext context)
        : base(context, "AppLovin", context.Settings.AppLovinFill)
    {
    }

    public string? SdkKey { get; private set; }

    public void SetSdkKey(string sdkKey) => SdkKey = sdkKey;

    public void InitializeSdk()
    {
        // Judges the key as it is now, so a key set afterwards counts only after another call;
        // null or empty leaves the network uninitialised.
        _initialized = SdkKey is { Length: > 0 };
        if (_initialized)
        {
            Info($"initialised with SDK key {SdkKey}");
        }
        else
        {
            Log.Error("AppLovin (test): initialised without an SDK key; no ads will load");
        }
    }

    public void PreloadInterstitial()
    {
        if (_interstitialReady || _interstitialLoading)
        {
            return;
        }
        if (!_initialized)
        {
            Send(AppLovinEvents.LoadInterstitialFailed);
            return;
        }
        _interstitialLoading = true;
        Load(filled =>
        {
            _interstitialLoading = false;
            _interstitialReady = filled;
            Deliver(filled ? AppLovinEvents.LoadedInterstitial : AppLovinEvents.LoadInterstitialFailed);
        });
    }

    public bool HasPreloadedInterstitial() => _interstitialReady;

    public void ShowInterstitial()
    {
        if (!_interstitialReady)
        {
            return;
        }
        // The ad is used up before the screens are asked: if they decline, no displayed event is
        // sent and a new preload is needed.
        _interstitialReady = false;
        if (Context.Screens.ShowInterstitial(NetworkName, "Interstitial · default zone", () => Send(AppLovinEvents.HiddenInterstitial)))
        {
            Send(AppLovinEvents.DisplayedInterstitial);
        }
    }

    public void LoadRewardedInterstitial()
    {
        if (_rewardedReady || _rewardedLoading)
        {
            return;
        }
        if (!_initialized)
        {
            Send(AppLovinEvents.LoadRewardedFailed);
            return;
        }
        _rewardedLoading = true;
        Load(filled =>
        {
            _rewardedLoading = false;
            _rewardedReady = filled;
            Deliver(filled ? AppLovinEvents.LoadedRewarded : AppLovinEvents.LoadRewardedFailed);
        });
    }

    public bool IsIncentInterstitialReady() => _rewardedReady;

    public void ShowRewardedInterstitial()
    {
        if (!_rewardedReady)
        {
            return;
        }
        _rewardedReady = false;
        var approval = string.Create(CultureInfo.InvariantCulture, $"{AppLovinEvents.RewardApprovedInfo}|{RewardAmount}|{RewardCurrency}");
        Context.Screens.ShowRewarded(NetworkName, "Rewarded video · default zone",
            rewarded: () => Send(approval),
            closed: () => Send(AppLovinEvents.HiddenRewarded));
    }

    /// <summary>
    /// Used when a banner is created, so one already made keeps its width. A width of 20 becomes
    /// 50, and 2000 becomes 1280.
    /// </summary>
    public void SetAdWidth(int width) => _bannerWidth = Math.Clamp(width, 50, 1280);

    public void ShowAd(int horizontal, int vertical)
    {
        // Anchors run from 0 to 1, left to right and bottom to top: Right with Top gives (1, 1),
        // while unmatched values fall to the centre horizontally and the bottom vertically.
        _bannerAnchor = new Vector2(
            horizontal switch
            {
                AppLovinPosition.Left => 0f,
                AppLovinPosition.Right => 1f,
                _ => 0.5f,
            },
            vertical == AppLovinPosition.Top ? 1f : 0f);
        // The anchor is handed over only at creation, so the old banner goes and ShowAd, finding
        // none, loads a new one.
        _banner?.Remove();
        _banner = null;
        ShowAd();
    }

    /// <summary>Shows the banner where it was last placed (bottom centre if never placed), loading it first if needed.</summary>
    public void ShowAd()
    {
        if (_banner is not null)
        {
            _banner.Show();
            return;
        }
        if (!_initialized)
        {
            Send(AppLovinEvents.LoadBannerFailed);
            return;
        }
        Load(filled =>
        {
            if (!filled)
            {
                Deliver(AppLovinEvents.LoadBannerFailed);
                return;
            }
            // Width and anchor are read now, not when the load began. If another load has already
            // made the banner, that one is kept and shown.
            _banner ??= Context.Screens.CreateBanner(NetworkName, $"{_bannerWidth}×{BannerHeight}", _bannerAnchor, new Vector2(_bannerWidth, BannerHeight));
            _banner.Show();
            Deliver(AppLovinEvents.LoadedBanner);
        });
    }

    public void HideAd() => _banner?.Hide();

    public void SetEventListener(string sceneObjectName) => _listenerName = sceneObjectName;

    /// <summary>Delivers an event string at the next frame.</summary>
    private void Send(string ev) => Notify(() => Deliver(ev));

    /// <summary>Hands an event string to every receiver on the listener object, now (on the main thread).</summary>
    private void Deliver(string ev)
    {
        // The listener is looked up by name for each event, so it may be created after
        // SetEventListener; with no name or no such object the event is dropped.
        if (_listenerName is null || Engine.Find(_listenerName) is not { } listener)
        {
            return;
        }
        // Looping over a copy lets a receiver add or remove components while it handles the event.
        foreach (var component in listener.Components.ToArray())
        {
            if (component is IAppLovinEventReceiver receiver && component.IsActiveAndEnabled)
            {
                receiver.onAppLovinEventReceived(ev);
            }
        }
    }
}
