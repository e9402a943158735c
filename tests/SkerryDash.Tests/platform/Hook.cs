using SkerryDash.Platform;

namespace SkerryDash.Tests.Platform;

/// <summary>A behaviour that only runs what a test hands it.</summary>
public sealed class Hook : Behaviour
{
    public Action? onAwake, onStart, onUpdate;
    public override void Awake() => onAwake?.Invoke();
    public override void Start() => onStart?.Invoke();
    public override void Update() => onUpdate?.Invoke();
}
