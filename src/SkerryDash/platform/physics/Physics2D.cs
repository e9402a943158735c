/*
 * Tracks enabled colliders in numbered slots and reports when a moving body starts or stops
 * overlapping one. Enabling a collider gives it a slot, and disabling it frees that slot for
 * reuse. Step compares the first active collider of each body with the slots, checks the result
 * against the flags kept from the previous pass and queues the changes. Only after all bodies are
 * tested are the queued events delivered to both objects, so callbacks may switch colliders or
 * bodies on and off without disturbing the lists being walked.
 */
namespace SkerryDash.Platform;

/// <summary>The contacts of moving bodies with the other colliders, begun and ended per frame.</summary>
public sealed class Physics2D
{
    /// <summary>
    /// A collider's index is its position here and in _slots; null marks a free slot.
    /// </summary>
    readonly List<Collider2D?> _colliders = new();
    // What the pass reads for each slot, side by side so that it touches little memory.
    struct Slot { public BoxCollider2D? box; public Transform transform; public bool skip; }
    Slot[] _slots = new Slot[64];
    readonly Stack<int> _freeSlots = new();
    readonly List<Rigidbody2D> _bodies = new();
    /// <summary>
    /// Per body, one flag per collider slot: true while the last pass found an overlap.
    /// </summary>
    readonly Dictionary<Rigidbody2D, bool[]> _overlaps = new();
    readonly List<(Collider2D self, Collider2D other, bool begin)> _events = new();
    readonly List<Collider2D> _bodyColliders = new();

    internal void Enable(Collider2D c)
    {
        if (c.index >= 0) return;
        // Decided once, on enabling: moving the object under or out of a UIRoot later has no
        // effect until the collider is enabled again.
        c.isUI = c.gameObject.GetComponentInParent<UIRoot>() != null;
        if (_freeSlots.Count > 0) { c.index = _freeSlots.Pop(); _colliders[c.index] = c; }
        else
        {
            c.index = _colliders.Count;
            _colliders.Add(c);
            // Room for every slot to be freed, so switching walls off during a run allocates nothing.
            _freeSlots.EnsureCapacity(_colliders.Count);
        }
        if (_slots.Length <= c.index) Array.Resize(ref _slots, Math.Max(_slots.Length * 2, c.index + 1));
        _slots[c.index] = new Slot { box = c as BoxCollider2D, transform = c.transform, skip = c.isUI };
    }

    internal void Disable(Collider2D c)
    {
        if (c.index < 0) return;
        // The slot may be handed to another collider, which must not inherit this one's contacts.
        // No exit event is queued here.
        foreach (var (body, flags) in _overlaps)
        {
            if (c.index < flags.Length && flags[c.index])
            {
                flags[c.index] = false;
            }
        }
        _colliders[c.index] = null;
        _slots[c.index] = new Slot { skip = true, transform = null! };
        _freeSlots.Push(c.index);
        c.index = -1;
    }

    internal void AddBody(Rigidbody2D b) { if (!_bodies.Contains(b)) _bodies.Add(b); }
    /// <summary>
    /// Forgetting the flags means a body added again gets a new begin for whatever it still
    /// overlaps.
    /// </summary>
    internal void RemoveBody(Rigidbody2D b) { _bodies.Remove(b); _overlaps.Remove(b); }

    public int colliderCount
    {
        get { int n = 0; foreach (var c in _colliders) if (c != null) n++; return n; }
    }

    /// <summary>Finds the contacts that began or ended since the last frame and reports them.</summary>
    internal void Step()
    {
        _events.Clear();
        foreach (var body in _bodies)
        {
            if (!body.isActiveAndEnabled) continue;
            // Copying the old flags keeps running contacts from beginning twice. With 64 flags and
            // 65 slots, the new array holds 130.
            if (!_overlaps.TryGetValue(body, out var flags) || flags.Length < _colliders.Count)
            {
                var grown = new bool[Math.Max(64, _colliders.Count * 2)];
                if (flags != null) Array.Copy(flags, grown, flags.Length);
                _overlaps[body] = flags = grown;
            }
            _bodyColliders.Clear();
            var comps = body.gameObject.componentList;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is Collider2D bc && bc.index >= 0) _bodyColliders.Add(bc);
            if (_bodyColliders.Count == 0) continue;
            // Only the body's first enabled collider is tested, and it is the one reported to the
            // other side.
            var self = _bodyColliders[0];
            self.GetBounds(out var ax0, out var ay0, out var ax1, out var ay1);
            var bodyTransform = body.transform;
            var slots = _slots;
            int count = Math.Min(_colliders.Count, slots.Length);
            for (int i = 0; i < count; i++)
            {
                ref var slot = ref slots[i];
                // Free and UI slots are skipped, as are the body's own colliders, which share its
                // transform.
                if (slot.skip || slot.transform == bodyTransform) continue;
                bool overlap;
                if (slot.box != null)
                {
                    slot.box.Refresh(slot.transform);
                    overlap = slot.box.Overlaps(ax0, ay0, ax1, ay1);
                }
                else
                {
                    _colliders[i]!.GetBounds(out var bx0, out var by0, out var bx1, out var by1);
                    // Strict comparison: boxes spanning 0 to 1 and 1 to 2 merely touch and do not
                    // overlap.
                    overlap = ax0 < bx1 && bx0 < ax1 && ay0 < by1 && by0 < ay1;
                }
                if (overlap != flags[i])
                {
                    flags[i] = overlap;
                    _events.Add((self, _colliders[i]!, overlap));
                }
            }
        }
        foreach (var (self, other, begin) in _events)
        {
            Deliver(self.gameObject, other, begin);
            Deliver(other.gameObject, self, begin);
        }
    }

    static void Deliver(GameObject go, Collider2D other, bool begin)
    {
        // An earlier callback in the same pass may have deactivated this object.
        if (!go.activeInHierarchy) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && b.isActiveAndEnabled && b is not Collider2D)
            {
                try
                {
                    if (begin) b.OnTriggerEnter2D(other); else b.OnTriggerExit2D(other);
                }
                catch (Exception e) when (FaultLog.Catchable(e)) { World.FaultInCurrent(e, b, begin ? "OnTriggerEnter2D" : "OnTriggerExit2D"); }
            }
        }
    }

    /// <summary>The world colliders that contain a point.</summary>
    public void OverlapPoint(Vector2 point, List<Collider2D> into)
    {
        // Appends without clearing the list; points on an edge count as inside.
        foreach (var c in _colliders)
            if (c != null && !c.isUI && c.OverlapPoint(point)) into.Add(c);
    }

    /// <summary>
    /// Returns the match in the lowest slot, which need not be the one enabled first because slots
    /// are reused.
    /// </summary>
    public Collider2D? OverlapPoint(Vector2 point)
    {
        foreach (var c in _colliders)
            if (c != null && !c.isUI && c.OverlapPoint(point)) return c;
        return null;
    }

    internal IEnumerable<Collider2D> All { get { foreach (var c in _colliders) if (c != null) yield return c; } }
}
