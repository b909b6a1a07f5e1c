using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Velmora.Protocol;
using Velmora.Engine.Core;
using Velmora.Engine.Routines;
using Velmora.Engine.Storage;
using Velmora.Game.Frame;

namespace Velmora.Game.Net;

/// <summary>
/// Every analytics event of the game, queued for the game server beside the host's own record of it:
/// kept in <see cref="EventOutboxFile"/> so that it survives a kill and a week offline, sent oldest first
/// in batches to the events path (signed, with the token), and let go only once the server has
/// acknowledged its batch; the server keeps each id once, so a batch whose answer was lost is simply sent
/// again. Bounded: past <see cref="EventOutboxLimits.MaxWaiting"/> the oldest events are dropped, with a
/// log line. Nothing happens per frame: a batch is due a while after an event, or after the last batch.
/// </summary>
public sealed class EventOutbox : IDisposable
{
    public const string URL_EVENTS = ApiPaths.Events;

    private readonly WriteFailures mAppendFailures = new("analytics events not queued for the server");
    private readonly World mWorld;
    private readonly EventOutboxLimits mLimits;
    private readonly EventOutboxFile mFile;
    private readonly Queue<Waiting> mWaiting = new();
    private long mNextSeq;
    private bool mSending;
    private bool mScheduled;
    private bool mStarted;
    private int mFailures;
    // The most events the next batch takes: the limits' own, less after the server refused a batch whole.
    private int mBatchEvents;
    // The newest events of mWaiting that the file does not hold yet (a write failed).
    private int mUnwritten;

    private EventOutbox(World world, string folder, EventOutboxLimits limits)
    {
        mWorld = world;
        mLimits = limits;
        mBatchEvents = limits.BatchEvents;
        mFile = EventOutboxFile.Open(folder, world.Log, out var lines, out var cursor);
        int unreadable = 0;
        foreach (var line in lines)
        {
            if (Read(line) is not { } waiting)
            {
                unreadable++;
                continue;
            }
            // Everything up to the cursor's event has been sent, or dropped.
            if (waiting.Id == cursor) mWaiting.Clear();
            else mWaiting.Enqueue(waiting);
        }
        if (unreadable > 0) world.Log.Warning($"{EventOutboxFile.FileName}: {unreadable} lines that are no event dropped");
    }

    /// <summary>
    /// Opens the outbox in a folder (the data folder) for the world; its events go out from now on. A folder
    /// whose outbox cannot be opened leaves the run without one (logged): the game plays on, the events
    /// stay in the host's record.
    /// </summary>
    public static EventOutbox? Open(World world, string folder, EventOutboxLimits? limits = null)
    {
        EventOutbox outbox;
        try
        {
            outbox = new EventOutbox(world, folder, limits ?? new EventOutboxLimits());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Warning($"{EventOutboxFile.FileName} cannot be opened ({e.Message}); analytics events are not sent this run");
            return null;
        }
        world.Services.Set(outbox);
        new Node(world, nameof(EventOutbox)).AddComponent(new AtQuit(outbox));
        return outbox;
    }

    /// <summary>The world's outbox, or null when the upload is off (the events then stay on the device only).</summary>
    public static EventOutbox? Of(World world) => world.Services.Find<EventOutbox>();

    /// <summary>The upload is off: what an earlier run left waiting is deleted, not sent later.</summary>
    public static void Discard(World world, string folder)
    {
        if (!File.Exists(Path.Combine(folder, EventOutboxFile.FileName))) return;
        try
        {
            EventOutboxFile.Delete(folder);
            world.Log.Info("analytics upload is off: the events waiting for the server were deleted");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Warning($"analytics upload is off, but {EventOutboxFile.FileName} could not be deleted ({e.Message})");
        }
    }

    /// <summary>How many events wait.</summary>
    public int waitingCount => mWaiting.Count;

    /// <summary>The waiting events, oldest first (a copy).</summary>
    public List<EventItem> getEvents() => mWaiting.Select(w => Json.FromJson<EventItem>(w.Line)).ToList();

    /// <summary>Queues an event with a new id and the local time, stored at once; a keyed event carries its one key.</summary>
    public void add(string name, string? key = null, string? value = null)
    {
        var now = mWorld.Clock.NowOffset;
        var props = new Dictionary<string, string>(StringComparer.Ordinal);
        if (key != null) props[key] = value ?? "";
        var info = new EventItem(Guid.NewGuid().ToString("N"), name, now.ToString("o", CultureInfo.InvariantCulture), props);
        if (Problem(info) is { } problem)
        {
            mWorld.Log.Warning($"analytics event {name} not queued for the server: {problem}");
            return;
        }
        var line = Json.ToJson(info);
        mWaiting.Enqueue(new Waiting(mNextSeq++, info.id, line, Encoding.UTF8.GetByteCount(line), now));
        mUnwritten++;
        writeUnwritten();
        if (mWaiting.Count > mLimits.MaxWaiting) dropOldest(Math.Min(mLimits.DropChunk, mWaiting.Count));
        schedule(mStarted ? mLimits.IntervalSeconds : mLimits.FirstWaitSeconds);
    }

    /// <summary>
    /// Appends the newest events that are not in the file yet, oldest first. While the disk is full they
    /// wait in memory (still sent), and go to the file with the first event that can be written.
    /// </summary>
    private void writeUnwritten()
    {
        mUnwritten = Math.Min(mUnwritten, mWaiting.Count);
        if (mUnwritten == 0) return;
        try
        {
            foreach (var waiting in mWaiting.Skip(mWaiting.Count - mUnwritten).ToList())
            {
                mFile.Append(waiting.Line);
                mUnwritten--;
            }
            mAppendFailures.Succeeded(mWorld.Log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Once a minute at most: a full disk would otherwise log each event of the run.
            mAppendFailures.Failed(e, mWorld.Log);
        }
    }

    /// <summary>Sends the next batch now, unless one is on its way (tests; the outbox paces itself otherwise).</summary>
    public void flush() => sendBatch();

    public void Dispose() => mFile.Dispose();

    private void schedule(double seconds)
    {
        if (mScheduled || mSending || mWaiting.Count == 0) return;
        mScheduled = true;
        mStarted = true;
        MonoHelper.Instance.StartRoutine(after(seconds));
    }

    private IEnumerator after(double seconds)
    {
        yield return Wait.Seconds(seconds);
        mScheduled = false;
        sendBatch();
    }

    private void sendBatch()
    {
        if (mSending || mWaiting.Count == 0) return;
        if (Prefs.GetString(HttpManager.TOKEN, "").Length == 0)
        {
            // Not logged in yet: the token comes with the loading screen's login.
            schedule(mLimits.IntervalSeconds);
            return;
        }
        if (takeBatch(out var last, out int count) is not { } body)
        {
            acknowledge(last);
            schedule(mLimits.BacklogSeconds);
            return;
        }
        mSending = true;
        HttpClient.Instance.POSTAnswer(URL_EVENTS, (status, text) => onAnswer(last, count, status, text), body, HttpManager.Instance.getHeaders());
    }

    /// <summary>
    /// At quit, one batch of what waits goes out and is waited for, briefly: the events of a session's
    /// last half minute need not wait for the next run. Whatever does not make it stays for then.
    /// </summary>
    public void sendAtQuit()
    {
        if (mWaiting.Count == 0 || Prefs.GetString(HttpManager.TOKEN, "").Length == 0) return;
        // A batch on its way may never be answered now; its events go again, and the server keeps them once.
        if (takeBatch(out var last, out _) is not { } body || HttpClient.Instance.postNow(URL_EVENTS, body, HttpManager.Instance.getHeaders(), QuitWait))
            acknowledge(last);
    }

    /// <summary>How long the quit waits for its batch.</summary>
    public static TimeSpan QuitWait { get; } = TimeSpan.FromSeconds(2);

    /// <summary>
    /// The next batch from the head: its body, or null when every event taken was outside the server's
    /// window; <paramref name="last"/> is the last event it covers either way, <paramref name="count"/> the events it sends.
    /// </summary>
    private string? takeBatch(out Waiting last, out int count)
    {
        var now = mWorld.Clock.NowOffset;
        var body = new StringBuilder("{\"" + EventBatch.EventsMember + "\":[");
        int taken = 0, sent = 0, stale = 0, bytes = body.Length + 2;
        last = default;
        foreach (var waiting in mWaiting)
        {
            if (taken == mBatchEvents || (taken > 0 && bytes + 1 + waiting.Bytes > mLimits.BatchBytes)) break;
            taken++;
            bytes += 1 + waiting.Bytes;
            last = waiting;
            // The server refuses a batch with an event outside its window; such an event is let go with the batch.
            if (waiting.At < now - EventLimits.MaxAge || waiting.At > now + EventLimits.MaxAhead)
            {
                stale++;
                continue;
            }
            if (sent++ > 0) body.Append(',');
            body.Append(waiting.Line);
        }
        if (stale > 0) mWorld.Log.Warning($"analytics outbox: {stale} events older than {EventLimits.MaxAge.TotalDays:0} days or ahead of the clock dropped");
        count = sent;
        return sent == 0 ? null : body.Append("]}").ToString();
    }

    private void onAnswer(Waiting last, int count, int status, string text)
    {
        mSending = false;
        // Only an envelope with code 200 means the batch counted.
        bool acknowledged = status == 200 && IsSuccess(text);
        if (!acknowledged && status is 400 or 413)
        {
            // Refused whole for what it holds (more than the server takes, or an event it cannot read):
            // sent again unchanged it would be refused for ever and hold back every event behind it.
            if (count > 1) mBatchEvents = count / 2;
            else
            {
                mWorld.Log.Warning($"analytics outbox: an event refused by the server as malformed ({status}); dropped");
                acknowledge(last);
                mBatchEvents = mLimits.BatchEvents;
            }
            schedule(mLimits.BacklogSeconds);
            return;
        }
        if (!acknowledged)
        {
            mFailures++;
            schedule(Math.Min(mLimits.IntervalSeconds * Math.Pow(2, mFailures - 1), mLimits.MaxBackoffSeconds));
            return;
        }
        mFailures = 0;
        acknowledge(last);
        schedule(mWaiting.Count >= mBatchEvents ? mLimits.BacklogSeconds : mLimits.IntervalSeconds);
    }

    private static bool IsSuccess(string text)
    {
        try
        {
            return Json.FromJson<BaseModel<JsonElement>>(text).code == 200;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Lets go of every event up to <paramref name="last"/>, unless the outbox dropped them meanwhile.</summary>
    private void acknowledge(Waiting last)
    {
        if (mWaiting.Count == 0 || mWaiting.Peek().Seq > last.Seq) return;
        while (mWaiting.Count > 0 && mWaiting.Peek().Seq <= last.Seq) mWaiting.Dequeue();
        settle(last.Id);
    }

    private void dropOldest(int count)
    {
        Waiting last = default;
        for (int i = 0; i < count; i++) last = mWaiting.Dequeue();
        mWorld.Log.Warning($"analytics outbox: more than {mLimits.MaxWaiting} events wait; the oldest {count} dropped");
        settle(last.Id);
    }

    /// <summary>
    /// The file after the head moved past <paramref name="lastGone"/>: emptied when nothing waits, otherwise
    /// the cursor moved, and the file rewritten once the lines gone outnumber the ones that wait.
    /// </summary>
    private void settle(string lastGone)
    {
        try
        {
            if (mWaiting.Count == 0)
            {
                mFile.Clear();
                mUnwritten = 0;
                return;
            }
            mFile.SetCursor(lastGone);
            mUnwritten = Math.Min(mUnwritten, mWaiting.Count);
            int gone = mFile.Lines - (mWaiting.Count - mUnwritten);
            if (gone >= mLimits.DropChunk && gone >= mWaiting.Count)
            {
                mFile.Rewrite(mWaiting.Select(w => w.Line).ToList());
                mUnwritten = 0;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file still holds what waits; at worst some events are sent again.
            mWorld.Log.Warning($"{EventOutboxFile.FileName}: {e.Message}");
        }
    }

    private Waiting? Read(string line)
    {
        try
        {
            var info = Json.FromJson<EventItem>(line);
            if (Problem(info) != null || !DateTimeOffset.TryParse(info.at, CultureInfo.InvariantCulture, DateTimeStyles.None, out var at)) return null;
            return new Waiting(mNextSeq++, info.id, line, Encoding.UTF8.GetByteCount(line), at);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>Why the server would refuse the event, or null: the same bounds as its own.</summary>
    private static string? Problem(EventItem info)
    {
        if (!IsWord(info.id, EventLimits.MaxIdLength)) return "no usable id";
        if (!IsWord(info.name, EventLimits.MaxNameLength)) return $"a name must have 1 to {EventLimits.MaxNameLength} of A-Z a-z 0-9 _";
        // A line without keys is a bare event, as for the server.
        var props = info.props ?? new Dictionary<string, string>();
        if (props.Count > EventLimits.MaxKeys) return $"at most {EventLimits.MaxKeys} keys";
        foreach (var (key, value) in props)
        {
            if (!IsWord(key, EventLimits.MaxKeyLength)) return $"a key must have 1 to {EventLimits.MaxKeyLength} of A-Z a-z 0-9 _";
            if (value is null || value.Length > EventLimits.MaxValueLength || value.Any(char.IsControl))
                return $"a value must have at most {EventLimits.MaxValueLength} characters and no control characters";
        }
        return null;
    }

    private static bool IsWord(string? text, int maxLength) =>
        text is { Length: > 0 } && text.Length <= maxLength && text.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');

    /// <summary>Hears the quit for the outbox, which is no component itself.</summary>
    private sealed class AtQuit(EventOutbox outbox) : Component
    {
        protected override void OnApplicationQuit() => outbox.sendAtQuit();
    }

    /// <summary>An event that waits: its place in the run, its id, its line as stored and sent, and its time.</summary>
    private readonly record struct Waiting(long Seq, string Id, string Line, int Bytes, DateTimeOffset At);
}
