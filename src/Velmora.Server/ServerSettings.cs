using System.ComponentModel.DataAnnotations;
using Microsoft.Extensions.Options;
using Velmora.Protocol;

namespace Velmora.Server;

/// <summary>
/// The server's settings, bound once from the "Server" configuration section by the binder's source generator
/// and checked at start. A setting is one property: its default, and its range as an attribute (see
/// docs/architecture.md, "Settings"). An empty value means the default.
/// </summary>
internal sealed record ServerSettings
{
    public const string DefaultApplicationId = AppIdentity.DefaultApplicationId;
    public const string DefaultDatabase = "server.db";

    public string ApplicationId { get; set; } = DefaultApplicationId;
    /// <summary>Shared with the game; never has a value in the repository, and the server refuses to start without one.</summary>
    public string SigningSecret { get; set; } = "";
    /// <summary>A file holding the signing secret, read when Server:SigningSecret is empty (keeps it off command lines).</summary>
    public string? SigningSecretFile { get; set; }
    /// <summary>A SQLite file path, or a PostgreSQL connection string.</summary>
    public string Database { get; set; } = DefaultDatabase;
    [Range(1, 1000)]
    public int MergeNum { get; set; } = 5;
    /// <summary>Merge counts for single channels (1 to 1000 each); keys compare without case, like configuration keys.</summary>
    public Dictionary<string, int> MergeNumByChannel { get; set; } = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>The largest single credit, a positive amount with at most two decimals.</summary>
    public decimal MaxCredit { get; set; } = 100m;
    [Range(1, 3650)]
    public int TokenDays { get; set; } = 30;
    [Range(256, 1 << 20)]
    public int MaxBodyBytes { get; set; } = 4096;
    [ValidateObjectMembers]
    public RateLimitSettings RateLimit { get; set; } = new();
    public bool BareEndpoint { get; set; }
    /// <summary>How many days before today the analytics events are kept (today's always are).</summary>
    [Range(1, 3650)]
    public int EventDays { get; set; } = 90;
    /// <summary>The operator's password hash (see <c>hash-password</c>); without one the console is off.</summary>
    public string? OperatorPasswordHash { get; set; }
    /// <summary>A red-packet table file to check the credits against; the one shipped with the game when empty.</summary>
    public string? RewardTable { get; set; }
    /// <summary>
    /// Money credits (amount above 0) one user may have applied per day of the server's time zone; when not
    /// set, a day of the fastest honest play (<see cref="PlayPace.CreditsPerDay"/>).
    /// </summary>
    [Range(1, 100_000_000)]
    public int? MaxCreditsPerDay { get; set; }
    /// <summary>How fast a user's money credits may accrue since the account was made.</summary>
    [ValidateObjectMembers]
    public PaceSettings Pace { get; set; } = new();
    /// <summary>Accounts one address (an IPv6 /64) may make per day of the server's time zone, counted in the database.</summary>
    [Range(1, 100_000_000)]
    public int NewAccountsPerAddressPerDay { get; set; } = 10;
    /// <summary>Analytics events one user may send per day (repeats included); past it a batch is refused with 429.</summary>
    [Range(EventLimits.MaxEvents, 100_000_000)]
    public int MaxEventsPerDay { get; set; } = 100_000;
    /// <summary>Bytes of event batches one user may send per day.</summary>
    [Range((double)EventLimits.MaxBodyBytes, 1e15)]
    public long MaxEventBytesPerDay { get; set; } = 16L << 20;
    /// <summary>Analytics events all users of one address (an IPv6 /64) may send per day.</summary>
    [Range(EventLimits.MaxEvents, 100_000_000)]
    public int MaxEventsPerAddressPerDay { get; set; } = 400_000;
    /// <summary>Bytes of event batches all users of one address may send per day.</summary>
    [Range((double)EventLimits.MaxBodyBytes, 1e15)]
    public long MaxEventBytesPerAddressPerDay { get; set; } = 64L << 20;
    /// <summary>Event names stored as they are besides the game's own; any other is stored as "other".</summary>
    public List<string> ExtraEventNames { get; set; } = [];
    /// <summary>The Host values the console answers to (its cross-site check trusts no other).</summary>
    public List<string> ConsoleHosts { get; set; } = [];
    /// <summary>Advert reports (credits of 0 and advert views) one user may have applied per day.</summary>
    [Range(1, 100_000_000)]
    public int MaxAdReportsPerDay { get; set; } = 86_400;
    /// <summary>Connections open at once (a sixty-fourth of them, at least two, from one address); see <see cref="Operations.ConnectionCap"/>.</summary>
    [Range(1, 1_000_000)]
    public int MaxConnections { get; set; } = 1024;
    /// <summary>How long a connection may take to send a request's headers.</summary>
    [Range(1, 300)]
    public int HeaderSeconds { get; set; } = 5;
    /// <summary>How long a connection may stay open between requests.</summary>
    [Range(1, 600)]
    public int KeepAliveSeconds { get; set; } = 15;

    // Read from RewardTable by Read; a field, so that the binder leaves it alone.
    private RedPacketTable? mRewards;

    /// <summary>The red-packet table the credits are checked against (the file of <see cref="RewardTable"/>, else the shipped one).</summary>
    public RedPacketTable Rewards() => mRewards ?? RedPacketTable.Shipped;

    public int RequestsPerAddressPerMinute => RateLimit.PerAddressPerMinute;
    public int RequestsPerDevicePerMinute => RateLimit.PerDevicePerMinute;
    public int NewAccountsPerAddressPerHour => RateLimit.NewAccountsPerAddressPerHour;

    /// <summary>The daily ceiling of money credits: the one set, else a day of the fastest honest play at the smallest merge count.</summary>
    public int CreditsPerDay => MaxCreditsPerDay ?? PaceCreditsPerDay;

    /// <summary>A day of the fastest honest play, at the smallest merge count: the pace money credits accrue at.</summary>
    public int PaceCreditsPerDay => PlayPace.CreditsPerDay(SmallestMergeNum, Pace.AdvertSeconds);

    /// <summary>The fewest merges a packet needs on any channel.</summary>
    public int SmallestMergeNum => MergeNumByChannel.Values.Append(MergeNum).Min();

    /// <summary>How far a request's time stamp may lie from the server clock, either way.</summary>
    public static TimeSpan TimeStampWindow { get; } = TimeSpan.FromMinutes(5);

    /// <summary>The merge count for a channel: its own setting if it has one, the general one otherwise.</summary>
    public int MergeNumFor(string channel) =>
        MergeNumByChannel.TryGetValue(channel, out var own) ? own : MergeNum;

    /// <summary>
    /// Binds and checks the settings. <paramref name="databasePath"/>, when given, wins over Server:Database
    /// (the embedding game passes its own data folder). Throws <see cref="InvalidOperationException"/> with a
    /// message naming the setting when one is missing, of the wrong kind or out of range.
    /// </summary>
    public static ServerSettings Read(IConfiguration section, string? databasePath = null)
    {
        var settings = Bind(section);
        if (string.IsNullOrWhiteSpace(settings.SigningSecret) && !string.IsNullOrWhiteSpace(settings.SigningSecretFile))
        {
            settings = settings with { SigningSecret = Security.SecretFile.Read(settings.SigningSecretFile) };
        }
        Check(settings);
        var read = settings with
        {
            MergeNumByChannel = new Dictionary<string, int>(settings.MergeNumByChannel, StringComparer.OrdinalIgnoreCase),
            Database = string.IsNullOrWhiteSpace(databasePath) ? settings.Database : databasePath,
        };
        read.mRewards = string.IsNullOrWhiteSpace(settings.RewardTable) ? null : RedPacketTable.Load(settings.RewardTable);
        return read;
    }

    /// <summary>
    /// The settings as given; a value of the wrong kind throws <see cref="InvalidOperationException"/> naming its
    /// key, and a key no setting has <see cref="UnknownSettingException"/>.
    /// </summary>
    public static ServerSettings Bind(IConfiguration section)
    {
        // Re-rooted under "Server", so that every message names the key as a deployer writes it; empty
        // values are left out, so that they mean the default.
        var values = section.AsEnumerable(makePathsRelative: true)
            .Where(pair => !string.IsNullOrWhiteSpace(pair.Value))
            .Select(pair => new KeyValuePair<string, string?>(Section + ":" + pair.Key, pair.Value));
        var server = new ConfigurationBuilder().AddInMemoryCollection(values).Build().GetSection(Section);
        try
        {
            return server.Get<ServerSettings>(UnknownSettingException.Strict) ?? new ServerSettings();
        }
        catch (InvalidOperationException e) when (UnknownSettingException.From(e, server) is { } unknown)
        {
            throw unknown;
        }
    }

    /// <summary>Throws <see cref="InvalidOperationException"/> naming the first setting that is missing or out of range.</summary>
    public static void Check(ServerSettings settings)
    {
        if (string.IsNullOrWhiteSpace(settings.SigningSecret))
        {
            // The secret never has a value in the repository, so a forgotten one must stop the server, not
            // leave it accepting requests signed with an empty secret.
            throw new InvalidOperationException(
                "Server:SigningSecret has no value. Give the server the signing secret shared with the game, " +
                "e.g. a file named by Server:SigningSecretFile (VELMORA_Server__SigningSecretFile=/path/to/secret) " +
                "or the environment variable VELMORA_Server__SigningSecret.");
        }
        if (SettingsCheck.Problem(new ServerSettingsCheck().Validate(null, settings), nameof(ServerSettings), Section + ":") is { } problem)
        {
            throw new InvalidOperationException(problem);
        }
        if (settings.MaxCredit <= 0 || decimal.Round(settings.MaxCredit, 2) != settings.MaxCredit)
        {
            throw new InvalidOperationException("Server:MaxCredit must be a positive amount with at most two decimals.");
        }
        if (settings.OperatorPasswordHash is { } hash && !Features.Console.OperatorPassword.IsWellFormed(hash))
        {
            throw new InvalidOperationException("Server:OperatorPasswordHash is not a hash made by `Velmora.Server hash-password`.");
        }
        foreach (var (channel, count) in settings.MergeNumByChannel)
        {
            if (count is < 1 or > 1000)
            {
                throw new InvalidOperationException($"Server:MergeNumByChannel:{channel} must be a whole number from 1 to 1000.");
            }
        }
    }

    private const string Section = "Server";
}

/// <summary>The per-minute request limits (Server:RateLimit:...).</summary>
internal sealed record RateLimitSettings
{
    [Range(1, 1_000_000)]
    public int PerAddressPerMinute { get; set; } = 600;
    [Range(1, 1_000_000)]
    public int PerDevicePerMinute { get; set; } = 120;
    /// <summary>New accounts (first logins of a device) one remote address may make per hour.</summary>
    [Range(1, 1_000_000)]
    public int NewAccountsPerAddressPerHour { get; set; } = 30;
}

/// <summary>The checks of the settings' attributes, generated at build time.</summary>
[OptionsValidator]
internal sealed partial class ServerSettingsCheck : IValidateOptions<ServerSettings>;
