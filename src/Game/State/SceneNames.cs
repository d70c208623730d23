namespace CityFare.Game.State;

/// <summary>The names scenes are registered and loaded by.</summary>
public static class SceneNames
{
    public const string GamePlay = "GamePlay";
    public const string MainMenu = "MainMenu";
}
