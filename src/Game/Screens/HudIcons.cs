using static CityFare.Kit.CrossPromo.CrossPromoClientController;

namespace CityFare.Game.Screens;

/// <summary>
/// The cross-promotion icons over the level scene: hidden under dialogs, shown for the
/// "GamePlay" screen while driving and for the "Loading" screen before a scene load. Every
/// call is skipped while no icon panel runs.
/// </summary>
internal static class HudIcons
{
    public static void Hide() => Instance?.HideIcons();

    public static void ShowGamePlay() => MoveTo(ScreeName.GamePlay);

    public static void ShowLoading() => MoveTo(ScreeName.Loading);

    private static void MoveTo(ScreeName screen)
    {
        if (Instance is { } icons)
        {
            icons.HideIcons();
            icons.ShowIcons(screen);
        }
    }
}
