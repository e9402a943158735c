/*
 * Plays the tutorial in a complete TestGame, once with hand-pressed buttons and once by autopilot.
 * Both tests set TutorialDone to false, which makes the first start enter GameStatus.Tutorial
 * instead of a normal run. A freeze is recognised by Time.timeScale reaching 0, and ending the
 * tutorial shows as PlayData.TutorialCheck turning true, after which the next start gives
 * GameStatus.Start.
 */
using SkerryDash.Drive;
using SkerryDash.Platform;

namespace SkerryDash.Tests.Drive;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters here because
/// Time.timeScale and PlayData are static.
/// </summary>
[Collection("World")]
public class TutorialTests
{
    [Fact]
    public void Tutorial_freezes_at_corners_takes_only_the_indicated_button_and_offers_the_end_from_the_fourth_tap()
    {
        using var g = new TestGame(new() { Seed = 5, TutorialDone = false });
        var car = g.Car;
        g.Start();
        Assert.Equal(GameStatus.Tutorial, car.gStat);
        Assert.False(car.DistanceLabel.gameObject.activeSelf);
        Assert.True(car.ForwardTextObject.activeSelf);
        Assert.False(car.rightBtnTutorial); // before the first corner only the left button counts

        for (int corner = 1; corner <= 5; corner++)
        {
            Assert.True(g.Host.StepUntil(() => Time.timeScale == 0, 60 * 10), $"froze at corner {corner}");
            Assert.Equal(GameStatus.Tutorial, car.gStat);
            Assert.Contains(g.Host.ConsoleLines, l => l.StartsWith("corner : "));
            bool right = car.rightBtnTutorial;
            Assert.Equal(right, car.RightBtnIndicator.activeSelf);
            Assert.Equal(!right, car.LeftBtnIndicator.activeSelf);
            // Taken while frozen, so that the five steps after the wrong press can prove the car
            // stood still.
            var pos = g.CarT.position;

            // The wrong button does nothing and the game stays frozen.
            if (right) car.LeftBtnPress(); else car.RightBtnPress();
            g.Host.Step(5);
            Assert.Equal(0f, Time.timeScale);
            Assert.Equal(pos, g.CarT.position);

            if (right) car.RightBtnPress(); else car.LeftBtnPress();
            Assert.Equal(1f, Time.timeScale);
            // The end button is absent after taps 1 to 3 and present after taps 4 and 5; the fifth
            // corner shows that it stays.
            Assert.Equal(corner >= 4, car.TutorialEndBtn.activeSelf);
            g.Host.Step(8);
            Assert.Equal(GameStatus.Tutorial, car.gStat);
            Assert.Equal(4f, car.speed);
            Assert.Equal(car.reverse, car.ReverseTextObject.activeSelf);
        }

        // Ending leads to Ready, not straight into a run, so a second Start is needed.
        g.Host.Tap(car.TutorialEndBtn);
        Assert.True(PlayData.TutorialCheck);
        Assert.Equal(GameStatus.Ready, car.gStat);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0, PlayData.currentDistance);
        Assert.False(car.TutorialEndBtn.activeSelf);
        g.Start();
        Assert.Equal(GameStatus.Start, car.gStat);
    }

    [Fact]
    public void Autopilot_plays_the_tutorial_through_and_starts_a_normal_run()
    {
        using var g = new TestGame(new() { Seed = 11, Autopilot = true, TutorialDone = false });
        Assert.True(g.Host.StepUntil(() => g.Car.gStat == GameStatus.Tutorial, 120));
        Assert.True(g.Host.StepUntil(() => PlayData.TutorialCheck, 60 * 60));
        Assert.True(g.Host.StepUntil(() => g.Car.gStat == GameStatus.Start, 120));
        // Another 3600 steps without leaving Start mean that the autopilot has not crashed.
        g.Host.Step(60 * 60);
        Assert.Equal(GameStatus.Start, g.Car.gStat);
        Assert.True(g.Car.tempDistance > 1000);
    }
}
