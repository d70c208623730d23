using CityFare.Game.State;
using CityFare.Kit.Ads;
using CityFare.Kit.Analytics;
using CityFare.Platform.Engine;

namespace CityFare.Game.Screens;

/// <summary>
/// Navigation of the main menu scene. Every screen is a scene object shown over the main menu
/// screen and hidden again; the buttons call the operations below with fixed numbers. Choosing a
/// level writes it into <see cref="Constants"/> and loads the level, directly or through the shop.
/// </summary>
public sealed class MenusManager : Component
{
    public SceneObject? _mainmenuScreen;
    public SceneObject? _settingsScreen;
    public SceneObject? _exitScreen;
    public SceneObject? _levelSelection;
    public SceneObject? _rateUsScreen;
    public SceneObject? _moreGamesPopupScreen;
    public SceneObject? _controlsScreen;
    public SceneObject? _shopScreen;
    public SceneObject? _LoadingImage;

    /// <summary>After a level is chosen, open the shop instead of loading the level.</summary>
    public bool _have_a_shop;

    /// <summary>The selection buttons choose a game mode.</summary>
    public bool mode_Based;

    /// <summary>The selection buttons choose a level.</summary>
    public bool level_Based;

    /// <summary>A level tapped under the "Ad loading…" badge waits for the ad; later taps add nothing.</summary>
    private bool _levelChoiceWaiting;

    /// <summary>The main menu screen's buttons: 1 exit, 2 play, 3 settings, 4 more games, 5 rate us, 6 help.</summary>
    public void menusButtonClick(int btnNo)
    {
        MenuPromoIcons.Hide();
        MenuClick.Play();
        switch (btnNo)
        {
            case 1:
                Show(_exitScreen);
                break;
            case 2:
                RkAdsManager.Instance.ShowInterstitial(PlaceholderName.MainMenuPlay);
                RkAnalyticsManager.Instance.LogEvent(RkAnalyticsEvent.PlayBtn);
                Show(_levelSelection);
                break;
            case 3:
                RkAdsManager.Instance.ShowInterstitial(PlaceholderName.SettingsBtn);
                RkAnalyticsManager.Instance.LogEvent(RkAnalyticsEvent.SettingsBtn);
                Show(_settingsScreen);
                break;
            case 4:
                RkAnalyticsManager.Instance.LogEvent(RkAnalyticsEvent.MoreGamesBtn);
                Show(_moreGamesPopupScreen);
                break;
            case 5:
                RkAnalyticsManager.Instance.LogEvent(RkAnalyticsEvent.RateUsBtn);
                Show(_rateUsScreen);
                break;
            case 6:
                RkAnalyticsManager.Instance.LogEvent(RkAnalyticsEvent.HelpBtn);
                Show(_controlsScreen);
                break;
        }
    }

    /// <summary>
    /// A level (or game-mode) button: <paramref name="no"/> is the 0-based level index or the mode number.
    /// Tapped while the "Ad loading…" badge is up, the choice is carried out once that ad has closed,
    /// without asking for a second interstitial.
    /// </summary>
    public void GTLevelSelection_OnLvlClicked(int no)
    {
        var ads = RkAdsManager.Instance;
        if (!ads.IsAdLoadingOrShowing)
        {
            ChooseLevel(no, askForAd: true);
        }
        else if (!_levelChoiceWaiting)
        {
            _levelChoiceWaiting = true;
            ads.RunAfterAd(() =>
            {
                _levelChoiceWaiting = false;
                if (!IsDestroyed)
                {
                    ChooseLevel(no, askForAd: false);
                }
            });
        }
    }

    private void ChooseLevel(int no, bool askForAd)
    {
        SoundController.instance?.pauseBGSound();
        if (mode_Based)
        {
            Constants.gameMode = no;
            RkAnalyticsManager.Instance.LogEvent(RkAnalyticsEvent.GameModeSelected, Constants.gameMode);
        }
        if (level_Based)
        {
            Constants.currentLevel = no;
            RkAnalyticsManager.Instance.LogEvent(RkAnalyticsEvent.LevelPlay, Constants.currentLevel);
        }
        if (askForAd)
        {
            RkAdsManager.Instance.ShowInterstitial(PlaceholderName.LvlSelectNext);
        }
        if (_have_a_shop)
        {
            Show(_shopScreen);
            return;
        }
        MenuPromoIcons.ToLoading();
        Show(_LoadingImage);
        Engine.Scenes.Load(SceneNames.GamePlay);
    }

    /// <summary>The back or close button of a sub-screen.</summary>
    public void backToMainMenuFrom(SceneObject? fromGameObj)
    {
        MenuClick.Play();
        fromGameObj?.SetActive(false);
        MenuPromoIcons.ToMainMenu();
    }

    /// <summary>The exit screen: 0 stays in the game, any other number quits.</summary>
    public void exitScreenBtnActions(int btnNo)
    {
        MenuClick.Play();
        if (btnNo != 0)
        {
            Engine.Host.Quit();
            return;
        }
        _exitScreen?.SetActive(false);
        MenuPromoIcons.ToMainMenu();
        Show(_mainmenuScreen);
    }

    /// <summary>Opens this app's store page.</summary>
    public void GoToRateUs() => Engine.Host.OpenUrl(StoreLinks.RatePage(Engine.AppIdentifier));

    public void ShowIcon() => MenuPromoIcons.ToMainMenu();

    public void HideIcons() => MenuPromoIcons.Hide();

    protected override void OnFirstFrame()
    {
        // A level's dialogs leave the time scale at 0; the menu and the surviving kit run on scaled time.
        Engine.Time.TimeScale = 1f;
        SoundController.instance?.playBGMainMenu();
        MenuPromoIcons.ToMainMenu();
    }

    private static void Show(SceneObject? screen) => screen?.SetActive(true);
}
