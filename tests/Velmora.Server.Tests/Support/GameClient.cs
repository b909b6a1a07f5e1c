using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Velmora.Server.Tests.Support;

/// <summary>
/// Sends requests the way the game's client does: the six signed headers on every request, the token from
/// the last login, JSON bodies. Each request can be changed before it is sent, to make it bad on purpose.
/// </summary>
internal sealed class GameClient(HttpClient http, TimeProvider clock, string applicationId, string secret)
{
    public const string AppVersion = "1.2.0";
    public const string Channel = "velmora";

    public string Token { get; set; } = "";

    public static string Md5(string value) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(value)));

    public static string Sign(string applicationId, string timeStamp, string secret) =>
        Md5(Md5(applicationId) + timeStamp + Md5(secret));

    // The test clock stands still; the server takes each signed pair once, so each request is a tick later.
    private static long sTicks;

    /// <summary>The client's local time in round-trip form, as it puts it in time_stamp, one tick apart each time.</summary>
    public string TimeStamp(TimeSpan offset = default) =>
        (clock.GetUtcNow() + offset + TimeSpan.FromTicks(Interlocked.Increment(ref sTicks) % 1_000_000)).ToString("o");

    public async Task<ApiReply> LoginAsync(string deviceId)
    {
        var reply = await PostAsync("api/v1/client/login", Json(new { device_id = deviceId, device = 1 }));
        if (reply.Code == 200)
        {
            Token = reply.Data.GetProperty("token").GetString()!;
        }
        return reply;
    }

    /// <summary>A credit as the game sends it: with the given id, or a new one.</summary>
    public Task<ApiReply> CreditAsync(string money, string? creditId = null) =>
        PostAsync("api/v1/client/pri/user", Json(new { money, ad_count = 1, credit_id = creditId ?? Guid.NewGuid().ToString("N") }));

    /// <summary>Several credits in one request, as the game's outbox sends its backlog.</summary>
    public Task<ApiReply> CreditsAsync(params (string Money, string CreditId)[] credits) =>
        PostAsync("api/v1/client/pri/user/credits",
            Json(new { credits = credits.Select(c => new { money = c.Money, ad_count = 1, credit_id = c.CreditId }) }));

    public Task<ApiReply> PostAsync(string path, string? body, Action<HttpRequestMessage>? change = null) =>
        SendAsync(HttpMethod.Post, path, body, change);

    public Task<ApiReply> GetAsync(string path, Action<HttpRequestMessage>? change = null) =>
        SendAsync(HttpMethod.Get, path, null, change);

    public async Task<ApiReply> SendAsync(HttpMethod method, string path, string? body, Action<HttpRequestMessage>? change)
    {
        using var request = new HttpRequestMessage(method, path);
        var timeStamp = TimeStamp();
        request.Headers.Add("package_name", applicationId);
        request.Headers.Add("time_stamp", timeStamp);
        request.Headers.Add("sign", Sign(applicationId, timeStamp, secret));
        request.Headers.Add("app_version_name", AppVersion);
        request.Headers.Add("token", Token);
        request.Headers.Add("channel", Channel);
        if (body is not null)
        {
            request.Content = new StringContent(body, Encoding.UTF8);
            request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse("application/json;charset=UTF-8");
        }
        change?.Invoke(request);
        using var response = await http.SendAsync(request);
        return await ApiReply.ReadAsync(response);
    }

    public static string Json(object value) => JsonSerializer.Serialize(value);

    /// <summary>Replaces a header of a request about to be sent.</summary>
    public static void SetHeader(HttpRequestMessage request, string name, string value)
    {
        request.Headers.Remove(name);
        request.Headers.TryAddWithoutValidation(name, value);
    }
}
