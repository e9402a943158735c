/*
 * Checks the road, which two generators lay in turns, each stretch beginning 2 units above the end
 * of the one before. The tests lay stretches through GenerateRoad, Reset or the car touching tile
 * 25, then read positions, corners and walls from the tiles. Stretch gives the tiles that make up
 * the road, and its last entry is the end the next stretch must join. Layouts are random, so the
 * shape is tested over many seeds, and the seed in a failure message lets the same road be laid
 * again.
 */
using SkerryDash.Drive;
using SkerryDash.Platform;

namespace SkerryDash.Tests.Drive;

[Collection("World")]
public class RoadTests
{
    static readonly string[] CornerNames = { "before", "beforeC" };

    /// <summary>The centre of each tile of a generator's stretch in laying order, with the closing tiles if shown.</summary>
    static List<Tile> Stretch(RoadGenerator g)
    {
        // A copy, so adding the closing tiles leaves the generator's own tiles as they are.
        var list = new List<Tile>(g.Tiles);
        // Hidden closing tiles are no part of the road. Counting them would give a wrong end for
        // the next stretch to join.
        foreach (var t in g.LastTiles) if (t.gameObject.activeSelf) list.Add(t);
        return list;
    }

    [Fact]
    public void First_stretch_starts_at_the_top_of_the_approach_with_a_sideways_corner()
    {
        for (int seed = 0; seed < 20; seed++)
        {
            using var g = new TestGame(new() { Seed = seed });
            var a = g.Refs.Road.generatorA;
            var first = a.Tiles[0];
            Assert.Equal(new Vector3(0, 2, 0), first.transform.position);
            Assert.Contains(first.corner, new[] { Corner.topR, Corner.topL });
            Assert.Equal(first.cornerImage, first._spriteRender!.sprite);
            Assert.Equal(first.transform.position.y, a.Tiles[1].transform.position.y); // first run goes sideways
            Assert.True(g.Refs.Road.currentGenA);
        }
    }

    [Fact]
    public void Many_random_stretches_keep_their_shape()
    {
        bool sawSidewaysEnd = false, sawForwardEnd = false;
        // 200 seeds with 4 stretches each make 800 stretches. The two flags prove at the end that
        // both branches below were taken, as a branch that is never entered would pass unnoticed.
        for (int seed = 0; seed < 200; seed++)
        {
            using var g = new TestGame(new() { Seed = seed });
            var road = g.Refs.Road;
            for (int n = 0; n < 4; n++)
            {
                // currentGenA tells which generator laid last, and GenerateRoad flips it, so the
                // generator is picked before the next stretch is laid.
                var gen = road.currentGenA ? road.generatorA : road.generatorB;
                var tiles = Stretch(gen);
                // Each step is 2 units up or sideways; y never decreases; sideways runs never follow each other.
                bool lastWasSideways = false;
                int runLength = 0;
                for (int i = 1; i < tiles.Count; i++)
                {
                    var d = tiles[i].transform.position - tiles[i - 1].transform.position;
                    Assert.True(d == new Vector3(0, 2, 0) || d == new Vector3(2, 0, 0) || d == new Vector3(-2, 0, 0), $"seed {seed}: step {d} at {i}");
                    bool sideways = d.y == 0;
                    // Up, right, right, right counts 1, 2, 3, and a fourth right would give 4 and
                    // fail. A step up leaves the count standing; the next sideways step starts it
                    // at 1 again.
                    if (sideways && lastWasSideways) runLength++;
                    else if (sideways) runLength = 1;
                    Assert.True(runLength <= 3, $"seed {seed}: sideways run longer than 3 at {i}");
                    // Two sideways steps in a row must go the same way, since right and then left
                    // would put a tile on top of an earlier one. The step before needs tile i - 2,
                    // hence i > 1.
                    if (i > 1 && sideways && lastWasSideways)
                        Assert.Equal(Math.Sign(d.x), Math.Sign((tiles[i - 1].transform.position - tiles[i - 2].transform.position).x));
                    lastWasSideways = sideways;
                }
                // Tile 25 is named after whether it ends its run.
                Assert.Contains(gen.Tiles[25].name, new[] { "25", "beforeC" });
                var last = gen.Tiles[^1];
                var lastStep = last.transform.position - gen.Tiles[^2].transform.position;
                // A stretch that ends sideways must still hand over upwards: its last tile becomes
                // a bottom corner, and three closing tiles stand 2, 4 and 6 units above it. A
                // stretch that ends forward needs none.
                if (lastStep.y == 0)
                {
                    sawSidewaysEnd = true;
                    Assert.Equal(lastStep.x > 0 ? Corner.btmR : Corner.btmL, last.corner);
                    Assert.Equal(last.cornerImage, last._spriteRender!.sprite);
                    for (int k = 0; k < 3; k++)
                    {
                        Assert.True(gen.LastTiles[k].gameObject.activeSelf);
                        Assert.Equal(last.transform.position + new Vector3(0, 2 * (k + 1), 0), gen.LastTiles[k].transform.position);
                    }
                }
                else
                {
                    sawForwardEnd = true;
                    Assert.All(gen.LastTiles, t => Assert.False(t.gameObject.activeSelf));
                }
                // Taken before the next stretch is laid, and with the closing tiles counted, so
                // after a sideways end the join lies 2 units above the third of them.
                var end = tiles[^1].transform.position;
                road.GenerateRoad();
                var next = road.currentGenA ? road.generatorA : road.generatorB;
                Assert.NotSame(gen, next);
                Assert.Equal(end + new Vector3(0, 2, 0), next.Tiles[0].transform.position);
                Assert.Contains(next.Tiles[0].corner, new[] { Corner.topR, Corner.topL });
            }
        }
        Assert.True(sawSidewaysEnd && sawForwardEnd, "both kinds of stretch end were seen");
    }

    [Fact]
    public void Tile_walls_follow_the_tile_layouts()
    {
        using var g = new TestGame();
        var tile = g.Refs.Road.generatorB.Tiles[3];
        // Reads the walls afresh at each call, in the order of Colliders. A vertical tile has the
        // last two on, a horizontal one the first two, and a corner one of each pair.
        bool[] Walls() => tile.Colliders.Select(c => c.activeSelf).ToArray();
        tile.SetVertical();
        Assert.Equal(new[] { false, false, true, true }, Walls());
        tile.SetHorizontal();
        Assert.Equal(new[] { true, true, false, false }, Walls());
        var cases = new (Corner c, bool fx, bool fy, bool[] walls)[]
        {
            (Corner.topR, false, false, new[] { true, false, true, false }),
            (Corner.topL, true, false, new[] { true, false, false, true }),
            (Corner.btmR, true, true, new[] { false, true, false, true }),
            (Corner.btmL, false, true, new[] { false, true, true, false }),
        };
        foreach (var (c, fx, fy, walls) in cases)
        {
            tile.SetCorner(c);
            Assert.Equal((fx, fy), (tile._spriteRender!.flipX, tile._spriteRender.flipY));
            Assert.Equal(walls, Walls());
        }
        // Outside 0..3: the corner and sprite change, mirroring and walls stay.
        tile.SetCorner((Corner)7);
        Assert.Equal((Corner)7, tile.corner);
        // These are still the walls of btmL, the last case of the loop above.
        Assert.Equal(new[] { false, true, true, false }, Walls());
    }

    [Fact]
    public void Touching_tile_25_lays_the_other_generator_after_the_current_end()
    {
        using var g = new TestGame();
        var road = g.Refs.Road;
        var a = road.generatorA;
        var end = Stretch(a)[^1].transform.position;
        // Kept to show that B was really moved by the touch and did not already stand there.
        var bFirstBefore = road.generatorB.Tiles[0].transform.position;
        // Put the car just below tile 25, heading for it, and let it drive in.
        g.Car.gStat = GameStatus.Start;
        var t25 = a.Tiles[25];
        g.CarT.rotationZ = 0;
        // Tile 25 may be a sideways tile or a corner, and a wall on its lower side would stop the
        // car coming from below.
        foreach (var w in t25.Colliders) w.SetActive(false);
        g.CarT.position = t25.transform.position - new Vector3(0, 1, 0);
        g.Host.Step(20);
        Assert.False(road.currentGenA);
        Assert.NotEqual(bFirstBefore, road.generatorB.Tiles[0].transform.position);
        Assert.Equal(end + new Vector3(0, 2, 0), road.generatorB.Tiles[0].transform.position);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Reset_lays_A_again_from_the_start_whichever_was_last(int stretchesLaid)
    {
        using var g = new TestGame(new() { Seed = 7 });
        var road = g.Refs.Road;
        // Building the game has already laid one stretch, so the count starts at 1. With 1 the
        // loop does nothing and A was last, with 2 it was B, with 3 A again.
        for (int i = 1; i < stretchesLaid; i++) road.GenerateRoad();
        road.Reset();
        Assert.True(road.currentGenA);
        Assert.Equal(new Vector3(0, 2, 0), road.generatorA.Tiles[0].transform.position);
        // The stale stretch is out of the car's way until it is laid again.
        Assert.All(road.generatorB.Tiles, t => Assert.True(t.transform.position.y < -100));
        var end = Stretch(road.generatorA)[^1].transform.position;
        road.GenerateRoad();
        Assert.Equal(end + new Vector3(0, 2, 0), road.generatorB.Tiles[0].transform.position);
    }

    [Fact]
    public void Laying_logs_the_last_direction_and_the_closing_tiles()
    {
        using var g = new TestGame(new() { Seed = 3 });
        var lines = g.Host.ConsoleLines.ToList();
        // Single also asserts that only one stretch has been laid so far.
        var dir = Assert.Single(lines, l => l.StartsWith("direction "));
        var made = lines.Count(l => l == "LastTiles make ");
        // A forward end logs no closing tile; either sideways end logs one line for each of the
        // three.
        Assert.Equal(dir == "direction forward" ? 0 : 3, made);
    }
}
