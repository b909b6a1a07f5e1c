namespace Velmora.Game.Audio;

/// <summary>
/// A tiny additive synthesiser for the game's sounds: decaying tones with partials, pitch sweeps
/// and a soft noise burst, mixed into mono buffers. Every note ramps in and out, so nothing clicks;
/// a looping buffer mixes its tails round to the start, so the loop has no seam.
/// </summary>
public sealed class Synth
{
    public const int SampleRate = 44100;

    private readonly float[] mSamples;
    private readonly bool mLoop;

    public Synth(double seconds, bool loop = false)
    {
        mSamples = new float[(int)Math.Round(seconds * SampleRate)];
        mLoop = loop;
    }

    /// <summary>A partial of a tone: frequency ratio, relative amplitude, decay time constant in seconds.</summary>
    public readonly record struct Partial(double Ratio, double Amp, double Decay);

    /// <summary>
    /// Adds a tone at <paramref name="start"/> lasting <paramref name="length"/> seconds whose pitch
    /// glides from <paramref name="freq"/> to <paramref name="endFreq"/> (the same when omitted).
    /// </summary>
    public Synth Tone(double start, double length, double freq, double amp, Partial[] partials, double attack = 0.004, double? endFreq = null)
    {
        int first = (int)(start * SampleRate);
        int count = (int)(length * SampleRate);
        double glide = Math.Log((endFreq ?? freq) / freq);
        var phases = new double[partials.Length];
        const double release = 0.012;
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / SampleRate;
            double f = freq * Math.Exp(glide * Math.Min(1, t / length));
            double env = Math.Min(1, t / attack) * Math.Min(1, (length - t) / release);
            double v = 0;
            for (int p = 0; p < partials.Length; p++)
            {
                var part = partials[p];
                // Partials near the top of the band only alias into a harsh buzz.
                if (f * part.Ratio > 0.4 * SampleRate) continue;
                phases[p] += 2 * Math.PI * f * part.Ratio / SampleRate;
                v += part.Amp * Math.Exp(-t / part.Decay) * Math.Sin(phases[p]);
            }
            Add(first + i, amp * env * v);
        }
        return this;
    }

    /// <summary>Adds a short burst of softened noise (the knock of wood on wood).</summary>
    public Synth Noise(double start, double length, double amp, double smoothing, int seed)
    {
        var random = new Random(seed);
        int first = (int)(start * SampleRate);
        int count = (int)(length * SampleRate);
        double low = 0;
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / SampleRate;
            low += (random.NextDouble() * 2 - 1 - low) * smoothing;
            double env = Math.Min(1, t / 0.001) * Math.Pow(1 - t / length, 3);
            Add(first + i, amp * env * low);
        }
        return this;
    }

    /// <summary>The mixed samples, scaled so the loudest is at <paramref name="peak"/>.</summary>
    public float[] Render(float peak)
    {
        float max = 0;
        foreach (var s in mSamples) max = Math.Max(max, Math.Abs(s));
        if (max > 0)
            for (int i = 0; i < mSamples.Length; i++) mSamples[i] *= peak / max;
        return mSamples;
    }

    private void Add(int index, double value)
    {
        if (mLoop) index %= mSamples.Length;
        else if (index >= mSamples.Length) return;
        mSamples[index] += (float)value;
    }
}
