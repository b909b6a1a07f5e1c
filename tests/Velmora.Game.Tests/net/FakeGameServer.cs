using System.Globalization;
using System.Text.Json;
using Velmora.Protocol;
using Velmora.Game.Frame;
using Velmora.Game.Net;

namespace Velmora.Game.Tests.Net;

/// <summary>
/// Just enough of a game server for the login and the credits: tokens, a balance, and credit ids
/// applied once. It can be down, and it can lose the acknowledgement of a credit it applied.
/// </summary>
public sealed class FakeGameServer
{
    private readonly object mLock = new();
    private readonly HashSet<string> mApplied = new();
    private readonly HashSet<string> mTokens = new();
    private decimal mBalance;
    private int mLogins;

    public FakeGameServer(LoopbackServer server, decimal balance = 0m)
    {
        mBalance = balance;
        server.Script = Handle;
    }

    /// <summary>No answer to anything: the connection drops.</summary>
    public bool Down { get; set; }

    /// <summary>Logins work, credits are refused with an error envelope.</summary>
    public bool SyncRefused { get; set; }

    /// <summary>Every credits request answered with this refusal of the whole request (null: each credit answered).</summary>
    public Reply? CreditsRefusedWhole { get; set; }

    /// <summary>The next new credit is applied, then its connection drops before the acknowledgement.</summary>
    public bool LoseNextAck { get; set; }

    /// <summary>Credits of more money than this are refused for good (409), as the server refuses one above its table.</summary>
    public decimal? RefuseAbove { get; set; }

    /// <summary>Logins still answered; the ones after them drop (null: all are answered).</summary>
    public int? LoginsLeft { get; set; }

    public string CreateTime { get; set; } = "2026-06-15 09:59:00";
    public string LoginTime { get; set; } = "2026-06-15 10:00:00";

    public decimal Balance { get { lock (mLock) return mBalance; } }

    public int AppliedCount { get { lock (mLock) return mApplied.Count; } }

    private Reply Handle(RecordedRequest r)
    {
        lock (mLock)
        {
            if (Down) return Reply.Drop;
            if (r.Path.EndsWith("/" + HttpManager.URL_LOGIN, StringComparison.Ordinal)) return Login();
            if (r.Path.EndsWith("/" + HttpManager.URL_SYNC_CREDITS, StringComparison.Ordinal)) return Credits(r);
            return new Reply(404, "{\"code\":404,\"msg\":\"no such path\"}");
        }
    }

    private Reply Login()
    {
        if (LoginsLeft-- <= 0) return Reply.Drop;
        var token = "tok-" + ++mLogins;
        mTokens.Add(token);
        var user = new UserInfo
        {
            user_id = 42, totalMoney = mBalance.ToString("F2", CultureInfo.InvariantCulture),
            create_time = CreateTime, login_time = LoginTime, login_num = mLogins,
        };
        return Reply.Envelope(200, "ok", Json.ToJson(new LoginResponse { token = token, user = user }));
    }

    private Reply Credits(RecordedRequest r)
    {
        if (SyncRefused) return Reply.Envelope(503, "稍后再试");
        if (CreditsRefusedWhole is { } whole) return whole;
        if (!mTokens.Contains(r.Header("token") ?? "")) return new Reply(401, "{\"code\":401,\"msg\":\"no token\"}");
        using var body = JsonDocument.Parse(r.BodyText);
        var results = new List<CreditAnswer>();
        bool applied = false;
        foreach (var credit in body.RootElement.GetProperty("credits").EnumerateArray())
        {
            var id = credit.GetProperty("credit_id").GetString()!;
            var money = decimal.Parse(credit.GetProperty("money").GetString()!, CultureInfo.InvariantCulture);
            if (money > RefuseAbove)
            {
                results.Add(new CreditAnswer(id, 409, "money is above the red-packet table"));
                continue;
            }
            if (mApplied.Add(id))
            {
                mBalance += money;
                applied = true;
            }
            results.Add(new CreditAnswer(id, 200, "success"));
        }
        if (LoseNextAck && applied)
        {
            LoseNextAck = false;
            return Reply.Drop;
        }
        var answer = new CreditBatchAnswer(mBalance.ToString("F2", CultureInfo.InvariantCulture), results);
        return Reply.Envelope(200, "ok", Json.ToJson(answer));
    }
}
