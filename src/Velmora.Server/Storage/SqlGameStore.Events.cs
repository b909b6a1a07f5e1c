namespace Velmora.Server.Storage;

// The analytics events: one row per event and user, kept once per id, deleted by whole days.
internal sealed partial class SqlGameStore
{
    // Deleting a long-running server's old days in one statement would hold the writer (and on SQLite
    // every other change) for as long as it takes; chunks share commits with the changes around them.
    private const int DeleteChunk = 5_000;

    private const string InsertEvent =
        """
        INSERT INTO events (user_id, event_id, name, props, at, day, received_at)
        VALUES (@user_id, @event_id, @name, @props, @at, @day, @received_at)
        ON CONFLICT (user_id, event_id) DO NOTHING
        """;

    // The whole batch as one statement over arrays, where it can go to the database beside other changes
    // in one round trip. Repeated ids have been taken out before; earlier ones are skipped here.
    private const string InsertEventsTogether =
        """
        WITH added AS (
            INSERT INTO events (user_id, event_id, name, props, at, day, received_at)
            SELECT @user_id, e.event_id, e.name, e.props, e.at, e.day, @received_at
            FROM unnest(@event_ids, @names, @props, @ats, @days) AS e (event_id, name, props, at, day)
            ON CONFLICT (user_id, event_id) DO NOTHING
            RETURNING 1)
        SELECT count(*) FROM added
        """;

    private const string DeleteOldEvents =
        "DELETE FROM events WHERE (user_id, event_id) IN " +
        "(SELECT user_id, event_id FROM events WHERE day < @day LIMIT @limit)";

    public Task<int> AddEventsAsync(IReadOnlyList<StoredEvent> events, DateTimeOffset receivedAt, CancellationToken cancellationToken)
    {
        if (events.Count == 0) return Task.FromResult(0);
        long received = receivedAt.ToUnixTimeSeconds();
        if (dialect.ChangesInWith)
        {
            return mWrites.WriteAsync(
                new Statement(InsertEventsTogether,
                    ("@user_id", events[0].UserId), ("@received_at", received),
                    ("@event_ids", events.Select(e => e.EventId).ToArray()),
                    ("@names", events.Select(e => e.Name).ToArray()),
                    ("@props", events.Select(e => e.Props).ToArray()),
                    // A typed array, so that the driver sends timestamptz[] (PostgreSQL's instants, taken in UTC).
                    ("@ats", events.Select(e => e.At.ToUniversalTime()).ToArray()),
                    ("@days", events.Select(e => e.Day).ToArray())),
                reader =>
                {
                    reader.Read();
                    return (int)reader.GetInt64(0);
                });
        }
        return mWrites.WriteAsync(write =>
        {
            int added = 0;
            foreach (var e in events)
            {
                added += Bind(write.Command(InsertEvent),
                    ("@user_id", e.UserId), ("@event_id", e.EventId), ("@name", e.Name), ("@props", e.Props),
                    ("@at", dialect.EventTimeValue(e.At)), ("@day", e.Day), ("@received_at", received)).ExecuteNonQuery();
            }
            return added;
        });
    }

    /// <summary>Keeps the events inside the change being made; gives how many were new.</summary>
    private int InsertEvents(WriteContext write, IReadOnlyList<StoredEvent> events, long received)
    {
        if (events.Count == 0) return 0;
        if (dialect.ChangesInWith)
        {
            int together = 0;
            write.Run([new Statement(InsertEventsTogether,
                    ("@user_id", events[0].UserId), ("@received_at", received),
                    ("@event_ids", events.Select(e => e.EventId).ToArray()),
                    ("@names", events.Select(e => e.Name).ToArray()),
                    ("@props", events.Select(e => e.Props).ToArray()),
                    // A typed array, so that the driver sends timestamptz[] (PostgreSQL's instants, taken in UTC).
                    ("@ats", events.Select(e => e.At.ToUniversalTime()).ToArray()),
                    ("@days", events.Select(e => e.Day).ToArray())) { Returns = true }],
                (_, reader) =>
                {
                    reader.Read();
                    together = (int)reader.GetInt64(0);
                });
            return together;
        }
        int added = 0;
        foreach (var e in events)
        {
            added += Bind(write.Command(InsertEvent),
                ("@user_id", e.UserId), ("@event_id", e.EventId), ("@name", e.Name), ("@props", e.Props),
                ("@at", dialect.EventTimeValue(e.At)), ("@day", e.Day), ("@received_at", received)).ExecuteNonQuery();
        }
        return added;
    }

    public async Task<long> DeleteEventsBeforeAsync(string firstKeptDay, CancellationToken cancellationToken)
    {
        long deleted = 0;
        while (true)
        {
            cancellationToken.ThrowIfCancellationRequested();
            int chunk = await mWrites.WriteAsync(write =>
                Bind(write.Command(DeleteOldEvents), ("@day", firstKeptDay), ("@limit", DeleteChunk)).ExecuteNonQuery());
            deleted += chunk;
            if (chunk < DeleteChunk) break;
        }
        // The days each user logged in go with the events of those days: both tell who played when.
        while (true)
        {
            cancellationToken.ThrowIfCancellationRequested();
            int chunk = await mWrites.WriteAsync(write =>
                Bind(write.Command(DeleteOldLoginDays), ("@day", firstKeptDay), ("@limit", DeleteChunk)).ExecuteNonQuery());
            if (chunk < DeleteChunk) return deleted;
        }
    }

    private const string DeleteOldLoginDays =
        "DELETE FROM login_days WHERE (user_id, day) IN (SELECT user_id, day FROM login_days WHERE day < @day LIMIT @limit)";
}
