using Velmora.Engine.Core;
using Velmora.Engine.Storage;

namespace Velmora.Engine.Tests.Storage;

/// <summary>prefs.json damaged in each way a disk or a hand can, beside the last good copy the store keeps.</summary>
public sealed class DamagedStoreFileTests : IDisposable, IClassFixture<FileModeSkipNote>
{
    private readonly TempFolder mFolder = new();
    private readonly MemoryLog mLog = new();

    public void Dispose() => mFolder.Dispose();

    private string PrefsPath => mFolder.File("prefs.json");

    public enum Damage { Deleted, Empty, Truncated, ZeroedPage, RandomBytes, AFolder, NoReadPermission }

    [SkippableTheory]
    [InlineData(Damage.Deleted)]
    [InlineData(Damage.Empty)]
    [InlineData(Damage.Truncated)]
    [InlineData(Damage.ZeroedPage)]
    [InlineData(Damage.RandomBytes)]
    [InlineData(Damage.AFolder)]
    [InlineData(Damage.NoReadPermission)]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void TheLastGoodFileServesAndAnUnreadableOneChangesNothing(Damage damage)
    {
        Skip.If(damage == Damage.NoReadPermission && FileModeSkipNote.SkipReason != null, FileModeSkipNote.SkipReason);
        // Two quits: the first file becomes the copy, the second is the one damaged.
        var store = PreferenceStore.Open(PrefsPath, mLog);
        store.SetInt("key_coin", 120);
        store.SetString("key_money", "9.62");
        store.SetString("key_map", "[{\"row\":0,\"column\":2,\"mNum\":4,\"hasCoin\":0}]");
        store.SaveWhole(mLog);
        store.SetInt("key_coin", 140);
        store.SaveWhole(mLog);
        var bytes = File.ReadAllBytes(PrefsPath);
        switch (damage)
        {
            case Damage.Deleted: File.Delete(PrefsPath); break;
            case Damage.Empty: File.WriteAllBytes(PrefsPath, []); break;
            case Damage.Truncated: File.WriteAllBytes(PrefsPath, bytes[..(bytes.Length / 2)]); break;
            case Damage.ZeroedPage: File.WriteAllBytes(PrefsPath, new byte[Math.Max(4096, bytes.Length)]); break;
            case Damage.RandomBytes: new Random(3).NextBytes(bytes); File.WriteAllBytes(PrefsPath, bytes); break;
            case Damage.AFolder: File.Delete(PrefsPath); Directory.CreateDirectory(PrefsPath); break;
            case Damage.NoReadPermission: File.SetUnixFileMode(PrefsPath, UnixFileMode.UserWrite); break;
        }

        var reopened = PreferenceStore.Open(PrefsPath, mLog);

        if (damage == Damage.NoReadPermission)
        {
            Assert.Contains("cannot be read", reopened.Unreadable);
            File.SetUnixFileMode(PrefsPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            Assert.Equal(bytes, File.ReadAllBytes(PrefsPath));
            return;
        }
        Assert.Null(reopened.Unreadable);
        // The copy is the file before the last quit: the coins of the last session are the documented loss.
        Assert.Equal((120, "9.62"), (reopened.GetInt("key_coin"), reopened.GetString("key_money")));
        Assert.Contains("\"mNum\":4", reopened.GetString("key_map"));
        Assert.Contains(reopened.LoadProblems, p => p.Contains("restored from prefs.json.bak"));
        // Playing on writes a whole file again, and the copy is not replaced by the damaged one.
        reopened.SetInt("key_coin", 150);
        reopened.SaveWhole(mLog);
        Assert.Equal(150, PreferenceStore.Open(PrefsPath, mLog).GetInt("key_coin"));
        Assert.Equal(120, PreferenceStore.Open(PrefsPath + ".bak", new MemoryLog()).GetInt("key_coin"));
    }

    [Fact]
    public void AJournalWithADamagedHeadKeepsItsRecordsFromTheFirstThatChainsToAWholeOne()
    {
        var store = PreferenceStore.Open(PrefsPath, mLog);
        store.SetInt("key_coin", 1);
        store.SetString("key_map", "[{\"row\":0,\"column\":1,\"mNum\":2,\"hasCoin\":0}]");
        store.SaveWhole(mLog);
        for (int turn = 2; turn <= 20; turn++)
        {
            store.SetInt("key_coin", turn);
            store.SetString("key_map", $"[{{\"row\":0,\"column\":1,\"mNum\":{turn * 2},\"hasCoin\":0}}]");
            store.SaveFrame(mLog);
        }
        var journal = File.ReadAllBytes(mFolder.File("prefs.journal"));
        // The first line and the start of the first record zeroed.
        Array.Clear(journal, 0, journal.AsSpan().IndexOf((byte)'\n') + 20);
        File.WriteAllBytes(mFolder.File("prefs.journal"), journal);

        var reopened = PreferenceStore.Open(PrefsPath, mLog);

        // The first two records are lost (the damaged one and the one that cannot be checked), the rest kept;
        // the board's later records are splices of a text the lost ones changed: it stays as the file has it.
        Assert.Equal(20, reopened.GetInt("key_coin"));
        Assert.Equal("[{\"row\":0,\"column\":1,\"mNum\":2,\"hasCoin\":0}]", reopened.GetString("key_map"));
        Assert.Equal(17, reopened.Replayed.Records);
        Assert.Single(Directory.GetFiles(mFolder.Path, "prefs.journal.damaged-*"));
    }
}
