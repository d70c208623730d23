using System.Diagnostics;
using System.Globalization;

namespace CityFare.Reliability.Tests.Crash;

/// <summary>Where in the writer's life a kill lands.</summary>
public enum KillMoment
{
    /// <summary>A delay after the process start: during start-up or the first steps.</summary>
    AfterStart,

    /// <summary>A delay after the writer reported its first flushed step: inside the write loop.</summary>
    AfterFirstStep,
}

/// <summary>One run of the crash writer, killed with SIGKILL; <see cref="Steps"/> are the steps it reported before it died.</summary>
public sealed record CrashWriterRun(KillMoment Moment, int DelayMilliseconds, IReadOnlyList<int> Steps, string ErrorOutput, bool ExitedByItself)
{
    private static readonly string WriterPath = Path.Combine(AppContext.BaseDirectory, "CityFare.CrashWriter.dll");

    /// <summary>Starts the writer on <paramref name="folder"/>, kills it at the given moment, and collects everything it printed.</summary>
    public static CrashWriterRun Kill(string folder, KillMoment moment, int delayMilliseconds)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(WriterPath);
        start.ArgumentList.Add(folder);
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var steps = new List<int>();
        if (moment == KillMoment.AfterFirstStep && process.StandardOutput.ReadLine() is { } first)
        {
            steps.Add(Parse(first));
        }
        Thread.Sleep(delayMilliseconds);
        var exitedByItself = process.HasExited;
        if (!exitedByItself)
        {
            process.Kill();
        }
        process.WaitForExit();
        // Everything the writer printed before it died is still in the pipe.
        while (process.StandardOutput.ReadLine() is { } line)
        {
            steps.Add(Parse(line));
        }
        // The process has exited, so its error stream has ended and the read is complete.
#pragma warning disable RS0030
        return new CrashWriterRun(moment, delayMilliseconds, steps, errors.Result, exitedByItself);
#pragma warning restore RS0030
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"kill {DelayMilliseconds} ms {(Moment == KillMoment.AfterStart ? "after the start" : "after the first step")}, {Steps.Count} steps reported");

    private static int Parse(string line) => int.Parse(line, NumberStyles.None, CultureInfo.InvariantCulture);
}
