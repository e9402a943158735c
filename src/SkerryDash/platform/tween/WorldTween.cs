namespace SkerryDash.Platform;

public enum Ease { Linear, InQuad, OutQuad, InOutQuad, OutCubic, OutBack, OutSine }

/// <summary>
/// A relative move of a world object with an easing curve and a completion callback. Moves add up: two
/// moves of one object at once each move it by their own offset. A finished move is recycled for a later
/// one, so a handle is good only until its move completes or is killed.
/// </summary>
public sealed class WorldMove
{
    internal Transform target = null!;
    internal Vector3 from, by, lastSet;
    internal float duration, elapsed, applied;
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
        var m = w.freeMoves.Count > 0 ? w.freeMoves.Pop() : new WorldMove();
        m.target = target; m.from = target.localPosition; m.lastSet = m.from; m.by = by; m.duration = duration; m.elapsed = 0; m.applied = 0; m.ease = ease;
        m.onComplete = onComplete; m.ignoreTimeScale = ignoreTimeScale; m.isDone = false;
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
            case Ease.OutSine: return t >= 1 ? 1 : MathF.Sin(t * MathF.PI / 2);
            default: return t;
        }
    }

    internal static void Advance(List<WorldMove> moves, Stack<WorldMove> free)
    {
        // Moves started by a completion callback begin with the next frame.
        int n = moves.Count;
        for (int i = 0; i < n; i++)
        {
            var m = moves[i];
            if (m.isDone) continue;
            m.elapsed += m.ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
            var f = m.duration <= 0 ? 1 : m.elapsed / m.duration;
            var e = Evaluate(m.ease, f);
            var now = m.target.localPosition;
            // Alone on its object it places it exactly; with other moves (or changes) it adds its step.
            var next = now == m.lastSet ? m.from + m.by * e : now + m.by * (e - m.applied);
            m.target.localPosition = next;
            m.lastSet = next;
            m.applied = e;
            if (f >= 1) { m.isDone = true; m.onComplete?.Invoke(); }
        }
        int w = 0;
        for (int i = 0; i < moves.Count; i++)
        {
            var m = moves[i];
            if (!m.isDone) { moves[w++] = m; continue; }
            m.target = null!; m.onComplete = null;
            free.Push(m);
        }
        moves.RemoveRange(w, moves.Count - w);
    }
}
