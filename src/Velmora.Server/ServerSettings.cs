using System.Globalization;
using Microsoft.Extensions.Configuration;

namespace Velmora.Server;

/// <summary>The server's settings, read once from the "Server" configuration section and checked at start.</summary>
internal sealed record ServerSettings
{
    public const string DefaultApplicationId = "com.velmora.game";
    public const string DefaultDatabase = "server.db";

    public required string ApplicationId { get; init; }
    public required string SigningSecret { get; init; }
    /// <summary>A SQLite file path, or a PostgreSQL connection string.</summary>
    public required string Database { get; init; }
    public int MergeNum { get; init; } = 5;
    /// <summary>Merge counts for single channels; keys compare without case, like configuration keys.</summary>
    public IReadOnlyDictionary<string, int> MergeNumByChannel { get; init; } = new Dictionary<string, int>();
    public decimal MaxCredit { get; init; } = 100m;
    public int TokenDays { get; init; } = 30;
    public int MaxBodyBytes { get; init; } = 4096;
    public int RequestsPerAddressPerMinute { get; init; } = 600;
    public int RequestsPerDevicePerMinute { get; init; } = 120;
    public bool BareEndpoint { get; init; }
    /// <summary>How many days before today the analytics events are kept (today's always are).</summary>
    public int EventDays { get; init; } = 90;
    /// <summary>The operator's password hash (see <c>hash-password</c>); without one the console is off.</summary>
    public string? OperatorPasswordHash { get; init; }
    /// <summary>The red-packet table the credits are checked against; the one shipped with the game by default.</summary>
    public RedPacketTable RewardTable { get; init; } = RedPacketTable.Shipped;
    /// <summary>Money credits (amount above 0) one user may have applied per day of the server's time zone.</summary>
    public int MaxCreditsPerDay { get; init; } = 43_200;
    /// <summary>Advert reports (credits of 0 and advert views) one user may have applied per day.</summary>
    public int MaxAdReportsPerDay { get; init; } = 86_400;
    public int NewAccountsPerAddressPerHour { get; init; } = 30;
    /// <summary>Connections open at once; the next ones are answered 503 and closed.</summary>
    public int MaxConnections { get; init; } = 1024;

    /// <summary>How far a request's time stamp may lie from the server clock, either way.</summary>
    public static TimeSpan TimeStampWindow { get; } = TimeSpan.FromMinutes(5);

    /// <summary>The merge count for a channel: its own setting if it has one, the general one otherwise.</summary>
    public int MergeNumFor(string channel) =>
        MergeNumByChannel.TryGetValue(channel, out var own) ? own : MergeNum;

    /// <summary>
    /// Reads and checks the settings. <paramref name="databasePath"/>, when given, wins over Server:Database
    /// (the embedding game passes its own data folder). Throws <see cref="InvalidOperationException"/> with a
    /// message naming the setting when one is missing or out of range.
    /// </summary>
    public static ServerSettings Read(IConfiguration section, string? databasePath = null)
    {
        var secret = section["SigningSecret"];
        if (string.IsNullOrWhiteSpace(secret) && NonEmpty(section, "SigningSecretFile") is { } secretFile)
        {
            secret = Security.SecretFile.Read(secretFile);
        }
        if (string.IsNullOrWhiteSpace(secret))
        {
            // The secret never has a value in the repository, so a forgotten one must stop the server, not
            // leave it accepting requests signed with an empty secret.
            throw new InvalidOperationException(
                "Server:SigningSecret has no value. Give the server the signing secret shared with the game in a " +
                "file readable by its owner only, named by Server:SigningSecretFile, or in the environment " +
                "variable VELMORA_Server__SigningSecret.");
        }

        var byChannel = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase);
        // An empty value leaves the channel on the general count, as an absent one does.
        foreach (var child in section.GetSection("MergeNumByChannel").GetChildren().Where(child => !string.IsNullOrWhiteSpace(child.Value)))
        {
            byChannel[child.Key] = Number(section, "MergeNumByChannel:" + child.Key, 1, 1000);
        }

        var database = string.IsNullOrWhiteSpace(databasePath) ? section["Database"] : databasePath;
        return new ServerSettings
        {
            ApplicationId = NonEmpty(section, "ApplicationId") ?? DefaultApplicationId,
            SigningSecret = secret,
            Database = string.IsNullOrWhiteSpace(database) ? DefaultDatabase : database,
            MergeNum = Number(section, "MergeNum", 1, 1000, 5),
            MergeNumByChannel = byChannel,
            MaxCredit = Money(section, "MaxCredit", 100m),
            TokenDays = Number(section, "TokenDays", 1, 3650, 30),
            MaxBodyBytes = Number(section, "MaxBodyBytes", 256, 1 << 20, 4096),
            RequestsPerAddressPerMinute = Number(section, "RateLimit:PerAddressPerMinute", 1, 1_000_000, 600),
            RequestsPerDevicePerMinute = Number(section, "RateLimit:PerDevicePerMinute", 1, 1_000_000, 120),
            BareEndpoint = Flag(section, "BareEndpoint"),
            EventDays = Number(section, "EventDays", 1, 3650, 90),
            OperatorPasswordHash = OperatorHash(section),
            RewardTable = NonEmpty(section, "RewardTable") is { } table ? RedPacketTable.Load(table) : RedPacketTable.Shipped,
            MaxCreditsPerDay = Number(section, "MaxCreditsPerDay", 1, 100_000_000, 43_200),
            MaxAdReportsPerDay = Number(section, "MaxAdReportsPerDay", 1, 100_000_000, 86_400),
            NewAccountsPerAddressPerHour = Number(section, "RateLimit:NewAccountsPerAddressPerHour", 1, 1_000_000, 30),
            MaxConnections = Number(section, "MaxConnections", 1, 1_000_000, 1024),
        };
    }

    private static string? NonEmpty(IConfiguration section, string key) =>
        string.IsNullOrWhiteSpace(section[key]) ? null : section[key];

    private static int Number(IConfiguration section, string key, int min, int max, int? fallback = null)
    {
        var text = section[key];
        if (string.IsNullOrWhiteSpace(text) && fallback is { } value)
        {
            return value;
        }
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number)
            && number >= min && number <= max)
        {
            return number;
        }
        throw new InvalidOperationException($"Server:{key} must be a whole number from {min} to {max}.");
    }

    private static decimal Money(IConfiguration section, string key, decimal fallback)
    {
        var text = section[key];
        if (string.IsNullOrWhiteSpace(text))
        {
            return fallback;
        }
        if (MoneyText.TryParse(text, decimal.MaxValue, out var amount, out _) && amount > 0)
        {
            return amount;
        }
        throw new InvalidOperationException($"Server:{key} must be a positive amount with at most two decimals.");
    }

    private static string? OperatorHash(IConfiguration section)
    {
        var hash = NonEmpty(section, "OperatorPasswordHash");
        return hash is null || Features.Console.OperatorPassword.IsWellFormed(hash)
            ? hash
            : throw new InvalidOperationException(
                "Server:OperatorPasswordHash is not a hash made by `Velmora.Server hash-password`.");
    }

    private static bool Flag(IConfiguration section, string key)
    {
        var text = section[key];
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }
        return bool.TryParse(text, out var flag)
            ? flag
            : throw new InvalidOperationException($"Server:{key} must be true or false.");
    }
}
