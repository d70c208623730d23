namespace CityFare.Game.State;

/// <summary>
/// The taxi the player drives, kept between levels and between runs: <see cref="Constants.vehicleNo"/>
/// holds it within a run, the stored <see cref="Key"/> across runs. A stored taxi the player does
/// not own (chosen in the garage, never bought) gives way to the free one.
/// </summary>
public static class TaxiChoice
{
    /// <summary>Index of the taxi last chosen or played.</summary>
    public const string Key = "ChosenTaxi";

    /// <summary>At the start of a run: the stored taxi when it is owned, else the free one (item 0).</summary>
    public static void LoadForNewRun() => Constants.SetCurrentVehicleNo(Owned(StoredValues.Get(Key)) ? StoredValues.Get(Key) : 0);

    /// <summary>A level is started with <paramref name="taxi"/>: it drives this run and is kept for the next.</summary>
    public static void Play(int taxi)
    {
        Constants.SetCurrentVehicleNo(taxi);
        StoredValues.Set(Key, taxi);
    }

    /// <summary>The garage's choice, kept for the next run; the taxi on the road changes when a level is played with it.</summary>
    public static void Choose(int taxi) => StoredValues.Set(Key, taxi);

    /// <summary>Whether shop item <paramref name="taxi"/> may be driven: the always-available one or one bought.</summary>
    public static bool Owned(int taxi) => taxi >= 0 && (taxi == playerPrefz.getCurrentSword() || playerPrefz.gunIsUnlocked(taxi));
}
