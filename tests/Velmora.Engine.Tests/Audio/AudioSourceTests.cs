
/*
 * Drives one audio source in a headless world and compares the calls reaching a recording backend,
 * in order, with an expected list. xUnit builds a new instance for each test, so every list starts
 * empty.
 */
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Resources;

namespace Velmora.Engine.Tests.Audio;

/// <summary>What an audio source asks of the backend: play, volume and mute, a tick a frame, stop on destruction.</summary>
public class AudioSourceTests
{
    private readonly RecordingAudio mAudio = new();
    private readonly HeadlessHost mHost;
    private readonly AudioSource mSource;

    public AudioSourceTests()
    {
        // The host must exist before the node, which joins the static current world.
        mHost = new HeadlessHost(new WorldOptions { Audio = mAudio, Log = new MemoryLog() });
        mSource = new Node("speaker").AddComponent<AudioSource>();
    }

    [Fact]
    public void ASourcePlaysOnlyWithAClipAndPassesOnVolumeAndMute()
    {
        mSource.Play();
        mSource.Clip = new SoundClip("merge", 100, () => new float[10]);
        mSource.Play();
        mSource.Volume = 3;
        mSource.Mute = true;

        // Play without a clip and setting the clip record nothing; volume 3 is clamped to 1 before
        // the refresh, and muting refreshes with 0.
        Assert.Equal(["play merge", "refresh 1", "refresh 0"], mAudio.Calls);
        Assert.Equal(1, mSource.Volume);
        Assert.Equal(0, mSource.EffectiveVolume);
        mSource.Mute = false;
        mSource.Volume = -1;
        Assert.Equal(0, mSource.Volume);
    }

    [Fact]
    public void ASourceIsTickedEveryFrameAndStoppedWhenItsNodeIsDestroyed()
    {
        mHost.Step(3);
        mSource.Node.Destroy();
        mHost.Step(2);

        // Destroy takes effect late: three ticks come from Step(3), a fourth from the next frame,
        // then the stop, with the source already marked destroyed. The last frame adds nothing.
        Assert.Equal(["tick", "tick", "tick", "tick", "stop destroyed"], mAudio.Calls);
    }

    private sealed class RecordingAudio : IAudioBackend
    {
        public List<string> Calls { get; } = new();
        public void Play(AudioSource source) => Calls.Add($"play {source.Clip!.Name}");
        public void Stop(AudioSource source) => Calls.Add(source.IsDestroyed ? "stop destroyed" : "stop");
        public bool IsPlaying(AudioSource source) => false;
        public void Refresh(AudioSource source) => Calls.Add($"refresh {source.EffectiveVolume}");
        public void Tick(AudioSource source) => Calls.Add("tick");
    }
}
