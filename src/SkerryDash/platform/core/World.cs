using System.Reflection;

namespace SkerryDash.Platform;

/// <summary>
/// One running world: its objects, behaviours, scheduled calls, routines, physics, touches and tweens.
/// Creating a world puts every static state of the system back to its initial values.
/// </summary>
public sealed class World : IDisposable
{
    public static World? Current { get; private set; }

    readonly List<GameObject> _objects = new();
    readonly List<Behaviour> _behaviours = new();
    readonly List<Behaviour> _updaters = new();
    readonly List<Behaviour> _lateUpdaters = new();
    readonly List<Behaviour> _toStart = new();
    readonly List<Behaviour> _startNow = new();
    internal readonly Scheduler scheduler = new();
    internal readonly Routines routines = new();
    internal readonly TouchDispatcher touch = new();
    internal readonly List<Camera> cameras = new();
    internal readonly List<Renderer> renderers = new();
    internal readonly List<UITweener> tweens = new();
    internal readonly List<WorldMove> moves = new();
    internal readonly Stack<WorldMove> freeMoves = new();
    internal readonly List<UIPlayTween> playFinishes = new();
    readonly List<UIPlayTween> _finishPass = new();
    readonly List<UITweener> _tweenPass = new();
    int _wakeCounter;
    bool _disposed;

    public Physics2D physics { get; } = new();
    /// <summary>Faults caught in callbacks: each callback that throws is logged and the others go on.</summary>
    public FaultLog faults { get; } = new();
    public FrameInput input { get; private set; } = new();
    internal bool loaded { get; private set; }
    public IReadOnlyList<GameObject> objects => _objects;
    public IReadOnlyList<Renderer> Renderers => renderers;
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>The host this world runs in: browser, quit, clipboard, captures, sound, screen, console, network.</summary>
    public IHost host { get; }

    BackgroundWriter? _writer;
    /// <summary>Replaces files off the frame thread where the host says so; made at first use.</summary>
    public BackgroundWriter writer => _writer ??= new BackgroundWriter(host.FlushFolder, () => host.WritesInBackground);

    public World(IHost host)
    {
        this.host = host ?? throw new ArgumentNullException(nameof(host));
        StaticState.ResetAll();
        Current = this;
        Input.Use(input);
        Application.isPlaying = true;
    }

    internal void Register(GameObject go) => _objects.Add(go);

    /// <summary>Wakes every active object in build order. Objects built inactive wake on first activation.</summary>
    public void Load()
    {
        if (loaded) return;
        loaded = true;
        PrepareWaking();
        foreach (var go in _objects.ToArray())
            if (go.activeInHierarchy) WakeObject(go);
    }

    /// <summary>
    /// Learns ahead what waking takes for every behaviour of the scene, those of inactive objects too
    /// (which kinds have updates, room in the lists), so that a screen first shown later (the result
    /// screen at a game over) allocates nothing for it.
    /// </summary>
    void PrepareWaking()
    {
        int all = 0, updaters = 0, lateUpdaters = 0;
        foreach (var go in _objects)
        {
            var comps = go.componentList;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Behaviour b) continue;
                all++;
                var t = b.GetType();
                if (Overrides(t, "Update")) updaters++;
                if (Overrides(t, "LateUpdate")) lateUpdaters++;
            }
        }
        // Room for some made later, too (pools, copies).
        static int Room(int n) => n + n / 4 + 16;
        _behaviours.EnsureCapacity(Room(all));
        _updaters.EnsureCapacity(Room(updaters));
        _lateUpdaters.EnsureCapacity(Room(lateUpdaters));
        _toStart.EnsureCapacity(Room(all));
        _startNow.EnsureCapacity(Room(all));
    }

    internal void WakeTree(GameObject root)
    {
        if (!loaded || !root.activeInHierarchy) return;
        WakeObject(root);
        foreach (var child in root.transform.children.ToArray()) WakeTree(child.gameObject);
    }

    // By index: a callback may add components (they wake as they are added) or change activation.
    void WakeObject(GameObject go)
    {
        var comps = go.componentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b) Wake(b);
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.enabled && go.activeInHierarchy) Enable(b);
    }

    void Wake(Behaviour b)
    {
        if (b.awoken) return;
        b.awoken = true;
        b.wakeOrder = _wakeCounter++;
        _behaviours.Add(b);
        var t = b.GetType();
        if (Overrides(t, "Update")) _updaters.Add(b);
        if (Overrides(t, "LateUpdate")) _lateUpdaters.Add(b);
        try { b.Awake(); }
        catch (Exception e) when (FaultLog.Catchable(e)) { Fault(e, b, "Awake"); }
    }

    void Enable(Behaviour b)
    {
        if (b.enabledCalled) return;
        b.enabledCalled = true;
        try { b.OnEnable(); }
        catch (Exception e) when (FaultLog.Catchable(e)) { Fault(e, b, "OnEnable"); }
        if (!b.started && !_toStart.Contains(b)) _toStart.Add(b);
    }

    void Disable(Behaviour b)
    {
        if (!b.enabledCalled) return;
        b.enabledCalled = false;
        if (!b.started) _toStart.Remove(b); // enabling it again puts it back
        try { b.OnDisable(); }
        catch (Exception e) when (FaultLog.Catchable(e)) { Fault(e, b, "OnDisable"); }
    }

    internal void OnComponentAdded(Component c)
    {
        if (!loaded || c is not Behaviour b || !c.gameObject.activeInHierarchy) return;
        Wake(b);
        if (b.enabled) Enable(b);
    }

    internal void OnActivated(GameObject go) => WakeObject(go);

    internal void OnDeactivated(GameObject go)
    {
        var comps = go.componentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b) Disable(b);
        routines.StopAllOn(go);
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (!loaded || !b.gameObject.activeInHierarchy) return;
        if (b.enabled) { Wake(b); Enable(b); } else Disable(b);
    }

    static readonly Dictionary<(Type, string), bool> OverrideCache = new();

    static bool Overrides(Type t, string method)
    {
        lock (OverrideCache)
        {
            if (OverrideCache.TryGetValue((t, method), out var yes)) return yes;
            var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
            yes = m != null && m.DeclaringType != typeof(Behaviour);
            OverrideCache[(t, method)] = yes;
            return yes;
        }
    }

    /// <summary>
    /// Runs one frame up to the render: time, touches and keys, Start, trigger contacts, updates,
    /// scheduled calls and routines, after-update callbacks and tweens.
    /// </summary>
    public void Frame(float realDuration)
    {
        if (!loaded) Load();
        Current = this;
        Input.Use(input);
        Time.Advance(realDuration);

        if (_writer != null)
        {
            try { _writer.Deliver(); }
            catch (Exception e) when (FaultLog.Catchable(e)) { Fault(e, null, "writer"); }
        }

        try { touch.Dispatch(input); }
        catch (Exception e) when (FaultLog.Catchable(e)) { Fault(e, null, "touch"); }

        if (_toStart.Count > 0)
        {
            _startNow.Clear();
            _startNow.AddRange(_toStart);
            _toStart.Clear();
            foreach (var b in _startNow)
            {
                if (b.started || !b.isActiveAndEnabled) continue; // disabled before its turn: enabling re-queues it
                b.started = true;
                try { b.Start(); }
                catch (Exception e) when (FaultLog.Catchable(e)) { Fault(e, b, "Start"); }
            }
        }

        try { physics.Step(); }
        catch (Exception e) when (FaultLog.Catchable(e)) { Fault(e, null, "physics"); }

        int n = _updaters.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _updaters[i];
            if (!b.started || !b.isActiveAndEnabled) continue;
            try { b.Update(); }
            catch (Exception e) when (FaultLog.Catchable(e)) { Fault(e, b, "Update"); }
        }

        scheduler.RunDue();
        routines.ResumeDue();

        n = _lateUpdaters.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _lateUpdaters[i];
            if (!b.started || !b.isActiveAndEnabled) continue;
            try { b.LateUpdate(); }
            catch (Exception e) when (FaultLog.Catchable(e)) { Fault(e, b, "LateUpdate"); }
        }

        if (tweens.Count > 0)
        {
            _tweenPass.Clear();
            _tweenPass.AddRange(tweens);
            foreach (var t in _tweenPass)
            {
                if (!t.isActiveAndEnabled) continue;
                try { t.Advance(); }
                catch (Exception e) when (FaultLog.Catchable(e)) { Fault(e, t, "tween"); }
            }
        }
        if (playFinishes.Count > 0)
        {
            _finishPass.Clear();
            _finishPass.AddRange(playFinishes);
            playFinishes.Clear();
            foreach (var p in _finishPass)
            {
                try { p.FinishPending(); }
                catch (Exception e) when (FaultLog.Catchable(e)) { Fault(e, p, "tween"); }
            }
        }
        if (moves.Count > 0)
        {
            try { WorldTween.Advance(moves, freeMoves); }
            catch (Exception e) when (FaultLog.Catchable(e)) { Fault(e, null, "world move"); }
        }
    }

    /// <summary>After the host rendered: routines waiting for the end of the frame, then the input is spent.</summary>
    public void EndFrame()
    {
        routines.ResumeEndOfFrame();
        input.Clear();
    }

    /// <summary>Tells every behaviour that the application was paused or resumed.</summary>
    public void Pause(bool paused)
    {
        foreach (var b in _behaviours.ToArray())
        {
            if (!b.isActiveAndEnabled) continue;
            try { b.OnApplicationPause(paused); }
            catch (Exception e) when (FaultLog.Catchable(e)) { Fault(e, b, "OnApplicationPause"); }
        }
    }

    bool _quitRun;

    /// <summary>Runs the quit callbacks once.</summary>
    public void RunQuitCallbacks()
    {
        if (_quitRun) return;
        _quitRun = true;
        Application.MarkQuitting();
        // One quit callback that throws must not skip the others (the quit save among them).
        foreach (var b in _behaviours.ToArray())
        {
            if (!b.isActiveAndEnabled) continue;
            try { b.OnApplicationQuit(); }
            catch (Exception e) when (FaultLog.Catchable(e)) { Fault(e, b, "OnApplicationQuit"); }
        }
        faults.LogRepeats();
    }

    /// <summary>Logs and counts a fault caught in a callback of <paramref name="b"/> (or of the engine's own pass).</summary>
    internal void Fault(Exception e, Behaviour? b, string callback) =>
        faults.Report(e, b == null ? callback : b.GetType().Name + "." + callback + " of '" + b.gameObject?.name + "'");

    /// <summary>The fault log of the running world, for callers outside a world's own loop.</summary>
    internal static void FaultInCurrent(Exception e, Behaviour? b, string callback)
    {
        if (Current != null) Current.Fault(e, b, callback);
        else Debug.LogError("fault in " + callback + ": " + e);
    }

    public GameObject? Find(string name)
    {
        foreach (var go in _objects) if (go.name == name && go.activeInHierarchy) return go;
        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in _objects)
        {
            if (!includeInactive && !go.activeInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        scheduler.Clear();
        routines.Clear();
        // Files handed over are written before the world goes (a test's folder is removed after it).
        _writer?.Dispose();
        if (Current != this) return; // a newer world owns the statics now
        Current = null;
        Application.isPlaying = false;
    }
}
