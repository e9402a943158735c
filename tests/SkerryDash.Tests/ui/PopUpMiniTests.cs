/*
 * Drives the small dialog of the full game through key presses and taps, for the quit question and
 * the review request. The back key has several meanings by state: it opens the quit question on
 * the start screen, closes a dialog or service screen that is up, and pauses or resumes a run.
 * Closing takes effect after a short delay, so the tests step the clock before they check that the
 * dialog is gone.
 */
using SkerryDash.Drive;
using SkerryDash.Platform;
using SkerryDash.UI;

namespace SkerryDash.Tests.UI;

[Collection("World")]
public sealed class PopUpMiniTests
{
    [Fact]
    public void The_back_key_on_the_start_screen_asks_to_quit_and_yes_quits()
    {
        using var g = new TestGame();
        g.Host.PressKey(KeyCode.Escape);
        Assert.True(g.Svc.PopUpObject.activeSelf);
        Assert.Equal(("Quit Game", "Yes", "No"), (g.Svc.PopUpMini.contextLabel.text, g.Svc.PopUpMini.okBtnLabel.text, g.Svc.PopUpMini.noBtnLabel.text));
        g.Host.Tap(g.Svc.MiniOkButton);
        Assert.True(g.Host.QuitRequested);
    }

    [Fact]
    public void No_closes_the_dialog_after_three_tenths_of_a_second()
    {
        using var g = new TestGame();
        g.Host.PressKey(KeyCode.Escape);
        g.Host.PressKey(KeyCode.Space); // the start key does nothing behind the dialog
        // The status would have left Ready if the key had reached the game.
        Assert.Equal(GameStatus.Ready, g.Car.gStat);
        g.Host.Tap(g.Svc.MiniNoButton);
        // The two steps bracket the delay of 0.3 s: still up after 0.2 s, gone after 0.35 s in
        // total.
        g.Host.StepSeconds(0.2f);
        Assert.True(g.Svc.PopUpObject.activeSelf);
        g.Host.StepSeconds(0.15f);
        Assert.False(g.Svc.PopUpObject.activeSelf);
        Assert.False(g.Host.QuitRequested);
    }

    /// <summary>
    /// False stands for the quit question and true for the review request; both must close in the
    /// same way.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_second_back_key_closes_the_dialog_as_no_does(bool review)
    {
        using var g = new TestGame();
        if (review) g.Svc.PopUpMini.ShowReview();
        else g.Host.PressKey(KeyCode.Escape);
        // Longer than the closing delay, so the dialog is shown to stay up until a key is pressed.
        g.Host.StepSeconds(0.4f);
        Assert.True(g.Svc.PopUpObject.activeSelf);
        g.Host.PressKey(KeyCode.Escape);
        g.Host.StepSeconds(0.35f);
        Assert.False(g.Svc.PopUpObject.activeSelf);
        Assert.False(g.Host.QuitRequested);
        Assert.Empty(g.Host.OpenedUrls); // the review dialog closed without opening the store
        // _stat keeps the kind of dialog after closing, so it reveals whether the second press
        // reopened it as a quit question.
        Assert.Equal(review ? PopUpMini.stat.goReview : PopUpMini.stat.quitApp, g.Svc.PopUpMini._stat); // not turned into the quit question
    }

    [Fact]
    public void The_back_key_closes_the_service_screen_without_asking_to_quit()
    {
        using var g = new TestGame();
        g.Host.Tap(g.Svc.LeaderboardButton);
        Assert.True(LocalGameService.ScreenShowing);
        g.Host.PressKey(KeyCode.Space); // the start key does nothing behind the screen
        Assert.Equal(GameStatus.Ready, g.Car.gStat);
        // This press is used up by closing the screen. Only the next one, with nothing in front,
        // raises the quit question.
        g.Host.PressKey(KeyCode.Escape);
        Assert.False(LocalGameService.ScreenShowing);
        Assert.False(g.Svc.PopUpObject.activeSelf);
        g.Host.PressKey(KeyCode.Escape);
        Assert.True(g.Svc.PopUpObject.activeSelf);
    }

    [Fact]
    public void The_back_key_during_a_run_or_on_the_result_screen_asks_nothing()
    {
        using var g = new TestGame();
        g.Start();
        // During a run the key toggles the pause, so two presses bring the run back and neither
        // opens the dialog.
        g.Host.PressKey(KeyCode.Escape); // pauses the run
        Assert.False(g.Svc.PopUpObject.activeSelf);
        g.Host.PressKey(KeyCode.Escape); // and resumes it
        g.Host.StepSeconds(3.1f);
        g.Crash();
        // After the crash the key changes nothing: no dialog opens and the status stays at Result.
        g.Host.PressKey(KeyCode.Escape);
        Assert.False(g.Svc.PopUpObject.activeSelf);
        Assert.Equal(GameStatus.Result, g.Car.gStat);
    }
}
