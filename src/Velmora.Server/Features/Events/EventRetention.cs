using Velmora.Server.Storage;

namespace Velmora.Server.Features.Events;

/// <summary>
/// Deletes the analytics events of days older than Server:EventDays: at start, then every hour. The day
/// is the event's day in the server's time zone, so a day goes whole.
/// </summary>
internal sealed class EventRetention(IGameStore store, ServerClock clock, ServerSettings settings, ILogger<EventRetention> logger)
    : BackgroundService
{
    private static readonly TimeSpan Every = TimeSpan.FromHours(1);

    /// <summary>The first day kept at <paramref name="now"/>: today and the Server:EventDays days before it stay.</summary>
    public string FirstKeptDay(DateTimeOffset now) => clock.LocalDay(now.AddDays(-settings.EventDays));

    /// <summary>Deletes the days past the retention once; gives how many events went.</summary>
    public async Task<long> SweepAsync(CancellationToken cancellationToken)
    {
        var firstKept = FirstKeptDay(clock.UtcNow);
        long deleted = await store.DeleteEventsBeforeAsync(firstKept, cancellationToken);
        if (deleted > 0) logger.LogInformation("Deleted {Count} analytics events of the days before {Day}", deleted, firstKept);
        return deleted;
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        // The start of the server does not wait for the first sweep.
        await Task.Yield();
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                await SweepAsync(stoppingToken);
            }
            catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
            {
                return;
            }
            catch (Exception failure) when (failure is not OutOfMemoryException)
            {
                // The database may be away for a moment; the next sweep tries again.
                logger.LogWarning(failure, "Deleting old analytics events failed");
            }
            try
            {
                await Task.Delay(Every, stoppingToken);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }
}
