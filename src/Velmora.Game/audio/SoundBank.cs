using Velmora.Engine.Resources;
using static Velmora.Game.Audio.Synth;

namespace Velmora.Game.Audio;

/// <summary>
/// The game's sounds, synthesised on first use: "audio/move_down" (a soft wooden knock),
/// "audio/move_merge" (a bright pop and chime), "audio/money_add" (a coin jingle),
/// "audio/gameover" (a gentle falling phrase), "audio/click" (a short soft tap for every button
/// press) and "audio/bgm" (a quiet pentatonic loop of 12 s).
/// </summary>
public static class SoundBank
{
    public const string MUSIC = "bgm";
    public const string CLICK = "click";

    // A marimba-like pluck: the body of the note and a quick bright strike.
    private static readonly Partial[] sPluck = [new(1, 1, 0.28), new(4, 0.22, 0.03), new(10, 0.05, 0.008)];
    private static readonly Partial[] sBell = [new(1, 1, 0.2), new(2.76, 0.3, 0.07), new(5.4, 0.1, 0.03)];
    private static readonly Partial[] sCoin = [new(1, 1, 0.12), new(2.4, 0.45, 0.06), new(4.1, 0.25, 0.03)];
    private static readonly Partial[] sSoft = [new(1, 1, 0.4), new(2, 0.3, 0.25), new(3, 0.1, 0.15)];
    private static readonly Partial[] sBass = [new(1, 1, 1.2), new(2, 0.25, 0.5)];

    public static void Register(ResourceRegistry resources)
    {
        Add(resources, "move_down", MoveDown);
        Add(resources, "move_merge", MoveMerge);
        Add(resources, "money_add", MoneyAdd);
        Add(resources, "gameover", GameOver);
        Add(resources, CLICK, Click);
        Add(resources, MUSIC, Music);
    }

    private static void Add(ResourceRegistry resources, string name, Func<float[]> make) =>
        resources.RegisterSound("audio/" + name, () => new SoundClip(name, SampleRate, make));

    private static float[] MoveDown() => new Synth(0.16)
        .Tone(0, 0.16, 240, 1, [new(1, 1, 0.035), new(2.7, 0.35, 0.012)], attack: 0.002, endFreq: 130)
        .Noise(0, 0.012, 0.5, 0.35, seed: 7)
        .Render(0.6f);

    private static float[] MoveMerge() => new Synth(0.5)
        .Tone(0, 0.08, 420, 0.8, [new(1, 1, 0.03)], attack: 0.003, endFreq: 920)
        .Tone(0.03, 0.45, 1318.5, 0.5, sBell)
        .Tone(0.07, 0.42, 1975.5, 0.35, sBell)
        .Render(0.55f);

    private static float[] MoneyAdd() => new Synth(0.5)
        .Tone(0, 0.3, 1568, 0.7, sCoin, attack: 0.002)
        .Tone(0.08, 0.34, 2093, 0.7, sCoin, attack: 0.002)
        .Tone(0.16, 0.3, 2637, 0.3, sCoin, attack: 0.002)
        .Render(0.5f);

    // A muted wooden tap: low enough to sit under every other sound, short enough to repeat fast.
    private static float[] Click() => new Synth(0.07)
        .Tone(0, 0.06, 880, 1, [new(1, 1, 0.018), new(2.3, 0.3, 0.008)], attack: 0.001, endFreq: 620)
        .Noise(0, 0.006, 0.25, 0.2, seed: 11)
        .Render(0.35f);

    private static float[] GameOver()
    {
        var synth = new Synth(2.0);
        double[] notes = [392.0, 329.63, 293.66, 261.63];
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            synth.Tone(i * 0.32, last ? 1.0 : 0.5, notes[i], 1, sSoft, attack: 0.015);
        }
        return synth.Render(0.45f);
    }

    /// <summary>Four bars at 80 beats a minute over C, A, D and G, on the pentatonic scale of C.</summary>
    private static float[] Music()
    {
        const double beat = 0.75;
        var synth = new Synth(16 * beat, loop: true);
        const double C5 = 523.25, D5 = 587.33, E5 = 659.26, G5 = 783.99, A5 = 880.0, G4 = 392.0, A4 = 440.0, C6 = 1046.5;
        // Eighth notes; 0 is a rest.
        double[] melody =
        [
            E5, 0, G5, 0, A5, G5, E5, 0,
            C5, 0, E5, 0, D5, 0, C5, A4,
            D5, 0, E5, G5, A5, 0, C6, A5,
            G5, E5, D5, 0, G4, 0, 0, 0,
        ];
        for (int i = 0; i < melody.Length; i++)
            if (melody[i] > 0) synth.Tone(i * beat / 2, 0.9, melody[i], 0.5, sPluck);
        double[] bass = [130.81, 110.0, 146.83, 98.0];
        for (int bar = 0; bar < bass.Length; bar++)
        {
            synth.Tone(bar * 4 * beat, 3.2, bass[bar], 0.6, sBass, attack: 0.03);
            synth.Tone(bar * 4 * beat + 2 * beat, 1.4, bass[bar] * 1.5, 0.25, sBass, attack: 0.03);
        }
        return synth.Render(0.22f);
    }
}
