namespace SkerryDash.Platform;

/// <summary>A scroll view; the kit only needs putting it back at its start.</summary>
public sealed class UIScrollView : Behaviour
{
    Vector3 _start;
    bool _hasStart;
    public override void Awake() { _start = transform.localPosition; _hasStart = true; }
    protected internal override void OnCloned() { _hasStart = false; }
    public void ResetPosition()
    {
        if (_hasStart) transform.localPosition = _start;
    }
}
