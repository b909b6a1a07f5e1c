using System.Collections.Concurrent;
using Velmora.Server.Security;

namespace Velmora.Server.Features.Console;

/// <summary>
/// The operator's signed-in sessions, in memory: a session cookie holds 32 random bytes, the server only
/// their SHA-256, so a memory dump or a log line cannot be replayed as a cookie. Each session lives a fixed
/// time from its sign-in, and a restart signs everyone out.
/// </summary>
internal sealed class ConsoleSessions(ServerClock clock)
{
    public const string CookieName = "velmora_console";
    public static TimeSpan Lifetime { get; } = TimeSpan.FromHours(8);

    // Enough for a few operators on a few browsers; past it the oldest session goes.
    private const int MostSessions = 64;

    private readonly ConcurrentDictionary<string, ConsoleSession> mSessions = new(StringComparer.Ordinal);

    /// <summary>Starts a session: returns the cookie's value, which is never kept.</summary>
    public string Start()
    {
        var cookie = Tokens.NewToken();
        var now = clock.UtcNow;
        DropExpired(now);
        while (mSessions.Count >= MostSessions)
        {
            var oldest = mSessions.MinBy(pair => pair.Value.ExpiresAt);
            mSessions.TryRemove(oldest.Key, out _);
        }
        mSessions[Key(cookie)] = new ConsoleSession(Tokens.NewToken(), now + Lifetime);
        return cookie;
    }

    /// <summary>The live session a cookie names, or null.</summary>
    public ConsoleSession? Find(string? cookie)
    {
        if (string.IsNullOrEmpty(cookie) || !mSessions.TryGetValue(Key(cookie), out var session)) return null;
        if (session.ExpiresAt > clock.UtcNow) return session;
        mSessions.TryRemove(Key(cookie), out _);
        return null;
    }

    /// <summary>Ends the session a cookie names, if any.</summary>
    public void End(string? cookie)
    {
        if (!string.IsNullOrEmpty(cookie)) mSessions.TryRemove(Key(cookie), out _);
    }

    private void DropExpired(DateTimeOffset now)
    {
        foreach (var pair in mSessions.Where(pair => pair.Value.ExpiresAt <= now))
        {
            mSessions.TryRemove(pair.Key, out _);
        }
    }

    private static string Key(string cookie) => Tokens.Hash(cookie);
}

/// <summary>A signed-in session: the token its forms must carry (against cross-site posts) and its end.</summary>
internal sealed record ConsoleSession(string FormToken, DateTimeOffset ExpiresAt);
