using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Game.Frame;

namespace Velmora.Game.Pages;

/// <summary>
/// A page the game ships (<see cref="GamePage"/>, the open's parameter), on a card over whatever is
/// open: the help card, the agreements, the feedback note. Its × goes back to what was below; over
/// the board, opening it pauses the board and closing it resumes it.
/// </summary>
public sealed class PagePanel : BaseView<PagePanel>
{
    /// <summary>Opens <paramref name="page"/> over what is open (over the bare board, the board pauses).</summary>
    public static void open(GamePage page)
    {
        if (UIManager.Instance.TopView is { HoldsBoard: true }) EventBus.Instance.PostEvent(EventConstant.EVENT_GAME_PAUSE, true);
        UIManager.Instance.openPanel(nameof(PanelName.PagePanel), page);
    }

    public GamePage Page { get; private set; } = GamePage.Help;

    public override void OnStart() => Show(Page);

    public override void OnDataInit(object param)
    {
        if (param is GamePage page) Show(page);
    }

    public void DoClose(Node node)
    {
        UIManager.Instance.closeTopView();
        if (UIManager.Instance.TopView is { HoldsBoard: true }) EventBus.Instance.PostEvent(EventConstant.EVENT_GAME_PAUSE, false);
    }

    private void Show(GamePage page)
    {
        Page = page;
        getTransformWithName("title").GetComponent<Text>()!.Value = GamePages.Title(page);
        getTransformWithName("body").GetComponent<Text>()!.Value = GamePages.Body(page);
    }

    public override void OnResume() { }
    public override void OnPause() { }
    public override bool isCache() => false;
    public override LayerType GetLayerType() => LayerType.PANEL;
}
