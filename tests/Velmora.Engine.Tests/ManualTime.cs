namespace Velmora.Engine.Tests;

/// <summary>A clock for the flushes to the disk and the paced log lines that moves only when told.</summary>
internal sealed class ManualTime : TimeProvider
{
    private long mTicks = TimeSpan.TicksPerDay;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => mTicks;

    public void Advance(TimeSpan by) => mTicks += by.Ticks;
}
