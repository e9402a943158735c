using SkerryDash.Platform;

namespace SkerryDash.Drive;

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
