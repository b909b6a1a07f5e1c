/*
 * Checks that the database takes writes by sending a one-row upsert through the same writer as the
 * game's changes, so a failure there surfaces as a failure of the probe's task.
 */
namespace Velmora.Server.Storage;

internal sealed partial class SqlGameStore
{
    // One row, rewritten by each probe: the table never grows.
    internal const string HealthProbeTable = "CREATE TABLE IF NOT EXISTS health_probe (id INTEGER PRIMARY KEY, probed_at BIGINT NOT NULL)";

    public Task ProbeWriteAsync(DateTimeOffset now, CancellationToken cancellationToken) =>
        mWrites.WriteAsync(write =>
        {
            write.Run([new Statement(
                "INSERT INTO health_probe (id, probed_at) VALUES (1, @now) ON CONFLICT (id) DO UPDATE SET probed_at = excluded.probed_at",
                ("@now", now.ToUnixTimeSeconds()))]);
            return 0;
        });
}
