using static CityFare.Kit.CrossPromo.CrossPromoClientController;

namespace CityFare.Game.Screens;

/// <summary>
/// Where the menus move the cross-promotion icons: hidden under every sub-screen, at the main
/// menu position on the main menu, at the loading position before a level loads. Every call is
/// skipped while no icon panel runs.
/// </summary>
internal static class MenuPromoIcons
{
    public static void Hide() => Instance?.HideIcons();

    public static void ToMainMenu() => MoveTo(ScreeName.MainMenu);

    public static void ToLoading() => MoveTo(ScreeName.Loading);

    private static void MoveTo(ScreeName screen)
    {
        if (Instance is { } icons)
        {
            icons.HideIcons();
            icons.ShowIcons(screen);
        }
    }
}
