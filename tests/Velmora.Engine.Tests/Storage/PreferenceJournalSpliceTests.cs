using System.Text;
using Velmora.Engine.Core;
using Velmora.Engine.Storage;

namespace Velmora.Engine.Tests.Storage;

/// <summary>
/// A long text that changed a little goes to the journal as a splice of what it was: what each kind
/// of change costs and reads back as, and a journal left by the previous version of the game, whose
/// records carry whole values, replayed after an update.
/// </summary>
public sealed class PreferenceJournalSpliceTests : IDisposable
{
    private readonly TempFolder mFolder = new();
    private readonly MemoryLog mLog = new();

    private string PrefsPath => mFolder.File("prefs.json");
    private string JournalPath => mFolder.File("prefs.journal");

    public void Dispose() => mFolder.Dispose();

    private PreferenceStore Open() => PreferenceStore.Open(PrefsPath, mLog);

    private static string Entries(int from, int to) =>
        "[" + string.Join(",", Enumerable.Range(from, to - from).Select(n => $"{{\"id\":\"{n:x32}\",\"money\":\"0.30\",\"ad_count\":1}}")) + "]";

    private static string Board(int changedCell) =>
        "[" + string.Join(",", Enumerable.Range(0, 35).Select(n => $"{{\"row\":{n / 5},\"column\":{n % 5},\"mNum\":{(n == changedCell ? 16 : 8)},\"hasCoin\":0}}")) + "]";

    private static readonly string sChinese = string.Concat(Enumerable.Repeat("每日任务：合成次数达到8次，领取红包；", 40));

    /// <summary>Each row: the text in the file, the text after one frame (null: the key deleted), and whether that frame's record may be a splice.</summary>
    public static TheoryData<string, string?, string?, bool> Changes => new()
    {
        { "an entry added at the end", Entries(0, 40), Entries(0, 41), true },
        { "the oldest entry gone", Entries(0, 40), Entries(1, 40), true },
        { "a cell changed in the middle", Board(-1), Board(17), true },
        { "one Chinese character changed", sChinese, sChinese[..300] + "领" + sChinese[301..], true },
        // Surrogate pairs: 🍣 and 🍤 share their first half, 🍣 and 𠍣 (U+20363) their second.
        { "an emoji that shares its first half with the one before", sChinese + "🍣" + sChinese, sChinese + "🍤" + sChinese, true },
        { "a character that shares its second half with the one before", sChinese + "🍣" + sChinese, sChinese + "\U00020363" + sChinese, true },
        { "emptied", Entries(0, 40), "", false },
        { "the key deleted", Entries(0, 40), null, false },
        { "a text where there was none", null, Entries(0, 40), false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangedTextCostsWhatChangedAndReadsBackAsItWasStored(string change, string? saved, string? changed, bool spliced)
    {
        var store = Open();
        store.SetInt("coins", 1);
        if (saved != null) store.SetString("text", saved);
        store.SaveWhole(mLog);

        // Set twice in the frame: the record splices what the file held, not what the frame passed through.
        store.SetString("text", "中" + changed);
        if (changed == null) store.DeleteKey("text");
        else store.SetString("text", changed);
        store.SaveFrame(mLog);
        var record = File.ReadAllLines(JournalPath)[1];
        // A second frame splices what the first left, not the file.
        var later = changed == null ? null : changed.Insert(changed.Length / 3, "再");
        if (later != null) store.SetString("text", later);
        store.SetInt("coins", 2);
        store.SaveFrame(mLog);

        var reopened = Open();
        Assert.Equal((2, later != null, later ?? ""), (reopened.Replayed.Records, reopened.HasKey("text"), reopened.GetString("text")));
        Assert.Equal(2, reopened.GetInt("coins"));
        Assert.Empty(reopened.LoadProblems);
        if (spliced) Assert.True(record.Length < 160, $"{change}: a record of {record.Length} bytes: {record}");
        else Assert.Contains(changed == null ? "null" : $"\"{changed.Replace("\"", "\\\"")}\"", record);
    }

    /// <summary>Each row: what one frame does to a long list spliced in place (entries of 34 characters with their comma), and whether its record is small.</summary>
    public static TheoryData<string, Action<PreferenceStore>, bool> EditsInPlace => new()
    {
        { "an entry added at the end", s => s.SpliceString("text", 1000 * 34, 0, ",{\"id\":\"新🍣\"}"), true },
        { "the oldest entry gone and one added", s => { s.SpliceString("text", 1, 34, ""); s.SpliceString("text", 999 * 34, 0, ",{\"id\":\"新\"}"); }, true },
        { "spliced, then set whole", s => { s.SpliceString("text", 1, 34, ""); s.SetString("text", s.GetString("text") + "尾"); }, false },
        { "set whole, then spliced", s => { s.SetString("text", "头" + s.GetString("text")); s.SpliceString("text", 2, 34, ""); }, true },
        { "spliced, then deleted", s => { s.SpliceString("text", 1, 34, ""); s.DeleteKey("text"); }, true },
        // 🍣 becomes 🍤 by its second half alone, which UTF-8 cannot carry by itself.
        { "a splice inside a surrogate pair", s => { s.SpliceString("text", 1000 * 34, 0, "🍣"); s.SpliceString("text", 1000 * 34 + 1, 1, "\udf64"); }, false },
    };

    [Theory]
    [MemberData(nameof(EditsInPlace))]
    public void ATextEditedInPlaceCostsWhatChangedAndReadsBackAsItWasStored(string change, Action<PreferenceStore> frame, bool spliced)
    {
        var list = "[" + string.Join(",", Enumerable.Range(0, 1000).Select(n => $"{{\"id\":\"{n % 10000:d24}\"}}")) + "]";
        var store = Open();
        store.SetString("text", list);
        store.SaveWhole(mLog);
        long stamp = store.ChangeStamp("text");

        frame(store);
        store.SaveFrame(mLog);
        var record = File.ReadAllLines(JournalPath)[1];
        var left = store.HasKey("text") ? store.GetString("text") : null;

        var reopened = Open();
        Assert.Equal((left != null, left ?? ""), (reopened.HasKey("text"), reopened.GetString("text")));
        Assert.Empty(reopened.LoadProblems);
        Assert.NotEqual(stamp, store.ChangeStamp("text"));
        Assert.True(spliced == record.Length < 200, $"{change}: a record of {record.Length} bytes");
    }

    [Fact]
    public void ASpliceMustFitATextThatIsThere()
    {
        var store = Open();
        store.SetString("text", "abc");
        store.SetInt("number", 1);
        Assert.Throws<ArgumentOutOfRangeException>(() => store.SpliceString("text", 2, 2, "x"));
        Assert.Throws<InvalidOperationException>(() => store.SpliceString("number", 0, 0, "x"));
        Assert.Throws<InvalidOperationException>(() => store.SpliceString("missing", 0, 0, "x"));
        Assert.Equal("abc", store.GetString("text"));
    }

    /// <summary>What the game's previous version left after a kill: a store file and a journal of three whole-value records (version 1).</summary>
    private static readonly string sOldFile = string.Join("\n",
        "{",
        "  \"key_audio_mute\": 1,",
        "  \"key_coin\": 60,",
        "  \"key_map\": \"[{\\\"row\\\":0,\\\"column\\\":2,\\\"mNum\\\":4,\\\"hasCoin\\\":0}]\",",
        "  \"key_user\": \"{\\\"user_name\\\":\\\"游客1\\\"}\"",
        "}");

    private static readonly string sOldJournal = string.Join("\n",
        "velmora preference journal 1 over a store file of 156 bytes, crc 552a6962",
        "129 3b9b3b6c {\"key_coin\":61,\"key_map\":\"[{\\\"row\\\":0,\\\"column\\\":2,\\\"mNum\\\":4,\\\"hasCoin\\\":0},{\\\"row\\\":1,\\\"column\\\":2,\\\"mNum\\\":8,\\\"hasCoin\\\":1}]\"}",
        "68 adf1f4be {\"key_user\":\"{\\\"user_name\\\":\\\"玩家 🍣\\\"}\",\"key_audio_mute\":null}",
        "20 79ba6b53 {\"key_money\":\"0.30\"}",
        "");

    [Fact]
    public void AJournalOfThePreviousVersionIsReplayedAndTheStorePlaysOn()
    {
        File.WriteAllBytes(PrefsPath, Encoding.UTF8.GetBytes(sOldFile));
        File.WriteAllBytes(JournalPath, Encoding.UTF8.GetBytes(sOldJournal));

        var store = Open();

        Assert.Equal(new JournalReplay(3, 0, 0, false), store.Replayed);
        Assert.Equal(
            (61, "[{\"row\":0,\"column\":2,\"mNum\":4,\"hasCoin\":0},{\"row\":1,\"column\":2,\"mNum\":8,\"hasCoin\":1}]", "{\"user_name\":\"玩家 🍣\"}", false, "0.30"),
            (store.GetInt("key_coin"), store.GetString("key_map"), store.GetString("key_user"), store.HasKey("key_audio_mute"), store.GetString("key_money")));
        Assert.Empty(store.LoadProblems);

        // The next frame writes the file whole; the frames after it go to a journal of this version.
        store.SetInt("key_coin", 62);
        store.SaveFrame(mLog);
        store.SetString("key_map", store.GetString("key_map").Replace("\"mNum\":8", "\"mNum\":16"));
        store.SaveFrame(mLog);
        Assert.StartsWith("velmora preference journal 2 ", File.ReadAllText(JournalPath));
        var again = Open();
        Assert.Equal(store.ToJson(), again.ToJson());
        Assert.Equal(1, again.Replayed.Records);
    }
}
