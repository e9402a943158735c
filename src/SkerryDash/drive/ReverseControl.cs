using SkerryDash.Platform;

namespace SkerryDash.Drive;

/// <summary>Flips the car between forward and reverse and sets the background colour to match.</summary>
[StaticState]
public sealed class ReverseControl : Behaviour
{
    public static ReverseControl? current { get; private set; }
    public static void ResetStatics() => current = null;

    public Color ReverseColor, FrontColor;
    public CarControl car = null!;
    /// <summary>The camera whose background shows the mode.</summary>
    public Camera mainCamera = null!;

    public override void Awake() => current = this;
    public override void Start() => ApplyColor();

    public void ChangeDirection()
    {
        car.reverse = !car.reverse;
        ApplyColor();
    }

    void ApplyColor() => mainCamera.backgroundColor = car.reverse ? ReverseColor : FrontColor;
}
