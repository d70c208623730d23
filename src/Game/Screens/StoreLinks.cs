namespace CityFare.Game.Screens;

/// <summary>Store addresses the menus open.</summary>
public static class StoreLinks
{
    public const string DetailsPrefix = "market://details?id=";

    /// <summary>The store page of the app with <paramref name="appIdentifier"/> (its package name).</summary>
    public static string RatePage(string appIdentifier) => DetailsPrefix + appIdentifier;
}
