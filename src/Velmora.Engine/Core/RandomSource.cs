namespace Velmora.Engine.Core;

/// <summary>The one random source of the world; seeded for reproducible runs, overridable in tests.</summary>
public class RandomSource
{
    private readonly Random mRandom;

    public RandomSource(int? seed = null)
    {
        mRandom = seed.HasValue ? new Random(seed.Value) : new Random();
    }

    /// <summary>A uniform integer in [minInclusive, maxExclusive).</summary>
    public virtual int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : mRandom.Next(minInclusive, maxExclusive);

    /// <summary>A uniform float in [0, 1).</summary>
    public virtual float Value() => (float)mRandom.NextDouble();
}
