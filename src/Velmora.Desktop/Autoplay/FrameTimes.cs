namespace Velmora.Desktop.Autoplay;

/// <summary>
/// The update time of the frames of play (from the first turn on), kept as a histogram of whole
/// microseconds so that recording a frame allocates nothing and costs a few nanoseconds.
/// </summary>
public sealed class FrameTimes
{
    private const int Buckets = 100_000;
    private readonly int[] mCounts = new int[Buckets + 1];
    private long mFrames;
    private double mMax;

    public long Count => mFrames;

    public double MaxMicroseconds => mMax;

    public void Add(double microseconds)
    {
        mCounts[Math.Clamp((int)microseconds, 0, Buckets)]++;
        mFrames++;
        if (microseconds > mMax) mMax = microseconds;
    }

    /// <summary>The frame time, in whole microseconds, that <paramref name="share"/> of the frames do not exceed.</summary>
    public int Percentile(double share)
    {
        if (mFrames == 0) return 0;
        long rank = (long)Math.Ceiling(share * mFrames), seen = 0;
        for (int us = 0; us <= Buckets; us++)
            if ((seen += mCounts[us]) >= rank) return us + 1;
        return Buckets;
    }

    /// <summary>Frames that took longer than <paramref name="microseconds"/>.</summary>
    public long Over(int microseconds)
    {
        long n = 0;
        for (int us = Math.Max(0, microseconds); us <= Buckets; us++) n += mCounts[us];
        return n;
    }
}
