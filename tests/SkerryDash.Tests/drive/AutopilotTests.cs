using SkerryDash.Drive;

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
        Assert.InRange(g.Car.tempDistance, 11990, 12010);
        Assert.Equal(8f, g.Car.speed);
    }
}
