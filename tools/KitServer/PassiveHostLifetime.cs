
namespace CityFare.KitServer;

/// <summary>
/// Leaves Ctrl+C and SIGTERM to whoever owns the process. The default console lifetime would claim those
/// signals for every server instance, which is wrong in-process and kept the command line from stopping.
/// </summary>
internal sealed class PassiveHostLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
