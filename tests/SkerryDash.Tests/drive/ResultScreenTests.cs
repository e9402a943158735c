/*
 * Drives the real game scene to a crash and checks what the result screen shows, which sounds were
 * played, and what the best distance becomes. Each test builds its own TestGame, whose constructor
 * has already stepped three frames, and then uses RunAndCrash or Start with Crash to reach
 * GameStatus.Result. The distance and the record live in the static PlayData, so a test that needs
 * a certain record sets it after the scene is built and before the game over that compares against
 * it. Continue and restart are then tapped as a player would, and the last test measures the same
 * path for allocations.
 */
using SkerryDash.Drive;
using SkerryDash.Services;
using SkerryDash.State;

namespace SkerryDash.Tests.Drive;

[Collection("World")]
public sealed class ResultScreenTests
{
    [Fact]
    public void A_new_best_is_marked_with_the_fanfare_and_saved()
    {
        using var g = new TestGame();
        // A low record above zero, so that thirty frames of driving are sure to beat it; the d > 3
        // check below guards that premise.
        PlayData.MaxDistance = 3;
        var saveFile = Path.Combine(g.Host.DataRoot, "saveFile.txt");
        // Removed so that the File.Exists check can only pass if the run itself wrote the file.
        // Delete does nothing when there is no file.
        File.Delete(saveFile);
        g.RunAndCrash(frames: 30);
        var d = PlayData.currentDistance;
        Assert.True(d > 3);
        Assert.True(g.S.ResultScreen.activeSelf);
        Assert.Equal(d + " m", g.S.Result.RecordLabel.text);
        Assert.Equal(d + " m", g.S.Result.BestLabel.text);
        Assert.True(g.S.BestMark.activeSelf);
        Assert.Equal(d, PlayData.MaxDistance);
        var popup = g.Effects.LastIndexOf(SfxEffect.popup);
        // The fanfare must directly follow the last popup sound. Without the popup >= 0 check, two
        // missing sounds would pass, as both searches give -1 and only the fanfare's own index
        // would be compared with 0.
        Assert.True(popup >= 0 && g.Effects.IndexOf(SfxEffect.newRec) == popup + 1);
        Assert.True(File.Exists(saveFile));
        Assert.Equal(d, SaveData.getInt(PlayData.category, PlayData.MaxDistance_key));
    }

    [Fact]
    public void A_run_ending_exactly_at_the_best_shows_no_mark_and_no_fanfare()
    {
        using var g = new TestGame();
        g.Start();
        g.Host.Step(45);
        var best = PlayData.currentDistance;
        Assert.True(best > 0);
        // The record is set to the distance of this very frame and the game over called without
        // another step, so the two are equal and not merely close.
        PlayData.MaxDistance = best;
        g.Car.GameOver(); // as a wall contact does
        Assert.True(g.S.ResultScreen.activeSelf);
        Assert.False(g.S.BestMark.activeSelf);
        Assert.DoesNotContain(SfxEffect.newRec, g.Effects);
        Assert.Equal(best + " m", g.S.Result.RecordLabel.text);
        Assert.Equal(best + " m", g.S.Result.BestLabel.text);
        Assert.Equal(best, PlayData.MaxDistance);
    }

    [Fact]
    public void Game_over_twice_in_a_frame_keeps_the_new_best_mark()
    {
        using var g = new TestGame();
        g.RunAndCrash();
        Assert.True(g.S.BestMark.activeSelf);
        // The first game over has already raised the record to this distance, so a second
        // comparison would find no new best; the mark must survive it.
        g.Car.GameOver();
        Assert.True(g.S.BestMark.activeSelf);
        Assert.Single(g.Effects, SfxEffect.newRec);
    }

    [Fact]
    public void Continue_is_offered_once_per_run_and_again_after_a_restart()
    {
        using var g = new TestGame();
        g.RunAndCrash();
        var atCrash = PlayData.currentDistance;
        Assert.True(g.S.ContinueButton.activeSelf);

        g.WatchVideo();
        Assert.False(g.S.ResultScreen.activeSelf);
        Assert.Equal(1, g.S.Result.continueCount);
        Assert.Equal(GameStatus.Ready, g.Car.gStat);
        // The continued run waits in Ready before it drives on by itself; 3.1 seconds is enough
        // for that wait to end.
        g.Host.StepSeconds(3.1f);
        Assert.Equal(GameStatus.Start, g.Car.gStat);
        Assert.True(PlayData.currentDistance >= atCrash); // the distance goes on

        g.Crash();
        Assert.True(g.S.ResultScreen.activeSelf);
        Assert.False(g.S.ContinueButton.activeSelf);

        // Only the difference matters, so the count is read just before the tap.
        var restarts = g.S.Interstitial.playCount;
        g.Host.Tap(g.S.ResultRestartButton);
        Assert.Equal(restarts + 1, g.S.Interstitial.playCount);
        Assert.Equal(0, PlayData.currentDistance);
        Assert.Equal(0, g.S.Result.continueCount);
        Assert.False(g.S.ResultScreen.activeSelf);
        Assert.Equal(GameStatus.Ready, g.Car.gStat);

        g.RunAndCrash();
        Assert.True(g.S.ContinueButton.activeSelf);
    }

    [Fact]
    public void A_video_closed_early_leaves_the_result_screen_as_it_was()
    {
        using var g = new TestGame();
        g.RunAndCrash();
        // With videos held, the one opened by the tap stays up until FinishVideo is called, which
        // lets the test choose how it ends.
        g.S.Ads.holdVideos = true;
        g.Host.Tap(g.S.ContinueButton);
        Assert.True(g.S.AdMask.activeSelf);
        g.Host.Step(10);
        g.S.Ads.FinishVideo(watchedToEnd: false);
        Assert.False(g.S.AdMask.activeSelf);
        Assert.True(g.S.ResultScreen.activeSelf);
        Assert.True(g.S.ContinueButton.activeSelf);
        Assert.Equal(0, g.S.Result.continueCount);
        Assert.Equal(GameStatus.Result, g.Car.gStat);

        // Watched to the end, the same button continues.
        g.Host.Tap(g.S.ContinueButton);
        g.S.Ads.FinishVideo(watchedToEnd: true);
        Assert.Equal(1, g.S.Result.continueCount);
        Assert.False(g.S.ResultScreen.activeSelf);
    }

    [Fact]
    public void Once_warm_a_restart_and_the_next_run_allocate_nothing()
    {
        using var g = new TestGame(new() { Seed = 3 });
        // What the test harness keeps for other tests (console lines, sounds asked for) is not the game's.
        AudioSourcePool.EffectPlayed -= g.Effects.Add;
        g.Host.KeepLog = false;
        g.Host.Audio = null;
        // The least of three rounds after a first: what each restart makes shows in every one, while a
        // buffer of the runtime's shared pools, given back after another test's collection, may be made
        // again in one of them.
        long restart = long.MaxValue, run = long.MaxValue;
        for (int round = 0; round < 4; round++)
        {
            // Only round 0 begins at the start screen. Each later round finds the car still
            // driving from the round before, so it needs just the crash.
            if (round == 0) g.RunAndCrash(60);
            else g.Crash();
            g.Host.Step(30);
            // This counter covers the current thread alone and does not fall when memory is
            // collected, so differences between readings are exact. The crash and its thirty
            // frames lie before the first reading and are not counted.
            long before = GC.GetAllocatedBytesForCurrentThread();
            g.Host.Tap(g.S.ResultRestartButton);
            g.Host.Step(20);
            long restarted = GC.GetAllocatedBytesForCurrentThread();
            g.Start(); // tapped, as the restart
            g.Host.Step(60);
            long ran = GC.GetAllocatedBytesForCurrentThread();
            Assert.Equal(GameStatus.Start, g.Car.gStat);
            if (round == 0) continue; // the first restart wakes the start screen's objects again
            restart = Math.Min(restart, restarted - before);
            run = Math.Min(run, ran - restarted);
        }
        Assert.Equal((0L, 0L), (restart, run));
    }
}
