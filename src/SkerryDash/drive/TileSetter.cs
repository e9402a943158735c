using SkerryDash.Platform;

namespace SkerryDash.Drive;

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
