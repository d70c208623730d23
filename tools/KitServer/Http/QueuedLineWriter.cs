using System.Text;
using System.Threading.Channels;

namespace CityFare.KitServer.Http;

/// <summary>
/// The server's standard output: lines are handed to a queue and written out by one background task in
/// batches, one write per batch, so requests never wait for the terminal nor for each other's log lines.
/// Lines keep their order and each batch is flushed as soon as the queue runs dry. When the output falls
/// far behind, writers wait for room instead of dropping lines. Disposing writes out what is queued.
/// </summary>
internal sealed class QueuedLineWriter : TextWriter
{
    private const int Capacity = 16 * 1024;

    private readonly StreamWriter _output;
    private readonly Channel<string> _lines = Channel.CreateBounded<string>(new BoundedChannelOptions(Capacity)
    {
        SingleReader = true,
        FullMode = BoundedChannelFullMode.Wait,
    });
    private readonly Task _pump;

    public QueuedLineWriter(Stream output)
    {
        _output = new StreamWriter(output, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false), bufferSize: 64 * 1024) { AutoFlush = false };
        _pump = Task.Run(PumpAsync);
    }

    public override Encoding Encoding => _output.Encoding;

    public override void WriteLine(string? value)
    {
        string line = value ?? "";
        if (!_lines.Writer.TryWrite(line))
        {
            // A writer's WriteLine is synchronous: when the queue is full the caller waits for room.
#pragma warning disable RS0030
            _lines.Writer.WriteAsync(line).AsTask().GetAwaiter().GetResult();
#pragma warning restore RS0030
        }
    }

    /// <summary>Only whole lines are written; a single character goes out as a line of its own.</summary>
    public override void Write(char value) => WriteLine(value.ToString());

    protected override void Dispose(bool disposing)
    {
        if (disposing && _lines.Writer.TryComplete())
        {
            // Dispose is synchronous: the queued lines are written out before the stream closes.
#pragma warning disable RS0030
            _pump.GetAwaiter().GetResult();
#pragma warning restore RS0030
            _output.Dispose();
        }

        base.Dispose(disposing);
    }

    private async Task PumpAsync()
    {
        ChannelReader<string> reader = _lines.Reader;
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            while (reader.TryRead(out string? line))
            {
                _output.WriteLine(line);
            }

            await _output.FlushAsync().ConfigureAwait(false);
        }
    }
}
