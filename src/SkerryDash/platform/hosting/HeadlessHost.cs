namespace SkerryDash.Platform;

/// <summary>
/// Runs a world without a window or sound: build a scene, step frames, tap widgets, press keys and read
/// the console. The tests' main tool. What the world asks of its host is kept by test doubles: the
/// addresses opened, the quit request, the console lines, the sound calls, the captures and the web
/// requests; a clipboard is there only when a test puts one in.
/// </summary>
public sealed class HeadlessHost : IHost, IDisposable
{
    readonly string? _ownedDataRoot;
    readonly List<LogLine> _log = new();
    readonly List<string> _opened = new();
    readonly List<CaptureRequest> _captures = new();
    int _width = 720, _height = 1280;
    float _dpi = 320;
    bool _disposed;

    public HeadlessHost(string? dataRoot = null, RuntimePlatform platform = RuntimePlatform.Android, string language = "en-US")
    {
        World = new World(this);
        if (dataRoot == null)
        {
            dataRoot = Path.Combine(Path.GetTempPath(), "skerry-headless-" + Guid.NewGuid().ToString("N"));
            _ownedDataRoot = dataRoot;
        }
        Directory.CreateDirectory(dataRoot);
        Application.dataRoot = dataRoot;
        Application.platform = platform;
        Application.systemLanguage = language;
    }

    public World World { get; }
    /// <summary>The data root the world sees; setting it creates the folder (the store reloads from there).</summary>
    public string DataRoot
    {
        get => Application.dataRoot;
        set { Directory.CreateDirectory(value); Application.dataRoot = value; }
    }
    /// <summary>True once the game asked the application to end.</summary>
    public bool QuitRequested { get; private set; }
    /// <summary>Frame duration used by <see cref="Step"/> when none is given.</summary>
    public float FrameDuration { get; set; } = 1f / 60f;

    public RuntimePlatform Platform { get => Application.platform; set => Application.platform = value; }
    public string SystemLanguage { get => Application.systemLanguage; set => Application.systemLanguage = value; }

    public void SetScreen(int width, int height, float dpi = 320)
    {
        _width = width; _height = height; _dpi = dpi;
    }

    /// <summary>
    /// The world catches every callback's fault and goes on; headless, a caught fault is thrown again from
    /// the call that ran it (once the frame or the pass is complete), so a test sees it. Off: the faults
    /// stay in <see cref="World.faults"/> and the log.
    /// </summary>
    public bool RethrowFaults { get; set; } = true;

    void ThrowCaught()
    {
        if (!RethrowFaults || World.faults.PendingCount == 0) return;
        var caught = World.faults.TakePending();
        if (caught.Count > 0) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(caught[0]);
    }

    /// <summary>Builds a scene with <paramref name="builder"/> and wakes it.</summary>
    public T Build<T>(Func<T> builder)
    {
        var result = builder();
        World.Load();
        ThrowCaught();
        return result;
    }

    public void Build(Action builder) { builder(); World.Load(); ThrowCaught(); }

    /// <summary>Runs frames of a fixed duration.</summary>
    public void Step(int frames = 1, float? duration = null)
    {
        var d = duration ?? FrameDuration;
        for (int i = 0; i < frames; i++)
        {
            World.Frame(d);
            World.EndFrame();
            ThrowCaught();
        }
    }

    /// <summary>Runs frames of the fixed duration until <paramref name="seconds"/> of real time passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Round(seconds / FrameDuration);
        Step(Math.Max(frames, 1));
    }

    /// <summary>Runs frames until a condition holds; false when it did not within the limit.</summary>
    public bool StepUntil(Func<bool> done, int maxFrames = 60 * 60)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            Step();
        }
        return done();
    }

    Vector2 ScreenPointOf(GameObject target)
    {
        var button = target.GetComponent<UIButton>();
        if (button != null && UIRoot.current != null)
        {
            var r = button.hitRect;
            return UIRoot.current.UIToScreen(new Vector2(r.x + r.width / 2, r.y + r.height / 2));
        }
        var widget = target.GetComponent<UIWidget>();
        if (widget != null && UIRoot.current != null)
        {
            var r = widget.uiRect;
            return UIRoot.current.UIToScreen(new Vector2(r.x + r.width / 2, r.y + r.height / 2));
        }
        var cam = Camera.main ?? throw new InvalidOperationException("no camera to tap a world object through");
        var s = cam.WorldToScreenPoint(target.transform.position);
        return new Vector2(s.x, s.y);
    }

    /// <summary>Touches the screen where the widget or object is, for one frame.</summary>
    public void Press(GameObject target)
    {
        World.input.AddTouch(0, ScreenPointOf(target), TouchPhase.Began);
        Step();
    }

    /// <summary>Lifts the touch where the widget or object is, for one frame.</summary>
    public void Release(GameObject target)
    {
        World.input.AddTouch(0, ScreenPointOf(target), TouchPhase.Ended);
        Step();
    }

    /// <summary>Press and release: two frames.</summary>
    public void Tap(GameObject target) { Press(target); Release(target); }
    public void Tap(Component target) => Tap(target.gameObject);

    /// <summary>A touch at a screen point (origin lower left) with the given phase, for one frame.</summary>
    public void Touch(Vector2 screen, TouchPhase phase)
    {
        World.input.AddTouch(0, screen, phase);
        Step();
    }

    /// <summary>The key goes down in one frame and up in the next.</summary>
    public void PressKey(KeyCode key)
    {
        World.input.KeyDown(key);
        Step();
        World.input.KeyUp(key);
        Step();
    }

    public void KeyDown(KeyCode key) { World.input.KeyDown(key); Step(); }
    public void KeyUp(KeyCode key) { World.input.KeyUp(key); Step(); }

    public void PauseApp(bool paused) { World.Pause(paused); ThrowCaught(); }
    public void QuitApp() { Application.Quit(); ThrowCaught(); }

    /// <summary>The console lines of this host's world, oldest first.</summary>
    public IReadOnlyList<LogLine> Log { get { lock (_log) return _log.ToArray(); } }
    public IEnumerable<string> ConsoleLines => Log.Select(l => l.Text);
    public void ClearLog() { lock (_log) _log.Clear(); }
    /// <summary>False: console lines are dropped (a long run would keep every line otherwise).</summary>
    public bool KeepLog { get; set; } = true;

    /// <summary>Every address the game asked to open, in order.</summary>
    public IReadOnlyList<string> OpenedUrls => _opened;
    /// <summary>Every capture asked for; the headless host renders nothing and answers null.</summary>
    public IReadOnlyList<CaptureRequest> Captures => _captures;
    /// <summary>The clipboard the share sheet sees; none unless a test puts one in.</summary>
    public IClipboard? Clipboard { get; set; }
    /// <summary>The sound backend: a recorder by default, null for a host without sound.</summary>
    public IAudioBackend? Audio { get; set; } = new RecordingAudio();
    /// <summary>Answers a folder flush; none: the headless host cannot flush (false).</summary>
    public Func<string, bool>? FolderFlusher { get; set; }
    /// <summary>
    /// Off by default: the world's writer writes at once, so a test reads a saved file right after the
    /// save. On: as the desktop, on the writer's own thread (<c>World.writer.WaitIdle()</c> waits for it).
    /// </summary>
    public bool WritesInBackground { get; set; }
    /// <summary>The network: it keeps every request and answers as the test tells it to.</summary>
    public RecordingHttpHandler Http { get; } = new();

    // What the world asks of its host.
    void IHost.OpenUrl(string url) => _opened.Add(url);
    void IHost.Quit() => QuitRequested = true;
    byte[]? IHost.CapturePng(IReadOnlyList<Camera>? cameras, int width, int height, bool includeUI)
    {
        _captures.Add(new CaptureRequest(width, height, includeUI, cameras?.Count ?? -1));
        return null;
    }
    int IHost.ScreenWidth => _width;
    int IHost.ScreenHeight => _height;
    float IHost.ScreenDpi => _dpi;
    void IHost.WriteLine(LogLine line)
    {
        if (KeepLog) lock (_log) _log.Add(line);
    }
    bool IHost.WritesInfo => KeepLog;
    IWebNetwork IHost.Web => Http;
    bool IHost.FlushFolder(string folder) => FolderFlusher?.Invoke(folder) ?? false;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        World.Dispose();
        Http.Dispose();
        if (_ownedDataRoot != null)
        {
            try { Directory.Delete(_ownedDataRoot, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
