/*
 * Brings the game to moments where two things overlap and checks that gStat, nowPause and the
 * timer label settle on one outcome. Timing carries the tests: calls with no Host.Step between
 * them fall into the same frame, waits of 0.5 s or 1.2 s stop inside the three-second count, and
 * 3.1 s or more gets past it. Where a count should be gone or held, the test waits longer than the
 * count could last and then looks again.
 */
using SkerryDash.Drive;
using SkerryDash.Platform;
using SkerryDash.Services;

namespace SkerryDash.Tests.Drive;

/// <summary>The edges of a run: a tap as it ends, countdowns cut by pause and restart, focus loss, keys.</summary>
[Collection("World")]
public sealed class RunEdgeTests
{
    [Theory]
    [InlineData("restart")]
    [InlineData("continue")]
    public void A_tap_in_the_frame_the_run_ends_is_not_carried_into_the_next_run(string next)
    {
        using var g = new TestGame();
        g.Start();
        g.Host.Step(20);
        g.Car.RightBtnPress(); // the tap ...
        g.Car.GameOver();      // ... and the wall contact, in one frame
        g.Host.Step();
        Assert.Equal(GameStatus.Result, g.Car.gStat);

        if (next == "restart")
        {
            g.Host.Tap(g.S.ResultRestartButton);
            g.Start();
        }
        else
        {
            g.WatchVideo();
            Assert.True(g.Host.StepUntil(() => g.Car.gStat == GameStatus.Start, 60 * 4));
        }
        // Five frames give a tap left over from the old run time to turn the car. The rotation is
        // exactly 0 only if that tap was dropped.
        g.Host.Step(5);
        Assert.Equal(GameStatus.Start, g.Car.gStat);
        Assert.Equal(0f, g.Car._transform.rotationZ);
    }

    [Fact]
    public void Restart_from_the_pause_during_the_continue_countdown_stays_on_the_start_screen()
    {
        using var g = new TestGame();
        g.RunAndCrash();
        g.WatchVideo();
        g.Host.StepSeconds(1.2f);
        Assert.True(g.Car.TimerLabel.gameObject.activeSelf);
        g.Host.Tap(g.S.PauseButton);
        g.Host.Tap(g.S.PauseRestartButton);
        // Longer than what is left of the count. Had it survived the restart, it would set the car
        // driving within this wait.
        g.Host.StepSeconds(4);
        Assert.Equal(GameStatus.Ready, g.Car.gStat);
        Assert.False(g.Car.TimerLabel.gameObject.activeSelf);
        Assert.Equal(g.Car.basePos, g.Car._transform.position);
        Assert.Single(g.Refs.StartButtons, b => b.activeSelf);
        g.Start();
        Assert.Equal(GameStatus.Start, g.Car.gStat);
        Assert.True(g.Refs.RightButton.activeSelf);
    }

    [Fact]
    public void A_pause_during_the_continue_countdown_holds_it_and_the_resume_counts_in_once()
    {
        using var g = new TestGame();
        g.RunAndCrash();
        g.WatchVideo();
        g.Host.StepSeconds(1.2f);
        g.Host.Tap(g.S.PauseButton);
        Assert.False(g.Car.TimerLabel.gameObject.activeSelf);
        // The continue count had 1.8 s to go when the pause came, so 4 s would finish it if it
        // were not held.
        g.Host.StepSeconds(4);
        Assert.Equal(GameStatus.Ready, g.Car.gStat); // held while paused

        // From here on the list holds only sounds made after the resume, so the counts below
        // belong to this one count-in.
        g.Effects.Clear();
        var labels = new List<string>();
        g.Host.Tap(g.S.PlayButton);
        for (int i = 0; i < 60 * 4 && g.Car.gStat != GameStatus.Start; i++)
        {
            // A label is noted only when it changes, as each number stays up for many frames. The
            // test for an empty list comes first because labels[^1] throws on one.
            if (g.Car.TimerLabel.gameObject.activeSelf && (labels.Count == 0 || labels[^1] != g.Car.TimerLabel.text)) labels.Add(g.Car.TimerLabel.text);
            g.Host.Step();
        }
        Assert.Equal(GameStatus.Start, g.Car.gStat);
        Assert.Equal(new[] { "3", "2", "1" }, labels);
        Assert.Equal(3, g.Effects.Count(e => e == SfxEffect.timer));
        Assert.Single(g.Effects, e => e == SfxEffect.start);
        Assert.Equal(1, Time.timeScale);
        Assert.False(g.S.Pause.nowPause);
        // If the held count ran on beside the resume's own, its remaining 1.8 s would end in this
        // wait and play the start sound a second time.
        g.Host.StepSeconds(2);
        Assert.Single(g.Effects, e => e == SfxEffect.start);
        Assert.False(g.Car.TimerLabel.gameObject.activeSelf);
    }

    [Fact]
    public void Focus_loss_during_a_run_opens_the_pause_and_it_stays_until_the_player_resumes()
    {
        using var g = new TestGame();
        g.Host.PauseApp(true); // on the start screen: nothing to pause
        g.Host.PauseApp(false);
        Assert.False(g.S.PausePopup.activeSelf);

        g.Start();
        g.Host.Step(20);
        g.Host.PauseApp(true);
        g.Host.Step();
        // Regaining focus must not resume by itself, so the checks that follow expect the popup to
        // be open and the car to stand still.
        g.Host.PauseApp(false);
        Assert.True(g.S.PausePopup.activeSelf);
        Assert.True(g.S.Pause.nowPause);
        var pos = g.Car._transform.position;
        g.Host.StepSeconds(3);
        Assert.Equal(pos, g.Car._transform.position);
        Assert.Equal(GameStatus.Start, g.Car.gStat);

        g.Host.Tap(g.S.PlayButton);
        g.Host.StepSeconds(3.1f);
        Assert.False(g.S.Pause.nowPause);
        Assert.NotEqual(pos, g.Car._transform.position);
    }

    [Fact]
    public void Focus_loss_during_the_continue_countdown_pauses_too()
    {
        using var g = new TestGame();
        g.RunAndCrash();
        g.WatchVideo();
        g.Host.StepSeconds(0.5f);
        // Here gStat is Ready, as on the start screen where losing focus opens nothing. The
        // running count makes the difference, so the state alone does not decide.
        g.Host.PauseApp(true);
        g.Host.StepSeconds(4);
        Assert.True(g.S.Pause.nowPause);
        Assert.Equal(GameStatus.Ready, g.Car.gStat);
    }

    [Fact]
    public void Escape_pauses_and_resumes_and_on_the_result_screen_does_what_the_back_key_does_there()
    {
        using var g = new TestGame();
        g.Start();
        g.Host.Step(10);
        g.Host.PressKey(KeyCode.Escape);
        Assert.True(g.S.Pause.nowPause);
        Assert.True(g.S.PausePopup.activeSelf);
        g.Host.PressKey(KeyCode.Escape);
        Assert.True(g.Car.TimerLabel.gameObject.activeSelf);
        g.Host.StepSeconds(3.1f);
        Assert.False(g.S.Pause.nowPause);
        Assert.Equal(GameStatus.Start, g.Car.gStat);
        // The popup takes 0.3 s of game time to leave, which starts passing only when the count is
        // over.
        g.Host.StepSeconds(0.4f);
        Assert.False(g.S.PausePopup.activeSelf);

        g.Crash();
        g.Host.PressKey(KeyCode.Escape);
        Assert.True(g.S.ResultScreen.activeSelf);
        Assert.False(g.S.Pause.nowPause);
        Assert.False(g.S.PausePopup.activeSelf);
        Assert.Equal(GameStatus.Result, g.Car.gStat);
    }

    [Theory]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.Return)]
    public void One_key_goes_from_the_crash_to_the_start_screen_and_one_more_drives(KeyCode key)
    {
        using var g = new TestGame(new() { TutorialDone = false });
        // A tutorial run that crashes after its end button showed: the key must not press that too.
        g.Start();
        g.Car.TutorialEndBtn.SetActive(true);
        g.Car.GameOver();
        g.Host.Step();
        g.Host.PressKey(key);
        Assert.False(g.S.ResultScreen.activeSelf);
        Assert.Equal(GameStatus.Ready, g.Car.gStat);
        // Still false, so the key did not also press the tutorial's end button, and the next key
        // leads into the tutorial again.
        Assert.False(PlayData.TutorialCheck);
        g.Host.PressKey(key);
        Assert.Equal(GameStatus.Tutorial, g.Car.gStat);
    }
}
