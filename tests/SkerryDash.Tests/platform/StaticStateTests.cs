/*
 * Tests that the engine's static state belongs to one world at a time. A HeadlessHost starts a
 * world and supplies its screen, clipboard, console and files, and static classes such as Time,
 * Application and Screen answer for whichever host is current. Some tests change those statics
 * through one host and then look at them under a newer host or after disposal; others use
 * reflection to check that changeable statics are marked and that the library calls no native
 * code. The statics are shared by the process, so the class sits in the xUnit collection "World",
 * whose tests do not run in parallel with each other.
 */
using System.Reflection;
using SkerryDash.Platform;

namespace SkerryDash.Tests.Platform;

[Collection("World")]
public class StaticStateTests
{
    /// <summary>
    /// The list in the assembly attribute is put in type order and compared, element by element,
    /// with a reflection scan, so a class that is marked but not listed, or listed but not marked,
    /// fails the test.
    /// </summary>
    [Fact]
    public void TheFrameworksListIsItsMarkedClassesInTheOrderGetTypesGives()
    {
        var marked = typeof(StaticState).Assembly.GetTypes()
            .Where(t => t.GetCustomAttribute<StaticStateAttribute>(inherit: false) != null).ToArray();
        // Without this, two empty lists would compare equal and the test would prove nothing.
        Assert.NotEmpty(marked);
        Assert.Equal(marked, StaticState.InTypeOrder(typeof(StaticState).Assembly.GetCustomAttribute<StaticStateClassesAttribute>()!.Types));
    }

    /// <summary>
    /// Gives one world values that differ from the defaults, disposes it, then reads the same
    /// statics under a default host. The screen goes from 1080 wide to 720 and the drag threshold
    /// from 40 to 12, for example, so a value left behind shows.
    /// </summary>
    [Fact]
    public void NewWorldSeesNoStaticStateOfTheLastOne()
    {
        string root1 = Path.Combine(Path.GetTempPath(), "skerry-static-" + Guid.NewGuid().ToString("N"));
        using (var host = new HeadlessHost(root1, RuntimePlatform.IPhonePlayer, "ko-KR"))
        {
            host.Build(() =>
            {
                new GameObject("UI Root").AddComponent<UIRoot>();
                var bar = new GameObject("bar").AddComponent<UIProgressBar>();
                EventDelegate.Add(bar.onChange, () => Assert.NotNull(UIProgressBar.current));
                new GameObject("cam").AddComponent<Camera>();
                var b = new GameObject("b", UIRoot.current?.transform);
                b.AddComponent<UISprite>();
                b.AddComponent<UIButton>();
            });
            host.SetScreen(1080, 1920, 480);
            Time.timeScale = 3;
            host.Step(10);
            host.Tap(host.World.FindObjectOfType<UIButton>()!.gameObject);
            host.KeyDown(KeyCode.Space);
            UICamera.dragThreshold = 40;
            Application.operatingSystem = "PhoneOS 1";
            Application.OpenURL("https://example.org/");
            Application.Quit();
            PlayerPrefs.SetString("k", "v");
            Settings.Set("zzTest.n", 5);
            Debug.Log("old line");
            // Proof that the first world really set these; otherwise the matching null and false
            // checks below would pass with no reset at all.
            Assert.NotNull(UIRoot.current);
            Assert.NotNull(UICamera.selectedObject);
            Assert.True(Input.GetKey(KeyCode.Space));
        }
        // Directory.Delete throws when the folder is missing, so this also needs Dispose to have
        // left a folder named by the caller in place.
        Directory.Delete(root1, true);

        using var next = new HeadlessHost();
        Assert.Equal(0, Time.frameCount);
        Assert.Equal(0f, Time.time);
        Assert.Equal(0f, Time.realtimeSinceStartup);
        Assert.Equal(0f, Time.deltaTime);
        Assert.Equal(1f, Time.timeScale);
        Assert.Null(UIRoot.current);
        Assert.Null(UIProgressBar.current);
        Assert.Null(UITweener.current);
        Assert.Null(UICamera.selectedObject);
        Assert.Null(UICamera.hoveredObject);
        Assert.Equal(-1, UICamera.currentTouchID);
        Assert.Equal(Vector2.zero, UICamera.lastTouchPosition);
        Assert.Equal(12f, UICamera.dragThreshold);
        Assert.False(Input.GetKey(KeyCode.Space));
        Assert.Equal(Vector2.zero, Input.mousePosition);
        Assert.Equal(0, Input.touchCount);
        Assert.Equal(RuntimePlatform.Android, Application.platform);
        Assert.Equal("en-US", Application.systemLanguage);
        Assert.Equal(Environment.OSVersion.ToString(), Application.operatingSystem);
        Assert.False(Application.isQuitting);
        Assert.True(Application.isPlaying);
        Assert.Empty(next.OpenedUrls);
        Assert.Equal(720, Screen.width);
        Assert.False(PlayerPrefs.HasKey("k"));
        Assert.Null(Settings.Find("zzTest.n"));
        Assert.Empty(next.ConsoleLines);
        Assert.Null(Camera.main);
        Assert.False(next.QuitRequested);
    }

    [Fact]
    public void TheEngineAsksTheCurrentWorldsHost()
    {
        // The older host is disposed at the end of this statement, and its 1 by 2 screen must not
        // show through the new host's defaults.
        using (var older = new HeadlessHost()) older.SetScreen(1, 2, 3);
        using var host = new HeadlessHost();
        Assert.Equal((720, 1280, 320f), (Screen.width, Screen.height, Screen.dpi));

        var clip = new RecordingClipboard();
        host.Clipboard = clip;
        new NativeShare().SetText("hello").Share();
        Assert.Equal(new[] { "hello" }, clip.Texts);

        Application.OpenURL("https://example.org/");
        Assert.Null(ScreenCapture.CapturePng(0, 10));
        Assert.Empty(host.Captures); // an empty size asks the host nothing
        // A positive size does reach the host, which records the request, but no image comes back
        // from it.
        Assert.Null(ScreenCapture.CapturePng(30, 20, includeUI: false));
        Assert.Equal(new[] { new CaptureRequest(30, 20, false, -1) }, host.Captures);
        Assert.Same(host.Audio, AudioSource.Backend);
        Assert.Same(host.Http, Application.httpHandler);
        Application.Quit();
        Assert.True(host.QuitRequested);
        Assert.Equal(new[] { "https://example.org/" }, host.OpenedUrls);

        // Outside any world the console goes to the sink, and nothing asks a host.
        host.Dispose();
        var lines = new List<LogLine>();
        ConsoleLog.Sink = lines.Add;
        // The sink is static and outlives a world, so it is cleared even when the call throws;
        // otherwise later lines written outside a world would land in this list.
        try { Debug.LogWarning("no world"); }
        finally { ConsoleLog.Sink = null; }
        Assert.Equal(new[] { new LogLine(LogLevel.Warning, "no world") }, lines);
        Assert.DoesNotContain("no world", host.ConsoleLines);
        // The same size produced a request above; with no world the result is null and nothing is
        // thrown.
        Assert.Null(ScreenCapture.CapturePng(30, 20));
    }

    /// <summary>
    /// Counts its own ToString calls, which shows whether an interpolated string was really built.
    /// </summary>
    sealed class Counted
    {
        public int Formatted;
        public override string ToString() { Formatted++; return "value"; }
    }

    /// <summary>
    /// Two of the three lines format the value: the kept one and the warning. The dropped one must
    /// skip ToString altogether, so Debug.Log has to decide before the string is put together.
    /// </summary>
    [Fact]
    public void AnInterpolatedInformationLineIsFormattedOnlyWhenTheHostKeepsIt()
    {
        using var host = new HeadlessHost();
        var v = new Counted();
        int n = 7;
        Debug.Log($"kept {v} {n}");
        host.KeepLog = false;
        Debug.Log($"dropped {v} {n}");
        Debug.LogWarning($"warned {v}"); // warnings are always written
        host.KeepLog = true;
        Assert.Equal(2, v.Formatted);
        // The warning was formatted while KeepLog was false, so it adds to the count above but is
        // not among the captured lines.
        Assert.Equal(new[] { "kept value 7" }, host.ConsoleLines);
    }

    /// <summary>
    /// Two hosts overlap here and the newer one is current. Disposing the older must delete its own
    /// folder without clearing the current world, its playing flag or its console capture.
    /// </summary>
    [Fact]
    public void DisposingAnOlderHostLeavesTheNewerOneAlone()
    {
        var older = new HeadlessHost();
        var olderRoot = older.DataRoot;
        string root = Path.Combine(Path.GetTempPath(), "skerry-newer-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try block so that it is disposed before the finally clause
            // deletes its folder.
            using var newer = new HeadlessHost(root);
            older.Dispose();
            Assert.False(Directory.Exists(olderRoot));
            Assert.True(Directory.Exists(root));
            Assert.Same(newer.World, World.Current);
            Assert.True(Application.isPlaying);
            Debug.Log("still captured");
            Assert.Equal(new[] { "still captured" }, newer.ConsoleLines);
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void HostSetsTheFactsTheGameReads()
    {
        using var host = new HeadlessHost(platform: RuntimePlatform.Desktop, language: "ja-JP");
        Assert.Equal(RuntimePlatform.Desktop, Application.platform);
        Assert.Equal("ja-JP", Application.systemLanguage);
        // Changed while the world exists: Application and Screen must show the new values at once,
        // with no frame stepped in between.
        host.Platform = RuntimePlatform.IPhonePlayer;
        host.SystemLanguage = "zh-TW";
        host.SetScreen(1170, 2532, 460);
        Assert.Equal((RuntimePlatform.IPhonePlayer, "zh-TW"), (Application.platform, Application.systemLanguage));
        Assert.Equal((1170, 2532, 460f), (Screen.width, Screen.height, Screen.dpi));
        var elsewhere = Path.Combine(host.DataRoot, "elsewhere");
        // Assigning the root creates the folder, and the persistent data path and the PlayerPrefs
        // file path both follow it.
        host.DataRoot = elsewhere;
        Assert.True(Directory.Exists(elsewhere));
        Assert.Equal(elsewhere, Application.persistentDataPath);
        Assert.Equal(Path.Combine(elsewhere, PlayerPrefs.FileName), PlayerPrefs.FilePath);
        // 1.5 seconds at the default 60 frames a second is 90 frames.
        host.StepSeconds(1.5f);
        Assert.Equal(90, Time.frameCount);
        Application.OpenURL("https://example.org/a");
        Assert.Equal(new[] { "https://example.org/a" }, host.OpenedUrls);
    }

    [Theory]
    [InlineData("SkerryDash.Platform")]
    [InlineData("SkerryDash")]
    public void EveryClassWithMutableStaticsCanResetThem(string namespacePrefix)
    {
        // Kept across worlds on purpose: the current world itself, caches of type facts and the
        // discovered reset list, and a stamp counter that is only ever compared for equality.
        // The console's sink outside any world belongs to the process, not to a world.
        var exempt = new HashSet<Type> { typeof(World), typeof(StaticState), typeof(Transform), typeof(ConsoleLog) };
        const System.Reflection.BindingFlags statics = System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public
            | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
        // Collects fields that can change and whose class lacks StaticStateAttribute. Constants
        // are skipped, and a readonly field counts only if it holds a collection, whose contents
        // can still change: a static int is reported, a static readonly int is not, a static
        // readonly List<int> is. Only the presence of the attribute is tested, not what a reset
        // does.
        var missing = typeof(World).Assembly.GetTypes()
            .Where(t => t.Namespace?.StartsWith(namespacePrefix, StringComparison.Ordinal) == true)
            .Where(t => !t.Name.Contains('<') && !exempt.Contains(t))
            .Where(t => t.GetCustomAttributes(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false).Length == 0)
            .SelectMany(t => t.GetFields(statics).Select(f => (t, f)))
            .Where(x => !x.f.IsLiteral && (!x.f.IsInitOnly || IsCollection(x.f.FieldType)))
            .Where(x => x.t.GetCustomAttributes(typeof(StaticStateAttribute), false).Length == 0)
            .Select(x => x.t.FullName + "." + x.f.Name);
        Assert.Empty(missing);
    }

    /// <summary>
    /// Compares the open generic type, so List&lt;string&gt; matches List&lt;&gt;. The match is
    /// exact: an array or a class derived from List&lt;&gt; gives false.
    /// </summary>
    static bool IsCollection(Type t) =>
        t.IsGenericType && t.GetGenericTypeDefinition() is var d && (d == typeof(List<>) || d == typeof(Dictionary<,>) || d == typeof(HashSet<>) || d == typeof(Queue<>) || d == typeof(Stack<>));

    /// <summary>
    /// Looks in three places, since native code could show in one and not the others: referenced
    /// assemblies, files in the output folder, and methods bound by P/Invoke.
    /// </summary>
    [Fact]
    public void EngineLayerReferencesNoNativeLibrary()
    {
        var asm = typeof(World).Assembly;
        var refs = asm.GetReferencedAssemblies().Select(a => a.Name!).ToList();
        Assert.DoesNotContain(refs, n => n.Contains("raylib", StringComparison.OrdinalIgnoreCase));
        // This test project depends on the library alone, so any native file here would be the library's.
        var nativeFiles = Directory.EnumerateFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".so", StringComparison.Ordinal) || f.EndsWith(".dylib", StringComparison.Ordinal) || f.Contains(".so.", StringComparison.Ordinal));
        // The ".so." test above is for versioned names such as libx.so.1, which do not end in
        // ".so".
        Assert.Empty(nativeFiles);
        // A DllImport method carries the PinvokeImpl flag, so it is found whatever library it
        // names.
        var native = asm.GetTypes()
            .SelectMany(t => t.GetMethods(System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
            .Where(m => (m.Attributes & System.Reflection.MethodAttributes.PinvokeImpl) != 0)
            .Select(m => m.DeclaringType + "." + m.Name);
        Assert.Empty(native);
    }
}
