using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Velmora.Server.Storage;

/// <summary>
/// The embedded server's own database file, mended while it runs: a statement that finds the file
/// damaged (SQLite's corrupt or not-a-database errors) moves it aside at once, as a damaged file found at
/// the start is, and a new one takes its place with each device seen in this run given the balance the
/// server last told it and its last login's token back, so the game goes on without a restart. A call
/// that names a user of the old file (a credit, an advert, events) fails after the repair and is sent
/// again by the game (its outbox keeps it); any other call is tried once more on the new file.
/// </summary>
internal sealed class RepairingStore : IGameStore
{
    private readonly Func<IGameStore> mOpen;
    private readonly string mPath;
    private readonly BalanceSeed? mStartSeed;
    private readonly ServerClock mClock;
    private readonly ILogger<RepairingStore> mLog;
    private readonly SemaphoreSlim mRepairing = new(1, 1);
    // What a new file needs to carry on: each device's last login and the balance last told to it.
    private readonly ConcurrentDictionary<long, LoginVisit> mVisits = new();
    private readonly ConcurrentDictionary<long, decimal> mTotals = new();
    private volatile IGameStore mInner;

    public RepairingStore(Func<IGameStore> open, string path, BalanceSeed? startSeed, ServerClock clock, ILogger<RepairingStore> log)
    {
        mOpen = open;
        mPath = path;
        mStartSeed = startSeed;
        mClock = clock;
        mLog = log;
        mInner = open();
    }

    /// <summary>How many times the file was mended in this run.</summary>
    public int Repairs { get; private set; }

    public static bool IsDamage(Exception error)
    {
        for (var e = error; e != null; e = e.InnerException)
            if (e is SqliteException { SqliteErrorCode: 11 or 26 }) return true;
        return error is AggregateException all && all.InnerExceptions.Any(IsDamage);
    }

    private async Task<T> Run<T>(Func<IGameStore, Task<T>> call, bool retry)
    {
        var store = mInner;
        try
        {
            return await call(store);
        }
        catch (Exception e) when (IsDamage(e))
        {
            await RepairAsync(store, e);
            if (!retry) throw;
            return await call(mInner);
        }
    }

    private Task Run(Func<IGameStore, Task> call, bool retry) => Run(async s => { await call(s); return 0; }, retry);

    private async Task RepairAsync(IGameStore damaged, Exception problem)
    {
        await mRepairing.WaitAsync();
        try
        {
            // Another call mended it meanwhile.
            if (!ReferenceEquals(damaged, mInner)) return;
            try { await damaged.DisposeAsync(); } catch (Exception e) when (IsDamage(e) || e is ObjectDisposedException) { }
            SqliteConnection.ClearAllPools();
            var aside = DamagedDatabase.MoveAside(mPath);
            var fresh = mOpen();
            var now = mClock.UtcNow;
            await fresh.PrepareAsync(now, CancellationToken.None);
            int devices = 0;
            foreach (var (user, visit) in mVisits)
            {
                await fresh.SeedUserAsync(new BalanceSeed(visit.DeviceId, visit.Channel, mTotals.GetValueOrDefault(user)), now, CancellationToken.None);
                await fresh.LoginAsync(visit with { Stamp = null }, CancellationToken.None);
                devices++;
            }
            if (devices == 0 && mStartSeed is { Money: > 0 }) await fresh.SeedUserAsync(mStartSeed, now, CancellationToken.None);
            mVisits.Clear();
            mTotals.Clear();
            mInner = fresh;
            Repairs++;
            mLog.LogWarning("{File} found damaged while running ({Problem}); {Aside}, a new one made with {Devices} devices' balances",
                Path.GetFileName(mPath), problem.GetBaseException().Message, aside, devices);
        }
        finally
        {
            mRepairing.Release();
        }
    }

    // At the start, damage is the start's to handle (it says so in its note): not mended here.
    public Task PrepareAsync(DateTimeOffset now, CancellationToken cancellationToken) => mInner.PrepareAsync(now, cancellationToken);

    public async Task<UserRecord> LoginAsync(LoginVisit visit, CancellationToken cancellationToken)
    {
        var user = await Run(s => s.LoginAsync(visit, cancellationToken), retry: true);
        mVisits[user.UserId] = visit;
        mTotals[user.UserId] = user.TotalMoney;
        return user;
    }

    public Task<bool> DeviceExistsAsync(string deviceId, CancellationToken cancellationToken) =>
        Run(s => s.DeviceExistsAsync(deviceId, cancellationToken), retry: true);

    public Task<long?> FindUserByTokenAsync(string tokenHash, DateTimeOffset now, CancellationToken cancellationToken) =>
        Run(s => s.FindUserByTokenAsync(tokenHash, now, cancellationToken), retry: true);

    public async Task<CreditOutcome> CreditAsync(CreditOrder order, CancellationToken cancellationToken)
    {
        var outcome = await Run(s => s.CreditAsync(order, cancellationToken), retry: false);
        mTotals[order.UserId] = outcome.TotalMoney;
        return outcome;
    }

    public Task SeedUserAsync(BalanceSeed seed, DateTimeOffset now, CancellationToken cancellationToken) =>
        Run(s => s.SeedUserAsync(seed, now, cancellationToken), retry: true);

    public Task<bool> RecordAdViewAsync(AdView view, CancellationToken cancellationToken) =>
        Run(s => s.RecordAdViewAsync(view, cancellationToken), retry: false);

    public Task ConsumeStampAsync(RequestStamp stamp, CancellationToken cancellationToken) =>
        Run(s => s.ConsumeStampAsync(stamp, cancellationToken), retry: true);

    public Task AddRefusalsAsync(string day, IReadOnlyList<(string Kind, long Count)> counts, DateTimeOffset now, CancellationToken cancellationToken) =>
        Run(s => s.AddRefusalsAsync(day, counts, now, cancellationToken), retry: true);

    public Task<int> AddEventsAsync(IReadOnlyList<StoredEvent> events, DateTimeOffset receivedAt, CancellationToken cancellationToken) =>
        Run(s => s.AddEventsAsync(events, receivedAt, cancellationToken), retry: false);

    public Task<int?> AddEventsWithinAsync(IReadOnlyList<StoredEvent> events, EventQuota quota, DateTimeOffset receivedAt, CancellationToken cancellationToken) =>
        Run(s => s.AddEventsWithinAsync(events, quota, receivedAt, cancellationToken), retry: false);

    // A user id is the old file's: after a repair it may name another user, so such calls are not tried again.
    public Task<PlayerSignals> SignalsAsync(long userId, CancellationToken cancellationToken) =>
        Run(s => s.SignalsAsync(userId, cancellationToken), retry: false);

    public async Task<WithdrawalOutcome> RequestWithdrawalAsync(WithdrawalRequest request, CancellationToken cancellationToken)
    {
        var outcome = await Run(s => s.RequestWithdrawalAsync(request, cancellationToken), retry: false);
        // A held amount has left the balance: a new file starts from what is left.
        mTotals[request.UserId] = outcome.TotalMoney;
        return outcome;
    }

    public Task<(Withdrawal? Latest, decimal TotalMoney)> LatestWithdrawalAsync(long userId, CancellationToken cancellationToken) =>
        Run(s => s.LatestWithdrawalAsync(userId, cancellationToken), retry: false);

    public Task<IReadOnlyList<Withdrawal>> OpenWithdrawalsAsync(CancellationToken cancellationToken) =>
        Run(s => s.OpenWithdrawalsAsync(cancellationToken), retry: true);

    public Task<IReadOnlyList<Withdrawal>> DecidedWithdrawalsAsync(int count, CancellationToken cancellationToken) =>
        Run(s => s.DecidedWithdrawalsAsync(count, cancellationToken), retry: true);

    public Task<IReadOnlyList<Withdrawal>> WithdrawalsOfAsync(long userId, CancellationToken cancellationToken) =>
        Run(s => s.WithdrawalsOfAsync(userId, cancellationToken), retry: false);

    public Task<Withdrawal?> DecideWithdrawalAsync(WithdrawalDecision decision, CancellationToken cancellationToken) =>
        Run(s => s.DecideWithdrawalAsync(decision, cancellationToken), retry: false);

    public Task<(IReadOnlyList<(string Day, long Packets, decimal Money)> Days, decimal TotalMoney)> BalanceHistoryAsync(
        long userId, int days, DateTimeOffset now, CancellationToken cancellationToken) =>
        Run(s => s.BalanceHistoryAsync(userId, days, now, cancellationToken), retry: false);

    public Task ProbeWriteAsync(DateTimeOffset now, CancellationToken cancellationToken) =>
        Run(s => s.ProbeWriteAsync(now, cancellationToken), retry: true);

    public Task<long> DeleteEventsBeforeAsync(string firstKeptDay, CancellationToken cancellationToken) =>
        Run(s => s.DeleteEventsBeforeAsync(firstKeptDay, cancellationToken), retry: true);

    public ValueTask DisposeAsync() => mInner.DisposeAsync();
}
