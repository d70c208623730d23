
namespace CityFare.Game.State;

/// <summary>
/// Process-wide game state shared between scenes, and the names of stored keys and object
/// tags. Nothing here is persisted; the integers start at 0 when the process starts.
/// </summary>
public static class Constants
{
    public const string kKEYUNLOCKALLLEVELS = "kKEYUNLOCKALLLEVELS";
    public const string kKEYMaxUnlockedLvl = "kKEYMaxUnlockedLvl";
    public const string kKEYUNLOCKONELEVEL = "kKEYUNLOCKONELEVEL";
    public const int TOTAL_LEVELS = 10;
    public const string tagTimeIncPoint = "tagTimeIncPoint";
    public const string tagPassengersPoint = "tagPassengersPoint";

    /// <summary>The value says "Passenger" although the field name says "Passengers".</summary>
    public const string tagPassengersDestinationPoint = "tagPassengerDestinationPoint";
    public const string tagObstacle = "tagObstacle";
    public const string tagDestination = "tagDestination";

    /// <summary>Index of the chosen game mode in the level scene's list of modes.</summary>
    public static int gameMode;

    /// <summary>Seconds granted in the current attempt: play time plus collected time bonuses.</summary>
    public static int timeCount;

    /// <summary>Passengers delivered since the app started; only ever grows.</summary>
    public static int passengerCount;

    /// <summary>Colour index of the player's vehicle: 0 red, 1 green, 2 yellow, 3 blue.</summary>
    public static int vehicleNo;

    /// <summary>0-based index of the level being played.</summary>
    public static int currentLevel;

    public const string SoundKey = "Sound";
    public const string MusicKey = "Music";

    /// <summary>The music of the running level, a switch apart from the menu music's.</summary>
    public const string LevelMusicKey = "LevelMusic";

    public static int IsSoundOn() => StoredValues.Get(SoundKey);

    /// <summary>1 when the level music is on; an install from before the switch existed has it on.</summary>
    public static int IsLevelMusicOn() => StoredValues.Has(LevelMusicKey) ? StoredValues.Get(LevelMusicKey) : 1;

    public static void SetLevelMusic(int flag) => StoredValues.Set(LevelMusicKey, flag);

    public static int IsMusicOn() => StoredValues.Get(MusicKey);

    public static void SetSound(int flag) => StoredValues.Set(SoundKey, flag);

    public static void SetMusic(int flag) => StoredValues.Set(MusicKey, flag);

    public static void SetCurrentVehicleNo(int number) => vehicleNo = number;

    public static int GetCurrentVehicleNo() => vehicleNo;

    /// <summary>Puts the process-wide values back to their start (a new process, or a test).</summary>
    public static void ResetForNewProcess()
    {
        gameMode = 0;
        timeCount = 0;
        passengerCount = 0;
        vehicleNo = 0;
        currentLevel = 0;
    }
}
