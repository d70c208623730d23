namespace CityFare.KitServer.Faults;

/// <summary>
/// A response body after the body actions of a fault: leading bytes held in memory and trailing space padding,
/// which is streamed so that "big" bodies cost no memory.
/// </summary>
internal readonly record struct FaultedBody(byte[] Bytes, long Padding)
{
    // A lone lead byte, a byte that never occurs in UTF-8, and a stray continuation byte.
    private static readonly byte[] InvalidUtf8 = [0xC3, 0x28, 0xFF, 0x80];

    public long Length => Bytes.Length + Padding;

    /// <summary>Applies the body actions in a fixed order: nest, empty, badutf8, big, truncate.</summary>
    public static FaultedBody From(byte[] body, FaultActions actions)
    {
        if (actions.NestDepth is int depth)
        {
            body = [.. Enumerable.Repeat((byte)'[', depth), .. Enumerable.Repeat((byte)']', depth)];
        }

        if (actions.Empty)
        {
            body = [];
        }

        if (actions.BadUtf8)
        {
            int middle = body.Length / 2;
            body = [.. body.AsSpan(0, middle), .. InvalidUtf8, .. body.AsSpan(middle)];
        }

        long padding = Math.Max(0, actions.BigBytes - body.Length);
        if (actions.TruncateTo is long limit)
        {
            if (limit < body.Length)
            {
                body = body[..(int)limit];
                padding = 0;
            }
            else
            {
                padding = Math.Min(padding, limit - body.Length);
            }
        }

        return new FaultedBody(body, padding);
    }
}
