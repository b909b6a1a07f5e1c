/*
 * Tests HttpClient against a loopback server whose script decides each answer: how addresses are
 * joined, which answers count as success, what is sent, what is logged and how failures end. Calls
 * return at once and report through a callback, so a test steps the fixture until the callback has
 * come and often a little further, to catch a second one. Log lines are compared word for word,
 * which makes their text part of what these tests hold fixed. The last test covers TokenMask,
 * which hides token values in logged text.
 */
using Microsoft.Extensions.Time.Testing;
using Velmora.Game.Net;
using Velmora.Protocol;

namespace Velmora.Game.Tests.Net;

public sealed class HttpClientTests : IDisposable
{
    private readonly NetFixture mNet = new();

    public void Dispose() => mNet.Dispose();

    /// <summary>
    /// The full address as it appears in the log, for a relative path without a leading slash.
    /// </summary>
    private string Url(string path) => mNet.Server.BaseUrl + "/" + path;

    /// <summary>Runs one GET of a configuration and returns every callback it made.</summary>
    private List<(bool Ok, ConfigResponse? Data)> GetConfig(bool needWrap = true)
    {
        var calls = new List<(bool, ConfigResponse?)>();
        HttpClient.Instance.GET<ConfigResponse>("api/c", (ok, data) => calls.Add((ok, data)), needWrap: needWrap);
        mNet.RunUntil(() => calls.Count > 0);
        // Goes on after the first callback, so that a second one would land in the list and fail
        // the caller's Assert.Single.
        mNet.Settle();
        mNet.Game.Step(3);
        return calls;
    }

    /// <summary>
    /// One slash is dropped or added at the joint and no more, so "//twice" keeps both of its own
    /// behind the host. The last row shows that a path with "http" inside it comes back unjoined.
    /// </summary>
    [Theory]
    [InlineData("http://h:1", "api/v1/client/login", "http://h:1/api/v1/client/login")]
    [InlineData("http://h:1", "/api/v1/client/login", "http://h:1/api/v1/client/login")]
    [InlineData("http://h:1/", "api/v1/client/login", "http://h:1/api/v1/client/login")]
    [InlineData("http://h:1/", "/api/v1/client/login", "http://h:1/api/v1/client/login")]
    [InlineData("http://h:1", "//twice", "http://h:1//twice")]
    [InlineData("http://h:1", "https://elsewhere/x", "https://elsewhere/x")]
    [InlineData("http://h:1", "api/see-http-docs", "api/see-http-docs")]
    public void RelativePathsJoinTheBaseWithOneSlashAndUrlsPassUnchanged(string baseUrl, string url, string expected)
    {
        NetSettings.Register(mNet.World, new NetSettings(baseUrl));
        Assert.Equal(expected, HttpClient.Instance.checkUrl(url));
    }

    /// <summary>
    /// A null number means the call must fail. Most failing rows carry usable data and differ in
    /// one point: status 201, a missing code, or a code or number written as a string. The last is
    /// a well-formed answer made too large by a message of 2 &lt;&lt; 20, or 2,097,152, characters.
    /// </summary>
    public static TheoryData<Reply, int?> Answers => new()
    {
        { Reply.Envelope(200, "ok", "{\"merge_num\":7}"), 7 },
        { new Reply(201, "{\"code\":200,\"msg\":\"ok\",\"data\":{\"merge_num\":7}}"), null },
        { new Reply(204, ""), null },
        { new Reply(500, "{\"code\":500,\"msg\":\"boom\"}"), null },
        { Reply.Envelope(500, "维护中", "{\"merge_num\":7}"), null },
        { Reply.Ok("{\"msg\":\"ok\",\"data\":{\"merge_num\":7}}"), null },
        { Reply.Ok("{\"code\":\"200\",\"data\":{\"merge_num\":7}}"), null },
        { Reply.Ok("{\"code\":200,\"data\":{\"merge_num\":\"7\"}}"), null },
        { Reply.Ok("<html>502 Bad Gateway</html>"), null },
        { Reply.Ok(""), null },
        { Reply.Drop, null },
        { Reply.Raw("SSH-2.0-nonsense\r\n\r\n"), null },
        { Reply.Envelope(200, new string('x', 2 << 20), "{\"merge_num\":7}"), null },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void OnlyStatus200WithEnvelopeCode200Succeeds_AndEveryAnswerCallsBackOnce(Reply reply, int? mergeNum)
    {
        mNet.Server.Script = _ => reply;
        var calls = GetConfig();
        var (ok, data) = Assert.Single(calls);
        // Success and data go together: a failed call hands over null even when the answer held a
        // readable merge_num.
        Assert.Equal(mergeNum.HasValue, ok);
        Assert.Equal(mergeNum, data?.merge_num);
        // A status line is logged for dropped connections and unreadable answers too.
        Assert.Contains(mNet.NetLines, l => l.StartsWith("responseCode:", StringComparison.Ordinal));
    }

    // The log of one exchange: what was sent, the status, the answer (on 200), then the error if any.
    public static TheoryData<string, Reply, bool, int, string> LastLines => new()
    {
        { "GET", Reply.Envelope(200, "ok", "{\"merge_num\":7}"), true, 3, "get请求:{url}>>返回值:{\"code\":200,\"msg\":\"ok\",\"data\":{\"merge_num\":7}}" },
        { "GET", Reply.Envelope(500, "维护中"), true, 4, "get请求:{url}>>错误:500>>message:维护中" },
        { "POST", Reply.Envelope(500, "维护中"), true, 4, "POST请求:{url}>>错误:500>>message:维护中" },
        { "GET", Reply.Ok("oops"), true, 4, "请求:{url}>>解析错误>>>去干后台" },
        { "POST", Reply.Ok("oops"), true, 4, "POST请求:{url}>>解析错误>>>去干后台" },
        { "GET", Reply.Ok("oops"), false, 4, "请求:{url}>>解析错误" },
        { "PUT", Reply.Ok("oops"), false, 4, "PUT请求:{url}>>解析错误" },
        { "GET", new Reply(404, "{}"), true, 2, "responseCode:404" },
    };

    [Theory]
    [MemberData(nameof(LastLines))]
    public void EachOutcomeEndsInItsLogLine(string method, Reply reply, bool needWrap, int count, string last)
    {
        mNet.Server.Script = _ => reply;
        bool? result = null;
        // The typed delegate tells the compiler the answer type, so the three calls below need no
        // type argument.
        Action<bool, ConfigResponse?> done = (ok, _) => result = ok;
        var client = HttpClient.Instance;
        if (method == "GET") client.GET("api/c", done, needWrap: needWrap);
        else if (method == "POST") client.POST("api/c", done, "{}", needWrap: needWrap);
        else client.PUT("api/c", done, "{}", needWrap: needWrap);
        mNet.RunUntil(() => result.HasValue);

        var lines = mNet.NetLines;
        // The log writes GET in lower case and the other methods as they are, hence the separate
        // prefix.
        var sent = method == "GET" ? "http>>get请求:" : "http>>" + method + "请求:";
        Assert.Equal(sent + Url("api/c"), lines[0]);
        Assert.Equal("responseCode:" + reply.Status, lines[1]);
        Assert.Equal(last.Replace("{url}", Url("api/c")), lines[^1]);
        // The exact count shows that no line is missing or added: a 404 stops after the request
        // and its status, a 200 adds the answer text, and a failed envelope or parse adds the
        // error.
        Assert.Equal(count, lines.Count);
    }

    [Fact]
    public void AnUnwrappedAnswerMapsTheWholeText()
    {
        mNet.Server.Script = _ => Reply.Ok("{\"merge_num\":3}");
        // Without the wrap there is no code to check, so the top level of the text itself is
        // mapped onto the type.
        var (ok, data) = Assert.Single(GetConfig(needWrap: false));
        Assert.True(ok);
        Assert.Equal(3, data!.merge_num);
    }

    /// <summary>
    /// With string as the type the text is handed over unread: an envelope with code 500 and plain
    /// "not json" both succeed. The status alone decides, and a 201 gives false with null.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"code\":500,\"msg\":\"no\"}", true)]
    [InlineData(200, "not json", true)]
    [InlineData(201, "{\"code\":200}", false)]
    public void TextCallersGetTheBodyOfAnyStatus200(int status, string body, bool ok)
    {
        mNet.Server.Script = _ => new Reply(status, body);
        (bool Ok, string? Text)? result = null;
        HttpClient.Instance.POST<string>("api/t", (s, text) => result = (s, text), "{}");
        mNet.RunUntil(() => result.HasValue);
        Assert.Equal((ok, ok ? body : null), result!.Value);
    }

    [Fact]
    public void APostSendsItsParamAsUtf8AndWithoutParamNoBodyAtAll()
    {
        int answered = 0;
        HttpClient.Instance.POST<string>("api/a", (_, _) => answered++, "{\"name\":\"寿司\"}");
        HttpClient.Instance.POST<string>("api/b", (_, _) => answered++);
        mNet.RunUntil(() => answered == 2);

        // Both posts are under way together and may arrive in either order, so they are looked up
        // by path; a path sent twice would make ToDictionary throw.
        var byPath = mNet.Server.Requests.ToDictionary(r => r.Path);
        Assert.Equal("POST", byPath["/api/a"].Method);
        Assert.Equal("{\"name\":\"寿司\"}"u8.ToArray(), byPath["/api/a"].Body);
        Assert.Empty(byPath["/api/b"].Body);
        // An empty body may be announced as length 0 or not at all, and both are accepted.
        Assert.Contains(byPath["/api/b"].Header("Content-Length"), new[] { null, "0" });
    }

    [Fact]
    public void HeadersGoOutInTheOrderGiven_AContentTypeOnABodilessGetToo()
    {
        var headers = new OrderedDictionary<string, string> { ["zeta"] = "1", ["alpha"] = "2", ["empty"] = "", ["Content-Type"] = "application/json;charset=UTF-8" };
        bool done = false;
        HttpClient.Instance.GET<string>("api/h", (_, _) => done = true, headers);
        mNet.RunUntil(() => done);

        var sent = Assert.Single(mNet.Server.Requests).Headers;
        // Leaves out the headers the HTTP stack adds by itself. The comparison then covers order
        // and values, including the empty one, and the lookup is case-sensitive, so names must
        // arrive as written.
        var ours = sent.Where(h => headers.ContainsKey(h.Name)).ToList();
        Assert.Equal(headers.Select(h => (h.Key, h.Value)), ours);
        Assert.Empty(Assert.Single(mNet.Server.Requests).Body);
    }

    [Fact]
    public void AServerThatNeverAnswersEndsInALoggedFailureAtTheTimeLimit()
    {
        // The deadline runs on a clock of the test's: it passes when the test says, not when the machine is slow.
        var clock = new FakeTimeProvider();
        using var net = new NetFixture(TimeSpan.FromMilliseconds(300), clock);
        net.Server.Script = _ => Reply.Hang;
        var calls = new List<bool>();
        HttpClient.Instance.GET<ConfigResponse>("api/c", (ok, _) => calls.Add(ok));
        // Waits in real time, since the fake clock stands still: the request must be on its way
        // before the clock is moved.
        Assert.True(SpinWait.SpinUntil(() => net.Server.Requests.Count > 0, TimeSpan.FromSeconds(20)), "the request reached the server");
        net.Game.Step(3);
        // At 299 of 300 milliseconds nothing may have ended; the one millisecond added further
        // down reaches the limit.
        clock.Advance(TimeSpan.FromMilliseconds(299));
        net.Game.Step(3);
        Assert.Empty(calls);
        clock.Advance(TimeSpan.FromMilliseconds(1));
        net.RunUntil(() => calls.Count > 0);
        net.Game.Step(5);

        Assert.Equal([false], calls);
        // The first line, the request itself, is skipped; a call that got no answer logs status 0
        // and then the timeout.
        Assert.Equal(["responseCode:0", "get请求:" + net.Server.BaseUrl + "/api/c>>网络错误:超时"], net.NetLines.Skip(1));
    }

    /// <summary>
    /// Covers a refused connection, a name under the reserved "invalid" domain, a scheme that is
    /// not HTTP, and no base address at all. Each must end in one failed callback with status 0 and
    /// nothing in the error log.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:1")]
    [InlineData("http://velmora-game.invalid")]
    [InlineData("ftp://127.0.0.1")]
    [InlineData("")]
    public void UnreachableOrUnusableServersFailQuietly(string baseUrl)
    {
        using var net = new NetFixture(TimeSpan.FromSeconds(5));
        NetSettings.Register(net.World, new NetSettings(baseUrl) { RequestTimeout = TimeSpan.FromSeconds(5) });
        var calls = new List<bool>();
        HttpClient.Instance.POST<LoginResponse>("api/login", (ok, _) => calls.Add(ok), "{}");
        net.RunUntil(() => calls.Count > 0);
        net.Game.Step(5);

        Assert.Equal([false], calls);
        Assert.Contains("responseCode:0", net.NetLines);
        Assert.Empty(net.Log.Errors);
    }

    /// <summary>
    /// The key matches in any case, and the value is replaced whole: past an escaped quote, when it
    /// is a number, and when the text breaks off inside it. The word "token" within another value
    /// is left alone.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":200,\"data\":{\"token\":\"abc.def\",\"user\":{}}}", "{\"code\":200,\"data\":{\"token\":\"***\",\"user\":{}}}")]
    [InlineData("{\"Token\" : \"a\\\"b\",\"x\":1}", "{\"Token\" : \"***\",\"x\":1}")]
    [InlineData("{\"token\":12345}", "{\"token\":\"***\"}")]
    [InlineData("{\"token\":\"cut-off", "{\"token\":\"***\"")]
    [InlineData("{\"msg\":\"no token here\"}", "{\"msg\":\"no token here\"}")]
    public void TokenValuesAreMaskedForTheLog(string text, string masked) => Assert.Equal(masked, TokenMask.Mask(text));
}
