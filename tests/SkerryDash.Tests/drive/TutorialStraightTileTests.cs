using SkerryDash.Drive;
using SkerryDash.Platform;

namespace SkerryDash.Tests.Drive;

[Collection("World")]
public class TutorialStraightTileTests
{
    [Fact]
    public void A_straight_tile_that_keeps_a_corner_name_does_not_freeze_the_tutorial()
    {
        using var g = new TestGame(new() { Seed = 5, TutorialDone = false });
        var car = g.Car;
        g.Start();
        // The pool's last tile of a stretch that ends on a forward run stays straight, named "before".
        var tile = g.Refs.Road.generatorA.Tiles[^1];
        tile.SetVertical();
        tile.name = "before";
        car.OnTriggerEnter2D(tile.GetComponent<BoxCollider2D>()!);
        Assert.True(car.tutorialColliderEntered);
        g.Host.Step(10);
        Assert.Equal((false, 0), (car.tutorialColliderEntered, car.tutorialCheckTick)); // the check ran
        Assert.Equal(1f, Time.timeScale);
        Assert.False(car.RightBtnIndicator.activeSelf || car.LeftBtnIndicator.activeSelf);
        car.checkTutorialPause();
        Assert.Equal(1f, Time.timeScale);

        // A corner with the same name still freezes.
        tile.SetCorner(Corner.topL);
        car.checkTutorialPause();
        Assert.Equal(0f, Time.timeScale);
        Assert.True(car.LeftBtnIndicator.activeSelf);
    }
}
