using System.CommandLine;
using System.Diagnostics;
using System.Net;
using CityFare.KitServer.Faults;

namespace CityFare.KitServer.Tests;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData("--fault", "AdsMediation/*", "AdsMediation/*")]
    [InlineData("--fault", "AdsMediation/*=teleport", "teleport")]
    [InlineData("--port", "70000", "--port")]
    [InlineData("--port", "many", "many")]
    [InlineData("--data", "/no/such/kit/folder", "/no/such/kit/folder")]
    public void Bad_options_are_reported_by_the_parser(string option, string value, string mentioned)
    {
        ParseResult parse = KitServerCommand.Create().Parse([option, value]);

        Assert.Contains(parse.Errors, error => error.Message.Contains(mentioned, StringComparison.Ordinal));
    }

    [Fact]
    public void Fault_options_repeat_and_keep_their_order()
    {
        ParseResult parse = KitServerCommand.Create().Parse(["--fault", "AdsMediation/*=empty", "--fault", "CrossPromotion/*=delay:5,drop"]);

        Assert.Empty(parse.Errors);
        Assert.Equal(["AdsMediation/*=empty", "CrossPromotion/*=delay:5,drop"], parse.GetValue<FaultRule[]>("--fault")!.Select(rule => rule.ToString()));
        Assert.Equal(KitServerOptions.DefaultPort, parse.GetValue<int>("--port"));
    }

    [Fact]
    public async Task The_executable_prints_its_address_serves_with_faults_and_stops_cleanly_on_SIGTERM()
    {
        Assert.False(OperatingSystem.IsWindows(), "this test sends a POSIX signal");
        using TempDataFolder data = new();
        using Process server = StartServerProcess("--port", "0", "--data", data.DataDirectory, "--fault", "RkAnalytics/*=status:503");
        using CancellationTokenSource deadline = new(TimeSpan.FromSeconds(60));
        try
        {
            string baseUrl = await ReadListeningUrlAsync(server, deadline.Token);
            using HttpClient client = new();

            using HttpResponseMessage mediation = await client.GetAsync(baseUrl + "AdsMediation/com.cityfare.taxi.json", deadline.Token);
            using HttpResponseMessage analytics = await client.GetAsync(baseUrl + "RkAnalytics/com.cityfare.taxi.json", deadline.Token);
            using (Process signal = Process.Start("kill", ["-TERM", server.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                await signal.WaitForExitAsync(deadline.Token);
            }

            await server.WaitForExitAsync(deadline.Token);
            string rest = await server.StandardOutput.ReadToEndAsync(deadline.Token);

            Assert.StartsWith("http://127.0.0.1:", baseUrl, StringComparison.Ordinal);
            Assert.Equal(HttpStatusCode.OK, mediation.StatusCode);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, analytics.StatusCode);
            Assert.Contains("GET /RkAnalytics/com.cityfare.taxi.json -> 503", rest, StringComparison.Ordinal);
            Assert.Contains("Stopping.", rest, StringComparison.Ordinal);
            Assert.Equal(0, server.ExitCode);
        }
        finally
        {
            if (!server.HasExited)
            {
                server.Kill();
            }
        }
    }

    [Theory]
    [InlineData("--port must be a whole number from 0 to 65535, not \"abc\"", "--port", "abc")]
    [InlineData("Directory does not exist: '/proc/nope'", "--data", "/proc/nope")]
    [InlineData("Unrecognized command or argument '--colour'", "--colour")]
    public async Task A_usage_error_is_one_line_with_exit_code_2(string message, params string[] arguments)
    {
        using Process server = StartServerProcess(arguments);
        using CancellationTokenSource deadline = new(TimeSpan.FromSeconds(60));

        string errors = await server.StandardError.ReadToEndAsync(deadline.Token);
        string output = await server.StandardOutput.ReadToEndAsync(deadline.Token);
        await server.WaitForExitAsync(deadline.Token);

        Assert.Equal(2, server.ExitCode);
        Assert.Empty(output);
        string line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(message, line, StringComparison.Ordinal);
        Assert.EndsWith("; see --help", line, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_shows_defaults_as_they_are_written_on_the_command_line()
    {
        using StringWriter output = new();

        KitServerCommand.Create().Parse(["--help"]).Invoke(new InvocationConfiguration { Output = output });

        Assert.Contains("[default: 8787]", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("(default 8080)", output.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("{ ", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_executable_refuses_a_port_that_is_taken()
    {
        await using RunningKitServer taken = await KitServerHost.StartAsync(new KitServerOptions());
        using Process server = StartServerProcess("--port", new Uri(taken.BaseUrl).Port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using CancellationTokenSource deadline = new(TimeSpan.FromSeconds(60));

        string errors = await server.StandardError.ReadToEndAsync(deadline.Token);
        await server.WaitForExitAsync(deadline.Token);

        Assert.Equal(1, server.ExitCode);
        Assert.Contains("Kit server not started", errors, StringComparison.Ordinal);
    }

    private static Process StartServerProcess(params string[] arguments)
    {
        ProcessStartInfo start = new(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "CityFare.KitServer.dll"));
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        return Process.Start(start)!;
    }

    private static async Task<string> ReadListeningUrlAsync(Process server, CancellationToken cancellation)
    {
        const string prefix = "CityFare kit server listening on ";
        while (await server.StandardOutput.ReadLineAsync(cancellation) is string line)
        {
            if (line.StartsWith(prefix, StringComparison.Ordinal))
            {
                return line[prefix.Length..];
            }
        }

        throw new InvalidOperationException("The server ended without printing its address: " + await server.StandardError.ReadToEndAsync(cancellation));
    }
}
