namespace Velmora.Engine.Resources;

/// <summary>A sound made by code: mono samples between -1 and 1.</summary>
public sealed class SoundClip
{
    private readonly Func<float[]> mSynthesise;
    private float[]? mSamples;

    public SoundClip(string name, int sampleRate, Func<float[]> synthesise)
    {
        Name = name;
        SampleRate = sampleRate;
        mSynthesise = synthesise;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public float[] Samples => mSamples ??= mSynthesise();
    public double Seconds => (double)Samples.Length / SampleRate;

    /// <summary>The audio backend's own handle for the loaded sound.</summary>
    public object? BackendHandle { get; set; }
}
