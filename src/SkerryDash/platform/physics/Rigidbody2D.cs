namespace SkerryDash.Platform;

/// <summary>Marks an object as a moving body: only moving bodies are tested against the other colliders.</summary>
public sealed class Rigidbody2D : Behaviour
{
    public override void OnEnable() => gameObject.world?.physics.AddBody(this);
    public override void OnDisable() => gameObject.world?.physics.RemoveBody(this);
}
