using System.Globalization;

namespace Velmora.Server.Features.Console;

/// <summary>
/// A range of calendar days in the server's time zone, both ends included, with each day's first and
/// last instant as the Unix seconds the users and credits tables keep (a day of a clock change has 23 or 25
/// hours).
/// </summary>
internal sealed class ConsoleDays
{
    public const string Format = "yyyy-MM-dd";

    /// <summary>The longest range a summary covers: a year and a day.</summary>
    public const int MostDays = 366;

    /// <summary>The first day a range may start on.</summary>
    public static DateOnly Earliest { get; } = new(2000, 1, 1);

    /// <summary>The range shown when none is asked for: the last 30 days, today included.</summary>
    public const int DefaultDays = 30;

    private ConsoleDays(DateOnly from, DateOnly to, DateOnly today, TimeZoneInfo zone)
    {
        From = from;
        To = to;
        Today = today;
        Zone = zone;
        Days = Enumerable.Range(0, to.DayNumber - from.DayNumber + 1).Select(from.AddDays).ToArray();
    }

    public DateOnly From { get; }
    public DateOnly To { get; }
    public DateOnly Today { get; }
    public TimeZoneInfo Zone { get; }
    public IReadOnlyList<DateOnly> Days { get; }

    /// <summary>
    /// The range asked for, or an error for the operator: both ends or neither (then the default range
    /// ending today), each yyyy-MM-dd, in order, at most <see cref="MostDays"/> days.
    /// </summary>
    public static ConsoleDays? Parse(string? from, string? to, ServerClock clock, out string? problem)
    {
        problem = null;
        var today = DateOnly.FromDateTime(TimeZoneInfo.ConvertTime(clock.UtcNow, clock.TimeZone).DateTime);
        if (string.IsNullOrEmpty(from) && string.IsNullOrEmpty(to))
        {
            return new ConsoleDays(today.AddDays(1 - DefaultDays), today, today, clock.TimeZone);
        }
        if (!TryDay(from, out var first) || !TryDay(to, out var last))
        {
            problem = "开始和结束日期都要写成 年-月-日（yyyy-MM-dd）。";
            return null;
        }
        if (last < first)
        {
            problem = "开始日期不能晚于结束日期。";
            return null;
        }
        if (last.DayNumber - first.DayNumber + 1 > MostDays)
        {
            problem = $"一次最多查看 {MostDays} 天。";
            return null;
        }
        // The game has no data before its first day; a day far off is a typing slip, not a question.
        if (first < Earliest || last > today.AddDays(MostDays))
        {
            problem = $"日期要在 {Text(Earliest)} 到 {Text(today.AddDays(MostDays))} 之间。";
            return null;
        }
        return new ConsoleDays(first, last, today, clock.TimeZone);
    }

    /// <summary>The range with up to <paramref name="days"/> more days after it, none past today.</summary>
    public ConsoleDays WithLaterDays(int days)
    {
        var to = To.AddDays(days);
        return new ConsoleDays(From, to < Today ? to : (To > Today ? To : Today), Today, Zone);
    }

    public static string Text(DateOnly day) => day.ToString(Format, CultureInfo.InvariantCulture);

    /// <summary>The first second of the day in the server's time zone, as Unix seconds.</summary>
    public long StartSeconds(DateOnly day)
    {
        var midnight = day.ToDateTime(TimeOnly.MinValue, DateTimeKind.Unspecified);
        // Where the clocks jump over midnight, the day starts at the first time that exists.
        while (Zone.IsInvalidTime(midnight)) midnight = midnight.AddMinutes(30);
        return new DateTimeOffset(TimeZoneInfo.ConvertTimeToUtc(midnight, Zone), TimeSpan.Zero).ToUnixTimeSeconds();
    }

    /// <summary>The UTC days a day of the server's zone overlaps (one, or two where the zone is not UTC).</summary>
    public IReadOnlyList<DateOnly> UtcDays(DateOnly day)
    {
        var first = DateOnly.FromDateTime(DateTimeOffset.FromUnixTimeSeconds(StartSeconds(day)).UtcDateTime);
        var last = DateOnly.FromDateTime(DateTimeOffset.FromUnixTimeSeconds(StartSeconds(day.AddDays(1)) - 1).UtcDateTime);
        return first == last ? [first] : [first, last];
    }

    /// <summary>Days per row of a user's activity bits: one bit a day, and a row fits in a 64-bit integer.</summary>
    public const int DaysPerPeriod = 60;

    /// <summary>The row (period) a day's activity bit is in, and the bit.</summary>
    public static (int Period, long Bit) ActivityBit(DateOnly day) =>
        (day.DayNumber / DaysPerPeriod, 1L << (day.DayNumber % DaysPerPeriod));

    /// <summary>The activity bits of the range's days, per period.</summary>
    public IReadOnlyList<(int Period, long Bits)> ActivityBits() =>
        Days.Select(ActivityBit).GroupBy(bit => bit.Period)
            .Select(period => (period.Key, period.Aggregate(0L, (bits, day) => bits | day.Bit))).ToArray();

    private static bool TryDay(string? text, out DateOnly day) =>
        DateOnly.TryParseExact(text, Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out day);
}
