namespace CityFare.Game.City;

/// <summary>
/// Rows of town blocks added beyond the hedge on the far side of the city, outside the roads the
/// levels use. Zero in the game; the render benchmark sets it before the city is first built, to
/// measure how the frame follows a larger city (three rows add half the blocks again).
/// </summary>
public static class CityGrowth
{
    public static int ExtraRows { get; set; }
}
