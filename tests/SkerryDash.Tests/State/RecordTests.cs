/*
 * Checks the stored records and the calendar helpers without driving the game. The record tests
 * set static properties in a SaveWorld, then compare them with the raw SaveData document and the
 * console lines. Restart tests open two worlds one after the other on the same TempRoot, and the
 * first must save and be disposed before the second opens. The calendar tests need only a bare
 * host, whose console they read.
 */
using System.Text.Json.Nodes;
using SkerryDash.Drive;
using SkerryDash.Platform;
using SkerryDash.State;

namespace SkerryDash.Tests.State;

[Collection("World")]
public class GameDataTests
{
    [Fact]
    public void A_new_player_reads_defaults()
    {
        using var w = new SaveWorld();
        Assert.Equal(0, GameData.playTime);
        Assert.False(GameData.musicOff);
        Assert.False(GameData.sfxOff);
        Assert.False(GameData.isBan);
        Assert.Equal("", GameData.banReason);
        Assert.Equal("", GameData.UserName);
        Assert.Equal(0f, GameData.currentVer);
        Assert.False(GameData.AdRemoved);
        Assert.Equal(0, GameData.randomBtn);
        // Reading defaults must not write them, so the document is still empty after all the reads
        // above.
        Assert.Equal("{}", SaveWorld.Doc);
    }

    /// <summary>
    /// The handler gets the new value while the store still holds the old one: the first call sees
    /// 1 with nothing stored, the second sees 2 with "1" stored. A handler that reads the store is
    /// therefore one second behind.
    /// </summary>
    [Fact]
    public void Play_time_counts_raises_its_event_before_writing()
    {
        using var w = new SaveWorld();
        var seen = new List<(long value, string stored)>();
        GameData.playTimeEvent += t => seen.Add((t, SaveData.getString("gameData", "playTime")));
        GameData.addPlayTimeSec();
        GameData.addPlayTimeSec();
        GameData.addPlayTimeSec();
        Assert.Equal(new[] { (1L, ""), (2L, "1"), (3L, "2") }, seen);
        Assert.Equal("3", (string?)SaveData.data["gameData"]!["playTime"]);
    }

    [Fact]
    public void Ban_switches_and_latch_store_their_forms()
    {
        using var w = new SaveWorld();
        GameData.SetBan("goldHack");
        // Drops whatever SetBan logged, so the two lines counted below come from the two reads of
        // isBan.
        w.Host.ClearLog();
        Assert.True(GameData.isBan);
        Assert.True(GameData.isBan);
        Assert.Equal(2, w.Host.ConsoleLines.Count(l => l == "Ban Reason : goldHack"));
        Assert.Equal("1", (string?)SaveData.data["gameData"]!["isBan"]);
        Assert.Equal(1, SaveData.getSecureInt("gameData", "isBan"));
        Assert.Equal(0, SaveData.MemoryHackCount);

        // A latch: assigning false still stores "True", so the flag cannot be taken back through
        // this property.
        GameData.AlreadyUseGame = false;
        Assert.Equal("True", (string?)SaveData.data["gameData"]!["alreadyUseGame"]);
        Assert.True(GameData.AlreadyUseGame);
        GameData.vibrateOff = true;
        Assert.Equal("True", (string?)SaveData.data["gameData"]!["vibrate"]);
        bool? switched = null;
        // The callback receives the new "off" state, so true means that the music was switched
        // off.
        GameData.musicSwitched = off => switched = off;
        GameData.musicOff = true;
        Assert.True(switched);
        GameData.currentVer = 1.25f;
        Assert.Equal("1.25", (string?)SaveData.data["gameData"]!["currentVersion"]);
    }

    [Fact]
    public void Values_are_read_once_and_a_tampered_ban_reads_false()
    {
        using var root = new TempRoot();
        using (var w = new SaveWorld(root.Path))
        {
            GameData.SetBan("goldHack");
            GameData.sfxOff = true;
            // Writes the document to the data root; the second world has only that to read from.
            SaveData.SaveActucal();
        }
        using var next = new SaveWorld(root.Path);
        Assert.True(GameData.sfxOff);
        // The property has already been read in this world and keeps its value, so a direct write
        // to the store goes unnoticed.
        SaveData.setBool("gameData", "sfxOff", false); // behind the record's back
        Assert.True(GameData.sfxOff);
        // Only the plain text changes, without the check that the secure write made, so the next
        // read counts one memory hack.
        SaveData.data["gameData"]!["isBan"] = "0";
        Assert.False(GameData.isBan);
        Assert.Equal(1, SaveData.MemoryHackCount);
    }

    enum Sample { ko, en, ja, zhCN }

    [Fact]
    public void Enum_parser_ignores_letter_case_and_refuses_unknown_names()
    {
        Assert.Equal(Sample.zhCN, EnumParser.ParseEnum<Sample>("ZHcn"));
        Assert.Equal(Sample.ko, EnumParser.ParseEnum<Sample>("ko"));
        Assert.Throws<ArgumentException>(() => EnumParser.ParseEnum<Sample>("fr"));
        // "1" is the number of a defined member, which the library's Enum.Parse would accept; this
        // parser takes names only.
        Assert.Throws<ArgumentException>(() => EnumParser.ParseEnum<Sample>("1"));
        Assert.Equal(4, EnumParser.enumCount<Sample>());
    }
}

[Collection("World")]
public class PlayDataTests
{
    [Fact]
    public void A_longer_run_is_a_new_best_reported_and_stored_a_tie_is_not()
    {
        using var w = new SaveWorld();
        PlayData.SetCurrentDistance(10);
        Assert.True(PlayData.CheckBest());
        // The order matters: old best against current distance, then the memory check, then the
        // store, and the report last.
        Assert.Equal(new[] { "CheckBest 0 : 10", "checkMem ok", "MaxDistance set : 10", "ReportScore : 10" },
            w.Host.ConsoleLines.Where(l => l.StartsWith("CheckBest") || l.StartsWith("checkMem") || l.StartsWith("Report") || l.StartsWith("MaxDistance")));
        Assert.Equal("10", (string?)SaveData.data["PlayData"]!["MaxDistance"]);

        w.Host.ClearLog();
        // Ending the game clears the current distance but keeps the best, so the second 10 is
        // compared with a best of 10 and ties.
        PlayData.GameEnd();
        Assert.Equal(0, PlayData.currentDistance);
        PlayData.SetCurrentDistance(10);
        Assert.False(PlayData.CheckBest());
        Assert.DoesNotContain(w.Host.ConsoleLines, l => l.StartsWith("ReportScore"));
        Assert.Equal(10, PlayData.MaxDistance);
    }

    [Fact]
    public void A_distance_set_without_its_check_value_never_becomes_the_best()
    {
        using var w = new SaveWorld();
        PlayData.SetCurrentDistance(5);
        // Bypasses SetCurrentDistance, so the check value still belongs to 5 and 9999 fails the
        // comparison before anything is stored or reported.
        PlayData.currentDistance = 9999;
        Assert.False(PlayData.CheckBest());
        Assert.DoesNotContain("checkMem ok", w.Host.ConsoleLines);
        Assert.DoesNotContain(w.Host.ConsoleLines, l => l.StartsWith("ReportScore"));
        Assert.Equal(0, PlayData.MaxDistance);
        Assert.Equal(PlayData.getMemCheckValue(5), PlayData.getMemCheckValue(5));
        Assert.True(PlayData.checkMem(5, PlayData.getMemCheckValue(5)));
        Assert.False(PlayData.checkMem(6, PlayData.getMemCheckValue(5)));
    }

    [Fact]
    public void A_continued_run_sets_a_new_best_again()
    {
        using var w = new SaveWorld();
        PlayData.MaxDistance = 20;
        PlayData.SetCurrentDistance(25);
        Assert.True(PlayData.CheckBest());
        // The first CheckBest raised the best from 20 to 25, so 40 must beat 25 to be reported a
        // second time.
        for (int d = 26; d <= 40; d++) PlayData.SetCurrentDistance(d); // continued: the distance goes on
        Assert.True(PlayData.CheckBest());
        Assert.Equal(40, PlayData.MaxDistance);
        Assert.Contains("ReportScore : 25", w.Host.ConsoleLines);
        Assert.Contains("ReportScore : 40", w.Host.ConsoleLines);
    }

    [Fact]
    public void The_best_survives_a_restart_the_current_distance_does_not()
    {
        using var root = new TempRoot();
        using (var w = new SaveWorld(root.Path))
        {
            PlayData.SetCurrentDistance(77);
            Assert.True(PlayData.CheckBest());
            PlayData.currentRandomBtn = 2;
            PlayData.TutorialCheck = true;
            SaveData.Save();
        }
        using var next = new SaveWorld(root.Path);
        Assert.Equal(77, PlayData.MaxDistance);
        Assert.Equal(0, PlayData.currentDistance);
        Assert.Equal(2, PlayData.currentRandomBtn);
        Assert.True(PlayData.TutorialCheck);
    }

    /// <summary>
    /// The first read keeps false for the life of the world, so the later direct write is not seen.
    /// </summary>
    [Fact]
    public void The_tutorial_flag_is_read_once_per_start()
    {
        using var w = new SaveWorld();
        Assert.False(PlayData.TutorialCheck);
        SaveData.setBool("PlayData", "tutorialCheck", true);
        Assert.False(PlayData.TutorialCheck);
    }

    [Fact]
    public void Without_a_game_service_object_a_best_is_still_stored()
    {
        using var host = new HeadlessHost();
        // Builds the save component alone, so CheckBest finds no game service object to report to
        // and must still store the 3.
        host.Build(() => new GameObject("SaveData").AddComponent<SaveData>());
        host.Step();
        PlayData.SetCurrentDistance(3);
        Assert.True(PlayData.CheckBest());
        Assert.Equal(3, SaveData.getInt("PlayData", "MaxDistance"));
    }
}

[Collection("World")]
public class CalendarTests
{
    static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void Day_count_follows_the_utc_plus_9_calendar()
    {
        using var host = new HeadlessHost();
        // 14:59:59 UTC is 23:59:59 in UTC+9, the last second of a day there.
        long b = (long)(new DateTime(2024, 3, 5, 14, 59, 59, DateTimeKind.Utc) - Epoch).TotalSeconds;
        // Days are counted by midnights passed, not by 86400-second spans: one second after b
        // already gives 1, and a time before the base gives -1. A base of 0 has its own results:
        // 86400 gives 0, 86401 gives 1 and 172800 gives 2.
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
        // The loop above logged too; clearing leaves just the line of the next call, which holds
        // the day count.
        host.ClearLog();
        DateTimeCheck.DayCount((int)b, b + 1);
        Assert.Equal(new[] { "1일 경과" }, host.ConsoleLines);
    }

    [Fact]
    public void Timestamps_and_dates_convert_both_ways()
    {
        using var host = new HeadlessHost();
        Assert.Equal(86400, TimeSupport.convertTimestamp(new DateTime(1970, 1, 2, 0, 0, 0, DateTimeKind.Utc)));
        // The 900 milliseconds are cut off, not rounded up, and a time of unspecified kind is
        // expected to convert like the UTC one.
        Assert.Equal(86400, TimeSupport.convertTimestamp(new DateTime(1970, 1, 2, 0, 0, 0, 900)));
        var t = TimeSupport.convertDateTime(1_700_000_000);
        Assert.Equal(DateTimeKind.Local, t.Kind);
        // Compared in UTC, so the result does not depend on the time zone of the machine running
        // the test.
        Assert.Equal(new DateTime(2023, 11, 14, 22, 13, 20, DateTimeKind.Utc), t.ToUniversalTime());
        Assert.Equal(t.Date, TimeSupport.convertDate(1_700_000_000));
        TimeSupport.makedate(1_700_000_000);
        // Keeps each line up to its first ": ", so the labels and their order are checked but not
        // the values.
        Assert.Equal(new[] { "timestamp : ", "currentTime : ", "dayTime : ", "dayTimeStamp : " },
            host.ConsoleLines.Select(l => l.Substring(0, l.IndexOf(": ") + 2)));
        // Has no assertion; the test only needs the call to return without throwing.
        TimeSupport.getTimezone();
    }
}
