namespace Velmora.Server.Storage;

/// <summary>
/// Everything the server keeps. Each change is all or nothing, and its task ends only once it is durable;
/// callers never see SQL. A change carrying a signed header pair that was accepted before fails with
/// <see cref="RequestReplayed"/> and makes nothing.
/// </summary>
internal partial interface IGameStore : IAsyncDisposable
{
    /// <summary>Creates the tables that are missing and drops expired tokens. Safe to run on every start.</summary>
    Task PrepareAsync(DateTimeOffset now, CancellationToken cancellationToken);

    /// <summary>Creates the device's user at its first login, counts the login and makes the visit's token its only one.</summary>
    Task<UserRecord> LoginAsync(LoginVisit visit, CancellationToken cancellationToken);

    /// <summary>Whether the device has logged in before (a login that would make a new account is limited per address).</summary>
    Task<bool> DeviceExistsAsync(string deviceId, CancellationToken cancellationToken);

    /// <summary>The user a token belongs to, or null when the token is unknown or has expired.</summary>
    Task<long?> FindUserByTokenAsync(string tokenHash, DateTimeOffset now, CancellationToken cancellationToken);

    /// <summary>
    /// Checks and applies the credits of one request in their order: each within the red-packet table at the
    /// balance the credits before it left and within the daily ceilings, once per credit id.
    /// </summary>
    Task<CreditOutcome> CreditAsync(CreditOrder order, CancellationToken cancellationToken);

    /// <summary>Makes the device's user with a balance before its first login; a device that has a user keeps it as it is.</summary>
    Task SeedUserAsync(BalanceSeed seed, DateTimeOffset now, CancellationToken cancellationToken);

    /// <summary>Keeps one advert view of a user; false (nothing kept) once the user's daily ceiling is reached.</summary>
    Task<bool> RecordAdViewAsync(AdView view, CancellationToken cancellationToken);

    /// <summary>Takes a signed header pair of a request that changes nothing else, so that it cannot be used again.</summary>
    Task ConsumeStampAsync(RequestStamp stamp, CancellationToken cancellationToken);

    /// <summary>Adds refusal counts to the day's rows, and drops header pairs and daily counts that no check needs any more.</summary>
    Task AddRefusalsAsync(string day, IReadOnlyList<(string Kind, long Count)> counts, DateTimeOffset now, CancellationToken cancellationToken);
}
