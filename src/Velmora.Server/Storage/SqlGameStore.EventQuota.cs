/*
 * Admits a batch of events only when both its user's and its address's counters for the day have
 * room for all of it. AddEventsWithinAsync charges the user first, then the address, through Take,
 * and only then passes the batch to InsertEvents. It gives null when a ceiling is hit; 0 means the
 * batch was admitted but held nothing new.
 */
namespace Velmora.Server.Storage;

// The day's ceilings of analytics events per user and per address, counted in the change that keeps them,
// so that every server sharing the database holds them.
internal sealed partial class SqlGameStore
{
    private const string EnsureQuota =
        "INSERT INTO event_quota (subject, day, events, bytes) VALUES (@subject, @day, 0, 0) ON CONFLICT (subject, day) DO NOTHING";

    private const string TakeQuota =
        "UPDATE event_quota SET events = events + @events, bytes = bytes + @bytes " +
        "WHERE subject = @subject AND day = @day AND events + @events <= @max_events AND bytes + @bytes <= @max_bytes";

    private const string GiveQuotaBack =
        "UPDATE event_quota SET events = events - @events, bytes = bytes - @bytes WHERE subject = @subject AND day = @day";

    public Task<int?> AddEventsWithinAsync(IReadOnlyList<StoredEvent> events, EventQuota quota, DateTimeOffset receivedAt,
        CancellationToken cancellationToken) =>
        mWrites.WriteAsync<int?>(write =>
        {
            string user = "u:" + quota.UserId, address = "a:" + quota.Address;
            if (!Take(write, user, quota, quota.MaxUserEvents, quota.MaxUserBytes)) return null;
            // Null is an ordinary result, not a failure that undoes the change, so the user's
            // charge must be subtracted by hand.
            if (!Take(write, address, quota, quota.MaxAddressEvents, quota.MaxAddressBytes))
            {
                Bind(write.Command(GiveQuotaBack), ("@subject", user), ("@day", quota.Day), ("@events", (long)quota.Events),
                    ("@bytes", quota.Bytes)).ExecuteNonQuery();
                return null;
            }
            return InsertEvents(write, events, receivedAt.ToUnixTimeSeconds());
        });

    private static bool Take(WriteContext write, string subject, EventQuota quota, long maxEvents, long maxBytes)
    {
        // The row must exist first, because the conditional UPDATE signals "full" by changing no
        // row. With 95 events counted and a ceiling of 100, a batch of 5 passes and one of 6
        // changes nothing.
        Bind(write.Command(EnsureQuota), ("@subject", subject), ("@day", quota.Day)).ExecuteNonQuery();
        return Bind(write.Command(TakeQuota), ("@subject", subject), ("@day", quota.Day), ("@events", (long)quota.Events),
            ("@bytes", quota.Bytes), ("@max_events", maxEvents), ("@max_bytes", maxBytes)).ExecuteNonQuery() == 1;
    }
}
