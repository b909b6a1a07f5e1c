namespace Velmora.Server.Tests.Support;

/// <summary>A clock the test moves by hand; its local time is UTC so that days and texts are the same on every machine.</summary>
internal sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    public static DateTimeOffset DefaultStart { get; } = new(2025, 3, 10, 9, 0, 0, TimeSpan.Zero);

    private DateTimeOffset mNow = start;

    public ManualClock() : this(DefaultStart)
    {
    }

    public override DateTimeOffset GetUtcNow() => mNow;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public void Advance(TimeSpan by) => mNow += by;
}
