using System.Globalization;

namespace SkerryDash.Text;

/// <summary>
/// Amounts and durations as each language writes them: Korean and Japanese group digits by four with
/// their own units, every other language by three with K, M, B and T. The language is asked at every call.
/// </summary>
public static class NumberFormat
{
    public enum Type { Dot = 0, Long = 1, Short = 2 }

    public static readonly OrbStringBuilder sb = new();

    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    const long Man = 10_000L, Eok = 100_000_000L, Jo = 1_000_000_000_000L, Gyeong = 10_000_000_000_000_000L;
    const long K = 1_000L, M = 1_000_000L, B = 1_000_000_000L, T = 1_000_000_000_000L;

    enum Lang { Korean, Japanese, Other }

    static Lang Current => Localize.currentLocal switch
    {
        Local.Korean => Lang.Korean,
        Local.Japanese => Lang.Japanese,
        _ => Lang.Other,
    };

    public static string ToNumString(long val, Type type) => type switch
    {
        Type.Dot => val.ToString("#,##0", Inv),
        Type.Long => longString(val),
        Type.Short => shortString(val),
        _ => "",
    };

    /// <summary>Every unit group spelled out, zero groups left out ("1억 2345만 6789", "123M 456K 789").</summary>
    public static string longString(long val)
    {
        string template;
        int width;
        switch (Current)
        {
            case Lang.Korean:
                if (val <= 9999) return val.ToString("#,##0", Inv);
                template = val >= Gyeong ? "{0:####경 ####조 ####억 ####만 ####}"
                    : val >= Jo ? "{0:####조 ####억 ####만 ####}"
                    : val >= Eok ? "{0:####억 ####만 ####}"
                    : "{0:####만 ####}";
                width = 4;
                break;
            case Lang.Japanese:
                if (val <= 9999) return val.ToString("#,##0", Inv);
                template = val >= Gyeong ? "{0:####頃 ####兆 ####億 ####万 ####}"
                    : val >= Jo ? "{0:####兆 ####億 ####万 ####}"
                    : val >= Eok ? "{0:####億 ####万 ####}"
                    : "{0:####万 ####}";
                width = 4;
                break;
            default:
                if (val < 1000) return val.ToString(Inv);
                template = val >= T ? "{0:###T ###B ###M ###K ###}"
                    : val >= B ? "{0:###B ###M ###K ###}"
                    : val >= M ? "{0:###M ###K ###}"
                    : "{0:###K ###}";
                width = 3;
                break;
        }
        var pieces = string.Format(Inv, template, val).Split(' ');
        var outText = new System.Text.StringBuilder(pieces[0], 48);
        for (int i = 1; i < pieces.Length; i++)
        {
            var p = pieces[i];
            int w = Math.Min(width, p.Length);
            var group = p.AsSpan(0, w);
            if (group.IndexOfAnyExcept('0') < 0) continue; // an all-zero group goes with its unit
            outText.Append(' ').Append(int.Parse(group, NumberStyles.None, Inv)).Append(p.AsSpan(w));
        }
        return outText.ToString();
    }

    /// <summary>Abbreviated to the largest unit reached ("1억", "123.46M").</summary>
    public static string shortString(long val)
    {
        switch (Current)
        {
            case Lang.Korean:
                if (val <= 9999) return val.ToString(Inv);
                return KoreanJapaneseShort(val, "{0:####경}", "{0:####조}", "{0:####억}", "{0:####만}");
            case Lang.Japanese:
                if (val <= 9999) return val.ToString("#,##0", Inv);
                return KoreanJapaneseShort(val, "{0:####頃}", "{0:####兆}", "{0:####億}", "{0:####万}");
            default:
                if (val >= T) return (val / (double)T).ToString("#,0.##T", Inv);
                if (val >= B) return (val / (double)B).ToString("0.##B", Inv);
                if (val >= M) return (val / (double)M).ToString("0.##M", Inv);
                if (val >= K) return (val / (double)K).ToString("0.##K", Inv);
                return val.ToString(Inv);
        }
    }

    static string KoreanJapaneseShort(long val, string u16, string u12, string u8, string u4)
    {
        if (val >= Gyeong) return string.Format(Inv, u16, val / Gyeong);
        if (val >= Jo) return string.Format(Inv, u12, val / Jo);
        if (val >= Eok) return string.Format(Inv, u8, val / Eok);
        return string.Format(Inv, u4, val / Man);
    }

    // Duration texts per language: Korean, Japanese, other.
    static string Pick(string kr, string jp, string other) => Current switch
    {
        Lang.Korean => kr,
        Lang.Japanese => jp,
        _ => other,
    };

    /// <summary>The two largest units of a duration in seconds (the low 32 bits of the value).</summary>
    public static string secToStringShort(long timeLong)
    {
        int t = unchecked((int)timeLong);
        if (t > 86400)
        {
            int days = t / 86400, rest = t % 86400;
            return rest >= 3600
                ? string.Format(Inv, Pick("{0}일 {1}시간", "{0}日 {1}時", "{0}d {1}h"), days, rest / 3600)
                : string.Format(Inv, Pick("{0}일", "{0}日", "{0}d"), days);
        }
        if (t > 3600)
        {
            int hours = t / 3600, rest = t % 3600;
            return rest != 0
                ? string.Format(Inv, Pick("{0}시간 {1}분", "{0}時 {1}分", "{0}h {1}m"), hours, rest / 60)
                : string.Format(Inv, Pick("{0}시간", "{0}時", "{0}h"), hours);
        }
        if (t > 60)
        {
            int minutes = t / 60, seconds = t % 60;
            return seconds != 0
                ? string.Format(Inv, Pick("{0}분 {1}초", "{0}分 {1}秒", "{0}m {1}s"), minutes, seconds)
                : string.Format(Inv, Pick("{0}분", "{0}分", "{0}m"), minutes);
        }
        return string.Format(Inv, Pick("{0}초", "{0}秒", "{0}s"), t);
    }

    /// <summary>Every unit from the largest down to seconds, zero parts kept.</summary>
    public static string secToStringLong(long timeLong)
    {
        int t = unchecked((int)timeLong);
        if (t > 86400)
            return string.Format(Inv, Pick("{0}일 {1}시간 {2}분 {3}초", "{0}日 {1}時 {2}分 {3}秒", "{0}d {1}h {2}m {3}s"),
                t / 86400, t % 86400 / 3600, t % 3600 / 60, t % 60);
        if (t > 3600)
            return string.Format(Inv, Pick("{0}시간 {1}분 {2}초", "{0}時 {1}分 {2}秒", "{0}h {1}m {2}s"), t / 3600, t % 3600 / 60, t % 60);
        if (t > 60)
            return string.Format(Inv, Pick("{0}분 {1}초", "{0}分 {1}秒", "{0}m {1}s"), t / 60, t % 60);
        return string.Format(Inv, Pick("{0}초", "{0}秒", "{0}s"), t);
    }

    /// <summary>Seconds with at most one decimal and the unit ("2.3 s", ".5 s", " s" for zero).</summary>
    public static string secToStringFloat(float sec) =>
        sb.apend(sec.ToString("#.#", Inv), Pick(" 초", " 秒", " s"));

    /// <summary>A clock reading: whole minutes (not wrapped into hours), a colon, two digits of seconds.</summary>
    public static string getSecStringTimerType(long sec)
    {
        int t = unchecked((int)sec);
        return string.Format(Inv, "{0:#0}:{1:00}", t / 60, t % 60);
    }
}
