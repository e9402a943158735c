using System.Diagnostics;
using Raylib_cs;
using SkerryDash.Desktop.Art;
using SkerryDash.Desktop.Render;
using SkerryDash.Desktop.Sounds;
using SkerryDash.Desktop.Text;
using SkerryDash.Platform;
using SkerryDash.Scenes;
using SkerryDash.State;
using Debug = SkerryDash.Platform.Debug;
using KeyCode = SkerryDash.Platform.KeyCode;
using PVector2 = SkerryDash.Platform.Vector2;

namespace SkerryDash.Desktop;

/// <summary>The raylib window around a world: real time, input, rendering, sound, captures.</summary>
internal sealed class DesktopHost : IHost
{
    readonly HostOptions _o;
    World _world = null!;
    FontBook _fonts = null!;
    SpriteTextures _textures = null!;
    ArtBook _art = null!;
    SceneRenderer _renderer = null!;
    RaylibAudio? _audio;
    bool _quitRequested, _closed;
    readonly RaylibClipboard _clipboard = new();
    DesktopWeb? _web;
    int _screenWidth, _screenHeight;
    float _screenDpi = 96;
    readonly FocusTracker _focus = new();
    bool _suppressEnterUp;
    bool _releaseMouseNext;
    // Clicks whose press and release raylib saw in one poll (and so not at all), from the X server.
    RawClicks? _rawClicks;
    bool _rawClickWaiting;
    readonly PressEdges _edges = new();
    readonly HashSet<KeyboardKey> _queued = new(16); // room ahead: the first press must not grow it

    double _beforeWindowAt, _windowAt, _contentAt, _audioSeconds;
    /// <summary>Time spent in the window's state and input, in the world's frames, in building the draw lists, and in presenting (the benchmark reads them).</summary>
    internal long OtherTicks, FrameTicks, RenderTicks, PresentTicks;
    // The last frame's own: its CPU work up to the present, and the present (which waits for the picture).
    long _lastWorkTicks, _lastPresentTicks;
    FrameReport? _report;

    public DesktopHost(HostOptions o) => _o = o;

    static readonly (KeyboardKey raylib, KeyCode key)[] Keys = BuildKeys();

    static (KeyboardKey, KeyCode)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.KpEnter, KeyCode.Return),
            (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow), (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt), (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.F1, KeyCode.F1), (KeyboardKey.F11, KeyCode.F11), (KeyboardKey.F12, KeyCode.F12),
        };
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        return list.ToArray();
    }

    /// <summary>The frame rate the game's frame counts are made for.</summary>
    public const int GameFrameRate = 60;

    public int Run()
    {
        var started = Stopwatch.StartNew();
        // Only the start-up line needs it, and reading it loads the process library: off the frame thread.
        var processStart = Task.Run(ProcessStartTime);
        var fontsTask = Task.Run(() => FontBook.Discover(_o.Language));
        var (artTask, soundsTask) = StartBackgroundWork();

        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            // raylib crashes rather than failing when it has no display to open a window on.
            Console.Error.WriteLine("skerry-dash: cannot open a window: no display (DISPLAY and WAYLAND_DISPLAY are unset; under CI run it inside Xvfb)");
            return 1;
        }
        // The world and its scene need no window either: built on a worker while the window opens, with
        // the size asked for until the window tells its own.
        _screenWidth = _o.WindowWidth;
        _screenHeight = _o.WindowHeight;
        var sceneTask = Task.Factory.StartNew(BuildScene, TaskCreationOptions.LongRunning);
        var flags = ConfigFlags.ResizableWindow;
        if (_o.BenchFrames == null) flags |= ConfigFlags.VSyncHint;
        RaylibLog.Install(_o.ShowLog);
        // The audio device opens on a worker while the window opens (after the log is installed, so that its
        // lines take the same way), and the clips are synthesized for it alone: without a device, nothing is
        // (some 80 ms of CPU that slowed the window's opening beside it).
        var audioTask = Task.Run(() => OpenAudio(soundsTask));
        var pcmTask = audioTask.ContinueWith(t => t.Result != null ? Synthesize(soundsTask.Result, _o.TestScene) : new(), TaskScheduler.Default);
        Raylib.SetConfigFlags(flags);
        _beforeWindowAt = started.Elapsed.TotalSeconds;
        StartMarks.Mark("host");
        Raylib.InitWindow(_o.WindowWidth, _o.WindowHeight, "Skerry Dash");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("skerry-dash: cannot open a window (is there a display? DISPLAY=" + Environment.GetEnvironmentVariable("DISPLAY") + ")");
            audioTask.GetAwaiter().GetResult()?.Dispose();
            return 1;
        }
        _windowAt = started.Elapsed.TotalSeconds;
        StartMarks.Mark("window");
        // Its own X connection, opened on a worker while the content is prepared: the window's (GLFW)
        // has made Xlib safe for threads by now.
        var rawClicksTask = Task.Run(RawClicks.TryOpen);
        try
        {
            Raylib.SetWindowMinSize(CommandLine.MinWidth, CommandLine.MinHeight);
            Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
            if (_o.BenchFrames != null) Raylib.SetTargetFPS(0);
            else
            {
                // The game counts in frames (a metre every third frame, the tutorial's corner check nine
                // frames in), tuned for 60 per second: a faster monitor or a virtual display without vsync
                // must not speed it up.
                int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
                Raylib.SetTargetFPS(hz is >= 30 and < 60 ? hz : GameFrameRate);
            }
            _audio = audioTask.GetAwaiter().GetResult();
            var t1 = started.Elapsed.TotalSeconds;
            _fonts = fontsTask.Result;
            var t2 = started.Elapsed.TotalSeconds;
            _fonts.Attach();
            var (art, artAhead) = artTask.Result;
            _art = art;
            _textures = new SpriteTextures(art, ArtCache.DefaultFolder(), artAhead);
            _renderer = new SceneRenderer(_textures, _fonts);
            _renderer.Attach();

            sceneTask.GetAwaiter().GetResult();
            UpdateScreen();
            if (_screenWidth != _o.WindowWidth || _screenHeight != _o.WindowHeight)
            {
                // The window did not get the size asked for (a screen too small for it): the scene is made
                // again for the size it got, as it was made before it ran ahead of the window.
                Debug.Log($"startup: the window is {_screenWidth}x{_screenHeight}, not {_o.WindowWidth}x{_o.WindowHeight}; the scene is built again");
                _world.Dispose();
                BuildScene();
            }
            var t3 = started.Elapsed.TotalSeconds;
            StartMarks.Mark("renderer and scene");
            PrepareContent();
            StartMarks.Mark("content");
            var t4 = started.Elapsed.TotalSeconds;
            if (_audio != null) _audio.Prepare(pcmTask.Result);
            // In the device now, or there is none: the samples are not held for the whole run (this
            // frame's task reference would hold them).
            pcmTask.ContinueWith(t => { if (t.IsCompletedSuccessfully) t.Result.Clear(); }, TaskScheduler.Default);
            Debug.Log($"startup: audio device {_audioSeconds:F3} s (beside the window), fonts {t2 - t1:F3} s, scene (waited for) {t3 - t2:F3} s, art {t4 - t3:F3} s, sound {started.Elapsed.TotalSeconds - t4:F3} s");
            _world.Load();
            // After the load: the string parser reloads the tables as it wakes, and the texts read here
            // are then the ones its labels read later (the result screen's too), already unpacked.
            WarmTexts();
            StartMarks.Mark("sound and load");
            _contentAt = started.Elapsed.TotalSeconds;
            _rawClicks = rawClicksTask.Result;
            Debug.Log(_rawClicks != null ? "input: quick clicks from the X server's raw events" : "input: no raw clicks (not X11, or no XInput 2)");

            if (_o.BenchFrames is { } n) return Bench.Run(this, n, _o.Autopilot);
            if (_o.FrameReport) _report = new FrameReport(_o.ExitAfter);
            SavingOnFatal(_world, () => Loop(started, processStart));
            _report?.Print(Console.Out);
            Finish();
            return 0;
        }
        finally
        {
            Shutdown();
        }
    }

    /// <summary>
    /// Starts what needs no window on worker threads: the art (its pages read from the cache, or else
    /// painted on threads of its own: most of a first start's work), the sounds, and a first use of the
    /// libraries the first frame reaches for. The frame thread only opens the window meanwhile.
    /// </summary>
    (Task<(ArtBook, ArtCache.Ahead?)> art, Task<SoundBook> sounds) StartBackgroundWork()
    {
        bool testScene = _o.TestScene;
        var art = Task.Run(() =>
        {
            var book = ArtBook.CreateDefault();
            var sprites = BookSprites(book, testScene);
            // With the pages in the cache nothing is painted; painting ahead regardless would cost the
            // start hundreds of megabytes and the cores the window opens with.
            var ahead = SpriteTextures.ReadCacheAhead(book, sprites, ArtCache.DefaultFolder());
            if (ahead == null) book.PaintAhead(sprites.Select(s => s.name));
            return (book, ahead);
        });
        var sounds = Task.Run(SoundBook.CreateDefault);
        Task.Run(WarmLibraries);
        Task.Run(FirstFrameWarmUp.Run);
        return (art, sounds);
    }

    RaylibAudio? OpenAudio(Task<SoundBook> sounds)
    {
        long at = Stopwatch.GetTimestamp();
        var audio = RaylibAudio.TryOpen(sounds.Result);
        _audioSeconds = Stopwatch.GetElapsedTime(at).TotalSeconds;
        return audio;
    }

    /// <summary>
    /// The samples of every clip, for the audio device; the test scene's clips only in the test scene (one
    /// played elsewhere is synthesized when it plays).
    /// </summary>
    internal static Dictionary<string, float[]> Synthesize(SoundBook book, bool testScene)
    {
        var testOnly = new SoundBook();
        if (!testScene) TestSounds.Register(testOnly);
        return book.Names.Where(n => !testOnly.Has(n)).ToDictionary(n => n, n => book.Synthesize(n));
    }

    /// <summary>
    /// The save's cipher and the JSON reader each cost the first frame milliseconds on their first use
    /// (a native library loaded, tables built); used once here, off the frame thread, they are ready.
    /// </summary>
    static void WarmLibraries()
    {
        try
        {
            using var aes = System.Security.Cryptography.Aes.Create();
            aes.Key = new byte[32];
            _ = aes.EncryptEcb(new byte[16], System.Security.Cryptography.PaddingMode.PKCS7);
            _ = System.Text.Json.Nodes.JsonNode.Parse("{\"a\":[\"1\",{\"b\":\"True\"}]}")?.ToJsonString();
        }
        catch (Exception e) when (e is System.Security.Cryptography.CryptographicException or PlatformNotSupportedException)
        {
            // The save reports its own trouble with the cipher; a warm-up has nothing to add.
        }
    }

    /// <summary>
    /// Runs the frame loop; a fault that ends it (one the frame guard does not take, such as running out
    /// of memory) still runs the quit callbacks, and so the quit save, before it ends the program.
    /// </summary>
    internal static void SavingOnFatal(World world, Action loop)
    {
        try { loop(); }
        catch (Exception e)
        {
            Console.Error.WriteLine("skerry-dash: fatal fault, saving before the exit: " + e.GetType().Name + ": " + e.Message);
            world.RunQuitCallbacks();
            throw;
        }
    }

    static DateTime? ProcessStartTime()
    {
        try { return Process.GetCurrentProcess().StartTime.ToUniversalTime(); }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { return null; }
    }

    /// <summary>Makes the world and builds the scene the command line chose; touches no window.</summary>
    void BuildScene()
    {
        NewWorld();
        if (_o.TestScene) TestScene.Build();
        else if (_o.Gallery) GalleryScene.Build();
        else
        {
            var so = new GameSceneOptions { Autopilot = _o.Autopilot };
            foreach (var kv in _o.Switches) so.Switches[kv.Key] = kv.Value;
            // A player's own start plays the intro; a scripted, timed or measured run starts on the start screen.
            bool driven = _o.Script != null || _o.Autopilot || _o.ExitAfter != null || _o.Screenshot != null || _o.BenchFrames != null;
            so.Intro = ServiceEffects.IntroWanted(so.Switches, driven);
            GameScene.Build(so);
        }
    }

    void NewWorld()
    {
        _world = new World(this);
        Settings.UserFile = _o.SettingsFile;
        Application.platform = _o.Platform;
        Application.systemLanguage = _o.Language;
        Directory.CreateDirectory(_o.DataDir);
        Application.dataRoot = _o.DataDir;
    }

    internal World World => _world;
    internal SceneRenderer Renderer => _renderer;
    internal FontBook Fonts => _fonts;
    internal SpriteTextures Textures => _textures;

    /// <summary>Paints every sprite the scene names and lays out every text it holds, before the first frame.</summary>
    void PrepareContent()
    {
        var sprites = new List<Sprite>();
        Span<int> one = stackalloc int[1];
        foreach (var go in _world.objects)
        {
            foreach (var c in go.components)
            {
                switch (c)
                {
                    case SpriteRenderer sr when sr.sprite != null: sprites.Add(sr.sprite); break;
                    case UISprite us when us.sprite != null: sprites.Add(us.sprite); break;
                    case SkerryDash.Services.SpriteAnimator sa:
                        foreach (var a in sa.anims) if (a?.sprites != null) foreach (var f in a.sprites) if (f != null) sprites.Add(f);
                        break;
                    case UILabel l: RequireText(l.text, _fonts.ChainFor(l.trueTypeFont?.glyphLanguage ?? l.language, l.bold)); break;
                    case TextMesh tm: RequireText(tm.text, _fonts.ChainFor(tm.font?.glyphLanguage)); break;
                }
            }
        }
        // Sprites a script only swaps in later (a banner, a road corner, a flipped driver, crash frames)
        // are painted now too: painting one mid-run stalls its frame for milliseconds.
        sprites.AddRange(BookSprites(_art, _o.TestScene));
        _textures.Prepare(sprites);
    }

    /// <summary>Every sprite the book paints, less the test scene's own outside the test scene.</summary>
    static List<Sprite> BookSprites(ArtBook art, bool testScene)
    {
        var testOnly = new ArtBook();
        if (!testScene) TestArt.Register(testOnly);
        var list = new List<Sprite>();
        foreach (var name in art.Names)
        {
            if (testOnly.Has(name)) continue;
            var (w, h) = art.SizeOf(name)!.Value;
            list.Add(new Sprite(name, w, h));
        }
        return list;
    }

    /// <summary>
    /// Registers every character the current language's tables can show, the digits and the printable
    /// ASCII set, so that the first atlas of each size holds them all and no new text rebuilds it mid-run.
    /// </summary>
    void WarmTexts()
    {
        var cps = new HashSet<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        foreach (var c in "×−–—…·•©®™€£¥₩’‘“”«»¡¿°") cps.Add(c);
        var key = SkerryDash.Text.Localize.getLocaleKey();
        foreach (var table in Enum.GetValues<SkerryDash.Text.StringFileName>())
        {
            if (SkerryDash.Text.TextParser.getStringData(table) is not System.Text.Json.Nodes.JsonObject doc) continue;
            foreach (var (_, entry) in doc)
            {
                if (entry is not System.Text.Json.Nodes.JsonObject texts || !texts.TryGetPropertyValue(key, out var v) || v is not System.Text.Json.Nodes.JsonValue jv || !jv.TryGetValue<string>(out var s)) continue;
                AddCodepoints(UILabel.StripCodes(s), cps);
            }
        }
        var all = cps.ToArray();
        var language = SkerryDash.Text.Localize.cultureName(SkerryDash.Text.Localize.currentLocal);
        foreach (var bold in new[] { false, true })
        {
            _fonts.Warm(all, _fonts.ChainFor(null, bold), language);
            _fonts.Warm(all, _fonts.ChainFor(language, bold), language);
        }
    }

    /// <summary>
    /// Every face (and kind: plain, outlined) that a label of the scene draws with, shown or not (a result
    /// screen, a pause screen), gets an atlas on a worker, packed a frame later, long before a run can end:
    /// any size of it first met during play is then drawn from that one while its own is rasterized.
    /// </summary>
    void RasterizeStandIns()
    {
        if (UIRoot.current is not { } root) return;
        root.Fit(Screen.width, Screen.height, out float s, out _);
        foreach (var go in _world.objects)
        {
            foreach (var c in go.components)
            {
                var (fontSize, chain, outlined) = c switch
                {
                    UILabel l => (l.fontSize, _fonts.ChainFor(l.trueTypeFont?.glyphLanguage ?? l.language, l.bold), l.effect == LabelEffect.Outline),
                    TextElement te => (te.fontSize, _fonts.ChainFor(te.font?.glyphLanguage ?? te.language), false),
                    _ => (0, 0, false),
                };
                // At most middling: drawn smaller it stays sharp, and a large atlas costs megabytes.
                int px = Math.Min(StandInMaxPx, (int)MathF.Round(fontSize * s));
                if (px < 2) continue;
                _fonts.RasterizeStandIn(chain, px, outlined && !_fonts.UsesBuiltIn ? SceneRenderer.OutlineRadius(px) : 0);
            }
        }
    }

    const int StandInMaxPx = 64;

    static void AddCodepoints(string plain, ICollection<int> into)
    {
        for (int i = 0; i < plain.Length; i++)
        {
            if (char.IsHighSurrogate(plain[i]) && i + 1 < plain.Length) { into.Add(char.ConvertToUtf32(plain[i], plain[i + 1])); i++; }
            else into.Add(plain[i]);
        }
    }

    void RequireText(string text, int chain)
    {
        var plain = UILabel.StripCodes(text);
        var cps = new List<int>(plain.Length);
        for (int i = 0; i < plain.Length; i++)
        {
            if (char.IsHighSurrogate(plain[i]) && i + 1 < plain.Length) { cps.Add(char.ConvertToUtf32(plain[i], plain[i + 1])); i++; }
            else cps.Add(plain[i]);
        }
        _fonts.Warm(cps.ToArray(), chain, SkerryDash.Text.Localize.cultureName(SkerryDash.Text.Localize.currentLocal));
    }

    void UpdateScreen()
    {
        _screenWidth = Raylib.GetScreenWidth();
        _screenHeight = Raylib.GetScreenHeight();
        var scale = Raylib.GetWindowScaleDPI();
        _screenDpi = 96 * MathF.Max(1, scale.X);
    }

    void Loop(Stopwatch started, Task<DateTime?> processStart)
    {
        var script = _o.Script != null ? new ScriptPlayer(_o.Script) : null;
        long last = Stopwatch.GetTimestamp();
        bool first = true;
        double elapsed = 0;
        _report?.Begin(this);
        while (!_quitRequested && !Raylib.WindowShouldClose())
        {
            long now = Stopwatch.GetTimestamp();
            float dt = (float)Stopwatch.GetElapsedTime(last, now).TotalSeconds;
            last = now;
            if (!first) elapsed += dt; else dt = 1f / 60f;

            if (_o.ExitAfter is { } limit && elapsed >= limit) break;
            // The game counts in frames of 1/60 s (a metre every third, the tutorial's corner check nine in):
            // a slow machine runs more of them between two pictures rather than longer ones, so neither a
            // player nor the autopilot sees the car carried past a corner by a stall.
            _report?.BeforeFrame();
            int steps = _steps.Take(dt);
            StepOnce(1f / GameFrameRate, script, elapsed, steps);
            _report?.AfterFrame(this, elapsed, _lastWorkTicks, _lastPresentTicks, steps);
            if (first)
            {
                first = false;
                StartMarks.Mark("first frame");
                var since = processStart.Result is { } ps ? (DateTime.UtcNow - ps).TotalSeconds : started.Elapsed.TotalSeconds;
                double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
                var line = $"startup: first frame presented {since:F3} s after the process started (Main began {Stopwatch.GetElapsedTime(Program.MainStarted).TotalSeconds:F3} s and the host {started.Elapsed.TotalSeconds:F3} s before; in the host: window asked for {_beforeWindowAt:F3} s, open {_windowAt:F3} s, scene and content ready {_contentAt:F3} s, presented {started.Elapsed.TotalSeconds:F3} s; the first frame's world {Ms(FrameTicks):F1} ms, draw calls {Ms(RenderTicks):F1} ms, present {Ms(PresentTicks):F1} ms)";
                // The start benchmark reads this line from the frame report, whose run need not show the log.
                if (_report != null && !_o.ShowLog) Console.Out.WriteLine(line);
                Debug.Log(line);
                Debug.Log("startup: the frame thread's steps from Main on: " + StartMarks.Describe());
                SaveData.PrepareSave();
                LocalGameService.PrepareSave();
                // Not inside the report's call: a run without a report collects as well.
                double collected = ReleaseStartGarbage();
                _report?.StartCollected(collected);
                // Every text on the screen has its atlases now; a size first seen later is made on a worker.
                // Only after the collection: a worker rasterizing pins its arrays, and a pinned array keeps
                // its region of the heap (some 3 MiB of the start's garbage) from being handed back.
                _fonts.RasterizeNewSizesAhead = true;
                RasterizeStandIns();
            }
        }
    }

    /// <summary>
    /// The start leaves some hundred megabytes of garbage (the painters' canvases, the sprites' bytes
    /// once uploaded): collected and handed back to the system once, after the first picture is up and
    /// before any run, so that neither the resident memory nor a collection in the middle of play pays for it.
    /// </summary>
    static double ReleaseStartGarbage()
    {
        var t = Stopwatch.StartNew();
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        var info = GC.GetGCMemoryInfo();
        Debug.Log($"startup: the start's garbage collected in {t.Elapsed.TotalMilliseconds:F1} ms, {info.HeapSizeBytes >> 20} MiB of heap left, {info.TotalCommittedBytes >> 20} MiB committed");
        return t.Elapsed.TotalMilliseconds;
    }

    /// <summary>One frame: window state, input, the world's frame, sound, render, present.</summary>
    readonly FixedSteps _steps = new(1f / GameFrameRate);

    internal void StepOnce(float dt, ScriptPlayer? script, double elapsed, int steps = 1)
    {
        long start = Stopwatch.GetTimestamp();
        HandleWindowKeys();
        UpdateScreen();
        UpdateFocus();
        var input = _world.input;
        ReadMouse(input);
        ReadKeys(input);
        script?.Feed(elapsed, input, Screen.height);
        long t0 = Stopwatch.GetTimestamp();
        // A fault in one callback must not close the player's game (and lose what was not saved yet):
        // the rest of the frame is skipped, the fault logged once, and the game goes on.
        for (int i = 0; i < steps; i++)
        {
            // The frame's input goes to its first step only; the others run on with none.
            if (i > 0)
            {
                try { _world.EndFrame(); }
                catch (Exception e) when (e is not OutOfMemoryException) { ReportFrameFault(e); }
            }
            try { _world.Frame(dt); }
            catch (Exception e) when (e is not OutOfMemoryException) { ReportFrameFault(e); }
        }
        _audio?.Tick();
        _fonts.Tick();
        long t1 = Stopwatch.GetTimestamp();
        // Drawing is guarded as the frame is: a label holding what no font can draw must not close the game.
        try { _renderer.RenderTargets(_world); }
        catch (Exception e) when (e is not OutOfMemoryException) { EndDrawModes(inTexture: true); ReportFrameFault(e, "render"); }
        Raylib.BeginDrawing();
        try { _renderer.Render(_world, Screen.width, Screen.height, null, true); }
        catch (Exception e) when (e is not OutOfMemoryException) { EndDrawModes(inTexture: false); ReportFrameFault(e, "render"); }
        long t2 = Stopwatch.GetTimestamp();
        _report?.WorkDone();
        Raylib.EndDrawing();
        long t3 = Stopwatch.GetTimestamp();
        try { _world.EndFrame(); }
        catch (Exception e) when (e is not OutOfMemoryException) { ReportFrameFault(e); }
        OtherTicks += t0 - start; FrameTicks += t1 - t0; RenderTicks += t2 - t1; PresentTicks += t3 - t2;
        _lastWorkTicks = t2 - start;
        _lastPresentTicks = t3 - t2;
    }

    // Logged once a kind, repeats counted (the world's log also holds the faults of single callbacks).
    void ReportFrameFault(Exception e, string where = "frame") => _world.faults.Report(e, where);

    /// <summary>Leaves whatever drawing mode a failed render left open.</summary>
    static void EndDrawModes(bool inTexture)
    {
        Raylib.EndMode2D();
        Raylib.EndScissorMode();
        if (inTexture) Raylib.EndTextureMode();
    }

    void HandleWindowKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
        {
            if (alt) _suppressEnterUp = true;
            Raylib.ToggleBorderlessWindowed();
        }
    }

    void UpdateFocus()
    {
        // A script or the autopilot plays without the player: the window's focus (which windows on a
        // shared virtual display pass among themselves) must not pause it.
        if (_o.Script != null || _o.Autopilot) return;
        if (_focus.Update(Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized()) is { } paused) _world.Pause(paused);
    }

    PVector2 _lastMouse;

    void ReadMouse(FrameInput input)
    {
        var m = Raylib.GetMousePosition();
        var p = new PVector2(m.X, Screen.height - m.Y);
        if (_releaseMouseNext)
        {
            _releaseMouseNext = false;
            input.AddTouch(0, p, TouchPhase.Ended);
        }
        else if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            input.AddTouch(0, p, TouchPhase.Began);
            if (!Raylib.IsMouseButtonDown(MouseButton.Left)) _releaseMouseNext = true; // down and up within one frame
        }
        else if (Raylib.IsMouseButtonDown(MouseButton.Left))
            input.AddTouch(0, p, p == _lastMouse ? TouchPhase.Stationary : TouchPhase.Moved, p - _lastMouse);
        else if (Raylib.IsMouseButtonReleased(MouseButton.Left))
            input.AddTouch(0, p, TouchPhase.Ended);
        else if (_rawClickWaiting && m.X >= 0 && m.Y >= 0 && m.X < Screen.width && m.Y < Screen.height)
        {
            // A click raylib did not see in the last frame nor in this one: it fell between two polls. (The
            // window's focus is no test: without a window manager raylib never reports it.)
            input.AddTouch(0, p, TouchPhase.Began);
            _releaseMouseNext = true;
            _rawClickWaiting = false;
            _rawClicks?.Clear();
        }
        if (_rawClicks != null)
        {
            bool seen = Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonReleased(MouseButton.Left);
            if (seen) { _rawClickWaiting = false; _rawClicks.Clear(); _rawClicks.Poll(); _rawClicks.Clear(); }
            else if (!_rawClickWaiting && _rawClicks.Poll()) _rawClickWaiting = true; // raylib gets one more frame to show it
        }
        _lastMouse = p;
    }

    void ReadKeys(FrameInput input)
    {
        _edges.Begin(input);
        _queued.Clear();
        for (int q = Raylib.GetKeyPressed(); q != 0; q = Raylib.GetKeyPressed()) _queued.Add((KeyboardKey)q);
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) input.typed.Append(char.ConvertFromUtf32(c));
        // Ctrl+V pastes into the text field that has the focus.
        if ((Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)) &&
            (Raylib.IsKeyPressed(KeyboardKey.V) || _queued.Contains(KeyboardKey.V)))
            input.typed.Append(Raylib.GetClipboardText_() ?? "");
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        foreach (var (rk, k) in Keys)
        {
            bool pressed = Raylib.IsKeyPressed(rk) || _queued.Contains(rk);
            bool released = Raylib.IsKeyReleased(rk);
            if (k == KeyCode.Return && alt) pressed = false; // Alt+Enter is the window's
            if (released && k == KeyCode.Return && _suppressEnterUp) { _suppressEnterUp = false; released = false; }
            _edges.Feed(input, k, pressed, Raylib.IsKeyDown(rk), released);
        }
        for (int pad = 0; pad < GamepadBindings.MaxPads; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) continue;
            foreach (var (b, k) in GamepadBindings.Map)
                _edges.Feed(input, k, Raylib.IsGamepadButtonPressed(pad, b), Raylib.IsGamepadButtonDown(pad, b), Raylib.IsGamepadButtonReleased(pad, b));
        }
    }

    static void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Debug.Log("url: not handled on a desktop: " + url);
            return;
        }
        try
        {
            var psi = OperatingSystem.IsWindows() ? new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            if (!OperatingSystem.IsWindows()) psi.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(psi)?.Dispose();
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Debug.LogWarning("url: cannot open a browser: " + ex.Message);
        }
    }

    /// <summary>At exit: the screenshot of the last frame, the quit callbacks, the summary line.</summary>
    void Finish()
    {
        if (_o.Screenshot != null)
        {
            // The quit save below must run whatever happens to the picture.
            try
            {
                var png = _renderer.CapturePng(_world, Screen.width, Screen.height, null, true);
                if (SafeFile.Write(_o.Screenshot, png, out var error))
                    Debug.Log($"screenshot: {_o.Screenshot} ({Screen.width}x{Screen.height})");
                else Debug.LogError("screenshot: cannot write " + _o.Screenshot + ": " + error);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Debug.LogError("screenshot: cannot capture the last frame: " + ex.Message);
            }
        }
        _world.RunQuitCallbacks();
        Console.Out.WriteLine(_o.TestScene ? TestScene.SummaryLine() : _o.Gallery ? GalleryScene.SummaryLine() : GameScene.SummaryLine());
        Console.Out.Flush();
    }

    void Shutdown()
    {
        _closed = true; // the world may still ask for sound or a capture while it goes
        _audio?.Dispose();
        _web?.Dispose();
        _rawClicks?.Dispose();
        _renderer?.Dispose();
        _textures?.Dispose();
        _fonts?.Dispose();
        _world?.Dispose();
        Raylib.CloseWindow();
    }

    // What the world asks of its host.
    void IHost.OpenUrl(string url) => OpenUrl(url);
    void IHost.Quit() => _quitRequested = true;
    IClipboard? IHost.Clipboard => _clipboard;
    byte[]? IHost.CapturePng(IReadOnlyList<Camera>? cameras, int width, int height, bool includeUI)
        => _closed || _renderer == null ? null : _renderer.CapturePng(_world, width, height, cameras, includeUI);
    IAudioBackend? IHost.Audio => _closed ? null : _audio;
    int IHost.ScreenWidth => _screenWidth;
    int IHost.ScreenHeight => _screenHeight;
    float IHost.ScreenDpi => _screenDpi;
    void IHost.WriteLine(LogLine line) => ConsolePrinter.Write(line, _o.ShowLog);
    bool IHost.WritesInfo => _o.ShowLog;
    IWebNetwork IHost.Web => _web ??= new DesktopWeb();
    bool IHost.FlushFolder(string folder) => NativeFolder.Flush(folder);
    // The save's disk work (fsync of the file and of its folder) stays off the frame thread.
    bool IHost.WritesInBackground => true;
}
