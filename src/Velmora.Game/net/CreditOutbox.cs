using System.Globalization;
using Velmora.Protocol;
using Velmora.Engine.Core;
using Velmora.Game.Frame;

namespace Velmora.Game.Net;

/// <summary>
/// Every credit whose sync the server has not acknowledged, in the order it was made, kept in the
/// preference store so that it survives a crash or a quit; and its delivery: the oldest credits, up to
/// <see cref="BatchLimit"/> of them, in one request, each removed once the server acknowledges it,
/// the next request going as soon as one is answered, stopping at the first failure (the rest wait for
/// the next credit or the next login). Each credit carries its own id, so a credit delivered twice,
/// because an acknowledgement was lost, is counted once by the server. A credit the server refuses for
/// good is taken out with a log line, and the balance becomes the server's plus what still waits. A
/// batch the server refuses whole (too many for it, or one credit it cannot read) is split in halves
/// until the credit at fault goes alone, and that one is taken out like a refused one: one bad credit
/// never holds back those behind it.
/// </summary>
public sealed class CreditOutbox : Singleton<CreditOutbox>
{
    public const string KEY_CREDIT_OUTBOX = "key_credit_outbox";

    /// <summary>
    /// The most credits the next request carries: the protocol's batch limit, less after the server
    /// refused a batch whole (a server that takes fewer keeps the smaller batches for the run).
    /// </summary>
    internal int BatchLimit { get; set; } = CreditLimits.MaxCredits;

    /// <summary>
    /// The most requests a delivery makes while a login holds the outbox: the loading screen waits for
    /// the login, and a long backlog to a slow server must not keep it there. What is left goes out
    /// once the hold ends, beside play; the balance counts it as waiting meanwhile.
    /// </summary>
    public const int MaxRequestsInALogin = 4;

    private readonly List<Action<bool>> _whenStopped = new();
    private bool _sending;
    private bool _again;
    private bool _askedWhileHeld;
    private int _holds;
    private int _sentWhileHeld;
    // A login went on with credits still waiting; its total may already hold some of them (their
    // acknowledgement was lost in an earlier run), so the balance it set may count those twice.
    private bool _leftByLogin;
    private readonly CreditOutboxText _text = new();
    // The credits last read or stored, and the store's change stamp of the text they were read from;
    // the stamp of the text this outbox stored last.
    private List<CreditInfo>? _read;
    private long _readStamp = -1, _storedStamp = -1;

    /// <summary>Credits acknowledged in this run; a login compares it to learn whether the server's total moved under it.</summary>
    public int Acknowledged { get; private set; }

    /// <summary>The money of the credits acknowledged in this run.</summary>
    public decimal AcknowledgedMoney { get; private set; }

    /// <summary>Whether a login holds new deliveries back while it settles the balance.</summary>
    public bool IsHeld => _holds > 0;

    /// <summary>The waiting credits, oldest first (a copy: change the outbox through its operations).</summary>
    public List<CreditInfo> Credits() => new(Read());

    // Every step of a delivery reads the outbox, and a player offline for long has many credits in
    // it: the text is parsed only when it changed under the outbox (its own changes it holds already).
    private List<CreditInfo> Read()
    {
        long stamp = Prefs.ChangeStamp(KEY_CREDIT_OUTBOX);
        if (_read != null && stamp == _readStamp) return _read;
        var text = Prefs.GetString(KEY_CREDIT_OUTBOX, "");
        _read = text.Length == 0 ? new List<CreditInfo>() : Json.FromJsonOr(text, () => new List<CreditInfo>(), "\"" + KEY_CREDIT_OUTBOX + "\"");
        _readStamp = stamp;
        return _read;
    }

    /// <summary>Puts a credit at the end of the outbox, with a new id, and stores it at once.</summary>
    public CreditInfo Add(decimal money, int adCount)
    {
        var credit = new CreditInfo
        {
            // Time-ordered (its first 48 bits the milliseconds): the server's index of every credit id takes
            // new ids at its end, a page or two a commit, where random ids landed on a page each.
            id = Guid.CreateVersion7().ToString("N"),
            money = money.ToString(CultureInfo.InvariantCulture),
            ad_count = adCount,
        };
        var credits = Credits();
        credits.Add(credit);
        Save(credits);
        return credit;
    }

    /// <summary>The money of the credits still waiting.</summary>
    public decimal PendingMoney() => Read().Sum(Amount);

    private static decimal Amount(CreditInfo credit) =>
        decimal.TryParse(credit.money, NumberStyles.Number, CultureInfo.InvariantCulture, out var m) ? m : 0m;

    /// <summary>Starts delivering, unless a login holds the outbox or a delivery runs already.</summary>
    public void Flush()
    {
        if (_holds > 0)
        {
            _askedWhileHeld = true;
            return;
        }
        Deliver(null);
    }

    /// <summary>
    /// Delivers now, held or not; <paramref name="done"/> hears, when delivery stops, whether the
    /// outbox is empty. Asked while a credit is on the way, the head gets one more try if that one
    /// fails (it may have carried a token that a login has just replaced).
    /// </summary>
    public void Deliver(Action<bool>? done)
    {
        if (done != null) _whenStopped.Add(done);
        if (_sending)
        {
            _again = true;
            return;
        }
        SendHead();
    }

    /// <summary>Holds new deliveries back: what the server counts must not move while a login reads its total.</summary>
    public void Hold()
    {
        if (_holds++ == 0) _sentWhileHeld = 0;
    }

    /// <summary>Ends a hold; credits made meanwhile are delivered now.</summary>
    public void Release()
    {
        if (_holds > 0) _holds--;
        if (_holds > 0 || !_askedWhileHeld) return;
        _askedWhileHeld = false;
        Flush();
    }

    private void SendHead()
    {
        var credits = Read();
        if (credits.Count == 0)
        {
            Stop(true);
            return;
        }
        if (_holds > 0 && _sentWhileHeld >= MaxRequestsInALogin)
        {
            // The rest waits for the end of the hold.
            _askedWhileHeld = true;
            _leftByLogin = true;
            Stop(false);
            return;
        }
        if (_holds > 0) _sentWhileHeld++;
        var batch = credits.Take(BatchLimit).ToList();
        _sending = true;
        HttpManager.Instance.sendCredits(batch, (status, text) => OnAnswer(batch, status, text));
    }

    private void OnAnswer(List<CreditInfo> sent, int status, string text)
    {
        _sending = false;
        bool carriedOn = false;
        try
        {
            var answer = status == 200 ? ReadAnswer(text) : null;
            bool allSettled = answer != null ? Settle(sent, answer) : IsRefusedAsMalformed(status) && SetApart(sent, status, text);
            if (allSettled || _again)
            {
                _again = false;
                SendHead();
            }
            else Stop(false);
            carriedOn = true;
        }
        finally
        {
            // A fault here (the routine logs it) still ends the delivery: a login waits for it.
            if (!carriedOn) Stop(false);
        }
    }

    private static CreditBatchAnswer? ReadAnswer(string text)
    {
        try
        {
            var model = Json.FromJson<BaseModel<CreditBatchAnswer>>(text);
            // An answer without its results would end the delivery in a fault, and a login waiting
            // for it would never go on.
            if (model.code != 200 || model.data?.results == null || model.data.results.Contains(null!)) return null;
            return model.data;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException)
        {
            LogUtil.D(HttpClient.TAG, "credits answer could not be read: " + e.Message, LOG_TYPE.TAG);
            return null;
        }
    }

    /// <summary>
    /// Takes out each credit the server acknowledged or refused for good; true when none is left waiting
    /// for a later try (a credit refused for now: a rate limit, a daily ceiling, a token or time-out).
    /// </summary>
    private bool Settle(List<CreditInfo> sent, CreditBatchAnswer answer)
    {
        bool refusedForGood = false, waits = false, acknowledgedSome = false;
        var done = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < sent.Count; i++)
        {
            var credit = sent[i];
            var result = i < answer.results.Count && answer.results[i].credit_id == credit.id ? answer.results[i] : null;
            if (result?.code == 200)
            {
                done.Add(credit.id);
                acknowledgedSome = true;
                Acknowledged++;
                AcknowledgedMoney += Amount(credit);
            }
            else if (result != null && IsRefusedForGood(result.code))
            {
                // The server decides what counts: holding the credit would hold every later one back for good.
                done.Add(credit.id);
                refusedForGood = true;
                World.Current.Log.Warning($"credit {credit.id} of {credit.money} refused by the server ({result.code} {result.msg}); taken out of the outbox");
            }
            else waits = true;
        }
        RemoveAll(done);
        // After a login that left credits waiting, the server's word settles the balance again with
        // each answer (the login does it itself while it holds the outbox).
        bool resettle = _leftByLogin && _holds == 0 && acknowledgedSome;
        if (refusedForGood || resettle) HttpManager.setBalance(answer.totalMoney, 0m);
        if (_leftByLogin && Read().Count == 0) _leftByLogin = false;
        return !waits;
    }

    /// <summary>
    /// After the server refused a whole batch as malformed: a batch of several is halved and tried again at
    /// once; a single credit is taken out with a log line (sent again unchanged it would be refused for
    /// ever, and hold back every credit behind it). True: the delivery goes on.
    /// </summary>
    private bool SetApart(List<CreditInfo> sent, int status, string text)
    {
        if (sent.Count > 1)
        {
            BatchLimit = sent.Count / 2;
            return true;
        }
        var credit = sent[0];
        // Money is taken out only on the game server's own word: a 400 page of something in front of it
        // (a proxy, a captive portal) says nothing of the credit, which then waits as for any failure.
        if (!IsServersOwnRefusal(status, text)) return false;
        World.Current.Log.Warning($"credit {credit.id} of {credit.money} refused by the server as malformed ({status} {Shortened(text)}); taken out of the outbox");
        RemoveAll(new HashSet<string>(StringComparer.Ordinal) { credit.id });
        // The rest may go in whole batches again; a server that takes fewer says so once more.
        BatchLimit = CreditLimits.MaxCredits;
        return true;
    }

    /// <summary>Whether a refusal is the game server's envelope (its code the answer's status), not another program's page.</summary>
    private static bool IsServersOwnRefusal(int status, string text)
    {
        try
        {
            return Json.FromJson<BaseModel<CreditBatchAnswer>>(text).code == status;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException)
        {
            return false;
        }
    }

    private static string Shortened(string text) => text.Length <= 200 ? text : text[..200] + "…";

    /// <summary>
    /// The server's refusal of a body it cannot take (malformed, too many credits, too large); other
    /// refusals of a whole request (signature, token, limits, no such path) say nothing of its credits.
    /// </summary>
    private static bool IsRefusedAsMalformed(int status) => status is 400 or 413;

    /// <summary>A refusal that trying again cannot change: a 4xx other than 401 (token), 408 (time-out) and 429 (limits).</summary>
    public static bool IsRefusedForGood(int code) => code is >= 400 and < 500 and not (401 or 408 or 429);

    private void Stop(bool empty)
    {
        if (_whenStopped.Count == 0) return;
        var waiting = _whenStopped.ToArray();
        _whenStopped.Clear();
        foreach (var done in waiting) done(empty);
    }

    private void RemoveAll(HashSet<string> ids)
    {
        if (ids.Count == 0) return;
        // Only the ones delivered, once each: a damaged record may repeat an id.
        var credits = Credits();
        var left = new HashSet<string>(ids, StringComparer.Ordinal);
        credits.RemoveAll(c => left.Remove(c.id));
        Save(credits);
    }

    // Takes the list over: callers pass a copy they no longer use. With many credits waiting, a save
    // neither writes them all again nor makes the whole text anew: it splices the text it stored last
    // (see CreditOutboxText), which the store edits in place.
    private void Save(List<CreditInfo> credits)
    {
        if (credits.Count == 0)
        {
            Prefs.DeleteKey(KEY_CREDIT_OUTBOX);
            _text.Clear();
            return;
        }
        var change = _text.Make(credits, _storedStamp >= 0 && Prefs.ChangeStamp(KEY_CREDIT_OUTBOX) == _storedStamp);
        if (change.Whole != null) Prefs.SetString(KEY_CREDIT_OUTBOX, change.Whole);
        else Prefs.SpliceString(KEY_CREDIT_OUTBOX, change.Start, change.Removed, change.Inserted);
        _storedStamp = _readStamp = Prefs.ChangeStamp(KEY_CREDIT_OUTBOX);
        _read = credits;
    }
}
