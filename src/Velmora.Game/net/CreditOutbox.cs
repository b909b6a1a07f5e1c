using System.Globalization;

namespace Velmora.Game;

/// <summary>
/// Every credit whose sync the server has not acknowledged, in the order it was made, kept in the
/// preference store so that it survives a crash or a quit; and its delivery: one credit at a time,
/// oldest first, each removed only once acknowledged, stopping at the first failure (the rest wait
/// for the next credit or the next login). Each credit carries its own id, so a credit delivered
/// twice, because an acknowledgement was lost, is counted once by the server.
/// </summary>
public sealed class CreditOutbox : Singleton<CreditOutbox>
{
    public const string KEY_CREDIT_OUTBOX = "key_credit_outbox";

    private readonly List<Action<bool>> mWhenStopped = new();
    private bool mSending;
    private bool mAgain;
    private bool mAskedWhileHeld;
    private int mHolds;
    private readonly CreditOutboxText mText = new();
    // The credits last read or stored, and the store's change stamp of the text they were read from;
    // the stamp of the text this outbox stored last.
    private List<CreditInfo>? mRead;
    private long mReadStamp = -1, mStoredStamp = -1;

    /// <summary>Credits acknowledged in this run; a login compares it to learn whether the server's total moved under it.</summary>
    public int acknowledged { get; private set; }

    /// <summary>The money of the credits acknowledged in this run.</summary>
    public decimal acknowledgedMoney { get; private set; }

    /// <summary>Whether a login holds new deliveries back while it settles the balance.</summary>
    public bool isHeld => mHolds > 0;

    /// <summary>The waiting credits, oldest first (a copy: change the outbox through its operations).</summary>
    public List<CreditInfo> getCredits() => new(read());

    // Every step of a delivery reads the outbox, and a player offline for long has many credits in
    // it: the text is parsed only when it changed under the outbox (its own changes it holds already).
    private List<CreditInfo> read()
    {
        long stamp = Prefs.ChangeStamp(KEY_CREDIT_OUTBOX);
        if (mRead != null && stamp == mReadStamp) return mRead;
        var text = Prefs.GetString(KEY_CREDIT_OUTBOX, "");
        mRead = text.Length == 0 ? new List<CreditInfo>() : Json.FromJsonOr(text, () => new List<CreditInfo>(), "\"" + KEY_CREDIT_OUTBOX + "\"");
        mReadStamp = stamp;
        return mRead;
    }

    /// <summary>Puts a credit at the end of the outbox, with a new id, and stores it at once.</summary>
    public CreditInfo add(decimal money, int adCount)
    {
        var credit = new CreditInfo
        {
            id = Guid.NewGuid().ToString("N"),
            money = money.ToString(CultureInfo.InvariantCulture),
            ad_count = adCount,
        };
        var credits = getCredits();
        credits.Add(credit);
        save(credits);
        return credit;
    }

    /// <summary>The money of the credits still waiting.</summary>
    public decimal pendingMoney() => read().Sum(amount);

    private static decimal amount(CreditInfo credit) =>
        decimal.TryParse(credit.money, NumberStyles.Number, CultureInfo.InvariantCulture, out var m) ? m : 0m;

    /// <summary>Starts delivering, unless a login holds the outbox or a delivery runs already.</summary>
    public void flush()
    {
        if (mHolds > 0)
        {
            mAskedWhileHeld = true;
            return;
        }
        deliver(null);
    }

    /// <summary>
    /// Delivers now, held or not; <paramref name="done"/> hears, when delivery stops, whether the
    /// outbox is empty. Asked while a credit is on the way, the head gets one more try if that one
    /// fails (it may have carried a token that a login has just replaced).
    /// </summary>
    public void deliver(Action<bool>? done)
    {
        if (done != null) mWhenStopped.Add(done);
        if (mSending)
        {
            mAgain = true;
            return;
        }
        sendHead();
    }

    /// <summary>Holds new deliveries back: what the server counts must not move while a login reads its total.</summary>
    public void hold() => mHolds++;

    /// <summary>Ends a hold; credits made meanwhile are delivered now.</summary>
    public void release()
    {
        if (mHolds > 0) mHolds--;
        if (mHolds > 0 || !mAskedWhileHeld) return;
        mAskedWhileHeld = false;
        flush();
    }

    private void sendHead()
    {
        var credits = read();
        if (credits.Count == 0)
        {
            stop(true);
            return;
        }
        var head = credits[0];
        mSending = true;
        HttpManager.Instance.sendCredit(head, ok => onAnswer(head, ok));
    }

    private void onAnswer(CreditInfo credit, bool acknowledgedNow)
    {
        mSending = false;
        if (acknowledgedNow)
        {
            remove(credit.id);
            acknowledged++;
            acknowledgedMoney += amount(credit);
            mAgain = false;
            sendHead();
            return;
        }
        if (mAgain)
        {
            mAgain = false;
            sendHead();
            return;
        }
        stop(false);
    }

    private void stop(bool empty)
    {
        if (mWhenStopped.Count == 0) return;
        var waiting = mWhenStopped.ToArray();
        mWhenStopped.Clear();
        foreach (var done in waiting) done(empty);
    }

    private void remove(string id)
    {
        // Only the one delivered: a damaged record may repeat an id.
        var credits = getCredits();
        int at = credits.FindIndex(c => c.id == id);
        if (at < 0) return;
        credits.RemoveAt(at);
        save(credits);
    }

    // Takes the list over: callers pass a copy they no longer use. With many credits waiting, a save
    // neither writes them all again nor makes the whole text anew: it splices the text it stored last
    // (see CreditOutboxText), which the store edits in place.
    private void save(List<CreditInfo> credits)
    {
        if (credits.Count == 0)
        {
            Prefs.DeleteKey(KEY_CREDIT_OUTBOX);
            mText.Clear();
            return;
        }
        var change = mText.Make(credits, mStoredStamp >= 0 && Prefs.ChangeStamp(KEY_CREDIT_OUTBOX) == mStoredStamp);
        if (change.Whole != null) Prefs.SetString(KEY_CREDIT_OUTBOX, change.Whole);
        else Prefs.SpliceString(KEY_CREDIT_OUTBOX, change.Start, change.Removed, change.Inserted);
        mStoredStamp = mReadStamp = Prefs.ChangeStamp(KEY_CREDIT_OUTBOX);
        mRead = credits;
    }
}
