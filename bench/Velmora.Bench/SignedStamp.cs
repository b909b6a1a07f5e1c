using System.Globalization;
using System.Net.Http.Headers;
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

    /// <summary>A POST of a JSON body with the game's signed header set (a fresh stamp) and the token.</summary>
    public static HttpRequestMessage Post(string path, string body, string appId, string secret, string token)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, path);
        var stamp = Next();
        request.Headers.Add("package_name", appId);
        request.Headers.Add("time_stamp", stamp);
        request.Headers.Add("sign", Sign(appId, stamp, secret));
        request.Headers.Add("app_version_name", "1.0.0");
        request.Headers.Add("token", token);
        request.Headers.Add("channel", "velmora");
        request.Content = new StringContent(body, Encoding.UTF8);
        request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse("application/json;charset=UTF-8");
        return request;
    }

    private static string Md5(string value) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(value)));
}
