using System.Globalization;

namespace Xiangqi.Server.Features;

/// <summary>
/// The day, week and month a moment falls in, in the server's time zone. The numbers count from
/// 2020-01-01 (day 1), the week of Monday 2019-12-30 (week 1) and January 2020 (month 1), so they are
/// never 0 and change exactly at the local midnight, the local Monday and the first of the month.
/// </summary>
public readonly record struct Period(int Day, int Week, int Month, int DayOfWeek, int DayOfMonth)
{
    static readonly int Epoch = new DateOnly(2020, 1, 1).DayNumber;
    static readonly int WeekEpoch = new DateOnly(2019, 12, 30).DayNumber; // a Monday

    public static Period Of(DateOnly date)
    {
        int dayOfWeek = date.DayOfWeek == System.DayOfWeek.Sunday ? 7 : (int)date.DayOfWeek;
        return new Period(
            Day: date.DayNumber - Epoch + 1,
            Week: (date.DayNumber - WeekEpoch) / 7 + 1,
            Month: (date.Year - 2020) * 12 + date.Month,
            DayOfWeek: dayOfWeek,
            DayOfMonth: date.Day);
    }

    /// <summary>"a,b": a = 1 on the first day of a week, b = 1 on the first day of a month.</summary>
    public string DateNum => string.Create(CultureInfo.InvariantCulture, $"{DayOfWeek},{DayOfMonth}");
}

/// <summary>The server's clock, read in its time zone.</summary>
public sealed class ServerClock(TimeProvider time, TimeZoneInfo zone)
{
    public DateTimeOffset UtcNow => time.GetUtcNow();

    public long UnixSeconds => time.GetUtcNow().ToUnixTimeSeconds();

    public DateTime LocalNow => TimeZoneInfo.ConvertTime(time.GetUtcNow(), zone).DateTime;

    public Period Today => Period.Of(DateOnly.FromDateTime(LocalNow));

    /// <summary>A moment as the toplist rows carry it: local "yyyy-MM-dd HH:mm:ss".</summary>
    public string Format(long unixSeconds) =>
        TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeSeconds(unixSeconds), zone)
            .ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
}
