using System.Collections;
using System.Globalization;
using Velmora.Engine.Core;
using Velmora.Engine.Routines;
using Velmora.Engine.UI;
using Velmora.Game.Ads;
using Velmora.Game.Audio;
using Velmora.Game.Board;
using Velmora.Game.Frame;
using Velmora.Game.Host;
using Velmora.Game.Net;

namespace Velmora.Game.Economy.Panels;

/// <summary>
/// Shown when the board has no room: the game-over sound, the score, a filling bar, then three ways
/// on — watch an advert, or pay 100 coins (either way the board keeps its two lower rows), or start
/// over on an empty board. A continue that cannot run says why, so the panel is never a dead end.
/// </summary>
public sealed class LosePanel : BaseView<LosePanel>
{
    public const int RevivePrice = 100;

    private Node mContainer = null!;
    private Image mBj = null!;
    private Text mScore = null!;

    public override void OnStart()
    {
        AMManager.Instance.play("gameover");
        mContainer = getTransformWithName("Container");
        mBj = getTransformWithName("Bj").GetComponent<Image>()!;
        mScore = getTransformWithName("score").GetComponent<Text>()!;
        mContainer.SetActive(false);
        mBj.FillAmount = 0;
        mScore.Value = DataManager.Instance.getScore().ToString(CultureInfo.InvariantCulture);
        StartRoutine(showBj());
    }

    private IEnumerator showBj()
    {
        yield return Wait.Seconds(0.01);
        mBj.FillAmount += 0.01f;
        if (mBj.FillAmount == 1f) mContainer.SetActive(true);
        else StartRoutine(showBj());
    }

    public void DoAd(Node node)
    {
        if (!AdManager.Instance.canReward())
        {
            AndroidM.Instance.showToast("暂无可观看的视频，请稍后再试");
            return;
        }
        AdManager.Instance.showRewardAd(id =>
        {
            UIManager.Instance.closeTopView();
            GamePanel.Instance.continueGame();
            HttpManager.Instance.syncData(0m, AdManager.adCountOf(id));
        }, "lose_panel");
    }

    public void DoCoin(Node node)
    {
        if (DataManager.Instance.getCoin() < RevivePrice)
        {
            AndroidM.Instance.showToast("金币不足100，可看视频继续，也可重新开始");
            return;
        }
        DataManager.Instance.addCoin(-RevivePrice);
        UIManager.Instance.closeTopView();
        GamePanel.Instance.continueGame();
    }

    /// <summary>Starts over: the board is cleared and a new block comes; score, coins and target stay.</summary>
    public void DoRestart(Node node)
    {
        UIManager.Instance.closeTopView();
        GamePanel.Instance.resetGame();
    }

    public override void OnResume() { }
    public override void OnPause() { }
    public override bool isCache() => false;
    public override LayerType GetLayerType() => LayerType.PANEL;
}
