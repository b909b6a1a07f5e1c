using Velmora.Server.Storage;

namespace Velmora.Server.Operations;

/// <summary>
/// Once a minute: one log line with the refusals of that minute by kind (no token, signature or secret is
/// ever part of it), and the counts added to the day's rows of the refusals table, the day being the
/// server's local one. The last minute is stored when the server stops.
/// </summary>
internal sealed class RefusalLog(RefusalCounter counter, IGameStore store, ServerClock clock, ILogger<RefusalLog> logger)
    : BackgroundService
{
    public static TimeSpan Interval { get; } = TimeSpan.FromMinutes(1);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(Interval);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                await FlushAsync(CancellationToken.None);
            }
        }
        catch (OperationCanceledException)
        {
            // Stopping: the last minute follows below.
        }
        await FlushAsync(CancellationToken.None);
    }

    /// <summary>Logs and stores what was counted since the last flush (also the housekeeping of the store).</summary>
    public async Task FlushAsync(CancellationToken cancellationToken)
    {
        var counts = counter.TakeAll();
        if (counts.Count > 0)
        {
            logger.LogWarning("Refused in the last minute: {Counts}", string.Join(", ", counts.Select(c => c.Kind + "=" + c.Count)));
        }
        var now = clock.UtcNow;
        try
        {
            await store.AddRefusalsAsync(clock.LocalDay(now), counts, now, cancellationToken);
        }
        catch (Exception problem) when (problem is not OutOfMemoryException)
        {
            counter.Restore(counts);
            logger.LogError("Refusal counts not stored: {Reason}", problem.Message);
        }
    }
}
