using System.CommandLine;
using CityFare.CommandLine;
using CityFare.KitServer;

// Ctrl+C and SIGTERM cancel the running command, which stops the server cleanly.
InvocationConfiguration invocation = new() { ProcessTerminationTimeout = TimeSpan.FromSeconds(5) };
return await UsageErrors.RunAsync(KitServerCommand.Create(), args, invocation).ConfigureAwait(false);
