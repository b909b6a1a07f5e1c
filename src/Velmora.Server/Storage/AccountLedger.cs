using System.Text;

namespace Velmora.Server.Storage;

/// <summary>
/// The statements of what an account costs, made inside a batch of <see cref="ChangeBatch"/> after its users
/// are locked: the pace of each user's money credits and the day's new accounts of each address.
/// </summary>
internal static class AccountLedger
{
    /// <summary>Per user: when it was made, its money credits in all (from the credits table for a user without a row).</summary>
    public static Statement ReadPace(IReadOnlyList<long> userIds)
    {
        var parameters = new List<(string, object?)>();
        var sql = new StringBuilder(
            "SELECT u.user_id, u.create_time, COALESCE(p.money_credits, " +
            "(SELECT count(*) FROM credits AS c WHERE c.user_id = u.user_id AND c.money > 0)) " +
            "FROM users AS u LEFT JOIN credit_pace AS p ON p.user_id = u.user_id WHERE u.user_id IN (");
        for (int i = 0; i < Padded(userIds.Count); i++)
        {
            if (i > 0) sql.Append(", ");
            sql.Append("@pu").Append(i);
            parameters.Add(("@pu" + i, userIds[Math.Min(i, userIds.Count - 1)]));
        }
        return new Statement(sql.Append(')').ToString(), [.. parameters]) { Returns = true };
    }

    /// <summary>Sets each user's money credits in all and adds its refusals for the pace.</summary>
    public static Statement WritePace(IReadOnlyList<(long UserId, long Credits, long Refusals)> rows) =>
        Rows("INSERT INTO credit_pace (user_id, money_credits, pace_refusals)", rows.Count, i => [rows[i].UserId, rows[i].Credits, rows[i].Refusals],
            " ON CONFLICT (user_id) DO UPDATE SET money_credits = excluded.money_credits, " +
            "pace_refusals = credit_pace.pace_refusals + excluded.pace_refusals");

    /// <summary>Makes the day's row of each address that is missing, so that it can be locked.</summary>
    public static Statement EnsureAddresses(IReadOnlyList<(string Address, string Day)> keys) =>
        Rows("INSERT INTO new_accounts (address, day, count)", keys.Count, i => [keys[i].Address, keys[i].Day, 0L],
            " ON CONFLICT (address, day) DO NOTHING");

    /// <summary>The day's count of each address, its row locked (in the one order of the keys) until the commit.</summary>
    public static Statement ReadAddresses(IReadOnlyList<(string Address, string Day)> keys, string lockRows)
    {
        var parameters = new List<(string, object?)>();
        var rows = new StringBuilder();
        for (int i = 0; i < keys.Count; i++)
        {
            if (i > 0) rows.Append(" OR ");
            rows.Append($"(address = @na{i} AND day = @nd{i})");
            parameters.Add(($"@na{i}", keys[i].Address));
            parameters.Add(($"@nd{i}", keys[i].Day));
        }
        return new Statement("SELECT address, day, count FROM new_accounts WHERE " + rows + " ORDER BY address, day" + lockRows,
            [.. parameters]) { Returns = true };
    }

    /// <summary>Which of these devices have an account.</summary>
    public static Statement ReadDevices(IReadOnlyList<string> devices)
    {
        var parameters = new List<(string, object?)>();
        var names = new List<string>();
        for (int i = 0; i < Padded(devices.Count); i++)
        {
            names.Add("@kd" + i);
            parameters.Add(("@kd" + i, devices[Math.Min(i, devices.Count - 1)]));
        }
        return new Statement("SELECT device_id FROM users WHERE device_id IN (" + string.Join(", ", names) + ")", [.. parameters]) { Returns = true };
    }

    /// <summary>Adds the accounts made to each address's count of the day.</summary>
    public static Statement AddAddresses(IReadOnlyList<((string Address, string Day) Key, long Made)> rows) =>
        Rows("INSERT INTO new_accounts (address, day, count)", rows.Count, i => [rows[i].Key.Address, rows[i].Key.Day, rows[i].Made],
            " ON CONFLICT (address, day) DO UPDATE SET count = new_accounts.count + excluded.count");

    /// <summary>Where and when the device's account was made (kept once: the first one).</summary>
    public static Statement RecordOrigin(string deviceId, string address, string day) => new(
        "INSERT INTO account_origins (user_id, address, day) SELECT user_id, @oa, @od FROM users WHERE device_id = @odev " +
        "ON CONFLICT (user_id) DO NOTHING",
        ("@oa", address), ("@od", day), ("@odev", deviceId));

    // IN lists are filled up to a power of two with their last value, so that a writer prepares few shapes.
    private static int Padded(int count) => (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, count));

    private static Statement Rows(string head, int count, Func<int, object?[]> values, string tail)
    {
        var sql = new StringBuilder(head).Append(" VALUES ");
        var parameters = new List<(string, object?)>();
        for (int i = 0; i < count; i++)
        {
            if (i > 0) sql.Append(", ");
            var row = values(i);
            sql.Append('(');
            for (int j = 0; j < row.Length; j++)
            {
                if (j > 0) sql.Append(", ");
                sql.Append($"@al{i}_{j}");
                parameters.Add(($"@al{i}_{j}", row[j]));
            }
            sql.Append(')');
        }
        return new Statement(sql.Append(tail).ToString(), [.. parameters]);
    }
}
