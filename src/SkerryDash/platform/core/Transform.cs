namespace SkerryDash.Platform;

public enum Space { World, Self }

/// <summary>Position, rotation about the view axis (degrees) and scale, with a parent and children.</summary>
public sealed class Transform
{
    readonly List<Transform> _children = new();
    Transform? _parent;
    Vector3 _localPosition;
    float _localRotation;
    Vector3 _localScale = Vector3.one;

    // A change of a transform gives it and everything below it a stamp never used before, so a cache of
    // world placement (collider bounds) is valid while the stamp it was made at is unchanged. Stamps are
    // only compared for equality and never seen by the game, so a new world does not reset the counter.
    static long _stampCounter;
    long _stamp;

    internal Transform(GameObject owner) { gameObject = owner; _stamp = Interlocked.Increment(ref _stampCounter); }

    void MarkChanged() => Stamp(this, Interlocked.Increment(ref _stampCounter));

    static void Stamp(Transform t, long stamp)
    {
        t._stamp = stamp;
        var children = t._children;
        for (int i = 0; i < children.Count; i++) Stamp(children[i], stamp);
    }

    /// <summary>Changes whenever the world placement of this transform may have changed.</summary>
    internal long WorldStamp => _stamp;

    public GameObject gameObject { get; }
    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }
    public IReadOnlyList<Transform> children => _children;
    internal List<Transform> childList => _children;
    public int childCount => _children.Count;
    public Transform GetChild(int i) => _children[i];
    public string name { get => gameObject.name; set => gameObject.name = value; }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("a transform cannot be its own ancestor");
        var worldPos = position;
        var worldRot = RawWorldRotation;
        var worldScale = lossyScale;
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);
        MarkChanged();
        if (worldPositionStays)
        {
            position = worldPos;
            rotationZ = worldRot;
            var p = newParent?.lossyScale ?? Vector3.one;
            localScale = new Vector3(p.x == 0 ? 0 : worldScale.x / p.x, p.y == 0 ? 0 : worldScale.y / p.y, p.z == 0 ? 0 : worldScale.z / p.z);
        }
        gameObject.OnParentChanged();
    }

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; MarkChanged(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; MarkChanged(); } }

    /// <summary>Local rotation about the view axis in degrees, read back in [0, 360).</summary>
    public float localRotationZ { get => Normalize(_localRotation); set { _localRotation = value; MarkChanged(); } }

    public Vector3 localEulerAngles
    {
        get => new(0, 0, Normalize(_localRotation));
        set { _localRotation = value.z; MarkChanged(); }
    }

    float RawWorldRotation => _parent == null ? _localRotation : _parent.RawWorldRotation + _localRotation;

    /// <summary>World rotation about the view axis in degrees, read back in [0, 360).</summary>
    public float rotationZ
    {
        get => Normalize(RawWorldRotation);
        set { _localRotation = _parent == null ? value : value - _parent.RawWorldRotation; MarkChanged(); }
    }

    public Vector3 eulerAngles
    {
        get => new(0, 0, rotationZ);
        set => rotationZ = value.z;
    }

    public Vector3 lossyScale
    {
        get
        {
            if (_parent == null) return _localScale;
            var p = _parent.lossyScale;
            return new Vector3(p.x * _localScale.x, p.y * _localScale.y, p.z * _localScale.z);
        }
    }

    public Vector3 position
    {
        get => _parent == null ? _localPosition : _parent.TransformPoint(_localPosition);
        set { _localPosition = _parent == null ? value : _parent.InverseTransformPoint(value); MarkChanged(); }
    }

    /// <summary>The local +y axis in world space: the heading the object faces.</summary>
    public Vector3 up
    {
        get { var (s, c) = SinCos(RawWorldRotation); return new Vector3(-s, c, 0); }
    }

    public Vector3 right
    {
        get { var (s, c) = SinCos(RawWorldRotation); return new Vector3(c, s, 0); }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        var scale = lossyScale;
        var (s, c) = SinCos(RawWorldRotation);
        float x = local.x * scale.x, y = local.y * scale.y;
        var origin = position;
        return new Vector3(origin.x + c * x - s * y, origin.y + s * x + c * y, origin.z + local.z * scale.z);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var origin = position;
        var scale = lossyScale;
        var (s, c) = SinCos(RawWorldRotation);
        float dx = world.x - origin.x, dy = world.y - origin.y;
        float x = c * dx + s * dy, y = -s * dx + c * dy;
        return new Vector3(scale.x == 0 ? 0 : x / scale.x, scale.y == 0 ? 0 : y / scale.y, scale.z == 0 ? 0 : (world.z - origin.z) / scale.z);
    }

    /// <summary>Moves by <paramref name="delta"/>, by default along the object's own axes (its heading), as engines do.</summary>
    public void Translate(Vector3 delta, Space relativeTo = Space.Self) =>
        position = position + (relativeTo == Space.Self ? TransformDirection(delta) : delta);

    /// <summary>A direction in local axes turned into world axes (rotation only, no scale).</summary>
    public Vector3 TransformDirection(Vector3 local)
    {
        var (s, c) = SinCos(RawWorldRotation);
        return new Vector3(c * local.x - s * local.y, s * local.x + c * local.y, local.z);
    }

    public Transform? Find(string childName)
    {
        foreach (var c in _children) if (c.name == childName) return c;
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    static float Normalize(float deg)
    {
        var r = deg % 360f;
        if (r < 0) r += 360f;
        return r >= 360f ? 0 : r;
    }

    /// <summary>Sine and cosine, exact for whole multiples of 90 degrees so headings never drift.</summary>
    internal static (float sin, float cos) SinCos(float deg)
    {
        var n = Normalize(deg);
        if (n == 0) return (0, 1);
        if (n == 90) return (1, 0);
        if (n == 180) return (0, -1);
        if (n == 270) return (-1, 0);
        var rad = n * Mathf.Deg2Rad;
        return (MathF.Sin(rad), MathF.Cos(rad));
    }
}
