/*
 * Runs the preference store against real files and judges a save mostly by opening the same path
 * again, not by asking the store that wrote it. Values change in memory first; SaveWhole,
 * SaveFrame or a step of the host takes them to disk. xUnit builds a new instance of the class for
 * each test, so folder and log start empty, and Dispose removes the folder. Stores opened through
 * Open write to the same log, so an empty log at the end speaks for the saves and those reopenings
 * together.
 */
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Storage;

namespace Velmora.Engine.Tests.Storage;

/// <summary>The preference store on disk: round trips, crashes while saving, damaged files, file mode.</summary>
public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder mFolder = new();
    private readonly MemoryLog mLog = new();

    private string PrefsPath => mFolder.File("prefs.json");

    public void Dispose() => mFolder.Dispose();

    private PreferenceStore Open() => PreferenceStore.Open(PrefsPath, mLog);

    /// <summary>
    /// Writes one number and one non-ASCII text whole, then hands back the store that wrote them,
    /// so a test can go on saving frames from it.
    /// </summary>
    private PreferenceStore SavedStore()
    {
        var store = Open();
        store.SetInt("coins", 1250);
        store.SetString("nickname", "小明");
        store.SaveWhole(mLog);
        return store;
    }

    [Fact]
    public void ValuesSurviveAReopenInAReadableFile()
    {
        SavedStore();

        var reopened = Open();

        Assert.Equal(1250, reopened.GetInt("coins"));
        Assert.Equal("小明", reopened.GetString("nickname"));
        Assert.Equal(7, reopened.GetInt("missing", 7));
        // The key exists but holds a number, so reading it as text gives the fallback, not "1250".
        Assert.Equal("none", reopened.GetString("coins", "none"));
        Assert.Contains("\"nickname\": \"小明\"", File.ReadAllText(PrefsPath));
        Assert.Empty(reopened.LoadProblems);
        Assert.Empty(mLog.Lines);
    }

    [Fact]
    public void ATornTemporaryFileBesideAGoodFileLeavesTheGoodValues()
    {
        SavedStore();
        // Cut off inside a key, as a kill during a save would leave it. Its 99999 differs from the
        // saved 1250, so a store that took values from it would show at once.
        File.WriteAllText(PrefsPath + ".tmp", "{\n  \"coins\": 99999,\n  \"nick");

        var store = Open();

        Assert.Equal(1250, store.GetInt("coins"));
        Assert.Equal("小明", store.GetString("nickname"));
        // Opening clears the leftover away without a warning, since nothing that was saved is
        // lost.
        Assert.False(File.Exists(PrefsPath + ".tmp"));
        Assert.Empty(mLog.Warnings);

        store.SetInt("coins", 1300);
        store.SaveWhole(mLog);
        Assert.Equal(1300, Open().GetInt("coins"));
        // Beside the file, the last good one before it.
        Assert.Equal(["prefs.json", "prefs.json.bak"], Directory.GetFiles(mFolder.Path).Select(Path.GetFileName).Order());
    }

    [Theory]
    [InlineData("{\"coins\": 12")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("null")]
    [InlineData("\"coins\"")]
    [InlineData("\u0000\u0001\u0002garbage")]
    public void ADamagedFileIsMovedAsideAndTheStoreStartsEmptyWithAWarning(string content)
    {
        // The rows cover a text cut short, an empty file, valid JSON whose root is not an object,
        // and bytes that are no JSON.
        File.WriteAllText(PrefsPath, content);

        var store = Open();

        Assert.Empty(store.Keys);
        Assert.False(File.Exists(PrefsPath));
        var aside = Assert.Single(Directory.GetFiles(mFolder.Path, "prefs.json.damaged-*"));
        // The damaged content is kept unchanged under the new name, so it can still be looked at
        // or rescued by hand.
        Assert.Equal(content, File.ReadAllText(aside));
        var warning = Assert.Single(mLog.Warnings);
        Assert.Contains(Path.GetFileName(aside), warning);
        Assert.Equal([warning], store.LoadProblems);

        // With the damaged file out of the way, its path is free for an ordinary save.
        store.SetInt("coins", 5);
        store.SaveWhole(mLog);
        Assert.Equal(5, Open().GetInt("coins"));
    }

    [Fact]
    public void ValuesOfAWrongTypeAreDroppedAndTheOthersKept()
    {
        // Text and whole numbers that fit an int are kept. 9999999999 is above int.MaxValue
        // (2147483647), so it is dropped like the wrong types: nine keys, six warnings, three
        // values left.
        File.WriteAllText(PrefsPath, """
            {
              "coins": 40,
              "name": "玩家",
              "ratio": 1.5,
              "sound": true,
              "nothing": null,
              "list": [1],
              "record": { "level": 3 },
              "huge": 9999999999,
              "level": -3
            }
            """);

        var store = Open();

        Assert.Equal(["coins", "level", "name"], store.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(40, store.GetInt("coins"));
        Assert.Equal(-3, store.GetInt("level"));
        Assert.Equal("玩家", store.GetString("name"));
        Assert.Equal(6, mLog.Warnings.Count());
        Assert.All(["ratio", "sound", "nothing", "list", "record", "huge"],
            key => Assert.Contains(store.LoadProblems, p => p.Contains($"\"{key}\"")));
        // Single bad values do not make the file a damaged one: it stays in place.
        Assert.True(File.Exists(PrefsPath));
    }

    [Fact]
    public void ARepeatedKeyNeverStopsTheGameAndTheLastValueWins()
    {
        File.WriteAllText(PrefsPath, "{\"coins\": 1, \"name\": \"a\", \"coins\": 2}");

        var store = Open();

        Assert.Equal(2, store.GetInt("coins"));
        Assert.Equal("a", store.GetString("name"));
    }

    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void TheFileIsReadableByItsOwnerOnlyOnUnix()
    {
        Skip.If(OperatingSystem.IsWindows(), "Windows has no Unix file modes; its files are the user's by their folder");
        File.WriteAllText(PrefsPath, "{}");
        // The file starts out readable by group and others, so the test shows that a save narrows
        // the mode of a file already there.
        File.SetUnixFileMode(PrefsPath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        var store = SavedStore();
        // A frame saved after the whole write goes to the journal, whose mode is checked too.
        store.SetInt("coins", 1);
        store.SaveFrame(mLog);

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(PrefsPath));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.JournalPath!));
    }

    [Fact]
    public void TheWorldWritesTheStoreAtTheEndOfAFrameOnlyWhenSomethingChanged()
    {
        var store = Open();
        var host = new HeadlessHost(new WorldOptions { Log = mLog, Prefs = store });
        store.SetInt("coins", 1);
        store.SetInt("coins", 2);
        Assert.True(store.IsDirty);
        // Setting a value touches memory only; the step below is what writes.
        Assert.False(File.Exists(PrefsPath));

        host.Step();
        Assert.Equal(2, Open().GetInt("coins"));
        Assert.False(store.IsDirty);

        // A frame that changed nothing writes nothing: neither the file nor the journal.
        File.Delete(PrefsPath);
        long journal = new FileInfo(store.JournalPath!).Length;
        // The value is already 2, so setting it again does not count as a change.
        store.SetInt("coins", 2);
        host.Step();
        Assert.False(File.Exists(PrefsPath));
        Assert.Equal(journal, new FileInfo(store.JournalPath!).Length);

        store.DeleteKey("coins");
        host.Step();
        Assert.False(Open().HasKey("coins"));
    }

    [Fact]
    public void AFailedWriteIsLoggedAndTriedAgainLater()
    {
        // A plain file stands where the parent folder belongs, so no save can succeed until it is
        // deleted.
        var blocker = mFolder.File("data");
        File.WriteAllText(blocker, "a file where the data folder should be");
        var store = PreferenceStore.Open(Path.Combine(blocker, "prefs.json"), mLog);
        store.SetInt("coins", 3);

        store.SaveFrame(mLog);

        // A failed save leaves the store dirty, and this is what makes a later save try again.
        Assert.True(store.IsDirty);
        Assert.Contains(mLog.Errors, e => e.StartsWith("preferences not saved"));
        File.Delete(blocker);
        // No value is set in between: the 3 from before is still waiting. Deleting the blocker
        // left no folder either, so this save also has to create it.
        store.SaveFrame(mLog);
        Assert.False(store.IsDirty);
        Assert.Equal(3, PreferenceStore.Open(store.Path!, mLog).GetInt("coins"));
    }

    [Fact]
    public void AnInMemoryStoreKeepsValuesWithoutAFile()
    {
        var store = PreferenceStore.InMemory();
        store.SetString("token", "abc");
        store.SaveWhole(mLog);

        Assert.Null(store.Path);
        Assert.Equal("abc", store.GetString("token"));
        // Line endings are made equal first, so the comparison holds on Windows as well.
        Assert.Equal("{\n  \"token\": \"abc\"\n}", store.ToJson().ReplaceLineEndings("\n"));
        Assert.Empty(mLog.Lines);
    }

    [Fact]
    public void EveryFrameOfChangesIsOnDiskWithoutAQuitWhetherTheStoreGrowsShrinksOrOutgrowsAPage()
    {
        var store = SavedStore();
        // Frames in quick succession, all within the second after the save: none is forced to the disk.
        var steps = new (string Key, string Value)[] { ("nickname", new string('长', 300)), ("nickname", "小"), ("board", new string('x', 5000)), ("board", "") };
        foreach (var (key, value) in steps)
        {
            store.SetString(key, value);
            // A second key changes in the same frame, so each reopening must find both values of
            // that frame together.
            store.SetInt("coins", store.GetInt("coins") + 1);
            store.SaveFrame(mLog);

            // What another process would read right now, had this one been killed.
            var reopened = PreferenceStore.Open(PrefsPath, new MemoryLog());
            Assert.Empty(reopened.LoadProblems);
            Assert.Equal((value, store.GetInt("coins")), (reopened.GetString(key), reopened.GetInt("coins")));
        }
        // The reopened stores log elsewhere, so this checks the writing store alone.
        Assert.Empty(mLog.Lines);
    }
}
