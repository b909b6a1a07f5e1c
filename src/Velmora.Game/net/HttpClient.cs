using System.Collections;
using Velmora.Engine.Core;
using Velmora.Game.Frame;
using Velmora.Protocol;
using NetHttpClient = System.Net.Http.HttpClient;

namespace Velmora.Game.Net;

/// <summary>
/// The game's only way to the game server. Each call is one routine on this component: it sends,
/// waits for the answer without blocking the frame, and resumes on the main thread to deliver exactly
/// one <c>callBack</c>: true with the payload, or false with the type's empty value on any failure
/// (transport error, time-out, non-200 status, error envelope, text that does not map). Nothing is
/// thrown to the caller. Keep this component's node alive while requests are in flight.
/// </summary>
public sealed class HttpClient : MonoSingleton<HttpClient>
{
    public const string TAG = "HttpClient";

    // Our server's answers are small; a larger one is garbage and must not fill the memory.
    private const int MaxAnswerBytes = 1 << 20;

    private readonly List<Task> mInFlight = new();

    /// <summary>The server base URL of this world's <see cref="NetSettings"/>.</summary>
    public string BaseUrl => NetSettings.Of(World).BaseUrl;

    public void GET<T>(string url, Action<bool, T?>? callBack, IEnumerable<KeyValuePair<string, string>>? headers = null,
        Func<string, string>? decryptFunc = null, bool needWrap = true) =>
        StartRoutine(get(checkUrl(url), callBack, headers, decryptFunc, needWrap));

    public void POST<T>(string url, Action<bool, T?>? callBack, string? param = null, IEnumerable<KeyValuePair<string, string>>? headers = null,
        Func<string, string>? decryptFunc = null, bool needWrap = true) =>
        StartRoutine(postAndPut("POST", checkUrl(url), callBack, param, headers, decryptFunc, needWrap));

    public void PUT<T>(string url, Action<bool, T?>? callBack, string? param = null, IEnumerable<KeyValuePair<string, string>>? headers = null,
        Func<string, string>? decryptFunc = null, bool needWrap = true) =>
        StartRoutine(postAndPut("PUT", checkUrl(url), callBack, param, headers, decryptFunc, needWrap));

    /// <summary>
    /// Posts and hands the answer over as it came, on the main thread: its HTTP status (0 when none came)
    /// and its text. For a caller that must tell one refusal from another (the credit outbox).
    /// </summary>
    internal void POSTAnswer(string url, Action<int, string> callBack, string param, IEnumerable<KeyValuePair<string, string>> headers) =>
        StartRoutine(postAnswer(checkUrl(url), (status, body, _) => callBack(status, body), param, headers));

    /// <summary>As <see cref="POSTAnswer"/>, also with why no answer came (null when one did): for a caller that says why it failed.</summary>
    internal void POSTAnswer(string url, Action<int, string, string?> callBack, string param, IEnumerable<KeyValuePair<string, string>> headers) =>
        StartRoutine(postAnswer(checkUrl(url), callBack, param, headers));

    /// <summary>Joins a relative path to <see cref="BaseUrl"/> with one "/"; a text holding "http" is taken as a whole URL.</summary>
    public string checkUrl(string url)
    {
        if (url.Contains("http", StringComparison.Ordinal)) return url;
        if (url.StartsWith('/')) url = url[1..];
        var baseUrl = BaseUrl;
        return baseUrl.EndsWith('/') ? baseUrl + url : baseUrl + "/" + url;
    }

    /// <summary>
    /// POSTs and waits for the answer on this thread, at most <paramref name="limit"/>: for the last work
    /// at quit, when no frame follows to resume a routine. True only for HTTP 200 with envelope code 200.
    /// </summary>
    internal bool postNow(string url, string param, IEnumerable<KeyValuePair<string, string>> headers, TimeSpan limit)
    {
        var answer = send(HttpMethod.Post, checkUrl(url), param, headers);
        if (!answer.Wait(limit) || answer.Result.Status != 200) return false;
        try
        {
            return Json.FromJson<BaseModel<System.Text.Json.JsonElement>>(answer.Result.Body).code == 200;
        }
        catch (System.Text.Json.JsonException)
        {
            return false;
        }
    }

    /// <summary>The answers still awaited (tests wait on them instead of sleeping).</summary>
    internal Task[] inFlight() => mInFlight.ToArray();

    private IEnumerator get<T>(string url, Action<bool, T?>? callBack, IEnumerable<KeyValuePair<string, string>>? headers,
        Func<string, string>? decryptFunc, bool needWrap)
    {
        LogUtil.D(TAG, "http>>get请求:" + url, LOG_TYPE.TAG);
        var answer = send(HttpMethod.Get, url, null, headers);
        mInFlight.Add(answer);
        yield return answer;
        mInFlight.Remove(answer);
        receive(new Exchange("get", "", url), answer.Result, callBack, decryptFunc, needWrap);
    }

    private IEnumerator postAndPut<T>(string method, string url, Action<bool, T?>? callBack, string? param,
        IEnumerable<KeyValuePair<string, string>>? headers, Func<string, string>? decryptFunc, bool needWrap)
    {
        LogUtil.D(TAG, "http>>" + method + "请求:" + url, LOG_TYPE.TAG);
        var answer = send(new HttpMethod(method), url, param, headers);
        mInFlight.Add(answer);
        yield return answer;
        mInFlight.Remove(answer);
        receive(new Exchange(method, method, url), answer.Result, callBack, decryptFunc, needWrap);
    }

    private IEnumerator postAnswer(string url, Action<int, string, string?> callBack, string param, IEnumerable<KeyValuePair<string, string>> headers)
    {
        LogUtil.D(TAG, "http>>POST请求:" + url, LOG_TYPE.TAG);
        var answer = send(HttpMethod.Post, url, param, headers);
        mInFlight.Add(answer);
        yield return answer;
        mInFlight.Remove(answer);
        var result = answer.Result;
        LogUtil.D(TAG, "responseCode:" + result.Status, LOG_TYPE.TAG);
        if (result.Error != null) LogUtil.D(TAG, "POST请求:" + url + ">>网络错误:" + result.Error, LOG_TYPE.TAG);
        else LogUtil.D(TAG, "POST请求:" + url + ">>返回值:" + TokenMask.Mask(result.Body), LOG_TYPE.TAG);
        callBack(result.Status, result.Body, result.Error);
    }

    private Task<HttpTransport.Answer> send(HttpMethod method, string url, string? param, IEnumerable<KeyValuePair<string, string>>? headers)
    {
        // One connection pool per world, kept in its registry.
        var settings = NetSettings.Of(World);
        var client = World.Services.GetOrAdd(() => NewClient(settings.Transport));
        return HttpTransport.SendAsync(client, method, url, param, headers?.ToArray(), settings.RequestTimeout, settings.RequestClock);
    }

    private static NetHttpClient NewClient(Func<HttpMessageHandler>? transport) =>
        new(transport?.Invoke() ?? new SocketsHttpHandler
        {
            // The token travels as a header; it goes to our server and nowhere a redirect points.
            AllowAutoRedirect = false,
            UseCookies = false,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        })
        {
            // Each request has its own deadline (the settings may change between requests).
            Timeout = Timeout.InfiniteTimeSpan,
            MaxResponseContentBufferSize = MaxAnswerBytes,
        };

    private static void receive<T>(Exchange x, HttpTransport.Answer answer, Action<bool, T?>? callBack, Func<string, string>? decryptFunc, bool needWrap)
    {
        LogUtil.D(TAG, "responseCode:" + answer.Status, LOG_TYPE.TAG);
        if (answer.Error != null) LogUtil.D(TAG, x.Prefix + "请求:" + x.Url + ">>网络错误:" + answer.Error, LOG_TYPE.TAG);
        if (answer.Status != 200)
        {
            callBack?.Invoke(false, default);
            return;
        }

        var text = answer.Body;
        if (decryptFunc != null)
        {
            try { text = decryptFunc(text); }
            catch (Exception)
            {
                ParseFailed(x, "");
                callBack?.Invoke(false, default);
                return;
            }
        }
        LogUtil.D(TAG, x.Prefix + "请求:" + x.Url + ">>返回值:" + TokenMask.Mask(text), LOG_TYPE.TAG);

        if (typeof(T).IsAssignableFrom(typeof(string)))
        {
            callBack?.Invoke(true, (T)(object)text);
            return;
        }

        // The callback runs outside the guarded mapping, so a fault of the caller's is not taken for
        // a parse error (which would call it a second time).
        bool ok;
        T? value;
        if (needWrap) ok = Unwrap(x, text, out value);
        else ok = Map(x, text, out value);
        callBack?.Invoke(ok, ok ? value : default);
    }

    private static bool Map<T>(Exchange x, string text, out T? value)
    {
        value = default;
        try
        {
            value = Json.FromJson<T>(text);
            return true;
        }
        catch (Exception)
        {
            ParseFailed(x, "");
            return false;
        }
    }

    private static bool Unwrap<T>(Exchange x, string text, out T? value)
    {
        value = default;
        BaseModel<T> model;
        try
        {
            model = Json.FromJson<BaseModel<T>>(text);
        }
        catch (Exception)
        {
            // Said in the debug log; the text that did not map stays out of standard output.
            ParseFailed(x, ">>>去干后台");
            return false;
        }
        if (model.code != 200)
        {
            LogUtil.D(TAG, x.Prefix + "请求:" + x.Url + ">>错误:" + model.code + ">>message:" + model.msg, LOG_TYPE.TAG);
            return false;
        }
        value = model.data;
        return true;
    }

    private static void ParseFailed(Exchange x, string suffix) =>
        LogUtil.D(TAG, x.ParsePrefix + "请求:" + x.Url + ">>解析错误" + suffix, LOG_TYPE.TAG);

    /// <summary>How one request names itself in the log: "get" or the method, and the URL.</summary>
    private readonly record struct Exchange(string Prefix, string ParsePrefix, string Url);
}
