using CityFare.Platform.Engine;

namespace CityFare.Game.Screens;

/// <summary>The yes / no logic of the rate-us and more-games panels; yes leaves for a store page.</summary>
public sealed class RUMGController : Component
{
    public SceneObject? rateUsPannel;

    public SceneObject? moreGamesPannel;

    /// <summary>Address of the maker's developer page in the store.</summary>
    public string androidMoregames = "";

    public void openMoreGamesPannel() => moreGamesPannel?.SetActive(true);

    public void moreGamesYes()
    {
        moreGamesPannel?.SetActive(false);
        moreApps();
    }

    public void moreGamesNo() => moreGamesPannel?.SetActive(false);

    public void moreApps() => Engine.Host.OpenUrl(androidMoregames);

    public void openRateUsPannel() => rateUsPannel?.SetActive(true);

    public void rateUsYes()
    {
        rateUsPannel?.SetActive(false);
        rateUs();
    }

    public void rateUsNo() => rateUsPannel?.SetActive(false);

    public void rateUs() => Engine.Host.OpenUrl(StoreLinks.RatePage(Engine.AppIdentifier));
}
