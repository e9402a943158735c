using System.Globalization;
using System.Text;

namespace SkerryDash.Text;

/// <summary>
/// A reference to a localized text (table, key, format parameters), resolved when it is shown; and the
/// static shortcuts that resolve a text at once.
/// </summary>
public sealed class TextUnit
{
    /// <summary>
    /// Keys of table <see cref="StringFileName.defaults"/>. The first sixteen values are fixed; new keys
    /// go at the end, one a line.
    /// </summary>
#pragma warning disable CS8981 // the keys' own names
    public enum defaults
    {
        yes = 0,
        no = 1,
        ok = 2,
        notEnoughGold = 3,
        severErrorMessage = 4,
        applicationQuit = 5,
        noAds = 6,
        restoreDataComplete = 7,
        banRestrict = 8,
        restorePurchase = 9,
        setting = 10,
        bgm = 11,
        sfx = 12,
        goReviewExplain = 13,
        goReview = 14,
        nextTime = 15,
        // The game scene's own texts.
        gameTitle = 16,
        startHint = 17,
        start = 18,
        go = 19,
        drive = 20,
        tutorialForward = 21,
        tutorialReverse = 22,
        tutorialGotIt = 23,
        paused = 24,
        restart = 25,
        gameOver = 26,
        distance = 27,
        best = 28,
        newBest = 29,
        continueGame = 30,
        video = 31,
        adRewardedVideo = 32,
        adNetworkGoogle = 33,
        adNetworkSecond = 34,
        adWatchToEnd = 35,
        adCloseEarly = 36,
        adRewardEarned = 37,
        adCloseToContinue = 38,
        adInterstitial = 39,
        adInterstitialBody = 40,
        adBanner = 41,
        serviceLeaderboard = 42,
        serviceToday = 43,
        serviceThisWeek = 44,
        serviceAllTime = 45,
        serviceSignInLeaderboard = 46,
        serviceNoScores = 47,
        serviceAchievements = 48,
        serviceSignInAchievements = 49,
        serviceNoAchievements = 50,
        close = 51,
        shareCopied = 52,
        shareShared = 53,
        backup = 54,
        restore = 55,
        backupCode = 56,
        backupNoCode = 57,
        restoreCodeHint = 58,
        restoreAsk = 59,
        backupDone = 60,
        restoreBadCode = 61,
        language = 62,
        servicePlayGames = 63,
        serviceGameCenter = 64,
        achievements = 65,
        achievementComplete = 66,
        achievementsAll = 67,
        houseTag = 68,
        houseBest = 69,
        houseNoBest = 70,
        housePlay = 71,
        houseBannerBest = 72,
        houseBannerNoBest = 73,
        noteNoLeaderboard = 74,
        noteAchievements = 75,
        noteReviews = 76,
        noteSharing = 77,
        saveFailed = 78,
    }
#pragma warning restore CS8981

    public StringFileName fileName;
    public string key = "";
    /// <summary>Format parameters ({0}, {1}, ...), held by reference: a re-read formats the same array again.</summary>
    public object?[]? parameters;

    public static string GetText(StringFileName file, object key) => TextParser.GetStr(file, KeyText(key));

    public static string GetText(StringFileName file, object key, params object?[] prams) =>
        Format(TextParser.GetStr(file, KeyText(key)), prams);

    public static TextUnit GetTextUnit(StringFileName file, object key) =>
        new() { fileName = file, key = KeyText(key) };

    public static TextUnit GetTextUnit(StringFileName file, object key, params object?[] prams) =>
        new() { fileName = file, key = KeyText(key), parameters = prams };

    public static TextUnit Yes => GetTextUnit(StringFileName.defaults, defaults.yes);
    public static TextUnit No => GetTextUnit(StringFileName.defaults, defaults.no);
    public static TextUnit OK => GetTextUnit(StringFileName.defaults, defaults.ok);

    /// <summary>The text in the current language: a reference given as a format parameter reads as its text.</summary>
    public override string ToString() => Resolve();

    /// <summary>The text this reference names, in the current language.</summary>
    public string Resolve() => parameters == null ? TextParser.GetStr(fileName, key) : Format(TextParser.GetStr(fileName, key), parameters);

    static string KeyText(object? key) => key?.ToString() ?? "";

    /// <summary>
    /// <paramref name="format"/> filled from <paramref name="args"/>. A placeholder without a parameter
    /// (or a text that is no valid format) keeps what it says rather than failing: "{1}" stays "{1}".
    /// </summary>
    public static string Format(string format, object?[]? args)
    {
        if (args == null || format.IndexOf('{') < 0) return format;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            return FillWhatFits(format, args);
        }
    }

    static string FillWhatFits(string format, object?[] args)
    {
        var sb = new StringBuilder(format.Length + 16);
        int i = 0;
        while (i < format.Length)
        {
            char c = format[i];
            if (c == '{' && i + 1 < format.Length && format[i + 1] == '{') { sb.Append('{'); i += 2; continue; }
            if (c == '}' && i + 1 < format.Length && format[i + 1] == '}') { sb.Append('}'); i += 2; continue; }
            if (c == '{')
            {
                int close = format.IndexOf('}', i + 1);
                if (close > i)
                {
                    var item = format.Substring(i, close - i + 1);
                    var inner = item.AsSpan(1, item.Length - 2);
                    int end = 0;
                    while (end < inner.Length && char.IsAsciiDigit(inner[end])) end++;
                    if (end > 0 && int.TryParse(inner[..end], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n < args.Length)
                    {
                        try { sb.Append(string.Format(CultureInfo.InvariantCulture, "{0" + item[(end + 1)..], args[n])); }
                        catch (FormatException) { sb.Append(item); }
                    }
                    else sb.Append(item);
                    i = close + 1;
                    continue;
                }
            }
            sb.Append(c);
            i++;
        }
        return sb.ToString();
    }
}
