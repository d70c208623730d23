namespace CityFare.Game.Level;

/// <summary>Index checks for the scene-configured per-level arrays.</summary>
internal static class LevelArrays
{
    public static bool Has<T>(T[]? array, int index) => array is not null && index >= 0 && index < array.Length;
}
