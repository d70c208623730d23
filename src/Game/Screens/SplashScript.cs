using System.Collections;
using CityFare.Game.State;
using CityFare.Platform.Engine;

namespace CityFare.Game.Screens;

/// <summary>
/// The first scene's one piece of logic: writes the first-launch defaults and takes up the taxi
/// kept from the last run, then opens the main menu two seconds later. There is no way to skip the wait.
/// </summary>
public sealed class SplashScript : Component
{
    public const string FirstPlayKey = "FirstPlay";

    /// <summary>Scaled seconds the splash stays up.</summary>
    public const double WaitSeconds = 2;

    /// <summary>Marks the first launch and switches effects, music and level music on, once per install.</summary>
    public void FirstTimeWorking()
    {
        var prefs = Engine.Preferences;
        if (prefs.GetInt(FirstPlayKey) != 0)
        {
            return;
        }
        prefs.SetInt(FirstPlayKey, 1);
        Constants.SetSound(1);
        Constants.SetMusic(1);
        Constants.SetLevelMusic(1);
    }

    public IEnumerator WaitForIt()
    {
        yield return Wait.Seconds(WaitSeconds);
        Engine.Scenes.Load(SceneNames.MainMenu);
    }

    protected override void OnFirstFrame()
    {
        FirstTimeWorking();
        TaxiChoice.LoadForNewRun();
        StartRoutine(WaitForIt());
    }
}
