using Velmora.Engine.Core;
using Velmora.Engine.Storage;

namespace Velmora.Engine.Tests.Storage;

/// <summary>
/// The preference journal beside prefs.json: what reopening makes of what a kill or a power cut
/// leaves, when the file is written whole, and a long run reopened without a quit.
/// </summary>
public sealed class PreferenceJournalTests : IDisposable
{
    private readonly TempFolder mFolder = new();
    private readonly MemoryLog mLog = new();
    private readonly ManualTime mTime = new();

    // Values as "coins,level,name,sound,entries", "-" for a key that is not there; entries: the
    // length of a long list that every frame adds to, so its records are splices of it.
    private const string Saved = "10,5,甲,1,40", Frame1 = "11,5,甲,1,41", Frame2 = "11,5,乙,-,42", Frame3 = "13,5,乙,-,43";

    private string PrefsPath => mFolder.File("prefs.json");
    private string JournalPath => mFolder.File("prefs.journal");

    public void Dispose() => mFolder.Dispose();

    private PreferenceStore Open() => PreferenceStore.Open(PrefsPath, mLog, mTime);

    private static string Values(PreferenceStore s) =>
        string.Join(",", new[] { "coins", "level", "name", "sound", "list" }.Select(k => !s.HasKey(k) ? "-"
            : k == "name" ? s.GetString(k)
            : k == "list" ? System.Text.Json.Nodes.JsonNode.Parse(s.GetString(k))!.AsArray().Count.ToString()
            : s.GetInt(k).ToString()));

    private static string List(int entries) =>
        "[" + string.Join(",", Enumerable.Range(0, entries).Select(n => $"{{\"id\":{n},\"desc\":\"红包🍣\"}}")) + "]";

    /// <summary>A saved file (<see cref="Saved"/>, unless <paramref name="withFile"/> is false), then three frames; the journal after each.</summary>
    private (PreferenceStore Store, byte[][] Journal) ThreeFrames(bool withFile = true)
    {
        var store = Open();
        if (withFile)
        {
            store.SetInt("coins", 10);
            store.SetInt("level", 5);
            store.SetString("name", "甲");
            store.SetInt("sound", 1);
            store.SetString("list", List(40));
            store.SaveWhole(mLog);
        }
        var journal = new byte[4][];
        journal[0] = [];
        Action<PreferenceStore>[] frames =
        [
            s => s.SetInt("coins", 11),
            s => { s.SetString("name", "乙"); s.DeleteKey("sound"); },
            s => s.SetInt("coins", 13),
        ];
        for (int i = 0; i < frames.Length; i++)
        {
            frames[i](store);
            store.SetString("list", List((withFile ? 41 : 1) + i));
            store.SaveFrame(mLog);
            journal[i + 1] = File.ReadAllBytes(JournalPath);
        }
        return (store, journal);
    }

    public enum Left { Whole, TornLastRecord, TornFirstWrite, BadRecordInTheMiddle, NoStoreFile, OlderJournalOverANewerFile, WholeJournalOverANewerFile, OlderRecordsBehindANewerOne, DamagedStoreFile }

    [Theory]
    // A kill: every frame that ended is there.
    [InlineData(Left.Whole, Frame3, 3, false, false, 0)]
    [InlineData(Left.NoStoreFile, "13,-,乙,-,3", 3, false, false, 0)]
    // A write cut short: that frame never ended; the ones before it are kept.
    [InlineData(Left.TornLastRecord, Frame2, 2, true, false, 0)]
    [InlineData(Left.TornFirstWrite, Saved, 0, true, false, 0)]
    // Damage inside: replay stops there, the loss is reported and the journal moved aside.
    [InlineData(Left.BadRecordInTheMiddle, Frame1, 1, false, false, 1)]
    // The file was written whole, then a power cut kept only the older part of the journal, or a
    // kill came before the journal was emptied: the file is newer, the journal is not replayed.
    [InlineData(Left.OlderJournalOverANewerFile, Frame3, 0, false, true, 0)]
    [InlineData(Left.WholeJournalOverANewerFile, Frame3, 0, false, true, 0)]
    // The journal emptied and begun again, and a power cut kept the new first record but not the
    // emptying: the older records behind it, whole lines, do not follow it and are not replayed.
    [InlineData(Left.OlderRecordsBehindANewerOne, "20,5,乙,-,43", 1, false, false, 1)]
    // A damaged file starts from defaults; records over it would make a half store.
    [InlineData(Left.DamagedStoreFile, "-,-,-,-,-", 0, false, true, 1)]
    public void ReopeningAppliesTheRecordsThatFollowTheirFileInOrder(Left left, string expected, int records, bool torn, bool stale, int problems)
    {
        var (store, journal) = ThreeFrames(withFile: left != Left.NoStoreFile);
        byte[] leftJournal = journal[3];
        switch (left)
        {
            case Left.TornLastRecord: leftJournal = journal[3][..^7]; break;
            case Left.TornFirstWrite: leftJournal = journal[1][..10]; break;
            case Left.BadRecordInTheMiddle:
                leftJournal = (byte[])journal[3].Clone();
                leftJournal[(journal[1].Length + journal[2].Length) / 2] ^= 0x01;
                break;
            case Left.OlderJournalOverANewerFile: store.SaveWhole(mLog); leftJournal = journal[1]; break;
            case Left.WholeJournalOverANewerFile: store.SaveWhole(mLog); break;
            case Left.OlderRecordsBehindANewerOne:
                store.SaveWhole(mLog);
                store.SetInt("coins", 20);
                store.SaveFrame(mLog);
                leftJournal = [.. File.ReadAllBytes(JournalPath), .. journal[3][journal[1].Length..]];
                break;
            case Left.DamagedStoreFile: File.WriteAllText(PrefsPath, "{\"coins\": 1"); break;
        }
        File.WriteAllBytes(JournalPath, leftJournal);

        var reopened = Open();

        Assert.Equal(expected, Values(reopened));
        Assert.Equal((records, torn, stale), (reopened.Replayed.Records, reopened.Replayed.TornBytes > 0, reopened.Replayed.Stale));
        Assert.Equal(problems, reopened.LoadProblems.Count);
        if (problems > 0 && left != Left.DamagedStoreFile)
        {
            Assert.Equal(2, reopened.Replayed.Dropped);
            Assert.Contains("2 later records dropped", reopened.LoadProblems[0]);
            Assert.Single(Directory.GetFiles(mFolder.Path, "prefs.journal.damaged-*"));
        }

        // Play on from there: the first frame writes the file whole, the next goes to a new journal.
        reopened.SetInt("coins", 99);
        reopened.SaveFrame(mLog);
        reopened.SetString("name", "丙");
        reopened.SaveFrame(mLog);
        var again = Open();
        var kept = expected.Split(',');
        Assert.Equal($"99,{kept[1]},丙,{kept[3]},{kept[4]}", Values(again));
        Assert.Equal(new JournalReplay(1, 0, 0, false), again.Replayed);
        Assert.Empty(again.LoadProblems);
    }

    [Fact]
    public void TheFileIsWrittenWholeAtTheFirstSaveAfterTheJournalPassesItsSize()
    {
        var store = Open();
        store.SetInt("turn", 0);
        store.SaveWhole(mLog);
        int FileTurn() => (int)System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(PrefsPath))!["turn"]!;
        int turn = 0;
        // No time passes: the size is checked at every save, not only at the flush to the disk.
        while (store.JournalLength < PreferenceStore.CompactAt)
        {
            store.SetString("board", new string('x', 1000) + ++turn);
            store.SetInt("turn", turn);
            store.SaveFrame(mLog);
        }
        Assert.Equal(0, FileTurn());
        Assert.Equal(new FileInfo(JournalPath).Length, store.JournalLength);

        store.SetInt("turn", ++turn);
        store.SaveFrame(mLog);

        Assert.Equal(turn, FileTurn());
        Assert.Equal(0, new FileInfo(JournalPath).Length);
        store.SetInt("turn", ++turn);
        store.SaveFrame(mLog);
        var reopened = Open();
        Assert.Equal((turn, 1), (reopened.GetInt("turn"), reopened.Replayed.Records));
        Assert.Empty(mLog.Lines);
    }

    private static readonly string[] sPieces = ["", "a", "合", "🍣", "🍤é", "合🍣a"];

    [Fact]
    public void ALongRunReopensWholeWithoutAQuitAndAQuitLeavesTheFileAlone()
    {
        var store = Open();
        var expected = PreferenceStore.InMemory();
        var random = new Random(5);
        var r0 = new Random(9);
        for (int frame = 0; frame < 3000; frame++)
        {
            foreach (var s in new[] { store, expected })
            {
                var r = new Random(frame);
                s.SetInt("turn", frame);
                s.SetString("board", new string((char)('a' + r.Next(26)), r.Next(2000)));
                if (r.Next(5) == 0) s.DeleteKey("packet" + r.Next(3));
                else s.SetString("packet" + r.Next(3), "红包" + frame);
                // A long text spliced at random places, with characters of one, two and three UTF-8 bytes and surrogate pairs.
                var text = s.GetString("text");
                int at = r.Next(text.Length + 1), end = at + r.Next(Math.Min(8, text.Length - at) + 1);
                // Whole characters: a text with half a surrogate pair would not read back as it was.
                if (at < text.Length && char.IsLowSurrogate(text[at])) at--;
                if (end < text.Length && char.IsLowSurrogate(text[end])) end++;
                s.SetString("text", string.Concat(text.AsSpan(0, at), sPieces[r.Next(sPieces.Length)], text.AsSpan(end)));
            }
            // A list edited in place by one to three splices a frame, now and then set whole in the same frame.
            var list = expected.GetString("list");
            if (!store.HasKey("list") || r0.Next(40) == 0)
            {
                list = "[" + new string('x', r0.Next(3000)) + "]";
                store.SetString("list", list);
            }
            for (int n = r0.Next(1, 4); n > 0; n--)
            {
                int at = r0.Next(list.Length + 1), removed = r0.Next(Math.Min(12, list.Length - at) + 1);
                var inserted = sPieces[r0.Next(sPieces.Length)] + frame;
                if (at < list.Length && char.IsLowSurrogate(list[at])) continue;
                if (at + removed < list.Length && char.IsLowSurrogate(list[at + removed])) removed++;
                store.SpliceString("list", at, removed, inserted);
                list = string.Concat(list.AsSpan(0, at), inserted, list.AsSpan(at + removed));
            }
            if (r0.Next(50) == 0) store.SetString("list", list += "尾");
            expected.SetString("list", list);
            Assert.Equal(list, store.GetString("list"));
            store.SaveFrame(mLog);
            mTime.Advance(TimeSpan.FromSeconds(1 / 60.0 * random.Next(1, 4)));
        }

        Assert.Equal(expected.ToJson(), Open().ToJson());
        store.SaveWhole(mLog);
        // Beside the file, the last good one before it.
        Assert.Equal(["prefs.json", "prefs.json.bak"], Directory.GetFiles(mFolder.Path).Select(Path.GetFileName).Order());
        Assert.Equal(expected.ToJson(), File.ReadAllText(PrefsPath));
        Assert.Empty(mLog.Lines);
    }

    [Theory]
    [InlineData("")]
    [InlineData("[{\"row\":0,\"column\":2,\"mNum\":4,\"hasCoin\":0}]")]
    [InlineData("back\\slash \\\" and \\u0041 kept as written")]
    [InlineData("controls \u0000\u0001\b\f\n\r\t\u001f and \u007f")]
    [InlineData("每日任务：合成 10 次 🍣，领取红包")]
    [InlineData("<script>&'</script> \u2028\u2029")]
    public void EveryTextComesBackFromAJournalRecordAsItWasStored(string text)
    {
        var store = Open();
        store.SetString("text", text);
        store.SetString("tail", "后");
        store.SaveFrame(mLog);

        var reopened = Open();
        Assert.Equal((1, text, "后"), (reopened.Replayed.Records, reopened.GetString("text"), reopened.GetString("tail")));
    }

    [Fact]
    public void ALoneSurrogateIsStoredAsTheReplacementCharacter()
    {
        var store = Open();
        store.SetString("text", "a\ud83cb\udf63c");
        store.SaveFrame(mLog);

        Assert.Equal("a\ufffdb\ufffdc", Open().GetString("text"));
    }
}
