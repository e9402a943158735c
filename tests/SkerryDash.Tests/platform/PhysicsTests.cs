/*
 * Checks when box colliders report contact and which points they contain, each test in a
 * HeadlessHost of its own. The contact tests start from Build, which sets up a car with a body and
 * a wall without one, both writing to a single log. They move the car by its transform, step the
 * host and read the log. The box tests never step: they change transforms or sizes and query the
 * colliders directly.
 */
using SkerryDash.Platform;

namespace SkerryDash.Tests.Platform;

/// <summary>
/// Tests of one xUnit collection don't run in parallel with each other. That matters here because a
/// host works through process-wide statics such as World.Current.
/// </summary>
[Collection("World")]
public class PhysicsTests
{
    sealed class Scene
    {
        public readonly List<string> log = new();
        public GameObject car = null!, wall = null!;
    }

    /// <summary>
    /// Returns a scene that has already run one step with the two objects apart. Clearing the log
    /// afterwards drops the start-up lines, so a test sees only what its own moves cause.
    /// </summary>
    static Scene Build(HeadlessHost host)
    {
        var s = new Scene();
        host.Build(() =>
        {
            s.car = new GameObject("car") { tag = "Player" };
            s.car.AddComponent<BoxCollider2D>();
            s.car.AddComponent<Rigidbody2D>();
            s.car.AddComponent<Probe>().log = s.log;
            s.wall = new GameObject("wall") { tag = "Wall" };
            s.wall.transform.position = new Vector3(5, 0, 0);
            s.wall.AddComponent<BoxCollider2D>().size = new Vector2(2, 2);
            s.wall.AddComponent<Probe>().log = s.log;
        });
        host.Step();
        s.log.Clear();
        return s;
    }

    [Fact]
    public void ContactIsReportedOnceWhenItBeginsAndAgainOnlyAfterSeparating()
    {
        using var host = new HeadlessHost();
        var s = Build(host);
        // The query is lazy and runs over the live log again at each call, so later asserts also
        // see lines added since.
        IEnumerable<string> Contacts() => s.log.Where(l => l.Contains("Enter") || l.Contains("Exit"));
        // The wall is 2 wide around x = 5 and so covers 4 to 6. The car's box is 1 wide, so at 4.5
        // it covers 4 to 5 and overlaps. Five steps must still give just one pair of Enter lines.
        s.car.transform.position = new Vector3(4.5f, 0, 0);
        host.Step(5);
        Assert.Equal(new[] { "car:Enter wall", "wall:Enter car" }, Contacts());
        // Now the car covers 3.7 to 4.7, so the contact goes on and adds no line.
        s.car.transform.position = new Vector3(4.2f, 0.3f, 0); // still inside
        host.Step(3);
        Assert.Equal(2, Contacts().Count());

        s.car.transform.position = new Vector3(3.5f, 0, 0); // edges touch: no area, so apart
        host.Step();
        Assert.Equal(new[] { "car:Enter wall", "wall:Enter car", "car:Exit wall", "wall:Exit car" }, Contacts());
        s.car.transform.position = new Vector3(4.5f, 0, 0);
        host.Step();
        // Four earlier lines plus a new Enter pair make six; index 4 is the first line of that
        // pair.
        Assert.Equal(6, Contacts().Count());
        Assert.Equal("car:Enter wall", Contacts().ElementAt(4));
    }

    [Fact]
    public void ContactsAreReportedBeforeTheUpdates()
    {
        using var host = new HeadlessHost();
        var s = Build(host);
        s.car.transform.position = new Vector3(5, 0, 0);
        host.Step();
        // Both sides hear of the contact before the first Update, and all Updates come before the
        // first LateUpdate.
        Assert.Equal(new[] { "car:Enter wall", "wall:Enter car", "car:Update", "wall:Update", "car:LateUpdate", "wall:LateUpdate" },
            s.log.Where(l => !l.EndsWith("Start")));
    }

    [Fact]
    public void InactiveObjectsHaveNoColliderInForce()
    {
        using var host = new HeadlessHost();
        var s = Build(host);
        s.wall.SetActive(false);
        s.car.transform.position = new Vector3(5, 0, 0);
        host.Step(2);
        Assert.DoesNotContain("car:Enter wall", s.log);
        // The point lies in the wall's square (4 to 6, -1 to 1) but outside the car's (4.5 to 5.5,
        // -0.5 to 0.5), so only the wall could have answered.
        Assert.Null(host.World.physics.OverlapPoint(new Vector2(5.8f, 0.8f)));
        // The car has not moved: switching the wall back on is enough to begin a contact.
        s.wall.SetActive(true);
        host.Step();
        Assert.Contains("car:Enter wall", s.log);
    }

    [Fact]
    public void DisabledBodyIsNotTested()
    {
        using var host = new HeadlessHost();
        var s = Build(host);
        // Only the body is switched off. Both colliders stay enabled, and the wall has no body of
        // its own, so no enabled body is left to start a contact.
        s.car.GetComponent<Rigidbody2D>()!.enabled = false;
        s.car.transform.position = new Vector3(5, 0, 0);
        host.Step(2);
        Assert.DoesNotContain(s.log, l => l.Contains("Enter"));
    }

    /// <summary>
    /// Points are relative to the box centre. Unturned, a 4 by 1 box reaches 2 along x and 0.5
    /// along y; a quarter turn swaps the two, so (0, 1.9) is inside. Scale 2 doubles the reach to
    /// 4, which takes in 3.9, and 450 degrees counts as 90.
    /// </summary>
    [Theory]
    // size, rotation, scale, point, inside
    [InlineData(4f, 1f, 0f, 1f, 1.9f, 0f, true)]
    [InlineData(4f, 1f, 0f, 1f, 0f, 1.9f, false)]
    [InlineData(4f, 1f, 90f, 1f, 1.9f, 0f, false)]
    [InlineData(4f, 1f, 90f, 1f, 0f, 1.9f, true)]
    [InlineData(4f, 1f, -90f, 1f, 0f, -1.9f, true)]
    [InlineData(4f, 1f, 270f, 1f, 0.6f, 0f, false)]
    [InlineData(4f, 1f, 180f, 1f, -1.9f, 0.4f, true)]
    [InlineData(4f, 1f, 450f, 1f, 0f, 1.9f, true)]
    [InlineData(4f, 1f, 90f, 2f, 0f, 3.9f, true)]
    [InlineData(4f, 1f, 0f, 1f, 2f, 0.5f, true)] // the edge counts for a point
    public void BoxesSwapWidthAndHeightWhenTurnedAQuarter(float w, float h, float rot, float scale, float px, float py, bool inside)
    {
        using var host = new HeadlessHost();
        BoxCollider2D box = null!;
        host.Build(() =>
        {
            var go = new GameObject("box");
            go.transform.position = new Vector3(10, 10, 0);
            go.transform.localEulerAngles = new Vector3(0, 0, rot);
            go.transform.localScale = new Vector3(scale, scale, 1);
            box = go.AddComponent<BoxCollider2D>();
            box.size = new Vector2(w, h);
        });
        Assert.Equal(inside, box.OverlapPoint(new Vector2(10 + px, 10 + py)));
        // The world's query has to agree with the collider's own answer.
        Assert.Equal(inside ? box : null, host.World.physics.OverlapPoint(new Vector2(10 + px, 10 + py)));
    }

    [Fact]
    public void BoundsFollowTheParentSizeAndOffset()
    {
        using var host = new HeadlessHost();
        BoxCollider2D box = null!;
        GameObject road = null!;
        host.Build(() =>
        {
            road = new GameObject("road");
            var tile = new GameObject("tile", road.transform);
            tile.transform.localPosition = new Vector3(1, 0, 0);
            box = tile.AddComponent<BoxCollider2D>();
        });
        Assert.True(box.OverlapPoint(new Vector2(1, 0)));
        // No step follows the move, so the query must work from the current transforms and not
        // from bounds kept since the last step.
        road.transform.position = new Vector3(0, 10, 0);
        Assert.False(box.OverlapPoint(new Vector2(1, 0)));
        Assert.True(box.OverlapPoint(new Vector2(1, 10)));
        // Turning the road by 90 degrees takes the tile's local (1, 0) to (0, 1), which is (0, 11)
        // with the road at y = 10.
        road.transform.localEulerAngles = new Vector3(0, 0, 90);
        Assert.True(box.OverlapPoint(new Vector2(0, 11)));
        box.offset = new Vector2(0, 3); // offset turns with the object
        Assert.True(box.OverlapPoint(new Vector2(-3, 11)));
        // The length of 9 now lies along x, centred on -3, so it covers -7.5 to 1.5 and takes in
        // -7.
        box.size = new Vector2(1, 9);
        Assert.True(box.OverlapPoint(new Vector2(-7, 11)));
    }

    [Fact]
    public void PointQueryReturnsEveryColliderThatContainsThePoint()
    {
        using var host = new HeadlessHost();
        BoxCollider2D a = null!, b = null!;
        host.Build(() =>
        {
            a = new GameObject("a").AddComponent<BoxCollider2D>();
            a.size = new Vector2(4, 4);
            var go = new GameObject("b");
            go.transform.position = new Vector3(1.5f, 0, 0);
            b = go.AddComponent<BoxCollider2D>();
        });
        var hits = new List<Collider2D>();
        // Box a covers x from -2 to 2 and b from 1 to 2, so both hold this point. The expected
        // list also fixes the order, a before b.
        host.World.physics.OverlapPoint(new Vector2(1.5f, 0.2f), hits);
        Assert.Equal(new Collider2D[] { a, b }, hits);
        hits.Clear();
        host.World.physics.OverlapPoint(new Vector2(-1.5f, 0), hits);
        Assert.Equal(new Collider2D[] { a }, hits);
        hits.Clear();
        host.World.physics.OverlapPoint(new Vector2(5, 5), hits);
        Assert.Empty(hits);
    }
}
