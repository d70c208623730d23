namespace CityFare.Game.Screens;

/// <summary>The menus' button click sound, skipped while no sound controller runs.</summary>
internal static class MenuClick
{
    public static void Play() => SoundController.instance?.playNormalClickSound();
}
