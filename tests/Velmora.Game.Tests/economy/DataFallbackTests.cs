/*
 * Writes damaged or missing values straight into the stored preferences and reads them back
 * through DataManager. A getter is expected to return a usable default and to log a warning
 * instead of failing, and damage under one key must not touch the others. The last test goes on
 * playing after such a fallback and checks that new progress is stored in a readable form.
 */
using Velmora.Game.Economy;

namespace Velmora.Game.Tests.Economy;

public class DataFallbackTests
{
    private readonly GameFixture mGame = new();

    private static DataManager Data => DataManager.Instance;

    // A negative count (a damaged or edited save) reads as none at all, never as a free tool; a
    // missing one is the fresh install's.
    [Theory]
    [InlineData(DataManager.KEY_HAMMER, -2, 0)]
    [InlineData(DataManager.KEY_MAGIC, -1, 0)]
    [InlineData(DataManager.KEY_COIN, -50, 0)]
    [InlineData(DataManager.KEY_HAMMER, null, 1)]
    [InlineData(DataManager.KEY_MAGIC, 3, 3)]
    public void ANegativeStoredCountReadsAsNone(string key, int? stored, int expected)
    {
        // A null row leaves the key out, which is how the defaults of a fresh install are reached.
        if (stored is { } value) mGame.World.Prefs.SetInt(key, value);
        int read = key switch
        {
            DataManager.KEY_HAMMER => Data.getHammer(),
            DataManager.KEY_MAGIC => Data.getMagic(),
            _ => Data.getCoin(),
        };
        Assert.Equal(expected, read);
        // Comparing null with 0 gives false, so a missing count, like a valid one, expects no
        // warning.
        Assert.Equal(stored < 0 ? 1 : 0, mGame.Log.Warnings.Count());
    }

    // Each damaged value reads as its default, with a warning; the other keys of the save stay.
    [Theory]
    [InlineData(DataManager.KEY_MONEY, "abc")]
    [InlineData(DataManager.KEY_MONEY, "")]
    [InlineData(DataManager.KEY_TASK_INFO, "{")]
    [InlineData(DataManager.KEY_TASK_INFO, "123")]
    [InlineData(DataManager.KEY_TASK_INFO, "[null,null,null,null,null,null]")]
    [InlineData(DataManager.KEY_TASK_INFO, "[{\"num\":\"x\"}]")]
    [InlineData(DataManager.KEY_TURNTABLE_INFO, "null")]
    [InlineData(DataManager.KEY_TURNTABLE_INFO, "{\"currentFragments\":5,\"DayInfos\":[null,null,null,null,null,null,null]}")]
    [InlineData(DataManager.KEY_XF_INFO, "[]")]
    [InlineData(DataManager.KEY_XF_INFO, "{\"levelNum\":true}")]
    public void AnUnreadableValueFallsBackToItsDefaultAndTheRestIsKept(string key, string text)
    {
        var prefs = mGame.World.Prefs;
        // Two sound values next to the damaged one; they must come back unchanged.
        prefs.SetInt(DataManager.KEY_COIN, 250);
        prefs.SetInt(DataManager.KEY_HAMMER, 4);
        prefs.SetString(key, text);

        // One key is damaged per row and the other records are absent, so all four reads should
        // give defaults whichever key it is. Some texts are valid JSON of the wrong shape, such as
        // a list of six nulls, which has the right count but no records.
        var tasks = Data.getTaskInfo();
        var wheel = Data.getTurntableInfo();
        var left = Data.GETXfInfo().levelNum;
        var balance = Data.getMoney();

        Assert.Equal(6, tasks.Count);
        Assert.All(tasks, t => Assert.Equal(0, t.num));
        Assert.Equal(7, wheel.DayInfos.Count);
        Assert.All(wheel.DayInfos, d => Assert.NotNull(d));
        Assert.Equal((20, 0m), (left, balance));
        Assert.Equal((250, 4), (Data.getCoin(), Data.getHammer()));
        // The warning may name either the key or the bad text. No warning is asked for an empty
        // balance.
        if (text.Length > 0) Assert.Contains(mGame.Log.Warnings, w => w.Contains(key) || w.Contains(text));
    }

    [Fact]
    public void ProgressAfterAFallbackStartsFromTheDefaultAndWritesARecordThatReads()
    {
        mGame.World.Prefs.SetString(DataManager.KEY_TASK_INFO, "{");
        mGame.World.Prefs.SetString(DataManager.KEY_MONEY, "oops");
        Data.addRedBag();
        Data.addMoney(0.30m);
        // A red bag counts for the tasks at index 1 and 5, both starting from 0 in the default
        // list.
        Assert.Equal((1, 1), (Data.getTaskInfo()[1].num, Data.getTaskInfo()[5].num));
        // The unreadable balance counted as 0, so the sum is 0 + 0.30.
        Assert.Equal("0.30", mGame.World.Prefs.GetString(DataManager.KEY_MONEY));
    }
}
