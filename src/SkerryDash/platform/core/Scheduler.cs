namespace SkerryDash.Platform;

/// <summary>Calls scheduled by delegate in game time, after a delay or repeating.</summary>
internal sealed class Scheduler
{
    // Frame times are sums of floats: a call due "0.1 s later" must not slip a frame by rounding.
    const double Slack = 1e-5;

    sealed class Entry
    {
        public Behaviour owner = null!;
        public Action call = null!;
        public double due;
        public float interval;
        public bool live;
    }

    // Some entries made ahead: quick taps in a run schedule a few calls at once, and the first time
    // they outnumber the ones already made must not allocate.
    const int MadeAhead = 16;
    readonly List<Entry> _entries = new(MadeAhead * 2);
    readonly Stack<Entry> _free = new(MadeAhead * 2);
    bool _anyDead;

    public Scheduler()
    {
        for (int i = 0; i < MadeAhead; i++) _free.Push(new Entry());
    }

    public void Add(Behaviour owner, Action call, float delay, float interval)
    {
        var e = _free.Count > 0 ? _free.Pop() : new Entry();
        e.owner = owner; e.call = call; e.interval = interval; e.live = true;
        e.due = Time.gameTime + Math.Max(0, delay);
        _entries.Add(e);
    }

    public void Cancel(Behaviour owner, Action? call)
    {
        foreach (var e in _entries)
            if (e.live && e.owner == owner && (call == null || e.call == call)) { e.live = false; _anyDead = true; }
    }

    public bool IsInvoking(Behaviour owner, Action? call)
    {
        foreach (var e in _entries)
            if (e.live && e.owner == owner && (call == null || e.call == call)) return true;
        return false;
    }

    public void Clear() => _entries.Clear();

    /// <summary>Runs every call whose game time has come. Calls added now wait for a later frame.</summary>
    public void RunDue()
    {
        var now = Time.gameTime + Slack;
        var count = _entries.Count;
        for (int i = 0; i < count; i++)
        {
            var e = _entries[i];
            while (e.live && e.due <= now)
            {
                if (e.interval > 0) e.due += e.interval; else { e.live = false; _anyDead = true; }
                try { e.call(); }
                catch (Exception ex) when (FaultLog.Catchable(ex)) { World.FaultInCurrent(ex, e.owner, "scheduled call " + e.call.Method.Name); }
            }
        }
        if (!_anyDead) return;
        _anyDead = false;
        // Compact finished entries, keeping order.
        int w = 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.live) _entries[w++] = e;
            else { e.call = null!; e.owner = null!; _free.Push(e); }
        }
        _entries.RemoveRange(w, _entries.Count - w);
    }
}
