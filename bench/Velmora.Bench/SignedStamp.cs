using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Velmora.Bench;

/// <summary>
/// The signed header pair as the game makes it: the server takes each time stamp once, so two requests in
/// the same clock tick (concurrent clients of one harness) get stamps a tick apart, as the game's own
/// requests of one frame do.
/// </summary>
internal static class SignedStamp
{
    private static long sLastTicks;

    /// <summary>A time stamp no other request of this process has had, in the game's format.</summary>
    public static string Next()
    {
        var now = DateTimeOffset.Now;
        long last, next;
        do
        {
            last = Interlocked.Read(ref sLastTicks);
            next = Math.Max(now.UtcTicks, last + 1);
        }
        while (Interlocked.CompareExchange(ref sLastTicks, next, last) != last);
        return new DateTimeOffset(next + now.Offset.Ticks, now.Offset).ToString("o", CultureInfo.InvariantCulture);
    }

    /// <summary>The sign of a time stamp: md5(md5(app id) + stamp + md5(secret)).</summary>
    public static string Sign(string appId, string stamp, string secret) => Md5(Md5(appId) + stamp + Md5(secret));

    private static string Md5(string value) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(value)));
}
