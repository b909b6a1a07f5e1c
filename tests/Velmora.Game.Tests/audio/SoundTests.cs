
/*
 * Plays sounds through the effect, music and paired managers and reads the outcome from their
 * sources and from the recording NullAudio. The last test loads the clips themselves and measures
 * their samples. The constructor registers the sound bank first, because clips are looked up by
 * name in the world's resources.
 */
using Velmora.Engine.Audio;
using Velmora.Game.Audio;
using Velmora.Game.Frame;

namespace Velmora.Game.Tests.Audio;

public class SoundTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so recorded plays and stored flags
    /// start afresh.
    /// </summary>
    private readonly GameFixture mGame = new();

    public SoundTests() => SoundBank.Register(mGame.World.Resources);

    private NullAudio Audio => (NullAudio)mGame.World.Audio;

    [Fact]
    public void EffectsPlayByNameAndReadTheStoredMuteFlagEachTime()
    {
        var effects = AMManager.Instance;
        effects.play("move_down");
        GameConfig.Instance.isAudioMute = true;
        effects.play("move_merge");
        // An unknown name adds no third entry to Played and leaves the source without a clip,
        // although move_merge was played just before.
        effects.play("no_such_sound");
        Assert.Equal([("move_down", false), ("move_merge", true)], Audio.Played);
        Assert.Null(effects.mAudioSource.Clip);
        // Reaches the source at once, with no further play needed.
        effects.setMute(false);
        Assert.False(effects.mAudioSource.Mute);
    }

    [Fact]
    public void MusicLoopsAndHonoursTheStoredMusicFlag()
    {
        GameConfig.Instance.isMusicMute = true;
        var music = BMManager.Instance;
        music.play(SoundBank.MUSIC);
        Assert.True(music.mAudioSource.Loop);
        // Muted music is still started and recorded, with true as its flag.
        Assert.Equal([("bgm", true)], Audio.Played);
        Assert.NotSame(music.mAudioSource, AMManager.Instance.mAudioSource);
    }

    [Fact]
    public void TheAudioPairHasAMusicAndAnEffectSource()
    {
        var pair = AudioManager.Instance;
        Assert.True(pair.mBgMusic.Loop);
        Assert.False(pair.mAudio.Loop);
        Assert.NotSame(pair.mBgMusic, pair.mAudio);
        pair.music_volume = 0.25f;
        Assert.Equal(0.25f, pair.mBgMusic.Volume);
        pair.playMusic("bgm");
        pair.playAudio("move_down");
        // The pair's own play calls leave the record empty, even for names the bank has
        // registered.
        Assert.Empty(Audio.Played);
    }

    [Theory]
    // Clip, shortest and longest seconds, whether it loops.
    [InlineData("move_down", 0.05, 0.3, false)]
    [InlineData("move_merge", 0.2, 0.8, false)]
    [InlineData("money_add", 0.2, 0.8, false)]
    [InlineData("gameover", 1.0, 3.0, false)]
    [InlineData("bgm", 8, 16, true)]
    public void EachSoundIsShortInRangeAndFreeOfClicks(string name, double shortest, double longest, bool loops)
    {
        var clip = mGame.World.Resources.LoadSound("audio/" + name)!;
        var s = clip.Samples;
        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Seconds, shortest, longest);
        Assert.All(s, v => Assert.InRange(v, -1f, 1f));
        // Guards against a silent clip, which would pass the range and jump checks.
        Assert.True(s.Max(Math.Abs) > 0.1f, "audible");
        // A click is a jump between neighbouring samples; a loop also joins its end to its start.
        float jump = 0;
        for (int i = 1; i < s.Length; i++) jump = Math.Max(jump, Math.Abs(s[i] - s[i - 1]));
        Assert.True(jump < 0.35f, $"a jump of {jump}");
        if (loops)
        {
            // The last sample runs straight into the first on each repeat, so the two must nearly
            // match; they need not be near zero.
            Assert.True(Math.Abs(s[0] - s[^1]) < 0.05f);
            Assert.True(s.Max(Math.Abs) <= 0.25f, "the music stays quiet");
        }
        else
        {
            // A sound played once starts from silence and ends in it, so both ends must be close
            // to zero.
            Assert.True(Math.Abs(s[0]) < 0.02f && Math.Abs(s[^1]) < 0.02f);
        }
    }
}
