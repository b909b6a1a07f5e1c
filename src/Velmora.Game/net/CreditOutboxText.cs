using System.Text;
using Velmora.Game.Frame;

namespace Velmora.Game.Net;

/// <summary>
/// The credit outbox's stored text: the JSON array of the waiting credits, joined from each credit's
/// own text, made once (the outbox never changes a credit it holds). With many credits waiting, a
/// change of a few of them copies the rest from the text made last in one piece instead of joining
/// every credit again: the credits that the old and the new list share at their start and at their
/// end keep their stretch of the old text, and only those between are joined, as a splice of it.
/// </summary>
public sealed class CreditOutboxText
{
    /// <summary>What to store: the whole text, or (<see cref="Whole"/> null) a splice of the text made last.</summary>
    public readonly record struct Change(string? Whole, int Start, int Removed, string Inserted)
    {
        /// <summary>The text this change makes of <paramref name="old"/>.</summary>
        public string Apply(string old) => Whole ?? string.Concat(old.AsSpan(0, Start), Inserted, old.AsSpan(Start + Removed));
    }

    private readonly Dictionary<CreditInfo, string> mTexts = new(ReferenceEqualityComparer.Instance);
    // The credits of the text made last (a copy: the list handed out by the outbox is not this one's to trust), and its length.
    private List<CreditInfo> mMadeOf = new();
    private int mLength;

    /// <summary>
    /// The text of <paramref name="credits"/> (at least one): a splice of the text made last when the
    /// store still holds that one (<paramref name="storedIsMine"/>), else the whole text.
    /// </summary>
    public Change Make(List<CreditInfo> credits, bool storedIsMine)
    {
        var change = storedIsMine && mMadeOf.Count > 0 ? Spliced(mMadeOf, credits) : new Change(Joined(credits, 0, credits.Count, "[", "]"), 0, 0, "");
        if (mTexts.Count > 2 * credits.Count + 8)
        {
            // Credits gone from the outbox (or read anew from the store) are forgotten now and then.
            var kept = new HashSet<CreditInfo>(credits, ReferenceEqualityComparer.Instance);
            foreach (var gone in mTexts.Keys.Where(c => !kept.Contains(c)).ToList()) mTexts.Remove(gone);
        }
        mLength = change.Whole?.Length ?? mLength - change.Removed + change.Inserted.Length;
        mMadeOf = new List<CreditInfo>(credits);
        return change;
    }

    /// <summary>Forgets every text: the outbox is empty.</summary>
    public void Clear()
    {
        mTexts.Clear();
        (mMadeOf, mLength) = (new List<CreditInfo>(), 0);
    }

    private string TextOf(CreditInfo credit)
    {
        if (!mTexts.TryGetValue(credit, out var one)) mTexts[credit] = one = Json.ToJson(credit);
        return one;
    }

    private string Joined(List<CreditInfo> credits, int from, int to, string before, string after)
    {
        var builder = new StringBuilder(before, (to - from) * 80 + before.Length + after.Length);
        for (int i = from; i < to; i++)
        {
            if (i > from) builder.Append(',');
            builder.Append(TextOf(credits[i]));
        }
        return builder.Append(after).ToString();
    }

    // "[a,b," and ",y,z]": each kept credit with the comma towards the middle.
    private Change Spliced(List<CreditInfo> before, List<CreditInfo> credits)
    {
        int count = before.Count, most = Math.Min(count, credits.Count), head = 0, tail = 0;
        while (head < most && ReferenceEquals(before[head], credits[head])) head++;
        while (tail < most - head && ReferenceEquals(before[^(tail + 1)], credits[^(tail + 1)])) tail++;
        // "[", "]" and each credit with one comma: one more than the old text's length. Only the
        // shorter of the kept ends and the old credits between are counted; the other end follows.
        int start = 1, end = 1, between = 0;
        for (int i = head; i < count - tail; i++) between += TextOf(before[i]).Length + 1;
        if (head <= tail)
        {
            for (int i = 0; i < head; i++) start += TextOf(before[i]).Length + 1;
            end = mLength + 1 - start - between;
        }
        else
        {
            for (int i = 0; i < tail; i++) end += TextOf(before[^(i + 1)]).Length + 1;
            start = mLength + 1 - end - between;
        }
        // The old text's first and last credits have no comma on their outer side.
        if (head == count) start--;
        if (tail == count) end--;
        bool commaBefore = head > 0 && head < count, commaAfter = tail > 0 && tail < count;
        string middle;
        if (credits.Count - tail > head)
            middle = Joined(credits, head, credits.Count - tail, commaBefore || head == 0 ? "" : ",", commaAfter || tail == 0 ? "" : ",");
        else
        {
            // Nothing between: one of the two commas goes.
            middle = "";
            if (commaBefore) start--;
            else if (commaAfter) end--;
        }
        return new Change(null, start, mLength - start - end, middle);
    }
}
