using System.Collections;
using System.Globalization;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Shown when the board has no room: the game-over sound, the score, a filling bar, then two ways
/// on — watch an advert, or pay 100 coins. Either way the board keeps its two lower rows.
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

    public void DoAd(Node node) =>
        AdManager.Instance.showRewardAd(_ =>
        {
            UIManager.Instance.closeTopView();
            GamePanel.Instance.continueGame();
            HttpManager.Instance.syncData(0m, 1);
        }, "lose_panel");

    public void DoCoin(Node node)
    {
        if (DataManager.Instance.getCoin() < RevivePrice)
        {
            DoAd(node);
            return;
        }
        DataManager.Instance.addCoin(-RevivePrice);
        UIManager.Instance.closeTopView();
        GamePanel.Instance.continueGame();
    }

    public override void OnResume() { }
    public override void OnPause() { }
    public override bool isCache() => false;
    public override LayerType GetLayerType() => LayerType.PANEL;
}
