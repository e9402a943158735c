namespace SkerryDash.Platform;

/// <summary>
/// Faults caught in the game's callbacks. The first of each kind (place, type and message) is logged with
/// its stack; repeats are counted, the count logged at 10, 100, 1000… and, for every kind that came back,
/// once more when the application quits.
/// </summary>
public sealed class FaultLog
{
    const int MaxKinds = 256, MaxPending = 64;
    readonly Dictionary<string, int> _counts = new();
    readonly List<Exception> _pending = new();

    /// <summary>Every fault caught, repeats included.</summary>
    public int Total { get; private set; }
    /// <summary>How often each kind of fault was caught.</summary>
    public IReadOnlyDictionary<string, int> Counts => _counts;

    public void Report(Exception e, string where)
    {
        Total++;
        var key = where + ": " + e.GetType().FullName + ": " + e.Message;
        _counts.TryGetValue(key, out var n);
        n++;
        if (n > 1 || _counts.Count < MaxKinds) _counts[key] = n;
        if (n == 1) Debug.LogError("fault in " + where + " (the game goes on): " + e);
        else if (IsPowerOfTen(n)) Debug.LogError($"fault repeated {n} times: {key}");
        if (_pending.Count < MaxPending) _pending.Add(e);
    }

    static bool IsPowerOfTen(int n)
    {
        while (n >= 10 && n % 10 == 0) n /= 10;
        return n == 1;
    }

    /// <summary>Logs the count of every kind of fault that was caught more than once.</summary>
    public void LogRepeats()
    {
        foreach (var (key, n) in _counts)
            if (n > 1) Debug.LogError($"fault caught {n} times in all: {key}");
    }

    /// <summary>How many faults wait to be taken by <see cref="TakePending"/>.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>The faults caught since the last call (at most 64 of them), oldest first.</summary>
    public List<Exception> TakePending()
    {
        var taken = new List<Exception>(_pending);
        _pending.Clear();
        return taken;
    }

    /// <summary>What the engine catches: everything but running out of memory.</summary>
    public static bool Catchable(Exception e) => e is not OutOfMemoryException;
}
