using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Velmora.Server.Tests.Console;

/// <summary>
/// A small game's worth of users, credits, events and refusals around 2025-03-10 (the test clock's day,
/// UTC), written straight into the tables, with the numbers each chart must show for 03-01 to 03-10:
///
/// u1 joins 03-01 10:00 and goes through the whole first session, comes back 03-02 and 03-08;
/// u2 joins 03-01 12:00, stops at the first red packet shown, comes back 03-08 only;
/// u3 joins 03-02 and watches a rewarded advert without a merge first; comes back 03-03;
/// u4 joins at the last second of 03-08, plays 03-09; u5 joined before the range.
/// </summary>
internal static class ConsoleDataSet
{
    public const string From = "2025-03-01";
    public const string To = "2025-03-10";

    private static readonly DateTimeOffset Epoch = new(2025, 3, 1, 0, 0, 0, TimeSpan.Zero);

    // user, created (from 03-01 00:00 UTC), balance
    private static readonly (long User, TimeSpan Created, decimal Balance)[] Users =
    [
        (1, new TimeSpan(0, 10, 0, 0), 95.50m),
        (2, new TimeSpan(0, 12, 0, 0), 0.30m),
        (3, new TimeSpan(1, 8, 0, 0), 100.00m),
        (4, new TimeSpan(7, 23, 59, 59), 12.00m),
        (5, new TimeSpan(-9, 0, 0, 0), 4.99m),
    ];

    private static readonly (long User, string Day, string Name, string Props)[] Events =
    [
        (1, "2025-03-01", "Reg", "{}"), (1, "2025-03-01", "start", "{}"), (1, "2025-03-01", "new_user_megrge_1", "{}"),
        (1, "2025-03-01", "red_cash_first_show", "{}"), (1, "2025-03-01", "red_cash_first_click_open", "{}"),
        (1, "2025-03-01", "ad_rv_show", """{"location":"double_reward"}"""),
        (1, "2025-03-02", "start", "{}"), (1, "2025-03-02", "ad_inter_show", "{}"), (1, "2025-03-08", "start", "{}"),
        (2, "2025-03-01", "Reg", "{}"), (2, "2025-03-01", "start", "{}"), (2, "2025-03-01", "new_user_megrge_1", "{}"),
        (2, "2025-03-01", "red_cash_first_show", "{}"), (2, "2025-03-08", "ad_native_show", "{}"),
        (3, "2025-03-02", "Reg", "{}"), (3, "2025-03-02", "start", "{}"),
        (3, "2025-03-02", "ad_rv_show", """{"location":"lucky_wheel"}"""), (3, "2025-03-03", "start", "{}"),
        (4, "2025-03-08", "Reg", "{}"), (4, "2025-03-09", "start", "{}"),
        (4, "2025-03-09", "ad_rv_show", """{"location":"double_reward"}"""),
        (4, "2025-03-09", "ad_inter_show", "{}"), (4, "2025-03-09", "ad_inter_show", "{}"),
        (5, "2025-02-28", "start", "{}"), (5, "2025-03-05", "start", "{}"), (5, "2025-03-05", "ad_native_show", "{}"),
    ];

    private static readonly (long User, TimeSpan At, decimal Money)[] Credits =
    [
        // A credit of 0 is an advert report (a tool's advert, the lose panel's continue), not a red packet.
        (1, new TimeSpan(0, 10, 5, 0), 0.30m), (1, new TimeSpan(0, 10, 7, 0), 0.00m), (1, new TimeSpan(0, 10, 9, 0), 0.50m),
        (2, new TimeSpan(0, 12, 1, 0), 0.30m),
        (3, new TimeSpan(1, 8, 2, 0), 2.00m), (4, new TimeSpan(9, 8, 0, 0), 0.25m), (5, new TimeSpan(-1, 0, 0, 0), 1.00m),
    ];

    private static readonly (string Day, string Kind, long Count)[] Refusals =
    [
        ("2025-03-02", "replay", 3), ("2025-03-02", "rate_limit", 1), ("2025-03-09", "over_table", 2), ("2025-02-27", "replay", 9),
    ];

    // What the charts must show for From..To.
    public const long NewUsers = 4;
    public const long ActiveUsers = 5;

    public static IReadOnlyDictionary<string, long> NewUsersByDay { get; } =
        new Dictionary<string, long> { ["2025-03-01"] = 2, ["2025-03-02"] = 1, ["2025-03-08"] = 1 };

    public static IReadOnlyDictionary<string, long> ActiveUsersByDay { get; } = new Dictionary<string, long>
    {
        ["2025-03-01"] = 2, ["2025-03-02"] = 2, ["2025-03-03"] = 1, ["2025-03-05"] = 1, ["2025-03-08"] = 3, ["2025-03-09"] = 1,
    };

    /// <summary>Cohort day: users, back one day later, back seven days later (null: not yet known).</summary>
    public static IReadOnlyDictionary<string, (long Users, long? Day1, long? Day7)> Retention { get; } =
        new Dictionary<string, (long, long?, long?)>
        {
            ["2025-03-01"] = (2, 1, 2), ["2025-03-02"] = (1, 1, 0), ["2025-03-08"] = (1, 1, null), ["2025-03-10"] = (0, null, null),
        };

    public static long[] Funnel { get; } = [4, 3, 2, 2, 1, 1];

    /// <summary>Day: rewarded, interstitial, native shows.</summary>
    public static IReadOnlyDictionary<string, (long Rewarded, long Interstitial, long Native)> AdShowsByDay { get; } =
        new Dictionary<string, (long, long, long)>
        {
            ["2025-03-01"] = (1, 0, 0), ["2025-03-02"] = (1, 1, 0), ["2025-03-05"] = (0, 0, 1), ["2025-03-08"] = (0, 0, 1), ["2025-03-09"] = (1, 2, 0),
        };

    public static (string Kind, string Location, long Shows)[] AdLocations { get; } =
    [
        ("interstitial", "", 3), ("native", "", 2), ("rewarded", "double_reward", 2), ("rewarded", "lucky_wheel", 1),
    ];

    /// <summary>Day: red packets credited and their money.</summary>
    public static IReadOnlyDictionary<string, (long Packets, decimal Money)> CreditsByDay { get; } =
        new Dictionary<string, (long, decimal)> { ["2025-03-01"] = (3, 1.10m), ["2025-03-02"] = (1, 2.00m), ["2025-03-10"] = (1, 0.25m) };

    /// <summary>Users per balance bucket from 0, 1, 5, 10, 20, 50, 90 and 100 yuan on.</summary>
    public static long[] BalanceBuckets { get; } = [1, 1, 0, 1, 0, 0, 1, 1];

    public const long NearWithdrawal = 1;
    public const long AtWithdrawal = 1;

    public static (string Day, string Kind, long Count)[] RefusalsInRange { get; } = Refusals[..3];

    public static IReadOnlyDictionary<string, long> EventCounts { get; } =
        Events.Where(e => string.CompareOrdinal(e.Day, From) >= 0).GroupBy(e => e.Name).ToDictionary(g => g.Key, g => (long)g.Count());

    /// <summary>Writes the data set into a database whose tables exist (the console server made them).</summary>
    public static async Task SeedAsync(string database)
    {
        await using var connection = await OpenAsync(database);
        bool postgres = connection is NpgsqlConnection;
        object Money(decimal yuan) => postgres ? yuan : decimal.ToInt64(yuan * 100m);

        foreach (var (user, created, balance) in Users)
        {
            long seconds = (Epoch + created).ToUnixTimeSeconds();
            await ExecuteAsync(connection,
                "INSERT INTO users (user_id, device_id, device, channel, total_money, ad_count, create_time, last_login_time, login_time, " +
                "login_local_day, create_version, current_version, login_day, login_num) " +
                "VALUES (@user, @device, 1, 'velmora', @money, 0, @at, @at, @at, '2025-03-01', '1.0.0', '1.0.0', 1, 1)",
                ("@user", user), ("@device", "device-" + user), ("@money", Money(balance)), ("@at", seconds));
        }
        foreach (var (user, day, name, props) in Events) await AddEventAsync(connection, user, day, name, props);
        foreach (var (user, at, money) in Credits) await AddCreditAsync(connection, user, Epoch + at, money);
        foreach (var (day, kind, count) in Refusals)
        {
            await ExecuteAsync(connection, "INSERT INTO refusals (day, kind, count) VALUES (@day, @kind, @count)",
                ("@day", day), ("@kind", kind), ("@count", count));
        }
    }

    /// <summary>One more event, as the ingest would store it.</summary>
    public static async Task AddEventAsync(DbConnection connection, long user, string day, string name, string props)
    {
        var at = DateTimeOffset.ParseExact(day, "yyyy-MM-dd", null, System.Globalization.DateTimeStyles.AssumeUniversal).AddHours(13);
        await ExecuteAsync(connection,
            "INSERT INTO events (user_id, event_id, name, props, at, day, received_at) VALUES (@user, @id, @name, @props, @at, @day, @received)",
            ("@user", user), ("@id", Guid.NewGuid().ToString("N")), ("@name", name), ("@props", props),
            ("@at", connection is NpgsqlConnection ? at : at.ToString("o")), ("@day", day), ("@received", at.ToUnixTimeSeconds()));
    }

    /// <summary>One more credit, as the server would store it.</summary>
    public static async Task AddCreditAsync(DbConnection connection, long user, DateTimeOffset at, decimal money) =>
        await ExecuteAsync(connection,
            "INSERT INTO credits (user_id, credit_id, money, ad_count, created_at) VALUES (@user, @id, @money, 1, @at)",
            ("@user", user), ("@id", Guid.NewGuid().ToString("N")),
            ("@money", connection is NpgsqlConnection ? money : decimal.ToInt64(money * 100m)), ("@at", at.ToUnixTimeSeconds()));

    /// <summary>One more login day of a user, as the login would store it.</summary>
    public static async Task AddLoginAsync(DbConnection connection, long user, string day) =>
        await ExecuteAsync(connection, "INSERT INTO login_days (user_id, day) VALUES (@user, @day)", ("@user", user), ("@day", day));

    public static async Task<DbConnection> OpenAsync(string database)
    {
        DbConnection connection = database.Contains("Host=", StringComparison.OrdinalIgnoreCase)
            ? new NpgsqlConnection(database)
            : new SqliteConnection($"Data Source={database}");
        await connection.OpenAsync();
        return connection;
    }

    private static async Task ExecuteAsync(DbConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }
        await command.ExecuteNonQueryAsync();
    }
}
