namespace Velmora.Server.Features.Console;

/// <summary>Makes the console's part of the schema before the server takes its first request.</summary>
internal sealed class ConsoleStartup(ConsoleDatabase database) : IHostedService
{
    public Task StartAsync(CancellationToken cancellationToken) => ConsoleSchema.PrepareAsync(database, cancellationToken);

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
