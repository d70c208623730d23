/*
 * Simulates an ad network on the desktop, with made-up fills and test screens behind
 * IIronSourceSdk. Init has to come first: it starts the rewarded cycle, and interstitial or banner
 * loads requested before it report error 508. The inherited Load hands fill or no fill to a
 * callback, which updates the private state and leads to the events; the show methods check that
 * state and pass the ad to Context.Screens. The rewarded cycle keeps itself going, as a closed
 * video, a refused showing and a failed fill all lead back to LoadRewardedByItself.
 */
using System.Numerics;
using CityFare.Platform.UI;

namespace CityFare.Platform.Sdk.Ads;

/// <summary>
/// IronSource on the desktop. Rewarded videos load by themselves once initialised (and again
/// after each showing or failed fill); interstitials and the banner load on request.
/// </summary>
public sealed class DesktopIronSource : DesktopAdNetworkBase, IIronSourceSdk
{
    private bool _initialized;
    private bool _interstitialReady;
    private bool _interstitialLoading;
    private bool _rewardedAvailable;
    private TestBanner? _banner;
    /// <summary>
    /// Keeps the last DisplayBanner or HideBanner choice even while no banner exists, so a banner
    /// that fills after HideBanner stays hidden.
    /// </summary>
    private bool _bannerHidden;

    internal DesktopIronSource(DesktopAdContext context)
        : base(context, "IronSource", context.Settings.IronSourceFill)
    {
    }

    public event Action? InterstitialAdReadyEvent;

    public event Action<IronSourceError>? InterstitialAdLoadFailedEvent;

    public event Action<bool>? RewardedVideoAvailabilityChangedEvent;

    public event Action<IronSourcePlacement>? RewardedVideoAdRewardedEvent;

    public event Action<IronSourceError>? RewardedVideoAdShowFailedEvent;

    public event Action? BannerAdLoadedEvent;

    public event Action<IronSourceError>? BannerAdLoadFailedEvent;

    public void Init(string appKey)
    {
        // A second call must stop here, or it would start another rewarded cycle beside the first,
        // with loads and retries of its own.
        if (_initialized)
        {
            return;
        }
        _initialized = true;
        Info($"initialised with app key {appKey}");
        LoadRewardedByItself();
    }

    public void LoadInterstitial()
    {
        if (!_initialized)
        {
            Notify(() => InterstitialAdLoadFailedEvent?.Invoke(new IronSourceError(508, "IronSource is not initialised")));
            return;
        }
        // A repeated request raises no event: either an ad is already waiting to be shown, or the
        // load under way will report its result.
        if (_interstitialReady || _interstitialLoading)
        {
            return;
        }
        _interstitialLoading = true;
        Load(filled =>
        {
            // Both flags are settled before the events go out, so a handler can show the ad at
            // once, or ask for a new load after a failure without being stopped by the guard
            // above.
            _interstitialLoading = false;
            _interstitialReady = filled;
            if (filled)
            {
                InterstitialAdReadyEvent?.Invoke();
            }
            else
            {
                InterstitialAdLoadFailedEvent?.Invoke(new IronSourceError(509, "No fill"));
            }
        });
    }

    public bool IsInterstitialReady() => _interstitialReady;

    public void ShowInterstitial()
    {
        if (!_interstitialReady)
        {
            return;
        }
        // One load pays for one showing. The close callback is empty, so the next interstitial
        // waits for another LoadInterstitial call.
        _interstitialReady = false;
        Context.Screens.ShowInterstitial(NetworkName, "Interstitial · default placement", () => { });
    }

    public bool IsRewardedVideoAvailable() => _rewardedAvailable;

    public void ShowRewardedVideo()
    {
        if (!_rewardedAvailable)
        {
            Notify(() => RewardedVideoAdShowFailedEvent?.Invoke(new IronSourceError(520, "No ads to show")));
            return;
        }
        // Availability drops before the video opens, so a further call while it plays ends in
        // error 520 instead of a second showing.
        SetRewardedAvailable(false);
        var shown = Context.Screens.ShowRewarded(NetworkName, "Rewarded video · DefaultRewardedVideo",
            rewarded: () => Notify(() => RewardedVideoAdRewardedEvent?.Invoke(new IronSourcePlacement("DefaultRewardedVideo", "Virtual Item", 1))),
            closed: LoadRewardedByItself);
        // A refused showing never runs the closed callback, so the next load has to be started
        // here; otherwise availability would stay false.
        if (!shown)
        {
            Notify(() => RewardedVideoAdShowFailedEvent?.Invoke(new IronSourceError(520, "Another ad is showing")));
            LoadRewardedByItself();
        }
    }

    public void LoadBanner(IronSourceBannerSize size, IronSourceBannerPosition position)
    {
        ArgumentNullException.ThrowIfNull(size);
        if (!_initialized)
        {
            Notify(() => BannerAdLoadFailedEvent?.Invoke(new IronSourceError(508, "IronSource is not initialised")));
            return;
        }
        Load(filled =>
        {
            if (!filled)
            {
                BannerAdLoadFailedEvent?.Invoke(new IronSourceError(606, "No fill"));
                return;
            }
            // The old banner is removed only once its replacement has filled; a failed load leaves
            // it in place.
            _banner?.Remove();
            var anchor = position == IronSourceBannerPosition.TOP ? UiAnchor.Top : UiAnchor.Bottom;
            _banner = Context.Screens.CreateBanner(NetworkName, $"{size.Width}×{size.Height}", anchor, new Vector2(size.Width, size.Height));
            // CreateBanner returns a hidden banner, so it has to be shown here unless the game
            // last asked for hiding.
            if (!_bannerHidden)
            {
                _banner.Show();
            }
            BannerAdLoadedEvent?.Invoke();
        });
    }

    public void DisplayBanner()
    {
        _bannerHidden = false;
        _banner?.Show();
    }

    public void HideBanner()
    {
        _bannerHidden = true;
        _banner?.Hide();
    }

    private void LoadRewardedByItself() => Load(filled =>
    {
        if (filled)
        {
            SetRewardedAvailable(true);
        }
        else
        {
            // Only a failed fill schedules a retry. After a fill the cycle rests until the video
            // is shown, which keeps a single rewarded load or retry pending at a time.
            Context.Dispatcher.After(Context.Settings.IronSourceRetrySeconds, LoadRewardedByItself);
        }
    });

    private void SetRewardedAvailable(bool available)
    {
        // Listeners hear about changes only: a load that fails while availability is already false
        // raises nothing.
        if (_rewardedAvailable == available)
        {
            return;
        }
        _rewardedAvailable = available;
        Notify(() => RewardedVideoAvailabilityChangedEvent?.Invoke(available));
    }
}
