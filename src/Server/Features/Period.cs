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

    /// <summary>
    /// A moment as the toplist rows carry it: local "yyyy-MM-dd HH:mm:ss". Written digit by digit, since a
    /// toplist reply writes sixty of them and the general date formatting was a visible part of its cost.
    /// </summary>
    public string Format(long unixSeconds) =>
        string.Create(19, TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeSeconds(unixSeconds), zone).DateTime, static (text, local) =>
        {
            Digits(text[..4], local.Year);
            text[4] = '-';
            Digits(text.Slice(5, 2), local.Month);
            text[7] = '-';
            Digits(text.Slice(8, 2), local.Day);
            text[10] = ' ';
            Digits(text.Slice(11, 2), local.Hour);
            text[13] = ':';
            Digits(text.Slice(14, 2), local.Minute);
            text[16] = ':';
            Digits(text.Slice(17, 2), local.Second);
        });

    static void Digits(Span<char> into, int value)
    {
        for (int i = into.Length - 1; i >= 0; i--, value /= 10)
            into[i] = (char)('0' + value % 10);
    }
}
