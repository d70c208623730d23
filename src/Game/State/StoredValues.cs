using CityFare.Platform.Engine;

namespace CityFare.Game.State;

/// <summary>
/// The stored preferences of the running engine, for the game's class-level state code.
/// Without an engine (nothing running) reads give 0 and writes are dropped.
/// </summary>
internal static class StoredValues
{
    public static int Get(string key) => Engine.Current?.Preferences.GetInt(key) ?? 0;

    public static bool Has(string key) => Engine.Current?.Preferences.HasKey(key) ?? false;

    public static void Set(string key, int value) => Engine.Current?.Preferences.SetInt(key, value);
}
