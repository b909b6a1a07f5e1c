using System.Globalization;
using Velmora.Engine.Core;

namespace Velmora.Game.Frame;

/// <summary>
/// The day every daily rule compares: the local calendar date (the player's time zone) as the number
/// yyyymmdd, year included, so that days order and never repeat a year later. The latest date seen is
/// kept (<see cref="KEY_LATEST_DAY"/>): a clock moved back counts as that day, so it grants no sign-in
/// or new day again and resets nothing of it.
/// </summary>
public static class DayNumber
{
    /// <summary>The latest day the game has seen, as yyyymmdd.</summary>
    public const string KEY_LATEST_DAY = "key_latest_day";

    /// <summary>Today: the clock's local date, or the latest date seen when the clock is behind it.</summary>
    public static int Today => Math.Max(Of(World.Current.Clock.Now), Prefs.GetInt(KEY_LATEST_DAY, 0));

    /// <summary>Keeps today as the latest date seen; every save of a daily record calls it (a read writes nothing).</summary>
    public static void Keep()
    {
        int today = Today;
        if (Prefs.GetInt(KEY_LATEST_DAY, 0) != today) Prefs.SetInt(KEY_LATEST_DAY, today);
    }

    /// <summary>The day of a local date, as yyyymmdd.</summary>
    public static int Of(DateTime local) => local.Year * 10000 + local.Month * 100 + local.Day;

    /// <summary>
    /// A stored day as a date: earlier saves kept the day of the year (1 to 366), which is read as the
    /// latest date on or before <paramref name="today"/> with that day of the year; 0 (never) stays 0.
    /// </summary>
    public static int Read(int stored, int today)
    {
        if (stored is < 1 or > 366) return stored;
        int year = today / 10000;
        var date = DayOfYear(year, stored);
        if (date == null || Of(date.Value) > today) date = DayOfYear(year - 1, stored);
        return date == null ? 0 : Of(date.Value);
    }

    // Day 366 exists only in leap years.
    private static DateTime? DayOfYear(int year, int day) =>
        day <= (DateTime.IsLeapYear(year) ? 366 : 365) ? new DateTime(year, 1, 1, 0, 0, 0, DateTimeKind.Local).AddDays(day - 1) : null;

    /// <summary>yyyymmdd as text, for the log.</summary>
    public static string Text(int day) => day.ToString(CultureInfo.InvariantCulture);
}
