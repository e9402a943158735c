namespace SkerryDash.Platform;

/// <summary>A 2D trigger collider.</summary>
public abstract class Collider2D : Behaviour
{
    internal int index = -1;
    internal bool isUI;
    public bool isTrigger = true;

    internal override Component CloneForInstantiate()
    {
        var c = (Collider2D)base.CloneForInstantiate();
        c.index = -1; // the copy takes its own slot when it is enabled
        return c;
    }
    public abstract bool GetBounds(out float minX, out float minY, out float maxX, out float maxY);
    public bool OverlapPoint(Vector2 p) =>
        GetBounds(out var x0, out var y0, out var x1, out var y1) && p.x >= x0 && p.x <= x1 && p.y >= y0 && p.y <= y1;

    public override void OnEnable() => gameObject.world?.physics.Enable(this);
    public override void OnDisable() => gameObject.world?.physics.Disable(this);
}

/// <summary>An axis-aligned box: rotation is a whole multiple of 90 degrees, so width and height swap at 90 and 270.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = new(1, 1);
    public Vector2 offset;

    // World bounds of the last computation; valid while the transform chain, size and offset are unchanged.
    long _cachedStamp = -1;
    Vector2 _cachedSize, _cachedOffset;
    float _minX, _minY, _maxX, _maxY;

    public override bool GetBounds(out float minX, out float minY, out float maxX, out float maxY)
    {
        Refresh(transform);
        minX = _minX; minY = _minY; maxX = _maxX; maxY = _maxY;
        return true;
    }

    /// <summary>Brings the cached world bounds up to date (the physics pass calls this, not virtual).</summary>
    internal void Refresh(Transform t)
    {
        var stamp = t.WorldStamp;
        if (stamp == _cachedStamp && size == _cachedSize && offset == _cachedOffset) return;
        Compute(t);
        _cachedStamp = stamp; _cachedSize = size; _cachedOffset = offset;
    }

    internal bool Overlaps(float ax0, float ay0, float ax1, float ay1) =>
        ax0 < _maxX && _minX < ax1 && ay0 < _maxY && _minY < ay1;

    void Compute(Transform t)
    {
        var center = t.TransformPoint(new Vector3(offset.x, offset.y, 0));
        var scale = t.lossyScale;
        float w = MathF.Abs(size.x * scale.x), h = MathF.Abs(size.y * scale.y);
        var rot = t.rotationZ;
        if (rot is 90f or 270f) (w, h) = (h, w);
        _minX = center.x - w * 0.5f; _maxX = center.x + w * 0.5f;
        _minY = center.y - h * 0.5f; _maxY = center.y + h * 0.5f;
    }

    internal override Component CloneForInstantiate()
    {
        var c = (BoxCollider2D)base.CloneForInstantiate();
        c._cachedStamp = -1;
        return c;
    }
}
