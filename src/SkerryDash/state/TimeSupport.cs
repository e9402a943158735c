/*
 * Converts between Unix seconds and dates, and counts the days between two timestamps. TimeSupport
 * works in the machine's local time zone, whereas DateTimeCheck shifts by a fixed nine hours, so
 * its day count is the same on every machine.
 */
using SkerryDash.Platform;

namespace SkerryDash.State;

/// <summary>Unix timestamps (seconds since 1970-01-01 00:00:00 UTC) and local calendar dates.</summary>
public sealed class TimeSupport : Behaviour
{
    static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static DateTime convertDateTime(long timestamp) => Epoch.AddSeconds((double)timestamp).ToLocalTime();

    public static DateTime convertDate(long timestamp) => convertDateTime(timestamp).Date;

    /// <summary>Whole seconds from the epoch to the date as it stands (no time-zone conversion).</summary>
    public static int convertTimestamp(DateTime date) => (int)(date - Epoch).TotalSeconds;

    public static void makedate(long timestamp)
    {
        Debug.Log("timestamp : " + timestamp);
        var time = convertDateTime(timestamp);
        Debug.Log("currentTime : " + time);
        var day = time.Date;
        Debug.Log("dayTime : " + day);
        Debug.Log("dayTimeStamp : " + (long)(day - Epoch).TotalSeconds);
    }

    public static void getTimezone() => _ = TimeZoneInfo.Local;
}

/// <summary>Elapsed calendar days in the UTC+9 calendar.</summary>
public sealed class DateTimeCheck : Behaviour
{
    public static int DayCount(int baseTime, long currentTimeStamp)
    {
        // A base of 0 divides the timestamp's low 32 bits by 86400 without the UTC+9 shift: 200000
        // gives 2.
        if (baseTime == 0)
        {
            int c = unchecked((int)currentTimeStamp);
            return c < 86401 ? 0 : c / 86400;
        }
        // Midnights crossed count, not hours: 50400 and 57600 are two hours apart but shift to
        // 82800 and 90000, whose day starts 0 and 86400 give 1.
        double a = currentTimeStamp + 32400d, b = baseTime + 32400d;
        int result = ((int)DayStart(a) - (int)DayStart(b)) / 86400;
        Debug.Log(result + "일 경과");
        return result;
    }

    static double DayStart(double x) => Math.Floor(x + (24 - ((x / 3600) % 24)) * 3600 - 86400);
}
