using System.Buffers;

namespace CityFare.Platform.Web;

/// <summary>Reads a response body into memory, refusing bodies above a byte limit.</summary>
internal static class ResponseBodyReader
{
    private const int ReadChunk = 64 * 1024;

    /// <summary>
    /// The body, or null when it is larger than <paramref name="maxBytes"/>. A declared
    /// Content-Length over the limit is refused before reading; otherwise at most one byte past
    /// the limit is read, so a server that lies about the length or streams without one cannot
    /// make us hold more than the limit.
    /// </summary>
    public static async Task<ReadOnlyMemory<byte>?> ReadAsync(HttpContent content, int maxBytes, CancellationToken token)
    {
        long? declared = content.Headers.ContentLength;
        if (declared > maxBytes)
        {
            return null;
        }
        // One byte more than the declared length, so reading the end of the body never grows the buffer.
        var body = new ArrayBufferWriter<byte>(declared is long length ? (int)length + 1 : Math.Min(maxBytes, ReadChunk) + 1);
        Stream stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            while (true)
            {
                int room = maxBytes + 1 - body.WrittenCount;
                Memory<byte> target = body.GetMemory(Math.Min(room, ReadChunk));
                int read = await stream.ReadAsync(target[..Math.Min(room, target.Length)], token).ConfigureAwait(false);
                if (read == 0)
                {
                    return body.WrittenMemory;
                }
                body.Advance(read);
                if (body.WrittenCount > maxBytes)
                {
                    return null;
                }
            }
        }
    }
}
