using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Resources;
using RL = Raylib_cs;

namespace Velmora.Desktop.Audio;

/// <summary>
/// Plays the sources' clips on the sound device. Each clip becomes a sound once (16-bit PCM from
/// its samples); each source plays its own alias of it, so two sources can play one clip at once.
/// Without a sound device (a machine without a sound card, a virtual display) it does nothing.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private readonly Dictionary<SoundClip, RL.Sound> mSounds = new();
    private readonly Dictionary<AudioSource, Voice> mVoices = new();

    public RaylibAudio(ILog log)
    {
        // The sound library's complaints while it looks for a device wait for the log (AlsaErrors.Flush).
        AlsaErrors.Route();
        RL.Raylib.InitAudioDevice();
        IsReady = RL.Raylib.IsAudioDeviceReady();
        if (!IsReady) log.Info("audio: no sound device, playing silently");
    }

    /// <summary>Whether a sound device was found.</summary>
    public bool IsReady { get; }

    public void Play(AudioSource source)
    {
        if (!IsReady || source.Clip == null) return;
        var voice = VoiceOf(source, source.Clip);
        voice.Wanted = true;
        RL.Raylib.SetSoundVolume(voice.Sound, source.EffectiveVolume);
        RL.Raylib.PlaySound(voice.Sound);
    }

    public void Stop(AudioSource source)
    {
        if (!IsReady || !mVoices.TryGetValue(source, out var voice)) return;
        voice.Wanted = false;
        RL.Raylib.StopSound(voice.Sound);
        if (source.IsDestroyed)
        {
            RL.Raylib.UnloadSoundAlias(voice.Sound);
            mVoices.Remove(source);
        }
    }

    public bool IsPlaying(AudioSource source) =>
        IsReady && mVoices.TryGetValue(source, out var voice) && RL.Raylib.IsSoundPlaying(voice.Sound);

    public void Refresh(AudioSource source)
    {
        if (IsReady && mVoices.TryGetValue(source, out var voice)) RL.Raylib.SetSoundVolume(voice.Sound, source.EffectiveVolume);
    }

    public void Tick(AudioSource source)
    {
        if (!IsReady || !mVoices.TryGetValue(source, out var voice) || !voice.Wanted) return;
        if (RL.Raylib.IsSoundPlaying(voice.Sound)) return;
        if (source.Loop) RL.Raylib.PlaySound(voice.Sound);
        else voice.Wanted = false;
    }

    public void Dispose()
    {
        if (!IsReady) return;
        foreach (var voice in mVoices.Values) RL.Raylib.UnloadSoundAlias(voice.Sound);
        foreach (var sound in mSounds.Values) RL.Raylib.UnloadSound(sound);
        mVoices.Clear();
        mSounds.Clear();
        RL.Raylib.CloseAudioDevice();
    }

    /// <summary>Float samples between -1 and 1 as 16-bit PCM.</summary>
    public static short[] ToPcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
            pcm[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        return pcm;
    }

    private Voice VoiceOf(AudioSource source, SoundClip clip)
    {
        if (mVoices.TryGetValue(source, out var voice))
        {
            if (voice.Clip == clip) return voice;
            RL.Raylib.StopSound(voice.Sound);
            RL.Raylib.UnloadSoundAlias(voice.Sound);
        }
        voice = new Voice(clip, RL.Raylib.LoadSoundAlias(SoundOf(clip)));
        mVoices[source] = voice;
        return voice;
    }

    private unsafe RL.Sound SoundOf(SoundClip clip)
    {
        if (mSounds.TryGetValue(clip, out var sound)) return sound;
        var pcm = ToPcm16(clip.Samples);
        fixed (short* data = pcm)
        {
            var wave = new RL.Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // The sound keeps its own copy of the samples.
            sound = RL.Raylib.LoadSoundFromWave(wave);
        }
        mSounds[clip] = sound;
        clip.BackendHandle = sound;
        return sound;
    }

    private sealed class Voice(SoundClip clip, RL.Sound sound)
    {
        public SoundClip Clip { get; } = clip;
        public RL.Sound Sound { get; } = sound;

        /// <summary>Playing was asked for and not stopped; a looping source restarts when it ends.</summary>
        public bool Wanted { get; set; }
    }
}
