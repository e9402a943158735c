/*
 * Checks the number, duration and log texts against tables of worked values. The table test runs
 * once per language and compares every row with the column for that language, calling both the
 * direct methods and ToNumString with the matching Type. The timer and log tests create no world,
 * as their texts are expected without a language being set.
 */
using SkerryDash.Text;

namespace SkerryDash.Tests.Text;

[Collection("World")]
public sealed class NumberFormatTests
{
    // value, Korean, Japanese, other languages
    static readonly (long v, string kr, string jp, string other)[] LongRows =
    {
        (999, "999", "999", "999"),
        (9999, "9,999", "9,999", "9K 999"),
        (10000, "1만", "1万", "10K"),
        (12345, "1만 2345", "1万 2345", "12K 345"),
        (1002003, "100만 2003", "100万 2003", "1M 2K 3"),
        (100010000, "1억 1만", "1億 1万", "100M 10K"),
        (123456789, "1억 2345만 6789", "1億 2345万 6789", "123M 456K 789"),
        (1234567890123, "1조 2345억 6789만 123", "1兆 2345億 6789万 123", "1T 234B 567M 890K 123"),
        (9223372036854775807, "922경 3372조 368억 5477만 5807", "922頃 3372兆 368億 5477万 5807", "9223372T 36B 854M 775K 807"),
        (100000000, "1억", "1億", "100M"),
        (-5000000, "-5,000,000", "-5,000,000", "-5000000"),
        (1000, "1,000", "1,000", "1K"),
    };

    /// <summary>
    /// Korean and Japanese cut down to the largest unit, so 99999999 gives 9999만. Other languages
    /// round to two decimals, so 123456789 gives 123.46M. The unit is picked before rounding:
    /// 999999 is 999.999 thousand and becomes 1000K, not 1M.
    /// </summary>
    static readonly (long v, string kr, string jp, string other)[] ShortRows =
    {
        (999, "999", "999", "999"),
        (9999, "9999", "9,999", "10K"),
        (12340, "1만", "1万", "12.34K"),
        (99999999, "9999만", "9999万", "100M"),
        (123456789, "1억", "1億", "123.46M"),
        (2500000000, "25억", "25億", "2.5B"),
        (1500000000000000, "1500조", "1500兆", "1,500T"),
        (999999, "99만", "99万", "1000K"),
        (12345678901234567, "1경", "1頃", "12,345.68T"),
    };

    // seconds, short and long form in Korean, Japanese, other languages
    static readonly (long t, string krS, string krL, string jpS, string jpL, string enS, string enL)[] Durations =
    {
        (0, "0초", "0초", "0秒", "0秒", "0s", "0s"),
        (60, "60초", "60초", "60秒", "60秒", "60s", "60s"),
        (61, "1분 1초", "1분 1초", "1分 1秒", "1分 1秒", "1m 1s", "1m 1s"),
        (3600, "60분", "60분 0초", "60分", "60分 0秒", "60m", "60m 0s"),
        (3601, "1시간 0분", "1시간 0분 1초", "1時 0分", "1時 0分 1秒", "1h 0m", "1h 0m 1s"),
        (3725, "1시간 2분", "1시간 2분 5초", "1時 2分", "1時 2分 5秒", "1h 2m", "1h 2m 5s"),
        (86400, "24시간", "24시간 0분 0초", "24時", "24時 0分 0秒", "24h", "24h 0m 0s"),
        (86401, "1일", "1일 0시간 0분 1초", "1日", "1日 0時 0分 1秒", "1d", "1d 0h 0m 1s"),
        (90061, "1일 1시간", "1일 1시간 1분 1초", "1日 1時", "1日 1時 1分 1秒", "1d 1h", "1d 1h 1m 1s"),
        (4294967296L + 61, "1분 1초", "1분 1초", "1分 1秒", "1分 1秒", "1m 1s", "1m 1s"), // the low 32 bits
    };

    [Theory]
    [InlineData("Korean")]
    [InlineData("Japanese")]
    [InlineData("English")]
    [InlineData("ChineseSimplified")]
    [InlineData("ChineseTraditional")]
    public void Every_worked_row_in_the_language(string language)
    {
        using var w = new TextWorld(storedLanguage: language, build: false);
        // Both Chinese languages fall through to the same column as English.
        string Pick(string kr, string jp, string other) => language == "Korean" ? kr : language == "Japanese" ? jp : other;
        // The long form splits by 10,000 in Korean and Japanese and by 1,000 elsewhere, leaving
        // out zero groups: 100010000 is 1억 1만 or 100M 10K. Negative values are not split into
        // units. T is the largest unit in the third column, so its group may exceed three digits,
        // as in 9223372T.
        foreach (var (v, kr, jp, other) in LongRows)
        {
            Assert.Equal(Pick(kr, jp, other), NumberFormat.longString(v));
            Assert.Equal(Pick(kr, jp, other), NumberFormat.ToNumString(v, NumberFormat.Type.Long));
        }
        foreach (var (v, kr, jp, other) in ShortRows)
        {
            Assert.Equal(Pick(kr, jp, other), NumberFormat.shortString(v));
            Assert.Equal(Pick(kr, jp, other), NumberFormat.ToNumString(v, NumberFormat.Type.Short));
        }
        // A larger unit starts only above its boundary: 60 stays "60s" and 61 becomes "1m 1s";
        // likewise 3600 is "60m" and 86400 is "24h". The long form keeps zero parts below the
        // leading unit, so 86401 is "1d 0h 0m 1s". The short form shows at most two units and
        // omits zero hours after days, giving "1d".
        foreach (var (t, krS, krL, jpS, jpL, enS, enL) in Durations)
        {
            Assert.Equal(Pick(krS, jpS, enS), NumberFormat.secToStringShort(t));
            Assert.Equal(Pick(krL, jpL, enL), NumberFormat.secToStringLong(t));
        }
        Assert.Equal("1,234,567", NumberFormat.ToNumString(1234567, NumberFormat.Type.Dot));
        Assert.Equal("-1,234", NumberFormat.ToNumString(-1234, NumberFormat.Type.Dot));
        // Type value 3 must give an empty string rather than an exception.
        Assert.Equal("", NumberFormat.ToNumString(5, (NumberFormat.Type)3));

        var unit = Pick(" 초", " 秒", " s");
        // One decimal at most, rounded, with no padding zeros: 2.26 gives 2.3, 0.5 gives .5 and 12
        // gives 12. Zero has no digits left at all, so only the unit with its leading space
        // remains.
        Assert.Equal("2.3" + unit, NumberFormat.secToStringFloat(2.26f));
        Assert.Equal(".5" + unit, NumberFormat.secToStringFloat(0.5f));
        Assert.Equal(unit, NumberFormat.secToStringFloat(0f));
        Assert.Equal("12" + unit, NumberFormat.secToStringFloat(12f));
    }

    /// <summary>
    /// Minutes never roll over into hours, so 3600 is 60:00. Seconds are padded to two digits: 125
    /// is 2 * 60 + 5, hence 2:05.
    /// </summary>
    [Theory]
    [InlineData(125, "2:05")]
    [InlineData(5, "0:05")]
    [InlineData(3600, "60:00")]
    [InlineData(0, "0:00")]
    [InlineData(59, "0:59")]
    [InlineData(6000, "100:00")]
    public void Timer_readings_are_minutes_and_two_digit_seconds(int seconds, string expected)
    {
        Assert.Equal(expected, NumberFormat.getSecStringTimerType(seconds));
    }

    [Fact]
    public void Log_texts()
    {
        Assert.Equal("골동품 획득", LogString.AntiqueGet);
        Assert.Equal("펫 획득 알등급 : 3", LogString.PetGet(3));
        // The first argument selects the currency named in the text, 1 for coins and 0 for fairy
        // stones; the second is the amount.
        Assert.Equal("스킨 코인 사용 : 40", LogString.SkinGet(1, 40));
        Assert.Equal("스킨 페어리스톤 사용 : 2", LogString.SkinGet(0, 2));
    }
}
