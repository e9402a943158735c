using SkerryDash.Platform;

namespace SkerryDash.Drive;

/// <summary>The direction of a run of the road.</summary>
public enum TileDirection { forward = 0, right = 1, left = 2 }

/// <summary>The four corner tiles, named by where the road leaves them.</summary>
public enum Corner { topR = 0, topL = 1, btmR = 2, btmL = 3 }

/// <summary>One road square: its sprite and four walls (upper, lower, left, right).</summary>
public sealed class Tile : Behaviour
{
    public GameObject[] Colliders = new GameObject[4];
    public SpriteRenderer? _spriteRender;
    public Sprite? Road;
    public Sprite? cornerImage;
    public Corner corner;
    /// <summary>True while the tile is laid as a corner (the last corner set stays in <see cref="corner"/>).</summary>
    public bool isCorner { get; private set; }

    const int Upper = 0, Lower = 1, LeftWall = 2, RightWall = 3;

    public void SetVertical()
    {
        isCorner = false;
        SetSprite(Road, false, false);
        SetWalls(false, false, true, true);
    }

    public void SetHorizontal()
    {
        isCorner = false;
        SetSprite(Road, false, false);
        SetWalls(true, true, false, false);
    }

    public void SetCorner(Corner _corner)
    {
        corner = _corner;
        isCorner = true;
        if (_spriteRender != null) _spriteRender.sprite = cornerImage;
        switch (_corner)
        {
            case Corner.topR: SetSprite(cornerImage, false, false); SetWalls(true, false, true, false); break;
            case Corner.topL: SetSprite(cornerImage, true, false); SetWalls(true, false, false, true); break;
            case Corner.btmR: SetSprite(cornerImage, true, true); SetWalls(false, true, false, true); break;
            case Corner.btmL: SetSprite(cornerImage, false, true); SetWalls(false, true, true, false); break;
        }
    }

    void SetSprite(Sprite? sprite, bool flipX, bool flipY)
    {
        if (_spriteRender == null) return;
        _spriteRender.sprite = sprite;
        _spriteRender.flipX = flipX;
        _spriteRender.flipY = flipY;
    }

    void SetWalls(bool upper, bool lower, bool left, bool right)
    {
        Colliders[Upper].SetActive(upper);
        Colliders[Lower].SetActive(lower);
        Colliders[LeftWall].SetActive(left);
        Colliders[RightWall].SetActive(right);
    }
}

/// <summary>Editing aid for tiles arranged by hand: applies the vertical or horizontal wall layout once.</summary>
public sealed class TileSetter : Behaviour
{
    public GameObject[] Colliders = new GameObject[4];
    public bool front, side;

    public override void Update()
    {
        if (front)
        {
            front = false;
            Colliders[0].SetActive(false); Colliders[1].SetActive(false);
            Colliders[2].SetActive(true); Colliders[3].SetActive(true);
        }
        if (side)
        {
            side = false;
            Colliders[0].SetActive(true); Colliders[1].SetActive(true);
            Colliders[2].SetActive(false); Colliders[3].SetActive(false);
        }
    }
}

/// <summary>One of the two tile pools; lays its whole stretch of road from its cursor.</summary>
public sealed class RoadGenerator : Behaviour
{
    public List<Tile> Tiles = new();
    public List<Tile> LastTiles = new();
    public int LineMin = 2;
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

        if (startNum >= 1) Tiles[startNum - 1].SetCorner(corner);

        int end = startNum + lineCount;
        for (int i = startNum; i < end; i++)
        {
            if (i >= Tiles.Count)
            {
                beforeDirection = dir;
                beforeCount = Tiles.Count;
                return true;
            }
            var tile = Tiles[i];
            if (i == 0)
            {
                tile.SetCorner(corner);
                tile.transform.position = pos;
            }
            else
            {
                pos = pos + Step(dir);
                tile.transform.position = pos;
                if (dir == TileDirection.forward) tile.SetVertical(); else tile.SetHorizontal();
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

/// <summary>Lays the two generators' stretches in turn.</summary>
[StaticState]
public sealed class RoadGenerateControl : Behaviour
{
    public static RoadGenerateControl? current { get; private set; }
    public static void ResetStatics() => current = null;

    public RoadGenerator generatorA = null!;
    public RoadGenerator generatorB = null!;
    public bool currentGenA;

    public override void Awake() => current = this;

    public override void Start() => GenerateRoad();

    public void GenerateRoad()
    {
        if (currentGenA)
        {
            currentGenA = false;
            generatorB.pos = generatorA.pos + new Vector3(0, 2, 0);
            generatorB.MakeTiles();
        }
        else
        {
            currentGenA = true;
            generatorA.pos = generatorB.pos + new Vector3(0, 2, 0);
            generatorA.MakeTiles();
        }
    }

    /// <summary>Where tiles of a stretch that is no longer the road wait until they are laid again.</summary>
    public static readonly Vector3 ParkedPosition = new(0, -1000, 0);

    public void Reset()
    {
        // B's stretch from before the reset could lie across A's new path; park it out of reach.
        generatorB.Park();
        generatorA.pos = Vector3.zero;
        generatorB.pos = Vector3.zero;
        currentGenA = false;
        GenerateRoad();
    }
}
