using System.CommandLine;
using CityFare.KitServer;

// Ctrl+C and SIGTERM cancel the running command, which stops the server cleanly.
InvocationConfiguration invocation = new() { ProcessTerminationTimeout = TimeSpan.FromSeconds(5) };
return await KitServerCommand.Create().Parse(args).InvokeAsync(invocation).ConfigureAwait(false);
