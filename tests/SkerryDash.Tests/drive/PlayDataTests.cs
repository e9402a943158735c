/*
 * Checks how the distance of a run becomes the stored best. SetCurrentDistance keeps the distance
 * together with a check value; CheckBest then accepts it only if the two match and it is greater
 * than MaxDistance, and stores and reports it. Results are read back from PlayData, SaveData and
 * the console lines of the host. The order of calls counts, since CheckBest judges whatever
 * distance was set last.
 */
using SkerryDash.Drive;
using SkerryDash.Platform;
using SkerryDash.State;

using SkerryDash.Tests.State;

namespace SkerryDash.Tests.Drive;

[Collection("World")]
public class PlayDataTests
{
    [Fact]
    public void A_longer_run_is_a_new_best_reported_and_stored_a_tie_is_not()
    {
        using var w = new SaveWorld();
        PlayData.SetCurrentDistance(10);
        Assert.True(PlayData.CheckBest());
        // Where keeps the order of the lines, so this also fixes the sequence: compare, check the
        // value, store, report. The first line shows the old best, 0, before the new distance, 10.
        Assert.Equal(new[] { "CheckBest 0 : 10", "checkMem ok", "MaxDistance set : 10", "ReportScore : 10" },
            w.Host.ConsoleLines.Where(l => l.StartsWith("CheckBest") || l.StartsWith("checkMem") || l.StartsWith("Report") || l.StartsWith("MaxDistance")));
        Assert.Equal("10", (string?)SaveData.data["PlayData"]!["MaxDistance"]);

        // Without this the ReportScore line of the first run would still be found below.
        w.Host.ClearLog();
        // GameEnd clears the current distance but leaves the best at 10, so the next 10 is a tie,
        // and a tie is not enough.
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
        // A direct write leaves the check value of 5 in place, so 9999 is refused although it is
        // far above the best of 0.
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
        // Each call renews the check value along with the distance, so the last pair, for 40,
        // passes and beats the 25 stored before.
        for (int d = 26; d <= 40; d++) PlayData.SetCurrentDistance(d); // continued: the distance goes on
        Assert.True(PlayData.CheckBest());
        Assert.Equal(40, PlayData.MaxDistance);
        Assert.Contains("ReportScore : 25", w.Host.ConsoleLines);
        Assert.Contains("ReportScore : 40", w.Host.ConsoleLines);
    }

    [Fact]
    public void The_best_survives_a_restart_the_current_distance_does_not()
    {
        // Declared first and so disposed last: the folder has to outlive both worlds that use it.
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

    [Fact]
    public void The_tutorial_flag_is_read_once_per_start()
    {
        using var w = new SaveWorld();
        Assert.False(PlayData.TutorialCheck);
        // The flag was already read as false above, and that answer is kept. This write goes past
        // PlayData and is not seen in the same start.
        SaveData.setBool("PlayData", "tutorialCheck", true);
        Assert.False(PlayData.TutorialCheck);
    }

    [Fact]
    public void Without_a_game_service_object_a_best_is_still_stored()
    {
        using var host = new HeadlessHost();
        host.Build(() => new GameObject("SaveData").AddComponent<SaveData>());
        host.Step();
        PlayData.SetCurrentDistance(3);
        Assert.True(PlayData.CheckBest());
        Assert.Equal(3, SaveData.getInt("PlayData", "MaxDistance"));
    }
}
