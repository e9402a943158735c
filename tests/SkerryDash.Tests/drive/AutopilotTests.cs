/*
 * Runs the autopilot for long stretches of simulated time to check that it stays on the road and
 * that steady driving allocates no memory. Both tests wait up to 120 frames for the autopilot to
 * start the run, then step the host at 60 frames a second.
 */
using SkerryDash.Drive;
using SkerryDash.Services;

namespace SkerryDash.Tests.Drive;

[Collection("World")]
public class AutopilotTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Drives_ten_minutes_without_touching_a_wall(int seed)
    {
        using var g = new TestGame(new() { Seed = seed, Autopilot = true });
        g.Host.StepUntil(() => g.Car.gStat == GameStatus.Start, 120);
        Assert.Equal(GameStatus.Start, g.Car.gStat);
        for (int i = 0; i < 60 * 600; i++)
        {
            g.Host.Step();
            Assert.True(g.Car.gStat == GameStatus.Start, $"run ended after {i / 60f:F1} s at {g.CarT.position}, distance {g.Car.tempDistance}");
        }
        // Ten minutes at 20 metres a second is 12000 metres, with 10 either way for the start.
        Assert.InRange(g.Car.tempDistance, 11990, 12010);
        Assert.Equal(8f, g.Car.speed);
    }

    [Fact]
    public void Five_minutes_at_top_speed_allocate_nothing_once_warm()
    {
        using var g = new TestGame(new() { Seed = 3, Autopilot = true });
        // What the test harness keeps for other tests (console lines, sounds asked for) is not the game's.
        AudioSourcePool.EffectPlayed -= g.Effects.Add;
        g.Host.KeepLog = false;
        g.Host.Audio = null;
        g.Host.StepUntil(() => g.Car.gStat == GameStatus.Start, 120);
        g.Host.Step(60 * 10);
        // The counter covers this thread alone, which also runs the steps; the ten seconds before
        // it absorb first-use allocations.
        long before = GC.GetAllocatedBytesForCurrentThread();
        g.Host.Step(60 * 300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(GameStatus.Start, g.Car.gStat);
        Assert.Equal(0, allocated);
    }
}
