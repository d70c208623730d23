using CityFare.Platform.Diagnostics;
using CityFare.Platform.Engine;

namespace CityFare.Kit.Core;

/// <summary>One kit log line as written: its running number, channel, the source's short class name and the whole line.</summary>
public readonly record struct KitLogEntry(long Number, LogChannel Channel, string Source, string Line);

/// <summary>
/// The last <see cref="Capacity"/> lines the kit logger wrote, for tools that show them in the
/// app. Filling it stores a reference in a fixed array: nothing is allocated per line.
/// </summary>
public sealed class KitLogRing
{
    public const int Capacity = 200;

    private readonly KitLogEntry[] _entries = new KitLogEntry[Capacity];

    /// <summary>Lines written since the start; the ring holds the last <see cref="Capacity"/> of them.</summary>
    public long Written { get; private set; }

    public static KitLogRing Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.GetOrAdd(() => new KitLogRing());
    }

    /// <summary>The kept lines, oldest first, into <paramref name="into"/> (cleared first).</summary>
    public void CopyTo(List<KitLogEntry> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        var count = (int)Math.Min(Written, Capacity);
        for (var i = 0; i < count; i++)
        {
            into.Add(_entries[(Written - count + i) % Capacity]);
        }
    }

    internal void Add(LogChannel channel, string source, string line)
    {
        _entries[Written % Capacity] = new KitLogEntry(Written + 1, channel, source, line);
        Written++;
    }
}
