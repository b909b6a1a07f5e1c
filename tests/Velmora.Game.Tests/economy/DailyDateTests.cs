using Velmora.Game.Tests.Screens;
using Velmora.Game.Economy;
using Velmora.Game.Frame;

namespace Velmora.Game.Tests.Economy;

/// <summary>
/// Every daily rule on the injected clock: a day's play (8 merges, 3 spins, 5 packets from the game
/// screen, a sign-in), then the clock moves; what restarts and whether the sign-in is open again.
/// </summary>
public sealed class DailyDateTests : IDisposable
{
    private readonly ScreenFixture mScreen = new(ads: true);

    public DailyDateTests() => mScreen.OpenGame();

    public void Dispose() => mScreen.Dispose();

    private static DataManager Data => DataManager.Instance;

    private DateTime Now
    {
        get => mScreen.World.Clock.Now;
        set => mScreen.World.Clock.Set(value);
    }

    private void PlayADay()
    {
        for (int i = 0; i < 8; i++) Data.addMergeCount();
        for (int i = 0; i < 3; i++) Data.addZuanNum();
        for (int i = 0; i < 5; i++) Data.addXfNum();
        Data.sign();
    }

    // "merges/state spins packets-left signed-today"
    private string Day()
    {
        var task = Data.getTaskInfo()[0];
        var wheel = Data.getTurntableInfo();
        bool signed = wheel.DayInfos.Any(d => d.time >= DayNumber.Today);
        return $"{task.num}/{task.state} {wheel.currentDayNum} {Data.GETXfInfo().levelNum} {(signed ? "signed" : "open")}";
    }

    private const string SameDay = "8/1 3 15 signed", NewDay = "0/0 0 20 open";

    public enum Move { DayForward, DayBack, WeekForward, YearLater, ZoneWestOverMidnight, ZoneEastOverMidnight, HourLater }

    [Theory]
    [InlineData(Move.HourLater, SameDay)]
    [InlineData(Move.DayForward, NewDay)]
    [InlineData(Move.WeekForward, NewDay)]
    // The same day of the year a year later is another day.
    [InlineData(Move.YearLater, NewDay)]
    // A clock moved back counts as the latest day seen: nothing restarts, no second sign-in.
    [InlineData(Move.DayBack, SameDay)]
    // Flying west at 00:30 puts the local date back a day: still the day already played.
    [InlineData(Move.ZoneWestOverMidnight, SameDay)]
    [InlineData(Move.ZoneEastOverMidnight, NewDay)]
    public void EveryDailyRuleComparesCalendarDates(Move move, string expected)
    {
        Now = new DateTime(2027, 1, 3, 0, 30, 0);
        if (move == Move.ZoneEastOverMidnight) Now = new DateTime(2027, 1, 3, 20, 0, 0);
        PlayADay();
        Assert.Equal(SameDay, Day());

        Now = move switch
        {
            Move.HourLater => Now.AddHours(1),
            Move.DayForward => Now.AddDays(1),
            Move.WeekForward => Now.AddDays(7),
            Move.YearLater => new DateTime(2028, 1, 3, 0, 30, 0),
            Move.DayBack => Now.AddDays(-1),
            Move.ZoneWestOverMidnight => Now.AddHours(-8),
            Move.ZoneEastOverMidnight => Now.AddHours(8),
            _ => Now,
        };
        Assert.Equal(expected, Day());
    }

    [Fact]
    public void AClockMovedBackAndForthGrantsOneSignInPerRealDay()
    {
        var first = new DateTime(2027, 1, 3, 12, 0, 0);
        Now = first;
        int signIns = 0;
        // Two real days, the clock moved a day back and forward again in each.
        foreach (var at in new[] { first, first.AddDays(-1), first.AddDays(1), first, first.AddDays(1) })
        {
            Now = at;
            if (!Data.getTurntableInfo().DayInfos.Any(d => d.time >= DayNumber.Today))
            {
                Data.sign();
                signIns++;
            }
        }
        Assert.Equal(2, signIns);
        Assert.Equal(40, Data.getTurntableInfo().currentFragments);
        // A real new day after the latest one seen opens the next sign-in.
        Now = first.AddDays(2);
        Assert.DoesNotContain(Data.getTurntableInfo().DayInfos, d => d.time >= DayNumber.Today);
    }

    [Theory]
    // Saves of earlier versions kept the day of the year: read as the latest such date up to today.
    [InlineData(3, "8/1 3 15 signed")]
    [InlineData(2, "0/0 0 20 open")]
    // Day 300 after day 3 of the year is last year's.
    [InlineData(300, "0/0 0 20 open")]
    public void StoredDaysOfTheYearAreReadAsDates(int storedDay, string expected)
    {
        Now = new DateTime(2027, 1, 3, 9, 0, 0);
        mScreen.Prefs.SetString(DataManager.KEY_TASK_INFO, Json.ToJson(Enumerable.Range(0, 6).Select(i => new TaskInfo
        {
            type = i is 0 or 2 ? 1 : 2, num = i == 0 ? 8 : 0, total = 8, time = storedDay, state = 0, desc = "", index = i,
        }).ToList()));
        mScreen.Prefs.SetString(DataManager.KEY_TURNTABLE_INFO, Json.ToJson(new TurntableInfo
        {
            totalFragments = 100, currentFragments = 20, currentDayNum = 3, dayTotalNum = 20, time = storedDay,
            DayInfos = Enumerable.Range(0, 7).Select(i => new TurntableDayInfo { fragments = 20, state = i == 0 ? 1 : 0, desc = "", time = i == 0 ? storedDay : 0 }).ToList(),
        }));
        mScreen.Prefs.SetString(DataManager.KEY_XF_INFO, Json.ToJson(new XfInfo { totalNum = 20, levelNum = 15, time = storedDay }));

        Assert.Equal(expected, Day());
        // Written back as dates.
        Data.addDJ();
        Assert.Contains("\"time\":2027", mScreen.Prefs.GetString(DataManager.KEY_TASK_INFO));
    }
}
