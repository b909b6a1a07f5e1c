/*
 * Runs the game's HTTP calls against a scripted loopback server and checks the requests sent, the
 * values saved in preferences and the events passed to the host. The constructor registers a
 * recording host and saves a balance before any test body runs, so a test can tell a kept balance
 * from one taken from the server. A test sets the server's answer first, then calls HttpManager,
 * directly or through Login, and steps frames until nothing is in flight. Only then are requests,
 * preferences and events read.
 */
using System.Security.Cryptography;
using System.Text;
using Velmora.Game.Economy;
using Velmora.Game.Host;
using Velmora.Game.Net;

namespace Velmora.Game.Tests.Net;

public sealed class HttpManagerTests : IDisposable
{
    private readonly NetFixture mNet = new();
    private readonly EventRecordingHost mHost = new();

    public HttpManagerTests()
    {
        HostBridge.Register(mNet.World, mHost);
        // The failed-login tests expect exactly this text back, so changing it means changing
        // their expected balances too.
        mNet.World.Prefs.SetString(DataManager.KEY_MONEY, "12.30");
    }

    public void Dispose() => mNet.Dispose();

    /// <summary>
    /// Computes the digest apart from HttpManager.md5, so the signature check does not lean on the
    /// code under test.
    /// </summary>
    private static string Md5(string s) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(s)));

    /// <summary>
    /// Collects each callback result instead of the first alone, so comparing with a one-item list
    /// also catches a callback that fires twice. The final Settle waits out whatever is still in
    /// flight after the callback was heard.
    /// </summary>
    private List<bool> Login()
    {
        var results = new List<bool>();
        HttpManager.Instance.login(results.Add);
        mNet.RunUntil(() => results.Count > 0);
        mNet.Settle();
        return results;
    }

    /// <summary>
    /// "abc" has the same bytes in ASCII and UTF-8, so the row with 寿司 is the one that pins the
    /// encoding.
    /// </summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("寿司", "b472afdf4bedd81dc770349f8c6fef7e")]
    public void Md5IsLowerCaseHexOverUtf8(string value, string expected) => Assert.Equal(expected, HttpManager.md5(value));

    [Fact]
    public void EveryRequestCarriesTheSignedHeaderSetInOrder()
    {
        // Read before the call, because stepping frames afterwards can move the world's clock on.
        var expectedStamp = mNet.World.Clock.NowOffset.ToString("o");
        HttpManager.Instance.getConfig();
        mNet.Settle();
        // Saved between the two requests: the first must go out with an empty token header and the
        // second with this value, so the header has to follow the preference.
        mNet.World.Prefs.SetString(HttpManager.TOKEN, "tok-stored");
        // Moves the clock on. The token is no part of the signature, so without a new time stamp
        // both requests would carry the same sign.
        mNet.Game.Step(90);
        HttpManager.Instance.getConfig();
        mNet.Settle();

        var (first, second) = (mNet.Server.Requests[0], mNet.Server.Requests[1]);
        Assert.Equal(("GET", "/api/v1/client/config/config/velmora"), (first.Method, first.Path));
        string[] names = ["package_name", "time_stamp", "sign", "app_version_name", "token", "channel", "Content-Type"];
        // The filter drops headers the HTTP stack adds and keeps the order of arrival, so a
        // missing, repeated or misplaced header fails.
        Assert.Equal(names, first.Headers.Select(h => h.Name).Where(n => names.Contains(n)));
        Assert.Equal(NetFixture.AppId, first.Header("package_name"));
        Assert.Equal(expectedStamp, first.Header("time_stamp"));
        Assert.Equal("1.0.0", first.Header("app_version_name"));
        Assert.Equal("", first.Header("token"));
        Assert.Equal("velmora", first.Header("channel"));
        Assert.Equal("application/json;charset=UTF-8", first.Header("Content-Type"));
        // The signature is the MD5 of three joined parts: the hex MD5 of the app id, the raw stamp
        // and the hex MD5 of the secret. The stamp comes from the request itself, so the check
        // fits both requests.
        foreach (var r in new[] { first, second })
            Assert.Equal(Md5(Md5(NetFixture.AppId) + r.Header("time_stamp") + Md5(NetFixture.Secret)), r.Header("sign"));
        Assert.Equal("tok-stored", second.Header("token"));
        Assert.NotEqual(first.Header("sign"), second.Header("sign"));
    }

    [Fact]
    public void ASuccessfulLoginStoresTokenAndUser_SendsTheLoginEvents_AndTakesTheServersBalance()
    {
        // The saved user is later compared with this text character by character, so member order
        // and spacing matter. Here money is 0 and totalMoney is "5", which shows which of them
        // becomes the balance.
        const string user = "{\"avator\":\"a.png\",\"money\":0,\"device\":1,\"channel\":\"velmora\",\"province\":\"浙江\",\"city\":\"杭州\"," +
                            "\"totalMoney\":\"5\",\"user_id\":42,\"user_name\":\"寿司\",\"device_id\":\"headless-device\",\"open_id\":\"\"," +
                            "\"project_id\":3,\"ad_count\":9,\"create_time\":\"2026-06-01 08:00:00\",\"last_login_time\":\"2026-06-14 08:00:00\"," +
                            "\"login_time\":\"2026-06-15 10:00:00\",\"create_version\":\"1.0.0\",\"current_version\":\"1.0.0\",\"login_day\":4,\"login_num\":7}";
        mNet.Server.Script = _ => Reply.Envelope(200, "ok", "{\"token\":\"tok-SECRET-77\",\"user\":" + user + "}");

        Assert.Equal([true], Login());

        var request = Assert.Single(mNet.Server.Requests);
        Assert.Equal(("POST", "/api/v1/client/login"), (request.Method, request.Path));
        Assert.Equal("{\"device_id\":\"headless-device\",\"device\":1}", request.BodyText);
        Assert.Equal("tok-SECRET-77", mNet.World.Prefs.GetString(HttpManager.TOKEN));
        Assert.Equal(user, mNet.World.Prefs.GetString(HttpDataManager.KEY_USER));
        Assert.Equal(("寿司", 7), (HttpDataManager.GETUserInfo().user_name, HttpDataManager.GETUserInfo().login_num));
        // The server's text is stored as sent: "12.30" becomes "5", not "5.00".
        Assert.Equal("5", mNet.World.Prefs.GetString(DataManager.KEY_MONEY));
        Assert.Equal(["__register:userid=42", "__login:userid=42"], mHost.Events);

        // Proves that the answer was logged with its token masked. Without this, the check below
        // would also pass on an empty log.
        Assert.Contains(mNet.NetLines, l => l.Contains("\"token\":\"***\""));
        var secrets = new[] { "tok-SECRET-77", request.Header("sign")!, NetFixture.Secret };
        Assert.DoesNotContain(mNet.Log.Lines, l => secrets.Any(l.Message.Contains));
    }

    /// <summary>
    /// The rule goes by calendar days, not by hours: 22:00 to 10:00 the next morning is twelve
    /// hours and counts, also across a year's end. The same day, a gap of two days and an
    /// unreadable date do not count.
    /// </summary>
    [Theory]
    [InlineData("2026-06-14 22:00:00", "2026-06-15 10:00:00", 1)]
    [InlineData("2025-12-31 20:00:00", "2026-01-01 09:00:00", 1)]
    [InlineData("2026-06-15 09:00:00", "2026-06-15 10:00:00", 0)]
    [InlineData("2026-06-13 10:00:00", "2026-06-15 10:00:00", 0)]
    [InlineData("not a date", "2026-06-15 10:00:00", 0)]
    public void TheSecondDayCheckRunsOnceAtTheFirstLogin(string created, string loggedIn, int expected)
    {
        var server = new FakeGameServer(mNet.Server) { CreateTime = created, LoginTime = loggedIn };
        Login();
        Assert.Equal(expected, mHost.Events.Count(e => e == "day2open"));
        // The flag is set even when no event was sent, so a first login on the wrong day uses up
        // the check.
        Assert.True(DataManager.Instance.isUpdateDay2Open());

        (server.CreateTime, server.LoginTime) = ("2026-06-14 22:00:00", "2026-06-15 10:00:00");
        // The dates now would count as a second day, yet the number of events must stay as it was.
        Login();
        Assert.Equal(expected, mHost.Events.Count(e => e == "day2open"));
        // Two register events show that the second login went through too, so the unchanged count
        // above is not just the result of a failed login.
        Assert.Equal(2, mHost.Events.Count(e => e == "__register:userid=42"));
    }

    [Fact]
    public void AFailedLoginStoresNothingAndReportsFalse()
    {
        new FakeGameServer(mNet.Server) { Down = true };
        Assert.Equal([false], Login());
        Assert.False(mNet.World.Prefs.HasKey(HttpManager.TOKEN));
        Assert.False(mNet.World.Prefs.HasKey(HttpDataManager.KEY_USER));
        // The flag stays unset, which leaves the check for a later login that succeeds.
        Assert.False(DataManager.Instance.isUpdateDay2Open());
        Assert.Equal("12.30", mNet.World.Prefs.GetString(DataManager.KEY_MONEY));
        Assert.Empty(mHost.Events);
        // With nothing stored, both getters return objects filled with defaults, not null.
        Assert.Equal(5, HttpDataManager.GETConfigResponse().merge_num);
        Assert.Equal((0L, ""), (HttpDataManager.GETUserInfo().user_id, HttpDataManager.GETUserInfo().totalMoney));
    }

    /// <summary>
    /// Null data, an empty token or a null user fails the login. A missing or unreadable totalMoney
    /// still logs in but leaves 12.30 in place, while "7.5" is stored as sent.
    /// </summary>
    [Theory]
    [InlineData("null", false, "12.30")]
    [InlineData("{\"token\":\"\",\"user\":{\"totalMoney\":\"1\"}}", false, "12.30")]
    [InlineData("{\"token\":\"t\",\"user\":null}", false, "12.30")]
    [InlineData("{\"token\":\"t\",\"user\":{\"totalMoney\":\"lots\"}}", true, "12.30")]
    [InlineData("{\"token\":\"t\",\"user\":{}}", true, "12.30")]
    [InlineData("{\"token\":\"t\",\"user\":{\"totalMoney\":\"7.5\"}}", true, "7.5")]
    // The cents and the advert count past 32 bits (a balance above 21,474,836.47): the login still goes through.
    [InlineData("{\"token\":\"t\",\"user\":{\"money\":3000000000,\"ad_count\":3000000000,\"totalMoney\":\"30000000.00\"}}", true, "30000000.00")]
    public void ALoginAnswerWithoutTokenOrUserFails_AndABalanceThatIsNoNumberIsNotStored(string data, bool ok, string money)
    {
        mNet.Server.Script = _ => Reply.Envelope(200, "ok", data);
        Assert.Equal([ok], Login());
        Assert.Equal(ok, mNet.World.Prefs.HasKey(HttpManager.TOKEN));
        Assert.Equal(money, mNet.World.Prefs.GetString(DataManager.KEY_MONEY));
    }

    [Fact]
    public void AFetchedConfigurationIsKeptThroughALaterFailure()
    {
        // Nine differs from the default of 5, so a fall back to the default would show.
        mNet.Server.Script = _ => Reply.Envelope(200, "ok", "{\"merge_num\":9}");
        HttpManager.Instance.getConfig();
        mNet.Settle();
        Assert.Equal("{\"merge_num\":9}", mNet.World.Prefs.GetString(HttpDataManager.KEY_CONFIG_INFO));

        // Three kinds of failure: an error code, a success code without data, and a connection
        // dropped without an answer.
        foreach (var failure in new[] { Reply.Envelope(500, "维护中"), Reply.Envelope(200, "ok"), Reply.Drop })
        {
            mNet.Server.Script = _ => failure;
            HttpManager.Instance.getConfig();
            mNet.Settle();
            Assert.Equal(9, HttpDataManager.GETConfigResponse().merge_num);
        }
    }

    /// <summary>
    /// Values below 1 and JSON that is cut off read as 5, and a broken save does not throw.
    /// </summary>
    [Theory]
    [InlineData(null, 5)]
    [InlineData("", 5)]
    [InlineData("{}", 5)]
    [InlineData("{\"merge_num\":0}", 5)]
    [InlineData("{\"merge_num\":-1}", 5)]
    [InlineData("{\"merge_num\":8}", 8)]
    [InlineData("{\"merge_num\":", 5)]
    public void TheStoredConfigurationReadsBackWithItsDefaults(string? stored, int mergeNum)
    {
        // Null leaves the key unwritten, which is a different case from the row that stores empty
        // text.
        if (stored != null) mNet.World.Prefs.SetString(HttpDataManager.KEY_CONFIG_INFO, stored);
        Assert.Equal(mergeNum, HttpDataManager.GETConfigResponse().merge_num);
    }

    [Fact]
    public void AnAdvertReportPostsItsTypeAndLocation()
    {
        HttpManager.Instance.syncAd(3, "home");
        // The call takes no callback here, so waiting for the request to leave flight is the way
        // to know it was sent.
        mNet.Settle();
        var request = Assert.Single(mNet.Server.Requests);
        Assert.Equal(("/api/v1/client/pri/user/ad", "{\"ad_type\":3,\"ad_location\":\"home\"}"), (request.Path, request.BodyText));
    }
}
