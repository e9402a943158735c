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
