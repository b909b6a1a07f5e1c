using Velmora.Game.Frame;

namespace Velmora.Game.Economy;

/// <summary>
/// The red-packet table. Every cash reward is worth the amount of the first tier whose bound lies
/// above the current balance; past every bound (or with an empty table) a packet is worth 0.01.
/// </summary>
public sealed class RewardManager : Singleton<RewardManager>
{
    public const string RewardResource = "file/reward";

    // Loaded once per run (at start-up, or by the first value asked for).
    private List<RewardInfo>? mCurrentList;

    public void initData() => mCurrentList = getAllReward();

    public Reward getRewardValue()
    {
        mCurrentList ??= getAllReward();
        var balance = DataManager.Instance.getMoney();
        foreach (var row in mCurrentList)
            if (row.money > balance) return new Reward { type = RewardType.RED_BAG_MONEY, money = row.reward };
        return new Reward { type = RewardType.RED_BAG_MONEY, money = 0.01m };
    }

    private List<RewardInfo> getAllReward()
    {
        var list = Json.FromJson<List<RewardInfo>>(readFile());
        LogUtil.D("RewardManager", "reward rows:" + list.Count, LOG_TYPE.TAG);
        return list;
    }

    private string readFile()
    {
        var text = Velmora.Engine.Core.World.Current.Resources.LoadText(RewardResource) ?? "[]";
        LogUtil.D("RewardManager", text, LOG_TYPE.TAG);
        return text;
    }
}
