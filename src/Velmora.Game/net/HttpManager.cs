using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Velmora.Protocol;
using Velmora.Engine.Core;
using Velmora.Game.Analytics;
using Velmora.Game.Economy;
using Velmora.Game.Frame;
using Velmora.Game.Host;

namespace Velmora.Game.Net;

/// <summary>
/// The game's view of the game server: signed requests for the login, the configuration, money
/// credits and advert reports. No call blocks play and none throws; only the login reports its
/// outcome. Credits go through the <see cref="CreditOutbox"/>, so none is lost while the server is away.
/// </summary>
public sealed class HttpManager : Singleton<HttpManager>
{
    public const string TOKEN = "token";
    public const string URL_LOGIN = ApiPaths.Login;
    public const string URL_SYNC_DATA = ApiPaths.Credit;
    public const string URL_SYNC_CREDITS = ApiPaths.Credits;
    public const string URL_SYNC_AD = ApiPaths.Ad;
    public const string URL_CONFIG = ApiPaths.Config;
    public const string CHANNEL = "velmora";
    public const string CONTENT_TYPE = "application/json;charset=UTF-8";

    private const string EVENT_DAY_2_OPEN = "day2open";
    private const string EVENT_REGISTER = "__register";
    private const string EVENT_LOGIN = "__login";
    private const string KEY_USER_ID = "userid";

    /// <summary>The application identifier of this world's <see cref="NetSettings"/>.</summary>
    public static string APPLICATION_ID => NetSettings.Of(World.Current).ApplicationId;

    /// <summary>
    /// Logs the device in. On success: the token and user are stored, the one-time second-day check
    /// runs, the login events are sent, the outbox is delivered with the new token, and only then
    /// does the server's balance replace the local one (credits still waiting are added to it).
    /// </summary>
    public void login(Action<bool>? action = null)
    {
        var outbox = CreditOutbox.Instance;
        outbox.Hold();
        var before = (outbox.Acknowledged, outbox.AcknowledgedMoney);
        postLogin((ok, data) =>
        {
            if (!ok)
            {
                outbox.Release();
                action?.Invoke(false);
                return;
            }
            var user = data!.user;
            Prefs.SetString(TOKEN, data.token);
            HttpDataManager.saveUser(user);
            checkDay2Open(user);
            var userId = user.user_id.ToString(CultureInfo.InvariantCulture);
            AndroidM.Instance.sendEvent(EVENT_REGISTER, KEY_USER_ID, userId);
            AndroidM.Instance.sendEvent(EVENT_LOGIN, KEY_USER_ID, userId);
            outbox.Deliver(_ => settleBalance(user.totalMoney, before, () =>
            {
                outbox.Release();
                action?.Invoke(true);
            }));
        });
    }

    /// <summary>Fetches the configuration; a failure keeps the stored one.</summary>
    public void getConfig()
    {
        HttpClient.Instance.GET<ConfigResponse>(URL_CONFIG + CHANNEL, (ok, data) =>
        {
            if (ok && data != null) HttpDataManager.saveConfig(data);
        }, getHeaders());
    }

    /// <summary>Reports a credit (an amount just added, 0 for a rewarded advert) through the outbox.</summary>
    public void syncData(decimal money, int adCount = 1)
    {
        var outbox = CreditOutbox.Instance;
        outbox.Add(money, adCount);
        outbox.Flush();
    }

    public void syncAd(int adType, string location)
    {
        var request = new AdRequest(adType, location);
        HttpClient.Instance.POST<string>(URL_SYNC_AD, null, Json.ToJson(request), getHeaders());
    }

    /// <summary>
    /// Sends waiting credits of the outbox in one request, oldest first; <paramref name="done"/> hears the
    /// HTTP status (0 when no answer came) and the answer's text.
    /// </summary>
    internal void sendCredits(IReadOnlyList<CreditInfo> credits, Action<int, string> done)
    {
        var request = new CreditBatchRequest(credits.Select(credit => new CreditRequest(credit.money, credit.ad_count, credit.id)).ToList());
        HttpClient.Instance.POSTAnswer(URL_SYNC_CREDITS, done, Json.ToJson(request), getHeaders());
    }

    // The server accepts each signed time stamp once: two requests in one frame (one instant of a
    // virtual clock) must not share one.
    private DateTimeOffset mLastTimeStamp;

    /// <summary>The signed header set, new on every call, in the order it is sent.</summary>
    public OrderedDictionary<string, string> getHeaders()
    {
        var world = World.Current;
        var settings = NetSettings.Of(world);
        var now = world.Clock.NowOffset;
        if (now <= mLastTimeStamp) now = mLastTimeStamp.AddTicks(1);
        mLastTimeStamp = now;
        var timeStamp = now.ToString("o", CultureInfo.InvariantCulture);
        return new OrderedDictionary<string, string>
        {
            ["package_name"] = settings.ApplicationId,
            ["time_stamp"] = timeStamp,
            ["sign"] = md5(md5(settings.ApplicationId) + timeStamp + md5(settings.SigningSecret)),
            ["app_version_name"] = world.Platform.AppVersion,
            [TOKEN] = Prefs.GetString(TOKEN, ""),
            ["channel"] = CHANNEL,
            ["Content-Type"] = CONTENT_TYPE,
        };
    }

    /// <summary>MD5 of the UTF-8 bytes, as 32 lower-case hexadecimal digits.</summary>
    public static string md5(string value) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(value)));

    /// <summary>Why the last login failed; null once one succeeded.</summary>
    public LoginFailure? lastLoginFailure { get; private set; }

    /// <summary>A login answer the game can use: a token and a user; otherwise <see cref="lastLoginFailure"/> says why not.</summary>
    private void postLogin(Action<bool, LoginResponse?> callBack)
    {
        var request = new LoginRequest(World.Current.Platform.DeviceId, 1);
        HttpClient.Instance.POSTAnswer(URL_LOGIN, (status, body, error) =>
        {
            lastLoginFailure = LoginFailure.Read(status, body, error, out var data);
            callBack(lastLoginFailure == null, data);
        }, Json.ToJson(request), getHeaders());
    }

    /// <summary>Once per install, at the first successful login: "day2open" when the account was made the calendar day before (31 December counts before 1 January).</summary>
    private static void checkDay2Open(UserInfo user)
    {
        var data = DataManager.Instance;
        if (data.isUpdateDay2Open()) return;
        if (DateTime.TryParse(user.create_time, CultureInfo.InvariantCulture, DateTimeStyles.None, out var created)
            && DateTime.TryParse(user.login_time, CultureInfo.InvariantCulture, DateTimeStyles.None, out var loggedIn)
            && (loggedIn.Date - created.Date).Days == 1)
            AnalysisUtil.Instance.sendEvent(EVENT_DAY_2_OPEN);
        data.day2Open();
    }

    /// <summary>
    /// Replaces the balance with the server's total plus the credits still waiting. When credits
    /// were acknowledged after the login was asked for, the total may or may not hold them (a credit
    /// whose acknowledgement was lost earlier had already counted), so a fresh login tells the total
    /// that surely does. Should that fail, the first total plus what was acknowledged since serves.
    /// </summary>
    private void settleBalance(string totalMoney, (int Count, decimal Money) before, Action done)
    {
        var outbox = CreditOutbox.Instance;
        if (outbox.Acknowledged == before.Count)
        {
            setBalance(totalMoney, 0m);
            done();
            return;
        }
        postLogin((ok, data) =>
        {
            if (ok)
            {
                Prefs.SetString(TOKEN, data!.token);
                HttpDataManager.saveUser(data.user);
                setBalance(data.user.totalMoney, 0m);
            }
            else setBalance(totalMoney, outbox.AcknowledgedMoney - before.Money);
            done();
        });
    }

    /// <summary>The balance becomes the server's total plus <paramref name="delivered"/> and the money still waiting.</summary>
    internal static void setBalance(string? totalMoney, decimal delivered)
    {
        if (!decimal.TryParse(totalMoney, NumberStyles.Number, CultureInfo.InvariantCulture, out var total))
        {
            // Storing it would read back as 0 and wipe the balance.
            World.Current.Log.Warning($"server balance \"{totalMoney}\" is not a number; keeping the local balance");
            return;
        }
        var extra = delivered + CreditOutbox.Instance.PendingMoney();
        DataManager.Instance.setMoney(extra == 0m ? totalMoney! : DataManager.FormatMoney(total + extra));
    }
}
