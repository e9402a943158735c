/*
 * Checks the calendar helpers: DateTimeCheck.DayCount, which counts day changes in UTC+9 between
 * two Unix times, and TimeSupport, which converts between Unix seconds and dates. Both tests open
 * a headless host, whose captured console lines are compared as well.
 */
using SkerryDash.Platform;
using SkerryDash.State;

namespace SkerryDash.Tests.State;

[Collection("World")]
public class CalendarTests
{
    static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void Day_count_follows_the_utc_plus_9_calendar()
    {
        using var host = new HeadlessHost();
        // 14:59:59 UTC is 23:59:59 in UTC+9, the last second of a day, so one second more already
        // counts as 1. A base ten seconds later lies in the next day, which gives -1. A base of 0
        // departs from the calendar rule: 86400 still gives 0, and 86401 gives 1.
        long b = (long)(new DateTime(2024, 3, 5, 14, 59, 59, DateTimeKind.Utc) - Epoch).TotalSeconds;
        var cases = new (int baseTime, long now, int days)[]
        {
            ((int)b, b, 0),
            ((int)b, b + 1, 1),                           // 15:00 UTC is midnight in UTC+9
            ((int)b + 1, b + 1 + 86399, 0),               // the whole of one UTC+9 day
            ((int)b, b + 2 * 86400, 2),
            ((int)b + 10, b, -1),
            (0, 86400, 0), (0, 86401, 1), (0, 2 * 86400, 2), (0, 0, 0),
        };
        foreach (var (baseTime, now, days) in cases)
            Assert.True(days == DateTimeCheck.DayCount(baseTime, now), $"{baseTime} -> {now}");
        host.ClearLog();
        DateTimeCheck.DayCount((int)b, b + 1);
        Assert.Equal(new[] { "1일 경과" }, host.ConsoleLines);
    }

    [Fact]
    public void Timestamps_and_dates_convert_both_ways()
    {
        using var host = new HeadlessHost();
        Assert.Equal(86400, TimeSupport.convertTimestamp(new DateTime(1970, 1, 2, 0, 0, 0, DateTimeKind.Utc)));
        // Milliseconds are cut off, not rounded up to 86401. This date has no kind, and is read as
        // UTC.
        Assert.Equal(86400, TimeSupport.convertTimestamp(new DateTime(1970, 1, 2, 0, 0, 0, 900)));
        var t = TimeSupport.convertDateTime(1_700_000_000);
        Assert.Equal(DateTimeKind.Local, t.Kind);
        Assert.Equal(new DateTime(2023, 11, 14, 22, 13, 20, DateTimeKind.Utc), t.ToUniversalTime());
        Assert.Equal(t.Date, TimeSupport.convertDate(1_700_000_000));
        TimeSupport.makedate(1_700_000_000);
        // Only the labels are compared, because the values after them depend on the machine's time
        // zone.
        Assert.Equal(new[] { "timestamp : ", "currentTime : ", "dayTime : ", "dayTimeStamp : " },
            host.ConsoleLines.Select(l => l.Substring(0, l.IndexOf(": ") + 2)));
        TimeSupport.getTimezone();
    }
}
