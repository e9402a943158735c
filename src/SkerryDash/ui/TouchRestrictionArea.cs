/*
 * Static calls switch one shared object on and off through the instance that woke last; with no
 * instance or no object assigned, switching does nothing and isOn reads false.
 */
using SkerryDash.Platform;

namespace SkerryDash.UI;

/// <summary>A switchable object that blocks touches, for instance during a transition.</summary>
[StaticState]
public sealed class TouchRestrictionArea : Behaviour
{
    public static TouchRestrictionArea? current { get; private set; }
    public static void ResetStatics() => current = null;

    public GameObject? restrictionArea;

    public override void Awake() => current = this;

    public static bool isOn => current?.restrictionArea?.activeInHierarchy ?? false;
    public static void On() => current?.restrictionArea?.SetActive(true);
    public static void Off() => current?.restrictionArea?.SetActive(false);
}
