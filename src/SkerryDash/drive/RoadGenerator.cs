/*
 * Builds a stretch as alternating sideways and forward lines, using the pool's tiles in list
 * order. RoadGenerateControl sets pos, then MakeTiles calls makeLine until the pool runs out and
 * makeLastLine finishes the exit. The lines share pos, beforeDirection and beforeCount, so each
 * starts where the last one stopped. Afterwards pos holds the last laid tile, from which the other
 * generator's start is taken.
 */
using SkerryDash.Platform;

namespace SkerryDash.Drive;

/// <summary>One of the two tile pools; lays its whole stretch of road from its cursor.</summary>
public sealed class RoadGenerator : Behaviour
{
    public List<Tile> Tiles = new();
    public List<Tile> LastTiles = new();
    public int LineMin = 2;
    /// <summary>
    /// Exclusive bound of random.Next: with 2 and 4 a line takes 2 or 3 tiles. Lines need at least
    /// one tile, or the loop in MakeTiles makes no progress.
    /// </summary>
    public int LineMax = 4;
    public Vector3 pos;
    public TileDirection beforeDirection;
    public int beforeCount;
    /// <summary>The random source; any uniform generator (tests give a seeded one).</summary>
    public Random random = Random.Shared;

    // Tile names are fixed texts, so laying a stretch allocates nothing once the index names exist.
    static readonly string[] DirectionLines = Enum.GetNames<TileDirection>().Select(n => "direction " + n).ToArray();
    static readonly string[] IndexNames = Enumerable.Range(0, 256).Select(i => i.ToString()).ToArray();

    public void MakeTiles()
    {
        // Starting from forward makes the first line turn left or right.
        beforeDirection = TileDirection.forward;
        beforeCount = 0;
        while (!makeLine(random.Next(LineMin, LineMax), beforeCount, beforeDirection)) { }
        makeLastLine(beforeDirection);
    }

    public bool makeLine(int lineCount, int startNum, TileDirection _direction)
    {
        TileDirection dir;
        Corner corner;
        switch (_direction)
        {
            case TileDirection.forward:
                if (random.Next(0, 2) == 0) { dir = TileDirection.left; corner = Corner.topL; }
                else { dir = TileDirection.right; corner = Corner.topR; }
                break;
            case TileDirection.right: dir = TileDirection.forward; corner = Corner.btmR; break;
            default: dir = TileDirection.forward; corner = Corner.btmL; break;
        }

        // The previous line's last tile was laid straight; it becomes the bend into this line.
        // After 3 tiles left from (0,0), tile 2 at (-4,0) turns into btmL and tile 3 goes to
        // (-4,2).
        if (startNum >= 1) Tiles[startNum - 1].SetCorner(corner);

        int end = startNum + lineCount;
        for (int i = startNum; i < end; i++)
        {
            if (i >= Tiles.Count)
            {
                // The pool ended inside the line; the direction is still recorded because
                // makeLastLine depends on it.
                beforeDirection = dir;
                beforeCount = Tiles.Count;
                return true;
            }
            var tile = Tiles[i];
            if (i == 0)
            {
                // Tile 0 has no predecessor to bend, so it is the corner itself and sits at pos
                // without a step.
                tile.SetCorner(corner);
                tile.transform.position = pos;
            }
            else
            {
                pos = pos + Step(dir);
                tile.transform.position = pos;
                if (dir == TileDirection.forward) tile.SetVertical(); else tile.SetHorizontal();
                // A stretch ending sideways must turn up here, to meet the forward tiles of
                // makeLastLine.
                if (i == Tiles.Count - 1 && dir != TileDirection.forward)
                    tile.SetCorner(dir == TileDirection.left ? Corner.btmL : Corner.btmR);
            }
            tile.name = i == end - 1 ? (i == 25 ? "beforeC" : "before") : i == 0 ? "before" : Name(i);
        }
        beforeDirection = dir;
        beforeCount = end;
        return end >= Tiles.Count;
    }

    public void makeLastLine(TileDirection dir)
    {
        Debug.Log(DirectionLines[(int)dir]);
        if (dir == TileDirection.forward)
        {
            // The stretch already leaves forward, so the next one can join directly.
            foreach (var t in LastTiles) t.gameObject.SetActive(false);
            return;
        }
        for (int i = 0; i < 3 && i < LastTiles.Count; i++)
        {
            var t = LastTiles[i];
            t.gameObject.SetActive(true);
            t.SetVertical();
            pos = pos + new Vector3(0, 2, 0);
            t.transform.position = pos;
            Debug.Log("LastTiles make ");
        }
    }

    /// <summary>Moves every tile of this generator out of the car's reach until it is laid again.</summary>
    public void Park()
    {
        foreach (var t in Tiles) t.transform.position = RoadGenerateControl.ParkedPosition;
        foreach (var t in LastTiles) t.transform.position = RoadGenerateControl.ParkedPosition;
    }

    static Vector3 Step(TileDirection dir) => dir switch
    {
        TileDirection.forward => new Vector3(0, 2, 0),
        TileDirection.right => new Vector3(2, 0, 0),
        _ => new Vector3(-2, 0, 0),
    };

    static string Name(int i) => i < IndexNames.Length ? IndexNames[i] : i.ToString();
}
