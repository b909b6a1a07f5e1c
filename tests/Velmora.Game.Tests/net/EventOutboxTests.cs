/*
 * Tests the path of an analytics event from the game into the outbox file, out in batches, and off
 * the file once the server has answered. Start builds a new world on the same folder, so calling
 * it again plays a restart after a kill, while mStored and mBatches live on as the server's memory
 * across runs. Events answers the analytics requests and leaves all others to FakeGameServer. A
 * login adds two events of its own and brings the token, so the counts below are often two higher
 * than the events a test sends.
 */
using System.Text.Json;
using Velmora.Game.Analytics;
using Velmora.Game.Economy;
using Velmora.Game.Frame;
using Velmora.Game.Host;
using Velmora.Game.Net;
using Velmora.Protocol;

namespace Velmora.Game.Tests.Net;

/// <summary>
/// The analytics events on their way to the server: in batches, none lost by a failed send or a kill,
/// none counted twice, the oldest dropped past the bound.
/// </summary>
public sealed class EventOutboxTests : IDisposable
{
    private readonly string mFolder = Directory.CreateTempSubdirectory("velmora-events-").FullName;
    /// <summary>
    /// Guards the lists that the server's script fills while the test reads them.
    /// </summary>
    private readonly object mLock = new();
    // What the server holds (each id once), and the size of every batch it was sent.
    private readonly List<string> mStored = new();
    private readonly List<int> mBatches = new();
    /// <summary>
    /// Set by Start, which the constructor calls, and replaced by each later Start; helpers must
    /// read it anew and not keep an old world.
    /// </summary>
    private NetFixture mNet = null!;
    /// <summary>
    /// When set, answers every events request before anything is stored or counted; null brings
    /// back the normal handling.
    /// </summary>
    private Reply? mEventsReply;
    /// <summary>
    /// Drops one answer after the batch has been stored, so the server holds events the client
    /// believes unsent.
    /// </summary>
    private bool mLoseNextAck;

    public EventOutboxTests() => Start();

    public void Dispose()
    {
        // The outbox goes first, while its world still exists, and the folder last, once the open
        // file in it has been let go.
        EventOutbox.Of(mNet.World)?.Dispose();
        mNet.Dispose();
        Directory.Delete(mFolder, recursive: true);
    }

    private EventOutbox Outbox => EventOutbox.Of(mNet.World)!;
    private string OutboxPath => Path.Combine(mFolder, "analytics.outbox");

    /// <summary>A new run of the game on the same data folder, as after a kill: nothing of the last run is closed first.</summary>
    private void Start(EventOutboxLimits? limits = null, TimeSpan? timeout = null)
    {
        mNet = new NetFixture(timeout);
        var credits = new FakeGameServer(mNet.Server);
        // FakeGameServer's constructor installs its own script, so this one is taken up and
        // wrapped only afterwards; the other way round the events route would be overwritten.
        var toCredits = mNet.Server.Script;
        mNet.Server.Script = r => r.Path.EndsWith("/" + EventOutbox.URL_EVENTS, StringComparison.Ordinal) ? Events(r) : toCredits(r);
        HostBridge.Register(mNet.World, new EventRecordingHost());
        EventOutbox.Open(mNet.World, mFolder, limits);
    }

    private Reply Events(RecordedRequest r)
    {
        lock (mLock)
        {
            if (mEventsReply is { } fixedReply) return fixedReply;
            if (string.IsNullOrEmpty(r.Header("token"))) return new Reply(401, "{\"code\":401,\"msg\":\"no token\"}");
            var events = JsonDocument.Parse(r.BodyText).RootElement.GetProperty("events").EnumerateArray().ToList();
            mBatches.Add(events.Count);
            // The filter runs lazily, one id at a time as they are added, so an id repeated within
            // a batch is stored once, just like one from an earlier batch. The batch size above
            // still counts repeats.
            foreach (var id in events.Select(e => e.GetProperty("id").GetString()!).Where(id => !mStored.Contains(id))) mStored.Add(id);
            if (mLoseNextAck)
            {
                mLoseNextAck = false;
                return Reply.Drop;
            }
            return Reply.Envelope(200, "ok", $"{{\"received\":{events.Count}}}");
        }
    }

    /// <summary>
    /// Returns a copy made under the lock, so an assertion does not walk a list that is being added
    /// to.
    /// </summary>
    private List<string> Stored { get { lock (mLock) return mStored.ToList(); } }

    /// <summary>
    /// Counts requests that arrived, including those dropped or left without an answer.
    /// </summary>
    private int EventRequests => mNet.Server.Requests.Count(r => r.Path.EndsWith(EventOutbox.URL_EVENTS, StringComparison.Ordinal));

    private void Login()
    {
        var results = new List<bool>();
        HttpManager.Instance.login(results.Add);
        mNet.RunUntil(() => results.Count > 0);
        Assert.Equal([true], results);
    }

    private List<string> WaitingIds => Outbox.getEvents().Select(e => e.id).ToList();

    [Fact]
    public void EveryEventGoesOutOnceInBatchesOfTheServersSize()
    {
        Login();
        for (int n = 0; n < 448; n++)
        {
            // Alternates events without a key and with one, through both entry points, to see that
            // they share one queue and keep their order.
            if (n % 2 == 0) AnalysisUtil.Instance.sendEvent("start");
            else AndroidM.Instance.sendEvent("ad_rv_show", "location", "lose_" + n);
        }
        var queued = WaitingIds;

        mNet.RunUntil(() => Outbox.waitingCount == 0, maxSeconds: 120);

        // 448 sent here and 2 from the login make 450, which leave as 200, 200 and 50.
        Assert.Equal(450, queued.Count);
        Assert.Equal(queued, Stored);
        lock (mLock) Assert.Equal([200, 200, 50], mBatches);
        var first = JsonDocument.Parse(mNet.Server.Requests.First(r => r.Path.EndsWith(EventOutbox.URL_EVENTS, StringComparison.Ordinal)).BodyText)
            .RootElement.GetProperty("events");
        // The login's own events lead, with their key; the time carries its offset.
        Assert.Equal("__register", first[0].GetProperty("name").GetString());
        Assert.Equal("42", first[0].GetProperty("props").GetProperty("userid").GetString());
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{7}[+-]\d\d:\d\d$", first[0].GetProperty("at").GetString());
        // Index 2 is the first event sent by the loop, a bare "start", which must carry an empty
        // object for its props.
        Assert.Equal("{}", first[2].GetProperty("props").GetRawText());
        // The host still had every one of them (analytics.jsonl on the desktop).
        Assert.Equal(450, ((EventRecordingHost)HostBridge.Find(mNet.World)!).Events.Count);
        // Delivered events leave the file as well, down to zero bytes.
        Assert.Equal(0, new FileInfo(OutboxPath).Length);
    }

    [Fact]
    public void AFailedSendALostAnswerAndAKillLoseNoEventAndTheServerHoldsEachOnce()
    {
        Login();
        for (int n = 0; n < 5; n++) AnalysisUtil.Instance.sendEvent("start");
        var queued = WaitingIds;
        // This drop happens before the server stores anything, so the 2 + 5 events must all still
        // wait afterwards.
        mEventsReply = Reply.Drop;
        mNet.RunUntil(() => EventRequests == 1, maxSeconds: 60);
        mNet.Settle();
        Assert.Equal(queued, WaitingIds);

        // The server takes the next batch but its answer never arrives; then the game is killed.
        mEventsReply = null;
        mLoseNextAck = true;
        mNet.RunUntil(() => EventRequests == 2, maxSeconds: 120);
        mNet.Settle();
        Assert.Equal(queued, Stored);
        // The server has stored the batch, but the client never heard so: the new run must find
        // the same seven in the file and send them again.
        Start();

        Assert.Equal(queued, WaitingIds);
        Login();
        mNet.RunUntil(() => Outbox.waitingCount == 0, maxSeconds: 60);
        // Seven from the first run and two from the second login make nine; the resent seven add
        // nothing because their ids are known.
        Assert.Equal(9, Stored.Count);
        Assert.Equal(queued, Stored.Take(7));
        // Acknowledged is acknowledged: the next run finds nothing to send.
        Start();
        Assert.Equal(0, Outbox.waitingCount);
    }

    /// <summary>
    /// No login takes place, so nothing is delivered and events leave the outbox only by being
    /// dropped.
    /// </summary>
    [Fact]
    public void PastItsBoundTheOldestAreDroppedWithALogLineAndTheFileStaysSmall()
    {
        Outbox.Dispose();
        Start(new EventOutboxLimits { MaxWaiting = 50, DropChunk = 10 });
        for (int n = 1; n <= 51; n++) AnalysisUtil.Instance.sendEvent("merge_" + n);

        // The 51st event passes the bound of 50, and a chunk of 10 goes at once: 51 - 10 = 41,
        // with merge_11 now the oldest.
        Assert.Equal(41, Outbox.waitingCount);
        Assert.Equal("merge_11", Outbox.getEvents()[0].name);
        Assert.Contains(mNet.Log.Warnings, line => line.Contains("the oldest 10 dropped", StringComparison.Ordinal));
        for (int n = 52; n <= 400; n++) AnalysisUtil.Instance.sendEvent("merge_" + n);
        var waiting = Outbox.getEvents().Select(e => e.name).ToList();
        // Whatever number waits must be the newest ones without a gap: 50 waiting would be
        // merge_351 to merge_400.
        Assert.Equal(Enumerable.Range(401 - waiting.Count, waiting.Count).Select(n => "merge_" + n), waiting);
        // Dropped events may linger in the file for a while, but it must not grow past twice the
        // bound.
        Assert.InRange(File.ReadAllLines(OutboxPath).Length, waiting.Count, 2 * 50);

        Start(new EventOutboxLimits { MaxWaiting = 50, DropChunk = 10 });
        Assert.Equal(waiting, Outbox.getEvents().Select(e => e.name));
    }

    [Fact]
    public void AnUnfinishedLastLineAndLinesThatAreNoEventAreDroppedTheRestWait()
    {
        Outbox.Dispose();
        string Line(string id, DateTimeOffset at) => Json.ToJson(new EventItem(id, "start", at.ToString("o"), new Dictionary<string, string>()));
        var now = mNet.World.Clock.NowOffset;
        // The last line is cut to 20 characters and has no line end, as a write broken off midway
        // would leave it; two lines before it are complete but hold no valid event.
        File.WriteAllText(OutboxPath,
            Line("a1", now) + "\n" + "not an event\n" + Line("bad id!", now) + "\n" + Line("a2", now) + "\n" + Line("a3", now)[..20]);
        Start();

        Assert.Equal(["a1", "a2"], WaitingIds);
        Assert.Contains(mNet.Log.Warnings, line => line.Contains("unfinished last line", StringComparison.Ordinal));
        // An event added after the repair must get a line of its own. Were it joined to the broken
        // remainder, the next run would not count three.
        AnalysisUtil.Instance.sendEvent("start");
        Start();
        Assert.Equal(3, Outbox.waitingCount);
        Assert.Equal(["a1", "a2"], WaitingIds.Take(2));
    }

    /// <summary>A line without keys (hand-made, or of another writer) is a bare event, as the server reads it.</summary>
    [Fact]
    public void ALineWithoutKeysOrWithNullKeysWaitsAndGoesOut()
    {
        // The constructor has already opened an outbox on this file; it is closed so that the file
        // can be written by hand and read by the next Start.
        Outbox.Dispose();
        var at = mNet.World.Clock.NowOffset.ToString("o");
        File.WriteAllText(OutboxPath,
            $"{{\"id\":\"b1\",\"name\":\"start\",\"at\":\"{at}\"}}\n{{\"id\":\"b2\",\"name\":\"start\",\"at\":\"{at}\",\"props\":null}}\n");
        Start();
        Assert.Equal(["b1", "b2"], WaitingIds);
        Login();

        mNet.RunUntil(() => Outbox.waitingCount == 0);

        // The events from the file go out ahead of those the login adds.
        Assert.Equal(["b1", "b2"], Stored.Take(2));
    }

    [Fact]
    public void AnEventOutsideTheServersWindowIsLetGoInsteadOfHoldingTheRestBack()
    {
        Outbox.Dispose();
        var now = mNet.World.Clock.NowOffset;
        File.WriteAllText(OutboxPath, string.Concat(
            new[] { ("old", now.AddDays(-40)), ("fresh", now), ("ahead", now.AddDays(3)) }
                .Select(e => Json.ToJson(new EventItem(e.Item1, "start", e.Item2.ToString("o"), new Dictionary<string, string>())) + "\n")));
        Start();
        Login();

        mNet.RunUntil(() => Outbox.waitingCount == 0, maxSeconds: 60);

        Assert.Equal(["fresh"], Stored.Take(1));
        // The fake server checks no dates, so the absence of both events shows that the client let
        // them go itself.
        Assert.DoesNotContain("old", Stored);
        Assert.DoesNotContain("ahead", Stored);
        Assert.Contains(mNet.Log.Warnings, line => line.Contains("2 events older than 30 days or ahead of the clock dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void ACreditGoesOutWhileABatchOfEventsHangs()
    {
        Outbox.Dispose();
        mNet.Dispose();
        // The hung batch is given up after three seconds, and the whole world is rebuilt because
        // the time limit is set when the fixture is made.
        Start(timeout: TimeSpan.FromSeconds(3));
        Login();
        mEventsReply = Reply.Hang;
        AnalysisUtil.Instance.sendEvent("start");
        mNet.RunUntil(() => EventRequests == 1, maxSeconds: 60);

        // The credit is added while the events request is known to be open, so its delivery shows
        // that the two do not wait for each other.
        DataManager.Instance.addMoney(0.30m);
        mNet.RunUntil(() => CreditOutbox.Instance.Credits().Count == 0);

        // The two login events and the one sent here are still unacknowledged.
        Assert.Equal(3, Outbox.waitingCount);
    }

    [Fact]
    public void AtQuitWhatWaitsGoesOutAtOnce()
    {
        Login();
        for (int n = 0; n < 3; n++) AnalysisUtil.Instance.sendEvent("start");
        var queued = WaitingIds;

        mNet.World.NotifyQuit();

        // Read straight after the quit call, with no further waiting: the batch has to be sent
        // before that call returns.
        Assert.Equal(queued, Stored);
        Start();
        Assert.Equal(0, Outbox.waitingCount);
    }

    [Fact]
    public void AnOutboxThatCannotBeOpenedLeavesTheRunWithoutOneAndTheGamePlaysOn()
    {
        Outbox.Dispose();
        // A data folder that is a file: nothing can be opened in it.
        var notAFolder = Path.Combine(mFolder, "not-a-folder");
        File.WriteAllText(notAFolder, "");
        var game = new GameFixture();

        Assert.Null(EventOutbox.Open(game.World, notAFolder));
        Assert.Contains(game.Log.Warnings, line => line.Contains("analytics events are not sent this run", StringComparison.Ordinal));
        // There is nothing to assert here: with no outbox open, sending an event must simply not
        // throw.
        AnalysisUtil.Instance.sendEvent("start");
    }

    [Fact]
    public void AFolderInThePlaceOfTheOutboxIsMovedAsideAndTheOutboxStartsAgain()
    {
        Outbox.Dispose();
        File.Delete(OutboxPath);
        Directory.CreateDirectory(OutboxPath);
        var game = new GameFixture();
        HostBridge.Register(game.World, new EventRecordingHost());

        // Disposed at the end of the test, before the fixture's Dispose deletes the folder that
        // holds its file.
        using var outbox = EventOutbox.Open(game.World, mFolder)!;
        outbox.add("start");

        Assert.Contains(game.Log.Warnings, line => line == "analytics.outbox was a folder; moved aside");
        Assert.Single(Directory.GetDirectories(mFolder, "analytics.outbox.damaged-*"));
        // Read while the outbox is still open, so the event must reach the file as it is added.
        Assert.Single(File.ReadAllLines(OutboxPath));
    }

    [Fact]
    public void WithTheUploadOffWhatWaitsIsDeleted()
    {
        AnalysisUtil.Instance.sendEvent("start");
        // Closed before the discard, with one event still in the file, so there is something to
        // delete.
        Outbox.Dispose();

        EventOutbox.Discard(mNet.World, mFolder);

        Assert.False(File.Exists(OutboxPath));
    }
}
