/*
 * Plays a whole run on autopilot, crashes it, and starts a second game on the same data folder to
 * see that the best distance was saved. GameScene.SummaryLine gives the state, distance and best
 * that are compared.
 */
using SkerryDash.Drive;
using SkerryDash.Scenes;

namespace SkerryDash.Tests.Scenes;

[Collection("World")]
public sealed class EndToEndTests
{
    [Fact]
    public void An_autopilot_run_stopped_by_a_wrong_turn_is_saved_and_read_back_at_the_next_start()
    {
        var dir = Path.Combine(Path.GetTempPath(), "skerry-e2e-" + Guid.NewGuid().ToString("N"));
        try
        {
            int best;
            using (var g = new TestGame(new() { DataRoot = dir, Autopilot = true }))
            {
                Assert.True(g.Host.StepUntil(() => g.Car.gStat == GameStatus.Start && PlayData.currentDistance >= 150, 60 * 60));
                g.Crash();
                Assert.True(g.S.ResultScreen.activeSelf);
                Assert.True(g.S.BestMark.activeSelf);
                best = PlayData.MaxDistance;
                // The folder is new, so this first run is also the best one.
                Assert.Equal(PlayData.currentDistance, best);
                Assert.Equal($"run: state=Result distance={best} best={best}", GameScene.SummaryLine());
                g.Host.StepSeconds(2); // the autopilot leaves the result screen alone
                Assert.True(g.S.ResultScreen.activeSelf);
            }
            // The first game is disposed by now. TutorialDone is false, so the tutorial flag
            // checked below has to come from the save.
            using var again = new TestGame(new() { DataRoot = dir, TutorialDone = false });
            Assert.Equal($"run: state=Ready distance=0 best={best}", GameScene.SummaryLine());
            Assert.True(PlayData.TutorialCheck);
        }
        finally { Directory.Delete(dir, true); }
    }
}
