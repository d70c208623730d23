using CityFare.Game.Level;
using CityFare.Game.State;
using CityFare.Platform.Engine;

namespace CityFare.Game.LevelContent;

/// <summary>
/// On the taxi of a level: when the level starts and the taxi comes out, it puts the first
/// passenger out, or, in a level without passengers, points the arrow at the taxi stand.
/// </summary>
internal sealed class LevelStartCue : Component
{
    protected override void OnFirstFrame()
    {
        var passengers = GetComponent<PassengersHandler>();
        if (passengers is not null && passengers.standingPassengers.Length > 0)
        {
            passengers.StandingPassengerEnabling();
            return;
        }
        var parameters = GameModeParameters.instance;
        var level = Constants.currentLevel;
        if (passengers?.Arrow is not { } arrow || !Instances.IsLive(parameters) || level < 0 || level >= parameters.destinations.Length)
        {
            return;
        }
        arrow.SetActive(true);
        arrow.GetComponent<ArrowPointing>()?.SetTarget(parameters.destinations[level].Transform);
    }
}
