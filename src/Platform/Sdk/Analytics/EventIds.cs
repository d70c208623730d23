using System.Buffers.Binary;
using System.Security.Cryptography;

namespace CityFare.Platform.Sdk.Analytics;

/// <summary>
/// Event ids: UUIDs of version 7 (a millisecond Unix time, then random bits) that also keep their order within a
/// millisecond, by a 12-bit counter in place of the first random bits (the counter method of RFC 9562, 6.2). Ids
/// from one process therefore sort exactly as they were made; the 62 random bits keep installs apart.
/// </summary>
public static class EventIds
{
    private const int CounterMask = 0xFFF;
    private static readonly Lock Gate = new();
    private static long _lastMilliseconds;
    private static int _counter;

    public static Guid Next()
    {
        long milliseconds;
        int counter;
        lock (Gate)
        {
            milliseconds = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            if (milliseconds <= _lastMilliseconds)
            {
                milliseconds = _lastMilliseconds;
                if (++_counter > CounterMask)
                {
                    milliseconds++;
                    _counter = 0;
                }
            }
            else
            {
                // Starting in the lower half leaves room to count up within the millisecond.
                _counter = RandomNumberGenerator.GetInt32(CounterMask / 2);
            }
            _lastMilliseconds = milliseconds;
            counter = _counter;
        }
        Span<byte> bytes = stackalloc byte[16];
        RandomNumberGenerator.Fill(bytes[8..]);
        BinaryPrimitives.WriteInt64BigEndian(bytes, milliseconds << 16);
        bytes[6] = (byte)(0x70 | (counter >> 8));
        bytes[7] = (byte)counter;
        bytes[8] = (byte)(0x80 | (bytes[8] & 0x3F));
        return new Guid(bytes, bigEndian: true);
    }
}
