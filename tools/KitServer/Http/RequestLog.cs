namespace CityFare.KitServer.Http;

/// <summary>One line per request or server error, to a writer shared by concurrent requests; silent without one.</summary>
internal sealed class RequestLog(TextWriter? writer)
{
    private readonly TextWriter? _writer = writer is null ? null : TextWriter.Synchronized(writer);

    public void Write(string line) => _writer?.WriteLine(line);
}
