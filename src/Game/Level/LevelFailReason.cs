namespace CityFare.Game.Level;

/// <summary>Why a level failed, as the level-failed dialog tells the player.</summary>
public enum LevelFailReason
{
    /// <summary>Failed without a reason given.</summary>
    None,

    /// <summary>The countdown ran out.</summary>
    TimeUp,

    /// <summary>The vehicle touched an obstacle.</summary>
    Crashed,
}
