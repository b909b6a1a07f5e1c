using System.Data.Common;
using Velmora.Server.Storage;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Storage;

/// <summary>Changes that arrive together share one commit; one that fails must not take the others with it.</summary>
public sealed class SharedCommitTests : IClassFixture<PostgresSkipNote>
{
    private static readonly DateTimeOffset Start = new(2025, 3, 10, 9, 0, 0, TimeSpan.Zero);

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task AFailingLoginOrCreditInASharedCommitIsRolledBackAloneAndTheOthersHold(string kind)
    {
        await using var store = await StoreUnderTest.OpenAsync(kind, Start);
        var known = await store.Store.LoginAsync(StoreUnderTest.Visit("known", Start, "hash-known"), default);

        Task<UserRecord>[] logins;
        Task<UserRecord>[] sameToken;
        Task<CreditResult> credit, creditOfNobody;
        long commitsBefore;
        await using (await HeldWriters.HoldAsync(store.Store.Writes))
        {
            commitsBefore = store.Store.Writes.Commits;
            logins = Enumerable.Range(0, 12)
                .Select(n => store.Store.LoginAsync(StoreUnderTest.Visit("device-" + n, Start, "hash-" + n), default))
                .ToArray();
            // Two devices handed the same token: the second insert breaks the key, its whole login must go.
            sameToken = [.. new[] { "twin-a", "twin-b" }
                .Select(device => store.Store.LoginAsync(StoreUnderTest.Visit(device, Start, "hash-twin"), default))];
            credit = store.Store.CreditAsync(new Credit(known.UserId, 1.25m, 1, "credit-1", Start), default);
            creditOfNobody = store.Store.CreditAsync(new Credit(known.UserId + 1000, 0.50m, 1, "credit-2", Start), default);
        }

        var users = await Task.WhenAll(logins);
        Assert.Equal(12, users.Select(user => user.UserId).Distinct().Count());
        for (int n = 0; n < users.Length; n++)
        {
            Assert.Equal(users[n].UserId, await store.Store.FindUserByTokenAsync("hash-" + n, Start, default));
        }
        Assert.Equal(new CreditResult(1.25m, true), await credit);
        await Assert.ThrowsAnyAsync<DbException>(() => creditOfNobody);
        await Assert.ThrowsAnyAsync<DbException>(() => Task.WhenAll(sameToken));
        Assert.Equal(1, sameToken.Count(login => login.IsFaulted));
        // The holders' batches, then at most one batch per writer for the 16 changes queued behind them.
        Assert.InRange(store.Store.Writes.Commits - commitsBefore, 1, 2 * store.Store.Writes.Lanes);

        // What was rolled back left nothing behind: the twin that failed logs in for the first time.
        var failedTwin = sameToken[0].IsFaulted ? "twin-a" : "twin-b";
        await using var reopened = store.Reopen();
        var again = await reopened.LoginAsync(StoreUnderTest.Visit(failedTwin, Start, "hash-again"), default);
        Assert.Equal(1, again.LoginNum);
        var knownAgain = await reopened.LoginAsync(StoreUnderTest.Visit("known", Start, "hash-known-2"), default);
        Assert.Equal((1.25m, 1L), (knownAgain.TotalMoney, knownAgain.AdCount));
    }

    /// <summary>Keeps every writer of a batcher busy until disposed, so that what is queued meanwhile waits.</summary>
    private sealed class HeldWriters : IAsyncDisposable
    {
        private readonly ManualResetEventSlim mRelease = new();
        private readonly List<Task<int>> mHolders = [];

        public static async Task<HeldWriters> HoldAsync(WriteBatcher writes)
        {
            var held = new HeldWriters();
            for (int lane = 0; lane < writes.Lanes; lane++)
            {
                // One at a time: each holder is taken by a writer that is still free.
                using var started = new SemaphoreSlim(0);
                held.mHolders.Add(writes.WriteAsync(_ =>
                {
                    started.Release();
                    held.mRelease.Wait();
                    return 0;
                }));
                Assert.True(await started.WaitAsync(TimeSpan.FromSeconds(10)), "a writer did not take its holder");
            }
            return held;
        }

        public async ValueTask DisposeAsync()
        {
            mRelease.Set();
            await Task.WhenAll(mHolders);
            mRelease.Dispose();
        }
    }
}
