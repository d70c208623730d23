using System.Globalization;

namespace CityFare.CrashWriter;

/// <summary>
/// What the writer stores at each step, shared with the tests that check it: the step in
/// "counter" and in one of <see cref="Slots"/> rotating keys, and one event per analytics service.
/// </summary>
public static class CrashWriterKeys
{
    public const string Counter = "counter";

    public const int Slots = 50;

    public static string Slot(int step) => SlotKey(step % Slots);

    public static string SlotKey(int slot) => "slot" + slot.ToString(CultureInfo.InvariantCulture);

    public static string FlurryEvent(int step) => "fare_paid_" + step.ToString(CultureInfo.InvariantCulture);

    public static string EngineEvent(int step) => "fare_logged_" + step.ToString(CultureInfo.InvariantCulture);
}
