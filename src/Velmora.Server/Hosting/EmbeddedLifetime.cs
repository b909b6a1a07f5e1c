namespace Velmora.Server.Hosting;

/// <summary>
/// The embedded server's life is the game's: it starts and stops when the game says so. The
/// console lifetime a host gets by default would take the process's stop signals for itself and
/// stop only the server, leaving the game's window running.
/// </summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
