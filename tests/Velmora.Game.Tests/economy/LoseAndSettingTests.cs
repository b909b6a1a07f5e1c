/*
 * Plays the lose panel and the settings panel through a running game screen: tests click nodes by
 * name, step or run time forward, then read toasts, stored coins and score, opened links and
 * credits. The constructor opens the game before a test starts and Dispose ends the fixture after
 * it. State goes in through singletons such as DataManager.Instance before the panel that shows it
 * is opened. Advert paths need FillReward before the click and WatchReward after it, since the
 * reward comes only when the advert has been watched.
 */
using Velmora.Game.Tests.Screens;
using Velmora.Engine.Audio;
using Velmora.Engine.UI;
using Velmora.Game.Audio;
using Velmora.Game.Board;
using Velmora.Game.Economy;
using Velmora.Game.Economy.Panels;
using Velmora.Game.Frame;
using Velmora.Game.Pages;
using Velmora.Game.Screens;
using Velmora.Game.Settings;

namespace Velmora.Game.Tests.Economy;

public sealed class LoseAndSettingTests : IDisposable
{
    private readonly ScreenFixture mScreen = new(ads: true);

    public LoseAndSettingTests() => mScreen.OpenGame();

    public void Dispose() => mScreen.Dispose();

    /// <summary>
    /// Runs on after opening because the panel's buttons are missing until its bar is full; a click
    /// straight after OpenPanel would come too early.
    /// </summary>
    private LosePanel Lose()
    {
        var panel = mScreen.OpenPanel<LosePanel>();
        mScreen.Run(2);
        return panel;
    }

    [Fact]
    public void TheButtonsShowOnlyOnceTheBarIsFull()
    {
        DataManager.Instance.addScore(1234, true);
        mScreen.OpenPanel<LosePanel>();
        // No step has run yet, so the sound has to start with the opening itself.
        Assert.Contains(((NullAudio)mScreen.World.Audio).Played, p => p.Clip == "gameover");
        Assert.Equal("1234", mScreen.Text("score").Value);
        var bar = mScreen.Node("Bj").GetComponent<Image>()!;
        float before = 0;
        int frames = 0;
        // Each pass keeps the fill seen before its step, so when the buttons turn up, before holds
        // the last value without them. The limit ends the loop if they never come: frames is then
        // 201 and the range check fails.
        while (mScreen.World.Find("Container") == null && frames++ < 200)
        {
            before = bar.FillAmount;
            mScreen.Step();
        }
        Assert.True(before < 1f);
        Assert.Equal(1f, bar.FillAmount);
        Assert.InRange(frames, 100, 102);
    }

    [Theory]
    [InlineData(100, 0, null)]
    [InlineData(99, 99, "金币不足100，可看视频继续，也可重新开始")]
    public void TheCoinButtonPaysAHundredOrSaysWhyItCannot(int coins, int left, string? toast)
    {
        // With 100 coins the price is met exactly, leaving 0 and closing the panel without a
        // toast. With 99 nothing is taken, a toast gives the reason and the panel stays.
        DataManager.Instance.addCoin(coins);
        Lose();
        // An advert is made ready so that its absence from the calls below shows the coin button
        // did not ask for one, rather than that none was available.
        mScreen.FillReward();
        mScreen.Click("BtnCoin");
        Assert.Equal(left, DataManager.Instance.getCoin());
        // Fewer coins never opens the advert in the coins' place: the advert has its own button.
        Assert.DoesNotContain("show reward", mScreen.Network.Calls);
        Assert.Equal(toast == null ? [] : [toast], mScreen.Device.Toasts);
        Assert.Equal(toast != null, mScreen.Top is LosePanel);
        Assert.Empty(mScreen.Credits());
    }

    [Fact]
    public void WithNoAdvertFilledTheAdvertButtonSaysSoAndStartingOverAlwaysLeaves()
    {
        DataManager.Instance.addScore(300, true);
        mScreen.Board.putBlock(0, 0, 8);
        mScreen.Board.putBlock(0, 6, 4);
        MapManager.Instance.setLost(true);
        Lose();
        // FillReward has not been called, so no advert is ready and the press can only end in a
        // toast, with the panel still on top.
        mScreen.Click("BtnAd");
        Assert.Equal(["暂无可观看的视频，请稍后再试"], mScreen.Device.Toasts);
        Assert.IsType<LosePanel>(mScreen.Top);

        mScreen.Click("BtnRestart");
        Assert.IsType<GameScenes>(mScreen.Top);
        Assert.False(MapManager.Instance.isLost());
        // Starting over clears the lost flag and the board but keeps the score. Two blocks were
        // put down above, so a single one with isDown set shows they did not both survive.
        Assert.Equal(300, DataManager.Instance.getScore());
        Assert.Single(mScreen.Board.activeBlocks(), b => b.isDown);
    }

    [Fact]
    public void ALinkNoBrowserCouldOpenSaysSoInAToast()
    {
        // None of the three addresses is a web link, so each is refused. Three clicks must give
        // three toasts, one per button.
        AppLinks.Register(mScreen.World, new AppLinks("mailto:someone", "file:///etc/passwd", "ftp://velmora.example/"));
        mScreen.Click("BtnSetting");
        mScreen.Step();
        foreach (var link in new[] { "BtnPrivacy", "BtnUser", "BtnFeedBack" }) mScreen.Click(link);
        Assert.Equal(Enumerable.Repeat("网页无法打开，请稍后再试", 3), mScreen.Device.Toasts);
    }

    [Fact]
    public void TheAdvertButtonContinuesAndTellsTheServer()
    {
        mScreen.Board.putBlock(0, 0, 8);
        mScreen.Board.putBlock(0, 6, 4);
        Lose();
        mScreen.FillReward();
        mScreen.Click("BtnAd");
        mScreen.WatchReward();
        Assert.IsType<GameScenes>(mScreen.Top);
        // The current block is left out because it is not part of what the player had built.
        // Continuing keeps the 8 at row 0, column 0 and leaves nothing settled from row 2 up.
        var settled = mScreen.Board.activeBlocks().Where(b => b != mScreen.Board.mCurrentShockBlock).ToList();
        Assert.Contains(settled, b => b is { row: 0, column: 0, mNum: 8 });
        Assert.DoesNotContain(settled, b => b.row >= 2);
        Assert.True(mScreen.Board.mCurrentShockBlock!.isDown);
        // A credit reads as amount, slash, advert flag: no money here, and 1 because an advert was
        // watched.
        Assert.Equal(["0/1"], mScreen.Credits());
    }

    [Fact]
    public void TheSoundSwitchStoresBothFlagsAndAppliesThem()
    {
        var effects = AMManager.Instance.Node.GetComponent<AudioSource>()!;
        var music = BMManager.Instance.Node.GetComponent<AudioSource>()!;
        mScreen.Click("BtnSetting");
        mScreen.Step();
        var panel = mScreen.Top!.Node;
        Assert.NotNull(panel.FindInHierarchy("right", activeOnly: true));
        Assert.Null(panel.FindInHierarchy("left", activeOnly: true));

        // The stored numbers run opposite to the mute state: the first click stores 0 and mutes,
        // the second stores 1 and unmutes. The default of -1 in the reads keeps a key that was
        // never written from passing as 0.
        foreach (var (stored, muted) in new[] { (0, true), (1, false) })
        {
            mScreen.Click("BtnAudio");
            mScreen.Run(1);
            Assert.Equal((stored, stored), (mScreen.Prefs.GetInt("key_audio_mute", -1), mScreen.Prefs.GetInt("key_music_mute", -1)));
            Assert.Equal((muted, muted), (effects.Mute, music.Mute));
            Assert.Equal(muted, panel.FindInHierarchy("left", activeOnly: true) != null);
            Assert.Equal(!muted, panel.FindInHierarchy("right", activeOnly: true) != null);
        }
    }

    [Fact]
    public void MutedEffectsSilenceTheNextEffectEvenOnAnUnmutedSource()
    {
        // The flag and the source are set to disagree on purpose. The effect is still recorded as
        // muted, so the flag has to count at the moment of playing, not just when the switch is
        // used.
        GameConfig.Instance.isAudioMute = true;
        AMManager.Instance.setMute(false);
        AMManager.Instance.play("move_merge");
        Assert.Equal(("move_merge", true), ((NullAudio)mScreen.World.Audio).Played[^1]);
    }

    [Fact]
    public void WithAdvertsOffARewardGrantedWithoutOneIsNoAdvertView()
    {
        // Needs its own fixture, because the shared one is built with adverts on.
        using var screen = new ScreenFixture(ads: false);
        screen.OpenGame();
        screen.Step();
        // With a hammer taken away, the button has one to grant, and it does so at once without an
        // advert.
        DataManager.Instance.addHammer(-1);
        screen.Board.putBlock(0, 0, 8);
        screen.Click("BtnHammer");
        Assert.Equal(1, DataManager.Instance.getHammer());
        screen.OpenPanel<LosePanel>();
        screen.Run(2);
        screen.Click("BtnAd");
        Assert.IsType<GameScenes>(screen.Top);
        // A balance above zero makes this a packet that would ask for an advert if adverts were
        // on, so opening it straight away is due to the setting and not to a free first packet.
        DataManager.Instance.setMoney("12.30");
        var packet = screen.OpenPanel<RedBagPanel>();
        screen.Step();
        screen.Click("BtnOpen");
        screen.Click("BtnContinue");
        // In order: the hammer, the continued game, the packet. The flag is 0 in all three, and
        // only the packet carries money.
        Assert.Equal(["0/0", "0/0", $"{packet.RewardValue.money}/0"], screen.Credits());
    }

    [Fact]
    public void ClosingTheSettingsResumesAndTheLinksOpen()
    {
        AppLinks.Register(mScreen.World, new AppLinks("https://velmora.example/privacy", "https://velmora.example/terms", "https://velmora.example/feedback"));
        mScreen.Click("BtnSetting");
        mScreen.Step();
        // Recording starts once the settings are open, so the pause they caused is not in the list
        // and only the resume on closing is.
        var pauses = mScreen.Pauses();
        mScreen.Click("BtnPrivacy");
        mScreen.Click("BtnUser");
        mScreen.Click("BtnFeedBack");
        Assert.Equal([AppLinks.Current.Privacy, AppLinks.Current.User, AppLinks.Current.Feedback], mScreen.Game.Platform.OpenedUrls);
        Assert.Empty(mScreen.Device.Toasts);
        mScreen.Click("BtnClose");
        Assert.IsType<GameScenes>(mScreen.Top);
        Assert.Equal([false], pauses);
    }

    [Theory]
    [InlineData("BtnPrivacy", "隐私政策")]
    [InlineData("BtnUser", "用户协议")]
    [InlineData("BtnFeedBack", "意见反馈")]
    [InlineData("BtnHelp", "玩法说明")]
    public void WithNoAddressSetTheSettingsShowTheGamesOwnPagesAndTheirCloseGoesBack(string button, string title)
    {
        mScreen.Click("BtnSetting");
        mScreen.Step();
        mScreen.Click(button);
        mScreen.Step();
        var page = Assert.IsType<PagePanel>(mScreen.Top);
        Assert.Equal(title, page.Node.FindInHierarchy("title")!.GetComponent<Text>()!.Value);
        // A length check rather than a text comparison, so the wording may change but an empty or
        // one-line page fails.
        Assert.True(page.Node.FindInHierarchy("body")!.GetComponent<Text>()!.Value.Length > 60);
        Assert.Empty(mScreen.Game.Platform.OpenedUrls);
        Assert.Empty(mScreen.Device.Toasts);
        var pauses = mScreen.Pauses();
        // The settings panel underneath has a BtnClose too, so the page's own button is looked up
        // from its node instead of by name across the screen.
        mScreen.Game.Click(page.Node.FindInHierarchy("BtnClose")!);
        // Back on the settings: the board stays paused under them.
        Assert.IsType<SettingPanel>(mScreen.Top);
        Assert.Empty(pauses);
    }

    [Fact]
    public void TheSettingsShowTheGamesVersion()
    {
        // Has to be set before the settings open, as the label is read after a single step.
        mScreen.Game.Platform.AppVersion = "2.3.4";
        mScreen.Click("BtnSetting");
        mScreen.Step();

        Assert.Equal("版本 2.3.4", mScreen.Text("appVersion").Value);
    }
}
