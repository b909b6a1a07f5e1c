using System.Globalization;

namespace Velmora.Server;

/// <summary>
/// The one clock of the server. It wraps a <see cref="TimeProvider"/> instead of registering one, so that a
/// test clock moves the game's time (tokens, time stamps, login days) and never Kestrel's own timers.
/// </summary>
internal sealed class ServerClock(TimeProvider time)
{
    public const string TimeFormat = "yyyy-MM-dd HH:mm:ss";

    public DateTimeOffset UtcNow => time.GetUtcNow();

    /// <summary>The server's time zone, whose calendar days the login days and the console's charts count.</summary>
    public TimeZoneInfo TimeZone => time.LocalTimeZone;

    /// <summary>The server's local calendar day of an instant; a login on a new one counts as a new login day.</summary>
    public string LocalDay(DateTimeOffset instant) =>
        TimeZoneInfo.ConvertTime(instant, time.LocalTimeZone).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>An instant in the server's local time, in the form the client parses back with its default parsing.</summary>
    public string LocalText(DateTimeOffset instant) =>
        TimeZoneInfo.ConvertTime(instant, time.LocalTimeZone).ToString(TimeFormat, CultureInfo.InvariantCulture);
}
