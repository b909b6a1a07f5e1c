using System.Text.Json;

namespace Velmora.Server;

/// <summary>
/// The red-packet table, as the game reads it: every cash reward is worth the amount of the first row (in
/// file order) whose bound lies above the balance, and 0.01 past every bound. The server allows a money
/// credit no larger than that at the user's balance on the server.
/// </summary>
internal sealed class RedPacketTable
{
    /// <summary>What a packet is worth once the balance has passed every bound.</summary>
    public const decimal PastEveryBound = 0.01m;

    private readonly (decimal Bound, decimal Reward)[] mRows;

    private RedPacketTable((decimal Bound, decimal Reward)[] rows) => mRows = rows;

    /// <summary>The game's own table (economy/reward.json), built into the server.</summary>
    public static RedPacketTable Shipped { get; } = FromStream(
        typeof(RedPacketTable).Assembly.GetManifestResourceStream("Velmora.Server.reward.json")
        ?? throw new InvalidOperationException("The shipped red-packet table is missing from the server."),
        "the shipped red-packet table");

    /// <summary>The most one cash reward may be worth at this balance.</summary>
    public decimal RewardAt(decimal balance)
    {
        foreach (var (bound, reward) in mRows)
        {
            if (bound > balance) return reward;
        }
        return PastEveryBound;
    }

    /// <summary>Reads a table file (Server:RewardTable); a missing or malformed one stops the server, naming it.</summary>
    public static RedPacketTable Load(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            return FromStream(stream, path);
        }
        catch (IOException problem)
        {
            throw new InvalidOperationException($"Server:RewardTable cannot be read ({problem.Message}).");
        }
        catch (UnauthorizedAccessException problem)
        {
            throw new InvalidOperationException($"Server:RewardTable cannot be read ({problem.Message}).");
        }
    }

    /// <summary>A table from its JSON text (tests).</summary>
    public static RedPacketTable Parse(string json) => FromStream(new MemoryStream(System.Text.Encoding.UTF8.GetBytes(json)), "the table");

    private static RedPacketTable FromStream(Stream stream, string name)
    {
        try
        {
            using var document = JsonDocument.Parse(stream);
            var rows = document.RootElement.EnumerateArray()
                .Select(row => (row.GetProperty("money").GetDecimal(), row.GetProperty("reward").GetDecimal()))
                .ToArray();
            return new RedPacketTable(rows);
        }
        catch (Exception problem) when (problem is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            throw new InvalidOperationException($"Server:RewardTable: {name} is not a red-packet table ({problem.Message}).");
        }
    }
}
