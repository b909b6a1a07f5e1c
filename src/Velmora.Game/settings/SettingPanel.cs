using Velmora.Engine.Core;
using Velmora.Game.Audio;
using Velmora.Game.Frame;
using Velmora.Game.Pages;

namespace Velmora.Game.Settings;

/// <summary>The settings: one switch for all sound, the feedback page, the two agreement documents and the help card.</summary>
public sealed class SettingPanel : BaseView<SettingPanel>
{
    private Node mLeft = null!;
    private Node mRight = null!;

    public override void OnStart()
    {
        mLeft = getTransformWithName("left");
        mRight = getTransformWithName("right");
        ShowSwitch();
    }

    /// <summary>Flips both stored sound flags and applies them at once.</summary>
    public void DoAudio(Node node)
    {
        var config = GameConfig.Instance;
        config.isAudioMute = !config.isAudioMute;
        config.isMusicMute = !config.isMusicMute;
        BMManager.Instance.setMute(config.isMusicMute);
        AMManager.Instance.setMute(config.isAudioMute);
        ShowSwitch();
    }

    public void DoClose(Node node)
    {
        UIManager.Instance.closeTopView();
        EventBus.Instance.PostEvent(EventConstant.EVENT_GAME_PAUSE, false);
    }

    public void DoFeedBack(Node node) => AppLinks.open(World, AppLinks.Of(World).Feedback, GamePage.Feedback);

    public void DoPrivacy(Node node) => AppLinks.open(World, AppLinks.Of(World).Privacy, GamePage.Privacy);

    public void DoUser(Node node) => AppLinks.open(World, AppLinks.Of(World).User, GamePage.User);

    /// <summary>The "?": how to play, the gestures and the keys.</summary>
    public void DoHelp(Node node) => PagePanel.open(GamePage.Help);

    // "left" shown means sound off, "right" shown means sound on.
    private void ShowSwitch()
    {
        bool muted = GameConfig.Instance.isAudioMute;
        mLeft.SetActive(muted);
        mRight.SetActive(!muted);
    }

    public override void OnResume() { }
    public override void OnPause() { }
    public override bool isCache() => false;
    public override LayerType GetLayerType() => LayerType.PANEL;
}
