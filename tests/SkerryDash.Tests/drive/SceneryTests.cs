/*
 * Lets the autopilot drive for 40 seconds and checks after each one that at least two rocks have
 * their centre inside the camera's view.
 */
using SkerryDash.Drive;
using SkerryDash.Platform;

namespace SkerryDash.Tests.Drive;

[Collection("World")]
public class SceneryTests
{
    [Fact]
    public void Rocks_keep_coming_along_the_whole_road()
    {
        using var g = new TestGame(new TestGameOptions { Seed = 11, Autopilot = true });
        // Collected once, so rocks can keep appearing only if these same objects are moved along
        // with the road.
        var rocks = g.Host.World.objects.Where(o => o.name == "Skerry").Select(o => o.transform).ToList();
        var cam = g.Refs.MainCamera;
        Assert.True(g.Host.StepUntil(() => g.Car.gStat == GameStatus.Start, 120));
        var start = g.CarT.position;
        for (int second = 1; second <= 40; second++)
        {
            g.Host.Step(60);
            Assert.Equal(GameStatus.Start, g.Car.gStat);
            var c = cam.transform.position;
            // orthographicSize is half the height of the view; with a size of 10 and an aspect of
            // 0.5 the half width is 5.
            float halfH = cam.orthographicSize, halfW = halfH * cam.aspect;
            int inView = rocks.Count(r => MathF.Abs(r.position.x - c.x) < halfW && MathF.Abs(r.position.y - c.y) < halfH);
            Assert.True(inView >= 2, $"{inView} rocks in view after {second} s, {c.y - start.y:F0} units up the road");
        }
        Assert.True(g.CarT.position.y - start.y > 100);
    }
}
