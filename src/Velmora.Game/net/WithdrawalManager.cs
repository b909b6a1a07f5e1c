using System.Globalization;
using Velmora.Protocol;
using Velmora.Game.Frame;

namespace Velmora.Game.Net;

/// <summary>
/// The player's withdrawal requests, signed and sent like a credit. A request keeps its id in the
/// preference store until the server has answered it, so that one whose answer was lost is sent again as
/// the same request (the server makes it once). Each answer carries the server's balance, which then
/// becomes the game's (with the credits still waiting on top): a request takes its amount off at once, a
/// refused one gives it back.
/// </summary>
public sealed class WithdrawalManager : Singleton<WithdrawalManager>
{
    public const string URL_WITHDRAWALS = ApiPaths.Withdrawals;
    public const string KEY_WITHDRAWAL_PENDING = "key_withdrawal_pending";

    /// <summary>What became of a request.</summary>
    public enum Outcome
    {
        /// <summary>The server holds it (or already held it): it waits for an operator.</summary>
        Accepted,
        /// <summary>The server refused it (the balance is short, or another request is open).</summary>
        Refused,
        /// <summary>No answer came: the request waits to be sent again with the same id.</summary>
        Unanswered,
    }

    /// <summary>The state text of the withdrawal panel for a request.</summary>
    public static string StateText(WithdrawalInfo? withdrawal) => withdrawal?.state switch
    {
        WithdrawalInfo.OPEN => "提现审核中",
        WithdrawalInfo.PAID => "已打款",
        WithdrawalInfo.REFUSED => "已退回：" + withdrawal.reason,
        _ => "",
    };

    /// <summary>Reads the latest request and the balance; <paramref name="done"/> hears null when none came.</summary>
    public void fetch(Action<WithdrawalResponse?> done) =>
        HttpClient.Instance.GET<WithdrawalResponse>(URL_WITHDRAWALS, (ok, data) =>
        {
            if (ok && data != null) HttpManager.setBalance(data.totalMoney, 0m);
            done(ok ? data : null);
        }, HttpManager.Instance.getHeaders());

    /// <summary>Asks for a withdrawal of <paramref name="amount"/>; <paramref name="done"/> hears the outcome and the server's answer.</summary>
    public void request(decimal amount, Action<Outcome, WithdrawalResponse?> done)
    {
        var text = amount.ToString("0.00", CultureInfo.InvariantCulture);
        var stored = Prefs.GetString(KEY_WITHDRAWAL_PENDING, "");
        var pending = stored.Length == 0 ? null
            : Json.FromJsonOr<WithdrawalBody?>(stored, () => null, "\"" + KEY_WITHDRAWAL_PENDING + "\"");
        // A damaged record may lack either member.
        if (pending?.request_id is not { Length: > 0 } || pending.amount != text)
        {
            pending = new WithdrawalBody(Guid.NewGuid().ToString("N"), text);
            Prefs.SetString(KEY_WITHDRAWAL_PENDING, Json.ToJson(pending));
        }
        HttpClient.Instance.POSTAnswer(URL_WITHDRAWALS, (status, answer) =>
        {
            var data = Read(answer);
            if (status is not (200 or 409) || data == null)
            {
                done(Outcome.Unanswered, null);
                return;
            }
            Prefs.SetString(KEY_WITHDRAWAL_PENDING, "");
            HttpManager.setBalance(data.totalMoney, 0m);
            done(status == 200 ? Outcome.Accepted : Outcome.Refused, data);
        }, Json.ToJson(pending), HttpManager.Instance.getHeaders());
    }

    private static WithdrawalResponse? Read(string text)
    {
        if (text.Length == 0) return null;
        try
        {
            return Json.FromJson<BaseModel<WithdrawalResponse>>(text).data;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException)
        {
            LogUtil.D(HttpClient.TAG, "withdrawal answer could not be read: " + e.Message, LOG_TYPE.TAG);
            return null;
        }
    }
}
