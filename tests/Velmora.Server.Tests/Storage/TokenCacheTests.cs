using Velmora.Server.Storage;

namespace Velmora.Server.Tests.Storage;

/// <summary>The tokens kept in memory may miss, but must never let in a token the database would refuse.</summary>
public sealed class TokenCacheTests
{
    private const long Now = 1_741_597_200;
    private const long Expiry = Now + 30 * 86_400;

    [Theory]
    [InlineData(0, 7L)]
    [InlineData(Expiry - Now - 1, 7L)]
    [InlineData(Expiry - Now, null)]
    [InlineData(Expiry - Now + 86_400, null)]
    public void ACachedTokenAnswersUntilItsExpirySecond(long secondsLater, long? expected)
    {
        var cache = new TokenCache(10);
        cache.Replace(7, "hash-1", Expiry);

        Assert.True(cache.TryFind("hash-1", Now + secondsLater, out var userId));
        Assert.Equal(expected, userId);
    }

    [Fact]
    public void ALoginRetiresTheUsersEarlierTokenFromMemory()
    {
        var cache = new TokenCache(10);
        cache.Replace(7, "hash-old", Expiry);
        cache.Replace(8, "hash-other", Expiry);

        cache.Replace(7, "hash-new", Expiry);

        // Not known any more: the database is asked, and it has retired the token too.
        Assert.False(cache.TryFind("hash-old", Now, out _));
        Assert.True(cache.TryFind("hash-new", Now, out var user7));
        Assert.True(cache.TryFind("hash-other", Now, out var user8));
        Assert.Equal((7L, 8L), (user7, user8));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ATokenReadFromTheDatabaseIsKeptOnlyIfNoLoginReplacedATokenMeanwhile(bool loginDuringRead, bool kept)
    {
        var cache = new TokenCache(10);
        long before = cache.Replacements;
        // The read saw hash-old; a login of the same user may have retired it before the answer came back.
        if (loginDuringRead) cache.Replace(7, "hash-new", Expiry);

        cache.Remember(7, "hash-old", Expiry, before);

        Assert.Equal(kept, cache.TryFind("hash-old", Now, out _));
    }

    [Fact]
    public void AFullCacheTakesNoMoreAndTheRestAreAskedOfTheDatabase()
    {
        var cache = new TokenCache(2);
        cache.Replace(1, "hash-1", Expiry);
        cache.Replace(2, "hash-2", Expiry);
        cache.Replace(3, "hash-3", Expiry);

        Assert.False(cache.TryFind("hash-3", Now, out _));
        Assert.True(cache.TryFind("hash-2", Now, out _));
        // A user's new token takes the place its old one leaves.
        cache.Replace(1, "hash-1b", Expiry);
        Assert.True(cache.TryFind("hash-1b", Now, out _));
    }
}
