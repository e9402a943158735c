namespace SkerryDash.Platform;

public enum Ease { Linear, InQuad, OutQuad, InOutQuad, OutCubic, OutBack }

/// <summary>A relative move of a world object with an easing curve and a completion callback.</summary>
public sealed class WorldMove
{
    internal Transform target = null!;
    internal Vector3 from, by;
    internal float duration, elapsed;
    internal Ease ease;
    internal Action? onComplete;
    internal bool ignoreTimeScale;
    public bool isDone { get; internal set; }
    public void Kill() => isDone = true;
}

/// <summary>The tweening package for world objects.</summary>
public static class WorldTween
{
    /// <summary>Moves <paramref name="target"/> by <paramref name="by"/> over <paramref name="duration"/> seconds.</summary>
    public static WorldMove MoveBy(Transform target, Vector3 by, float duration, Ease ease = Ease.Linear, Action? onComplete = null, bool ignoreTimeScale = false)
    {
        var w = World.Current ?? throw new InvalidOperationException("no world");
        var m = new WorldMove { target = target, from = target.localPosition, by = by, duration = duration, ease = ease, onComplete = onComplete, ignoreTimeScale = ignoreTimeScale };
        w.moves.Add(m);
        return m;
    }

    public static float Evaluate(Ease ease, float t)
    {
        t = Mathf.Clamp01(t);
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t);
            case Ease.OutCubic: { var u = 1 - t; return 1 - u * u * u; }
            case Ease.OutBack: { const float c1 = 1.70158f, c3 = c1 + 1; var u = t - 1; return 1 + c3 * u * u * u + c1 * u * u; }
            default: return t;
        }
    }

    internal static void Advance(List<WorldMove> moves)
    {
        // Moves started by a completion callback begin with the next frame.
        int n = moves.Count;
        for (int i = 0; i < n; i++)
        {
            var m = moves[i];
            if (m.isDone) continue;
            m.elapsed += m.ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
            var f = m.duration <= 0 ? 1 : m.elapsed / m.duration;
            m.target.localPosition = m.from + m.by * Evaluate(m.ease, f);
            if (f >= 1) { m.isDone = true; m.onComplete?.Invoke(); }
        }
        moves.RemoveAll(static m => m.isDone);
    }
}
