namespace CityFare.KitServer.Tests;

/// <summary>A request log that lets a test wait until a line containing some text has been written.</summary>
public sealed class SignallingLog(string awaitedText) : StringWriter
{
    private readonly TaskCompletionSource _seen = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public Task Seen => _seen.Task;

    public override void WriteLine(string? value)
    {
        base.WriteLine(value);
        if (value?.Contains(awaitedText, StringComparison.Ordinal) == true)
        {
            _seen.TrySetResult();
        }
    }
}
