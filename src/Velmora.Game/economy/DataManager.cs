using System.Globalization;
using Velmora.Game.Analytics;
using Velmora.Game.Frame;
using Velmora.Game.Net;

namespace Velmora.Game.Economy;

/// <summary>
/// The player record. Every getter reads the preference store and every setter or adder writes it
/// at once: the store is the only copy. Adders post their change on the event bus after writing.
/// A stored value that cannot be read falls back to its default (logged); the rest of the save stays.
/// </summary>
public sealed class DataManager : Singleton<DataManager>
{
    public const string KEY_MONEY = "key_money";
    public const string KEY_COIN = "key_coin";
    public const string KEY_SCORE = "key_score";
    public const string KEY_HIGH_SCORE = "key_high_score";
    public const string KEY_HAMMER = "key_hammer";
    public const string KEY_MAGIC = "key_magic";
    public const string KEY_TARGET_NUM = "key_target_num";
    public const string KEY_FIRST_OPEN = "key_first_open";
    public const string KEY_MERGE_COUNT = "key_merge_count";
    public const string KEY_DAY_2_OPEN = "key_day_2_open";
    public const string KEY_TASK_INFO = "key_task_info";
    public const string KEY_TURNTABLE_INFO = "key_turntable_info";
    public const string KEY_XF_INFO = "key_xf_info";

    private static readonly int[] sMergeMilestones = [1, 3, 5, 7, 10];

    // ---- money ----

    public decimal getMoney()
    {
        if (!Prefs.HasKey(KEY_MONEY)) return 0m;
        var text = Prefs.GetString(KEY_MONEY, "");
        if (decimal.TryParse(text, NumberStyles.Number, CultureInfo.InvariantCulture, out var money)) return money;
        // A balance stored as a bare number (a hand edit) keeps its value.
        if (text.Length == 0 && Prefs.GetInt(KEY_MONEY, -1) is var whole and >= 0) return whole;
        Velmora.Engine.Core.World.Current.Log.Warning($"stored balance \"{text}\" is not a number; reading it as 0");
        return 0m;
    }

    /// <summary>
    /// Adds to the balance, stores it with two decimals and reports the amount to the server, with the
    /// advert views it took (<paramref name="adCount"/>: 0 for a reward that needed none).
    /// </summary>
    public void addMoney(decimal money, int adCount = 1)
    {
        var balance = getMoney() + money;
        Prefs.SetString(KEY_MONEY, FormatMoney(balance));
        HttpManager.Instance.syncData(money, adCount);
    }

    /// <summary>Stores the server's balance text unchanged.</summary>
    public void setMoney(string money) => Prefs.SetString(KEY_MONEY, money);

    /// <summary>Two decimals, midpoints away from zero, invariant culture.</summary>
    public static string FormatMoney(decimal money) =>
        Math.Round(money, 2, MidpointRounding.AwayFromZero).ToString("F2", CultureInfo.InvariantCulture);

    // ---- coins, score, target ----

    private readonly HashSet<string> mNegativeLogged = new(StringComparer.Ordinal);

    /// <summary>A stored count, <paramref name="fallback"/> when there is none; a negative one (a damaged or edited save) reads as 0, logged once.</summary>
    private int count(string key, int fallback)
    {
        int value = Prefs.GetInt(key, fallback);
        if (value >= 0) return value;
        if (mNegativeLogged.Add(key)) Velmora.Engine.Core.World.Current.Log.Warning($"stored {key} is negative ({value}); reading it as 0");
        return 0;
    }

    public int getCoin() => count(KEY_COIN, 0);

    public void addCoin(int coin)
    {
        Prefs.SetInt(KEY_COIN, getCoin() + coin);
        EventBus.Instance.PostEvent(EventConstant.EVENT_REFRESH_COIN);
    }

    public int getScore() => count(KEY_SCORE, 0);

    public void addScore(int score, bool add)
    {
        Prefs.SetInt(KEY_SCORE, add ? getScore() + score : score);
        EventBus.Instance.PostEvent(EventConstant.EVENT_REFRESH_SCORE);
        if (getHighScore() < getScore()) setHighScore(getScore());
    }

    public int getHighScore() => count(KEY_HIGH_SCORE, 0);

    public void setHighScore(int highScore)
    {
        Prefs.SetInt(KEY_HIGH_SCORE, highScore);
        EventBus.Instance.PostEvent(EventConstant.EVENT_REFRESH_HIGH_SCORE);
    }

    public int getTargetNum() => Prefs.GetInt(KEY_TARGET_NUM, 64);

    public void setTargetNum(int targetNum)
    {
        Prefs.SetInt(KEY_TARGET_NUM, targetNum);
        EventBus.Instance.PostEvent(EventConstant.EVENT_REFRESH_TARGET_NUM);
    }

    // ---- tools ----

    public int getHammer() => count(KEY_HAMMER, 1);

    /// <summary>Adds to the hammers; one taken (-1) counts towards the day's tool task unless <paramref name="countUse"/> is off (a tool taken up counts when it is used).</summary>
    public void addHammer(int hammer, bool countUse = true)
    {
        if (hammer == -1 && countUse) addDJ();
        Prefs.SetInt(KEY_HAMMER, getHammer() + hammer);
        EventBus.Instance.PostEvent(EventConstant.EVENT_HAMMER_NUM);
    }

    public int getMagic() => count(KEY_MAGIC, 1);

    /// <summary>Adds to the magic wands; as <see cref="addHammer"/>.</summary>
    public void addMagic(int magic, bool countUse = true)
    {
        if (magic == -1 && countUse) addDJ();
        Prefs.SetInt(KEY_MAGIC, getMagic() + magic);
        EventBus.Instance.PostEvent(EventConstant.EVENT_MAGIC_NUM);
    }

    // ---- flags and counters ----

    public bool isFirstOpen() => Prefs.GetInt(KEY_FIRST_OPEN, 0) == 0;
    public void setOpen() => Prefs.SetInt(KEY_FIRST_OPEN, 1);

    public bool isUpdateDay2Open() => Prefs.GetInt(KEY_DAY_2_OPEN, 0) == 1;
    public void day2Open() => Prefs.SetInt(KEY_DAY_2_OPEN, 1);

    public int getMergeCount() => Prefs.GetInt(KEY_MERGE_COUNT, 0);

    /// <summary>One merge on the board: the daily merge task, then the lifetime count.</summary>
    public void addMergeCount()
    {
        var tasks = getTaskInfo();
        tasks[0].num++;
        addMergeCount(1);
        saveTask(tasks);
    }

    private void addMergeCount(int num)
    {
        int count = getMergeCount() + num;
        Prefs.SetInt(KEY_MERGE_COUNT, count);
        if (Array.IndexOf(sMergeMilestones, count) >= 0)
            AnalysisUtil.Instance.sendEvent(AnalysisConstant.NEW_USER_MERGE + count.ToString(CultureInfo.InvariantCulture));
    }

    // ---- red packets from the game screen ----

    public XfInfo GETXfInfo()
    {
        var text = Prefs.GetString(KEY_XF_INFO, "");
        int today = DayNumber.Today;
        if (text.Length == 0) return NewXfInfo(today);
        var info = Json.FromJsonOr(text, () => NewXfInfo(today), "\"" + KEY_XF_INFO + "\"");
        // Only a later day starts over: a clock moved back stays on the latest day seen.
        if (DayNumber.Read(info.time, today) < today)
        {
            info.time = today;
            info.levelNum = 20;
            info.totalNum = 20;
        }
        return info;
    }

    public void saveXfInfo(XfInfo info)
    {
        DayNumber.Keep();
        Prefs.SetString(KEY_XF_INFO, Json.ToJson(info));
    }

    public void addXfNum()
    {
        var info = GETXfInfo();
        info.levelNum--;
        saveXfInfo(info);
    }

    private static XfInfo NewXfInfo(int today) => new() { totalNum = 20, levelNum = 20, time = today };

    // ---- tasks ----

    private readonly ParsedRecord<List<TaskInfo>> mParsedTasks = new();

    private static readonly (string Pattern, int Total, int Type)[] sDefaultTasks =
    [
        ("今日合成次数达到{0}次", 8, 1),
        ("领取{0}次在线红包", 10, 2),
        ("今日使用{0}个道具", 5, 1),
        ("进行{0}次大转盘", 5, 2),
        ("观看视频{0}次", 20, 2),
        ("累计获得红包{0}个", 100, 2),
    ];

    /// <summary>The task list: the default list when none is stored, else the stored list after the daily pass.</summary>
    public List<TaskInfo> getTaskInfo()
    {
        var text = Prefs.GetString(KEY_TASK_INFO, "");
        int today = DayNumber.Today;
        if (text.Length == 0) return DefaultTasks(today);
        List<TaskInfo> list;
        // Every merge reads the list: while its stored text is the same, a copy of the last read serves.
        if (mParsedTasks.TryGet(text, out var kept)) list = copy(kept);
        else
        {
            list = Json.FromJsonOr(text, () => DefaultTasks(today), "\"" + KEY_TASK_INFO + "\"");
            if (!isWhole(list))
            {
                Velmora.Engine.Core.World.Current.Log.Warning($"\"{KEY_TASK_INFO}\" does not hold six tasks; using the default list");
                return DefaultTasks(today);
            }
            mParsedTasks.Remember(text, copy(list));
        }
        bool changed = false;
        for (int i = 0; i < list.Count; i++)
        {
            var task = list[i];
            int day = DayNumber.Read(task.time, today);
            if (day != task.time)
            {
                task.time = day;
                changed = true;
            }
            if (task.type == 1 && task.time < today)
            {
                task.num = 0;
                task.time = today;
                task.state = 0;
                changed = true;
            }
            if (task.num >= task.total && task.state == 0)
            {
                task.state = 1;
                changed = true;
            }
            if (task.index == -1)
            {
                task.index = i;
                changed = true;
            }
        }
        if (changed) saveTask(list);
        return list;
    }

    public void saveTask(List<TaskInfo> list)
    {
        var text = Json.ToJson(list);
        DayNumber.Keep();
        Prefs.SetString(KEY_TASK_INFO, text);
        if (isWhole(list)) mParsedTasks.Remember(text, copy(list));
    }

    private static bool isWhole(List<TaskInfo> list) => list.Count == sDefaultTasks.Length && !list.Contains(null!);

    // Callers change the tasks they get; the kept list must not change with them.
    private static List<TaskInfo> copy(List<TaskInfo> list) => list.ConvertAll(t => t.copy());

    public void addRedBag() => AdvanceTasks(1, 5);

    public void addDJ() => AdvanceTasks(2);

    public void addTurntable() => AdvanceTasks(3);

    public void addVideo()
    {
        var tasks = AdvanceTasks(4);
        var name = tasks[4].num switch
        {
            5 => "adRVshow_over5",
            10 => "adRVshow_over10",
            20 => "adRVshow_over20",
            _ => null,
        };
        if (name != null) AnalysisUtil.Instance.sendEvent(name);
    }

    private List<TaskInfo> AdvanceTasks(params int[] positions)
    {
        var tasks = getTaskInfo();
        foreach (var p in positions) tasks[p].num++;
        saveTask(tasks);
        return tasks;
    }

    private static List<TaskInfo> DefaultTasks(int today) =>
        sDefaultTasks.Select((t, i) => new TaskInfo
        {
            type = t.Type,
            num = 0,
            total = t.Total,
            time = today,
            state = 0,
            desc = t.Pattern.Replace("{0}", t.Total.ToString(CultureInfo.InvariantCulture)),
            index = i,
        }).ToList();

    // ---- lucky wheel and sign-in ----

    private static readonly int[] sDayFragments = [20, 20, 5, 10, 10, 5, 5];

    /// <summary>The wheel record; made and saved on first use; a new day clears today's spins (in the copy).</summary>
    public TurntableInfo getTurntableInfo()
    {
        var text = Prefs.GetString(KEY_TURNTABLE_INFO, "");
        int today = DayNumber.Today;
        if (text.Length == 0)
        {
            var fresh = DefaultTurntable(today);
            saveTurntableInfo(fresh);
            return fresh;
        }
        var info = Json.FromJsonOr(text, () => DefaultTurntable(today), "\"" + KEY_TURNTABLE_INFO + "\"");
        if (info.DayInfos == null || info.DayInfos.Count != sDayFragments.Length || info.DayInfos.Any(d => d == null))
        {
            Velmora.Engine.Core.World.Current.Log.Warning($"\"{KEY_TURNTABLE_INFO}\" does not hold seven sign-in days; using the default days");
            info.DayInfos = DefaultTurntable(today).DayInfos;
        }
        info.time = DayNumber.Read(info.time, today);
        foreach (var signed in info.DayInfos) signed.time = DayNumber.Read(signed.time, today);
        if (info.time < today)
        {
            info.currentDayNum = 0;
            info.time = today;
        }
        return info;
    }

    public void saveTurntableInfo(TurntableInfo info)
    {
        DayNumber.Keep();
        Prefs.SetString(KEY_TURNTABLE_INFO, Json.ToJson(info));
    }

    public void addZuanNum()
    {
        var info = getTurntableInfo();
        info.currentDayNum++;
        saveTurntableInfo(info);
        addTurntable();
    }

    public void addFragments(int num)
    {
        var info = getTurntableInfo();
        info.currentFragments += num;
        saveTurntableInfo(info);
    }

    /// <summary>Signs the first unsigned day: its fragments are added.</summary>
    public void sign()
    {
        var info = getTurntableInfo();
        var day = info.DayInfos.FirstOrDefault(d => d.state == 0);
        if (day != null)
        {
            day.state = 1;
            day.time = DayNumber.Today;
            info.currentFragments += day.fragments;
        }
        saveTurntableInfo(info);
    }

    private static TurntableInfo DefaultTurntable(int today) => new()
    {
        totalFragments = 100,
        currentFragments = 0,
        DayInfos = sDayFragments.Select((f, i) => new TurntableDayInfo
        {
            fragments = f,
            state = 0,
            desc = "第{0}天".Replace("{0}", (i + 1).ToString(CultureInfo.InvariantCulture)),
            time = 0,
        }).ToList(),
        currentDayNum = 0,
        dayTotalNum = 20,
        time = today,
    };
}
