using System.Globalization;
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Engine.Tweening;
using Velmora.Engine.UI;
using Velmora.Game.Ads;
using Velmora.Game.Board;
using Velmora.Game.Economy;
using Velmora.Game.Frame;
using Velmora.Game.Host;
using Velmora.Game.Net;
using static Velmora.Game.Frame.EventDelegate;

namespace Velmora.Game.Screens;

/// <summary>
/// The game screen: the board inside its head-up display. Owns the tool buttons (take a tool up,
/// or earn one by an advert), the red-packet rain button with its daily allowance, the panels'
/// entries, the flight of won money into the money counter and the heads that bob after merges.
/// </summary>
public sealed class GameScenes : BaseView<GameScenes>
{
    public override bool HoldsBoard => true;

    private Node mHammer = null!;
    private Node mMagic = null!;
    private Node mDjBc = null!;
    private Text mDjDesc = null!;
    private Text mDjHint = null!;
    private int mDjIndex = -1;
    private Node mFlyMoney = null!;
    private Node mMoneyNum = null!;
    private Node mMoneyContainer = null!;
    private Text mFlyReward = null!;
    private Node head1 = null!, head2 = null!, head3 = null!, head4 = null!;
    private Sequence? mHeadSequence;
    private Vector3 head1P, head2P, head3P, head4P;
    private Text mXfNum = null!;
    private XfInfo mXfInfo = new();

    private EventCallBack<Block>? mBlockClick;
    private EventCallBack<decimal>? mFlyMoneyHandler;
    private EventCallBack<int>? mChangeMoneyCanvas;

    /// <summary>The armed tool: -1 none, 1 hammer, 2 magic wand.</summary>
    public int DjIndex => mDjIndex;

    public XfInfo XfInfo => mXfInfo;

    protected override void Awake()
    {
        mBlockClick = blockClick;
        mFlyMoneyHandler = flyMoney;
        mChangeMoneyCanvas = changeMoneyCanvas;
        EventBus.Instance.RegisterEvent(EventConstant.EVENT_BLOCK_DJ_CLICK, mBlockClick);
        EventBus.Instance.RegisterEvent(EventConstant.EVENT_FLY_MONEY, mFlyMoneyHandler);
        EventBus.Instance.RegisterEvent(EventConstant.EVENT_HEAD_ANIMATION, headAnimation);
        EventBus.Instance.RegisterEvent(EventConstant.EVENT_CHANGE_MONEY_CANVAS, mChangeMoneyCanvas);
    }

    protected override void OnDestroy()
    {
        EventBus.Instance.UnRegisterEvent(EventConstant.EVENT_BLOCK_DJ_CLICK, mBlockClick!);
        EventBus.Instance.UnRegisterEvent(EventConstant.EVENT_FLY_MONEY, mFlyMoneyHandler!);
        EventBus.Instance.UnRegisterEvent(EventConstant.EVENT_HEAD_ANIMATION, headAnimation);
        EventBus.Instance.UnRegisterEvent(EventConstant.EVENT_CHANGE_MONEY_CANVAS, mChangeMoneyCanvas!);
    }

    public override void OnStart()
    {
        mHammer = getTransformWithName("BtnHammer");
        mMagic = getTransformWithName("BtnMagic");
        mDjBc = getTransformWithName("DJBC");
        mDjDesc = getTransformWithName("DjDesc").GetComponent<Text>()!;
        mDjHint = getTransformWithName("DjHint").GetComponent<Text>()!;
        mFlyMoney = getTransformWithName("FlyMoney");
        mMoneyNum = getTransformWithName("moneyNum");
        mMoneyContainer = getTransformWithName("BtnMoney");
        mFlyReward = getTransformWithName("flyReward").GetComponent<Text>()!;
        head1 = getTransformWithName("head1");
        head2 = getTransformWithName("head2");
        head3 = getTransformWithName("head3");
        head4 = getTransformWithName("head4");
        mXfNum = getTransformWithName("XFNum").GetComponent<Text>()!;
        head1P = head1.Position;
        head2P = head2.Position;
        head3P = head3.Position;
        head4P = head4.Position;
        // A fresh screen has no rain packet in progress, whatever an earlier screen left behind.
        RainPacketMark.Instance.index = 0;
        initXf();
        giveBackLeftTool();
    }

    /// <summary>Hint on the tool overlay: which tool waits for a sushi.</summary>
    public static string ToolHint(int tool) => tool == 1 ? "点击一个寿司使用锤子" : "点击一个寿司使用魔法棒";

    // A tool taken up and never used before the last quit is back in hand.
    private static void giveBackLeftTool()
    {
        int left = MapManager.Instance.armedTool();
        if (left == 0) return;
        World.Current.Log.Info($"a tool ({(left == 1 ? "hammer" : "magic wand")}) was left taken up at the last quit; it is given back");
        giveBack(left);
    }

    private static void giveBack(int tool)
    {
        if (tool == 1) DataManager.Instance.addHammer(1);
        else DataManager.Instance.addMagic(1);
        MapManager.Instance.setArmedTool(0);
    }

    // A quit with a tool taken up and unused gives it back at once (a killed game gives it back at the next start).
    protected override void OnApplicationQuit()
    {
        if (mDjIndex == -1) return;
        giveBack(mDjIndex);
        mDjIndex = -1;
    }

    // Escape or a right click puts an armed tool back, once nothing is over the board.
    protected override void Update(float deltaTime)
    {
        if (mDjIndex == -1 || !GamePanel.HasInstance || GamePanel.Instance.isHeld) return;
        var input = World.Input;
        if (input.WasPressed(Key.Escape) || input.RightPressed) putBackTool();
    }

    /// <summary>Puts the armed tool back unused: it is given back, and the falling block it took comes back as it was.</summary>
    public void putBackTool()
    {
        if (mDjIndex == -1) return;
        int tool = mDjIndex;
        mDjIndex = -1;
        GamePanel.Instance.putBackTool();
        giveBack(tool);
        SetToolOrder(53);
        mDjBc.SetActive(false);
    }

    /// <summary>Shows the stored rain allowance again (after a rain packet was opened and closed).</summary>
    public void refreshXf() => initXf();

    private void initXf()
    {
        mXfInfo = DataManager.Instance.GETXfInfo();
        mXfNum.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", mXfInfo.levelNum, mXfInfo.totalNum);
    }

    public void DoSetting(Node node)
    {
        EventBus.Instance.PostEvent(EventConstant.EVENT_GAME_PAUSE, true);
        UIManager.Instance.openPanel(nameof(PanelName.SettingPanel), null);
    }

    public void DoMoney(Node node)
    {
        EventBus.Instance.PostEvent(EventConstant.EVENT_GAME_PAUSE, true);
        UIManager.Instance.openPanel(nameof(PanelName.WithDrawPanel), null);
    }

    public void DoHammer(Node node) => UseTool(1, "使用道具锤子可以将相同数值寿司同时敲碎", "hammer");

    public void DoMagic(Node node) => UseTool(2, "使用道具魔法棒可以将寿司的数值翻倍哦", "magic");

    private void UseTool(int tool, string description, string location)
    {
        var board = GamePanel.Instance;
        // Its button again puts the armed tool back; the other tool's button puts it back and takes that one up.
        if (mDjIndex == tool)
        {
            putBackTool();
            return;
        }
        putBackTool();
        if (!HasStillBlock(board))
        {
            AndroidM.Instance.showToast("暂无寿司可用");
            return;
        }
        var data = DataManager.Instance;
        int held = tool == 1 ? data.getHammer() : data.getMagic();
        if (held > 0)
        {
            // Counted towards the day's tool task when it is used, not when it is taken up (it may be put back).
            if (tool == 1) data.addHammer(-1, countUse: false); else data.addMagic(-1, countUse: false);
            MapManager.Instance.setArmedTool(tool);
            mDjIndex = tool;
            SetToolOrder(57);
            // The board arms the tool: the falling block leaves and the board is saved without it.
            board.takeUpTool();
            mDjBc.SetActive(true);
            mDjDesc.Value = description;
            mDjHint.Value = ToolHint(tool);
            return;
        }
        if (!AdManager.Instance.canReward()) return;
        EventBus.Instance.PostEvent(EventConstant.EVENT_GAME_PAUSE, true);
        AdManager.Instance.showRewardAd(id =>
        {
            if (tool == 1) data.addHammer(1); else data.addMagic(1);
            EventBus.Instance.PostEvent(EventConstant.EVENT_GAME_PAUSE, false);
            HttpManager.Instance.syncData(0m, AdManager.adCountOf(id));
        }, location);
    }

    /// <summary>Whether a tool has a block to act on: one that is on the board and not moving.</summary>
    public static bool HasStillBlock(GamePanel board)
    {
        foreach (var child in board.Node.Children)
        {
            var block = child.GetComponent<Block>();
            if (block != null && child.ActiveSelf && !block.isMoving) return true;
        }
        return false;
    }

    public void blockClick(Block block)
    {
        World.Log.Info("收到道具情况下的点击");
        var board = GamePanel.Instance;
        board.putAwayTool();
        SetToolOrder(53);
        mDjBc.SetActive(false);
        if (mDjIndex != -1)
        {
            DataManager.Instance.addDJ();
            MapManager.Instance.setArmedTool(0);
        }
        if (mDjIndex == 2) board.handleMagic(block);
        else if (mDjIndex == 1) board.handleHammer(block);
        mDjIndex = -1;
    }

    public void DoRain(Node node)
    {
        // Read the allowance again: a packet opened and closed, or a new day, has changed it since it was shown.
        initXf();
        if (mXfInfo.levelNum <= 0)
        {
            AndroidM.Instance.showToast("今日次数已用完，请明日再来！");
            return;
        }
        // One rain packet at a time: the end of its flight resumes play and clears the marker, which
        // would strand a second packet opened meanwhile.
        if (RainPacketMark.Instance.index == 10) return;
        LogUtil.D("DoRain", LOG_TYPE.TAG);
        if (!AdManager.Instance.canReward())
        {
            AndroidM.Instance.showToast("网络错误");
            return;
        }
        RainPacketMark.Instance.index = 10;
        EventBus.Instance.PostEvent(EventConstant.EVENT_GAME_PAUSE, true);
        UIManager.Instance.openPanel(nameof(PanelName.RedBagPanel), 10);
    }

    public void DoTurntable(Node node)
    {
        LogUtil.D("DoTurntable", LOG_TYPE.TAG);
        EventBus.Instance.PostEvent(EventConstant.EVENT_GAME_PAUSE, true);
        UIManager.Instance.openPanel(nameof(PanelName.TurntablePanel), null);
        changeMoneyCanvas(101);
    }

    public void DoTask(Node node)
    {
        LogUtil.D("DoTask", LOG_TYPE.TAG);
        EventBus.Instance.PostEvent(EventConstant.EVENT_GAME_PAUSE, true);
        UIManager.Instance.openPanel(nameof(PanelName.TaskPanel), null);
        changeMoneyCanvas(101);
    }

    public void changeMoneyCanvas(int arg) => mMoneyContainer.GetComponent<Canvas>()!.SortingOrder = arg;

    /// <summary>
    /// Flies the won amount from the middle of the screen into the money counter, which then rolls up
    /// to the balance: the red-packet panel credited the amount when the player took it.
    /// </summary>
    public void flyMoney(decimal reward)
    {
        // Whose packet this is is fixed now: the rain button may open another packet while the money flies.
        bool rain = RainPacketMark.Instance.index == 10;
        mFlyMoney.LocalPosition = new Vector3(0, 150, 0);
        mFlyMoney.LocalScale = new Vector3(0.1f, 0.1f, 0.1f);
        mFlyReward.Value = reward.ToString("F2", CultureInfo.InvariantCulture);
        mFlyMoney.SetActive(true);
        var sequence = Tweens.Sequence();
        sequence.Append(mFlyMoney.ScaleTo(1f, 0.5f));
        sequence.AppendInterval(0.5);
        sequence.Append(mFlyMoney.MoveTo(mMoneyNum.Position, 0.8f).SetEase(Ease.Linear));
        sequence.Join(mFlyMoney.ScaleTo(0.1f, 0.8f).SetEase(Ease.Linear));
        sequence.OnComplete(() =>
        {
            mFlyMoney.SetActive(false);
            EventBus.Instance.PostEvent(EventConstant.EVENT_SHOW_MONEY);
            if (!rain)
            {
                // Waits, if a panel was opened while the money flew, until the board is free again.
                GamePanel.Instance.startNext();
                return;
            }
            EventBus.Instance.PostEvent(EventConstant.EVENT_GAME_PAUSE, false);
            RainPacketMark.Instance.index = 0;
            initXf();
        });
    }

    /// <summary>The four heads bob once after a merge; a running bob is not restarted.</summary>
    public void headAnimation()
    {
        if (mHeadSequence != null && mHeadSequence.IsPlaying) return;
        head1.Position = head1P;
        head2.Position = head2P;
        head3.Position = head3P;
        head4.Position = head4P;
        Node[] heads = [head1, head2, head3, head4];
        var sequence = Tweens.Sequence();
        for (int i = 0; i < heads.Length; i++)
        {
            var down = heads[i].LocalMoveYTo(heads[i].LocalPosition.Y - 10, 0.1f);
            if (i == 0) sequence.Append(down); else sequence.Join(down);
        }
        for (int i = 0; i < heads.Length; i++)
        {
            var up = heads[i].LocalMoveYTo(heads[i].LocalPosition.Y + 10, 0.1f);
            if (i == 0) sequence.Append(up); else sequence.Join(up);
        }
        mHeadSequence = sequence;
    }

    private void SetToolOrder(int order)
    {
        mHammer.GetComponent<Canvas>()!.SortingOrder = order;
        mMagic.GetComponent<Canvas>()!.SortingOrder = order;
    }

    public override void OnResume() { }
    public override void OnPause() { }
    public override bool isCache() => false;
    public override LayerType GetLayerType() => LayerType.SCENES;
}
