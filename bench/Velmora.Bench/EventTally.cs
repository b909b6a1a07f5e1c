using Microsoft.Data.Sqlite;

namespace Velmora.Bench;

/// <summary>
/// The analytics events across the crash harness's kills: every event the host wrote to
/// analytics.jsonl must be on the server or waiting in the event outbox (the outbox is written first,
/// so a kill between the two may leave it one ahead, never behind). The server keeps each id once by its
/// key; an event that waits although the server has it (an answer lost to a kill) is counted as sent
/// again, which is allowed.
/// </summary>
internal sealed class EventTally
{
    private int mLostKills;
    private int mSentAgain;
    private long mWritten;
    private long mOnServer;

    /// <summary>Checks the folder after a kill; a problem in words, or null.</summary>
    public string? After(string dir)
    {
        var jsonl = Path.Combine(dir, "analytics.jsonl");
        long written = File.Exists(jsonl) ? File.ReadLines(jsonl).Count() : 0;
        var server = ServerIds(Path.Combine(dir, "server.db"));
        var waiting = WaitingIds(dir);
        int again = waiting.Count(server.Contains);
        long known = server.Count + waiting.Count - again;
        mWritten = written;
        mOnServer = server.Count;
        mSentAgain += again;
        if (known >= written) return null;
        mLostKills++;
        return $"analytics.jsonl has {written} events, the server {server.Count} and the outbox {waiting.Count - again} more";
    }

    public bool Sound => mLostKills == 0;

    public string Summary =>
        $"analytics events: {mWritten} written, {mOnServer} on the server at the end; kills that lost one {mLostKills}, waiting events the server already had {mSentAgain}";

    private static HashSet<string> ServerIds(string path)
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        if (!File.Exists(path)) return ids;
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var exists = new SqliteCommand("SELECT count(*) FROM sqlite_master WHERE name = 'events'", connection);
        if ((long)exists.ExecuteScalar()! == 0) return ids;
        using var command = new SqliteCommand("SELECT event_id FROM events", connection);
        using var reader = command.ExecuteReader();
        while (reader.Read()) ids.Add(reader.GetString(0));
        return ids;
    }

    // As the next run reads the outbox: the events after the cursor's, or all when it names none.
    private static List<string> WaitingIds(string dir)
    {
        var path = Path.Combine(dir, "analytics.outbox");
        if (!File.Exists(path)) return [];
        var cursorPath = path + ".cursor";
        var cursor = File.Exists(cursorPath) ? File.ReadAllText(cursorPath).Trim() : "";
        var ids = new List<string>();
        foreach (var line in File.ReadLines(path))
        {
            string id;
            try
            {
                id = System.Text.Json.JsonDocument.Parse(line).RootElement.GetProperty("id").GetString()!;
            }
            catch (System.Text.Json.JsonException)
            {
                continue;
            }
            if (id == cursor) ids.Clear();
            else ids.Add(id);
        }
        return ids;
    }
}
