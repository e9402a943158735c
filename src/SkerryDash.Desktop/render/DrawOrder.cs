using SkerryDash.Platform;

namespace SkerryDash.Desktop.Render;

/// <summary>
/// A world's active renderers in drawing order: by layer, then order, then their place in the world's list
/// (so equal ones keep it). The list is compared with the one last sorted, renderer by renderer with its
/// layer, order and activity; while nothing has changed the order is kept and no sort is made.
/// </summary>
internal sealed class DrawOrder
{
    long[] _keys = new long[64];
    Renderer[] _sorted = new Renderer[64];
    int _count;
    Renderer?[] _seen = new Renderer[64];
    long[] _seenKeys = new long[64];
    int _seenCount = -1;

    /// <summary>The renderers in drawing order; the first <see cref="Count"/> are this frame's.</summary>
    public Renderer[] Sorted => _sorted;
    public int Count => _count;

    /// <summary>Moves on each time the order is made again (what is kept beside it must be made again too).</summary>
    public int Version { get; private set; }

    public void Update(IReadOnlyList<Renderer> list)
    {
        if (Unchanged(list)) return;
        if (_seen.Length < list.Count)
        {
            int size = list.Count * 2;
            _keys = new long[size]; _sorted = new Renderer[size]; _seen = new Renderer[size]; _seenKeys = new long[size];
        }
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            _seen[i] = r;
            _seenKeys[i] = SeenKey(r);
            if (r.isActiveAndEnabled) { _keys[n] = SortKey(r.sortingLayerIndex, r.sortingOrder, i); _sorted[n++] = r; }
        }
        // Nothing removed from the world is held past its slot.
        Array.Clear(_seen, list.Count, Math.Max(0, _seenCount - list.Count));
        Array.Sort(_keys, _sorted, 0, n);
        Array.Clear(_sorted, n, Math.Max(0, _count - n));
        _seenCount = list.Count;
        _count = n;
        Version++;
    }

    static long SeenKey(Renderer r) => r.isActiveAndEnabled ? SortKey(r.sortingLayerIndex, r.sortingOrder, 0) : -1;

    bool Unchanged(IReadOnlyList<Renderer> list)
    {
        if (list.Count != _seenCount) return false;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!ReferenceEquals(r, _seen[i]) || SeenKey(r) != _seenKeys[i]) return false;
        }
        return true;
    }

    /// <summary>Layer, then order (clamped to ±2^20, far beyond the engine's ±32767), then the place in the list.</summary>
    internal static long SortKey(int layer, int order, int index) =>
        ((long)Math.Clamp(layer, 0, 1 << 21) << 42) | ((long)(Math.Clamp(order, -(1 << 20), (1 << 20) - 1) + (1 << 20)) << 21) | (uint)Math.Min(index, (1 << 21) - 1);
}
