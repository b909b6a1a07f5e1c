/*
 * Loads the users, events, login days and credits into lists once, through the static ReadAsync,
 * and works out each figure from those lists in memory. An instance is a snapshot, so it has to be
 * read after the test's last write. Days are yyyy-MM-dd text throughout, and ranges include both
 * ends.
 */
using System.Data.Common;
using System.Globalization;
using System.Text.Json;
using Npgsql;

namespace Velmora.Server.Tests.Console;

/// <summary>
/// Every figure of the console counted again, the slow way, from the rows of the game's tables (the test
/// clock's days are UTC days): what the console's sums must always equal.
/// </summary>
internal sealed class Recount
{
    /// <summary>
    /// The day is the UTC day of the user's creation time, which makes it the user's cohort.
    /// </summary>
    private readonly List<(long User, string Day)> mUsers = [];
    private readonly List<(long User, string Day, string Name, string Props)> mEvents = [];
    private readonly List<(long User, string Day)> mLogins = [];
    private readonly List<(string Day, decimal Money)> mCredits = [];

    /// <summary>
    /// The sum of total_money over all users, added up while the users are read.
    /// </summary>
    public decimal Owed { get; private set; }

    /// <summary>Every credit's money, all days.</summary>
    public decimal Credited => mCredits.Sum(c => c.Money);

    public static async Task<Recount> ReadAsync(string database)
    {
        var recount = new Recount();
        await using var connection = await ConsoleDataSet.OpenAsync(database);
        bool postgres = connection is NpgsqlConnection;
        // PostgreSQL gives money as a decimal, SQLite as whole cents: 1250 becomes 12.50. Dividing
        // by 100m keeps the cents, which integer division would drop.
        decimal Money(DbDataReader r, int i) => postgres ? r.GetDecimal(i) : r.GetInt64(i) / 100m;
        // For example, 1741564800 is the first second of 2025-03-10, and one second less falls on
        // 2025-03-09.
        static string Day(long seconds) => DateTimeOffset.FromUnixTimeSeconds(seconds).UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

        await ReadAsync(connection, "SELECT user_id, create_time, total_money FROM users", r =>
        {
            recount.mUsers.Add((r.GetInt64(0), Day(r.GetInt64(1))));
            recount.Owed += Money(r, 2);
        });
        await ReadAsync(connection, "SELECT user_id, day, name, props FROM events",
            r => recount.mEvents.Add((r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3))));
        await ReadAsync(connection, "SELECT user_id, day FROM login_days", r => recount.mLogins.Add((r.GetInt64(0), r.GetString(1))));
        await ReadAsync(connection, "SELECT created_at, money FROM credits", r => recount.mCredits.Add((Day(r.GetInt64(0)), Money(r, 1))));
        return recount;
    }

    public long NewUsers(string day) => mUsers.Count(u => u.Day == day);

    /// <summary>The users with an event or a login on the day.</summary>
    public HashSet<long> Active(string day) =>
        [.. mEvents.Where(e => e.Day == day).Select(e => e.User), .. mLogins.Where(l => l.Day == day).Select(l => l.User)];

    /// <summary>
    /// Someone active on several days, or by both event and login, counts once.
    /// </summary>
    public long ActiveInRange(string from, string to) =>
        mEvents.Where(e => In(e.Day, from, to)).Select(e => e.User).Concat(mLogins.Where(l => In(l.Day, from, to)).Select(l => l.User))
            .Distinct().LongCount();

    public long Events(string day, string name) => mEvents.Count(e => e.Day == day && e.Name == name);

    /// <summary>
    /// A name with no event in the range has no entry, rather than a zero.
    /// </summary>
    public Dictionary<string, long> EventsByName(string from, string to) =>
        mEvents.Where(e => In(e.Day, from, to)).GroupBy(e => e.Name).ToDictionary(g => g.Key, g => g.LongCount());

    public (long Packets, decimal Money) Credits(string day)
    {
        // Credits of zero or less are left out of both count and sum, unlike in Credited.
        var packets = mCredits.Where(c => c.Day == day && c.Money > 0).ToList();
        return (packets.Count, packets.Sum(c => c.Money));
    }

    /// <summary>
    /// Parsed with the invariant culture, so the decimal point reads the same on every machine.
    /// </summary>
    public decimal Revenue(string day) => mEvents.Where(e => e.Day == day && e.Name == "__submit_payment")
        .Sum(e => decimal.Parse(JsonDocument.Parse(e.Props).RootElement.GetProperty("amount").GetString()!, CultureInfo.InvariantCulture));

    /// <summary>The cohort of the day back <paramref name="days"/> later; null while that day has not come (the test clock's today is 03-10).</summary>
    public long? Returned(string cohort, int days)
    {
        var later = DateOnly.ParseExact(cohort, "yyyy-MM-dd", CultureInfo.InvariantCulture).AddDays(days);
        // Today itself counts as come: for the cohort of 03-09, one day later gives a number and
        // three days later null.
        if (later > new DateOnly(2025, 3, 10)) return null;
        var active = Active(later.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        // Counts those active on exactly that later day, not on some day up to it.
        return mUsers.Count(u => u.Day == cohort && active.Contains(u.User));
    }

    /// <summary>
    /// Ordinal order is date order here, because the day texts are zero-padded.
    /// </summary>
    private static bool In(string day, string from, string to) => string.CompareOrdinal(day, from) >= 0 && string.CompareOrdinal(day, to) <= 0;

    /// <summary>
    /// The callback gets the reader itself, so it must take its values before the next row is read.
    /// </summary>
    private static async Task ReadAsync(DbConnection connection, string sql, Action<DbDataReader> row)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await using var reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync()) row(reader);
    }
}
