namespace Velmora.Engine.Core;

/// <summary>
/// The one source of the local date and time. Real by default; a virtual clock starts at a fixed
/// moment and moves only with the frames, so headless runs and tests can cross midnight at will.
/// </summary>
public sealed class Clock
{
    private DateTime mVirtualNow;

    private Clock(bool isVirtual, DateTime start)
    {
        IsVirtual = isVirtual;
        mVirtualNow = start;
    }

    /// <summary>The real clock of the machine.</summary>
    public Clock() : this(false, default) { }

    /// <summary>A clock that starts at <paramref name="start"/> and advances with game time only.</summary>
    public static Clock Virtual(DateTime start) => new(true, start);

    public bool IsVirtual { get; }

    /// <summary>The current local date and time.</summary>
    public DateTime Now => IsVirtual ? mVirtualNow : DateTime.Now;

    /// <summary>The current local time with its offset.</summary>
    public DateTimeOffset NowOffset => IsVirtual ? new DateTimeOffset(mVirtualNow, TimeZoneInfo.Local.GetUtcOffset(mVirtualNow)) : DateTimeOffset.Now;

    /// <summary>Moves a virtual clock to a moment (tests use it to change the day).</summary>
    public void Set(DateTime now)
    {
        if (!IsVirtual) throw new InvalidOperationException("Only a virtual clock can be set.");
        mVirtualNow = now;
    }

    internal void Advance(float seconds)
    {
        if (IsVirtual) mVirtualNow = mVirtualNow.AddSeconds(seconds);
    }
}
