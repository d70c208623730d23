/*
 * Checks that a release is refused when its settings name a kit server that players could not
 * reach. The theory writes an appsettings.json for its case and calls KitServerCheck.Problem
 * directly, where null means no problem. The other test starts the built release tool as a
 * separate process on the repository's own settings and reads its exit code, streams and output
 * folder. Both work in _work, a temporary folder made afresh for each test case and deleted in
 * Dispose.
 */
using System.Diagnostics;

namespace CityFare.Release.Tests;

/// <summary>A release must name a kit server players can reach: HTTPS on another machine.</summary>
public sealed class KitServerCheckTests : IDisposable
{
    private readonly string _work = Directory.CreateTempSubdirectory("release-url-").FullName;

    public void Dispose() => Directory.Delete(_work, recursive: true);

    [Theory]
    [InlineData("""{ "KitServerUrl": "https://kit.example.com/" }""", null)]
    [InlineData("""{ "KitServerUrl": "http://127.0.0.1:8787/" }""", "loopback")]
    [InlineData("""{ "KitServerUrl": "https://localhost/" }""", "loopback")]
    [InlineData("""{ "KitServerUrl": "https://[::1]:8443/" }""", "loopback")]
    [InlineData("""{ "KitServerUrl": "https://127.2.3.4/" }""", "loopback")]
    [InlineData("""{ "KitServerUrl": "http://kit.example.com/" }""", "not HTTPS")]
    [InlineData("""{ "AppId": "com.cityfare.taxi" }""", "sets no \"KitServerUrl\"")]
    [InlineData("""{ "KitServerUrl": "kit" }""", "not an absolute URL")]
    public void Only_an_https_address_off_this_machine_passes(string settings, string? problem)
    {
        var path = Path.Combine(_work, "appsettings.json");
        File.WriteAllText(path, settings);

        var found = KitServerCheck.Problem(path);

        if (problem is null)
        {
            Assert.Null(found);
        }
        else
        {
            // Only a fragment of the message is pinned, and a null result fails here as well.
            Assert.Contains(problem, found, StringComparison.Ordinal);
        }
    }

    /// <summary>The repository's settings point at the local kit server, so the tool refuses before publishing anything.</summary>
    [Fact]
    public async Task The_release_tool_refuses_the_repositorys_loopback_address_without_the_flag_and_says_why()
    {
        // Climbs from the test's output folder to the one holding CityFare.slnx, so the tests must
        // run from inside the checkout.
        var repository = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(repository.FullName, "CityFare.slnx")))
        {
            repository = repository.Parent!;
        }
        var start = new ProcessStartInfo("dotnet") { WorkingDirectory = repository.FullName, RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "CityFare.Release.dll"), "--rid", "linux-x64", "--out", _work })
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start)!;
        // Both pipes are drained while the tool runs, because a full, unread pipe would block it
        // and look like a timeout.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await process.WaitForExitAsync(bound.Token);
        }
        catch (OperationCanceledException)
        {
            // Children the tool had started could otherwise outlive it and hold files in _work.
            process.Kill(entireProcessTree: true);
            Assert.Fail("the release tool went on to publish");
        }
        Assert.Equal(1, process.ExitCode);
        Assert.Contains("is this machine's loopback address", await errors, StringComparison.Ordinal);
        Assert.Contains("--allow-local-kit-server", await errors, StringComparison.Ordinal);
        Assert.DoesNotContain("Publishing", await output, StringComparison.Ordinal);
        // _work was passed as --out, so an entry here would mean the tool wrote something before
        // it refused.
        Assert.Empty(Directory.GetFileSystemEntries(_work));
    }
}
