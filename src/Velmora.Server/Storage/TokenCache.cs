namespace Velmora.Server.Storage;

/// <summary>
/// Live tokens in memory (hash to user and expiry), so that a signed-in request need not ask the database
/// who it is. Only a store that is the sole writer of its database may use it: a login here replaces the
/// user's cached token at once, while a login on another server could not.
/// <para>
/// A token read from the database is taken in only if no login replaced a token while it was being read;
/// otherwise a token retired meanwhile could come back. A token the cache has never seen is always asked
/// of the database, so the cache can miss but never answer wrongly.
/// </para>
/// </summary>
internal sealed class TokenCache(int capacity)
{
    private readonly Lock mLock = new();
    private readonly Dictionary<string, (long UserId, long ExpiresAt)> mByHash = new(StringComparer.Ordinal);
    private readonly Dictionary<long, string> mHashByUser = new();
    private long mReplacements;

    /// <summary>Counts the replacements; read it before asking the database, give it to <see cref="Remember"/> after.</summary>
    public long Replacements
    {
        get { lock (mLock) return mReplacements; }
    }

    /// <summary>
    /// True when the cache knows the token: <paramref name="userId"/> is then its user, or null once it has
    /// expired. False when the database must be asked.
    /// </summary>
    public bool TryFind(string tokenHash, long nowSeconds, out long? userId)
    {
        lock (mLock)
        {
            if (!mByHash.TryGetValue(tokenHash, out var entry))
            {
                userId = null;
                return false;
            }
            if (entry.ExpiresAt > nowSeconds)
            {
                userId = entry.UserId;
                return true;
            }
            // Expired: the database says the same until the next start drops the row.
            Forget(tokenHash, entry.UserId);
            userId = null;
            return true;
        }
    }

    /// <summary>A committed login: the user's earlier token is gone, this one is live.</summary>
    public void Replace(long userId, string tokenHash, long expiresAt)
    {
        lock (mLock)
        {
            mReplacements++;
            if (mHashByUser.Remove(userId, out var earlier)) mByHash.Remove(earlier);
            Add(userId, tokenHash, expiresAt);
        }
    }

    /// <summary>A token found in the database; kept unless a login replaced a token since <paramref name="replacementsBefore"/>.</summary>
    public void Remember(long userId, string tokenHash, long expiresAt, long replacementsBefore)
    {
        lock (mLock)
        {
            if (mReplacements != replacementsBefore || mByHash.ContainsKey(tokenHash)) return;
            if (mHashByUser.Remove(userId, out var earlier)) mByHash.Remove(earlier);
            Add(userId, tokenHash, expiresAt);
        }
    }

    private void Add(long userId, string tokenHash, long expiresAt)
    {
        // A full cache takes no more; those tokens are then read from the database each time.
        if (mByHash.Count >= capacity) return;
        mByHash[tokenHash] = (userId, expiresAt);
        mHashByUser[userId] = tokenHash;
    }

    private void Forget(string tokenHash, long userId)
    {
        mByHash.Remove(tokenHash);
        if (mHashByUser.TryGetValue(userId, out var hash) && hash == tokenHash) mHashByUser.Remove(userId);
    }
}
