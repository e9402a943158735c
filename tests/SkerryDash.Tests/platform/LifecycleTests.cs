/*
 * Pins down the engine's object life cycle on a headless host: waking, starting, updating,
 * copying, routines, application callbacks and transforms. A test builds its scene inside Build,
 * which wakes the active objects once the callback has returned, and then advances frames with
 * Step. Probe notes each callback as "name:Event" in a shared list, so the order across objects
 * can be compared as a whole, while Hook runs whatever the test gives it. Changes made between
 * steps, such as SetActive, take effect at once; Start and the updates wait for the next frame.
 */
using System.Collections;
using SkerryDash.Platform;

namespace SkerryDash.Tests.Platform;

/// <summary>
/// One collection keeps these tests from running in parallel with others that use the same static
/// world, on which new GameObject and Application depend.
/// </summary>
[Collection("World")]
public class LifecycleTests
{
    /// <summary>
    /// An object gets Awake and OnEnable together before the next one wakes, in the order of
    /// creation, with a child after its parent. In a frame, every Update comes before the first
    /// LateUpdate; the Start calls come once, ahead of the first frame's updates.
    /// </summary>
    [Fact]
    public void SceneWakesInBuildOrderThenStartsBeforeTheFirstUpdate()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        host.Build(() =>
        {
            // The log is assigned after AddComponent and still records Awake, which works only
            // because waking is put off until the build callback has ended.
            new GameObject("a").AddComponent<Probe>().log = log;
            var b = new GameObject("b");
            b.AddComponent<Probe>().log = log;
            new GameObject("c", b.transform).AddComponent<Probe>().log = log;
        });
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "b:Awake", "b:OnEnable", "c:Awake", "c:OnEnable" }, log);
        log.Clear();
        host.Step(2);
        Assert.Equal(new[]
        {
            "a:Start", "b:Start", "c:Start",
            "a:Update", "b:Update", "c:Update", "a:LateUpdate", "b:LateUpdate", "c:LateUpdate",
            "a:Update", "b:Update", "c:Update", "a:LateUpdate", "b:LateUpdate", "c:LateUpdate",
        }, log);
    }

    /// <summary>
    /// The first object reads in its Start what the second, created later, sets in its Awake. Were
    /// each object started right after its own waking, the first would read null.
    /// </summary>
    [Fact]
    public void StartSeesWhatEveryAwakeOfTheSceneSet()
    {
        using var host = new HeadlessHost();
        string? seen = null;
        host.Build(() =>
        {
            var first = new GameObject("first").AddComponent<Hook>();
            var second = new GameObject("second").AddComponent<Hook>();
            string? set = null;
            first.onStart = () => seen = set;
            second.onAwake = () => set = "second woke";
        });
        Assert.Null(seen);
        host.Step();
        Assert.Equal("second woke", seen);
    }

    /// <summary>
    /// An object that is inactive when the build ends gets no callback at all, however many frames
    /// pass. Its first activation wakes it and its children inside SetActive, and a later off and
    /// on brings only OnDisable and OnEnable, with no second Awake or Start.
    /// </summary>
    [Fact]
    public void ObjectBuiltInactiveWakesOnFirstActivationOnly()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        GameObject panel = null!;
        host.Build(() =>
        {
            panel = new GameObject("p");
            panel.AddComponent<Probe>().log = log;
            new GameObject("child", panel.transform).AddComponent<Probe>().log = log;
            panel.SetActive(false);
        });
        host.Step(3);
        Assert.Empty(log);

        panel.SetActive(true);
        Assert.Equal(new[] { "p:Awake", "p:OnEnable", "child:Awake", "child:OnEnable" }, log);
        log.Clear();
        host.Step();
        Assert.Equal(new[] { "p:Start", "child:Start", "p:Update", "child:Update", "p:LateUpdate", "child:LateUpdate" }, log);
        log.Clear();

        panel.SetActive(false);
        panel.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "p:OnDisable", "child:OnDisable", "p:OnEnable", "child:OnEnable",
            "p:Update", "child:Update", "p:LateUpdate", "child:LateUpdate" }, log);
    }

    // Kinds no other test makes: what waking them takes is learnt in this test's world only.
    sealed class FirstSeenUpdater : Behaviour
    {
        public int updates;
        public override void Update() => updates++;
    }

    sealed class FirstSeenLateUpdater : Behaviour
    {
        public int lateUpdates;
        public override void LateUpdate() => lateUpdates++;
    }

    [Fact]
    public void A_screen_built_inactive_wakes_without_allocating_and_then_updates()
    {
        using var host = new HeadlessHost();
        GameObject screen = null!;
        host.Build(() =>
        {
            new GameObject("shown").AddComponent<Hook>();
            screen = new GameObject("screen");
            for (int i = 0; i < 40; i++) // more than the lists of the active objects hold
            {
                var part = new GameObject("part", screen.transform);
                part.AddComponent<FirstSeenUpdater>();
                part.AddComponent<FirstSeenLateUpdater>();
            }
            screen.SetActive(false);
        });
        host.Step(2);

        // The counter covers this thread only, and nothing but the activation stands between the
        // two readings. The result lists are created afterwards, so that their memory is not
        // counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        screen.SetActive(true);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        host.Step();
        var updaters = new List<FirstSeenUpdater>();
        var lateUpdaters = new List<FirstSeenLateUpdater>();
        screen.GetComponentsInChildren(updaters);
        screen.GetComponentsInChildren(lateUpdaters);
        Assert.Equal(40, updaters.Count);
        // One step after the activation gives exactly one update each: the woken parts join in the
        // next frame, and none is called twice.
        Assert.All(updaters, u => Assert.Equal(1, u.updates));
        Assert.All(lateUpdaters, u => Assert.Equal(1, u.lateUpdates));
    }

    /// <summary>
    /// Disabling a component differs from deactivating its object: Awake still runs, while
    /// OnEnable, Start and the updates wait until enabled is set.
    /// </summary>
    [Fact]
    public void DisabledBehaviourWakesButStartsOnlyWhenEnabled()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        Probe p = null!;
        host.Build(() => { p = new GameObject("p").AddComponent<Probe>(); p.log = log; p.enabled = false; });
        host.Step(2);
        Assert.Equal(new[] { "p:Awake" }, log);
        p.enabled = true;
        host.Step();
        Assert.Equal(new[] { "p:Awake", "p:OnEnable", "p:Start", "p:Update", "p:LateUpdate" }, log);
    }

    /// <summary>
    /// The popup wakes first, as it was created first, and is then hidden by the other object's
    /// Awake before any Start. Being switched on and off between two frames does not start it
    /// either; Start needs a frame in which the object is active.
    /// </summary>
    [Fact]
    public void StartRunsOnceAndOnlyWhileActiveWhateverTheToggling()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        GameObject popup = null!;
        host.Build(() =>
        {
            popup = new GameObject("popup");
            popup.AddComponent<Probe>().log = log;
            // another object's wake hides the popup before anything started
            new GameObject("ctl").AddComponent<Hook>().onAwake = () => popup.SetActive(false);
        });
        host.Step(3);
        Assert.DoesNotContain("popup:Start", log);
        popup.SetActive(true);
        popup.SetActive(false);
        host.Step();
        Assert.DoesNotContain("popup:Start", log);
        popup.SetActive(true);
        host.Step(2);
        popup.SetActive(false);
        popup.SetActive(true);
        host.Step();
        Assert.Single(log, l => l == "popup:Start");
        Assert.Single(log, l => l == "popup:Awake");
        // Two frames after the lasting activation and one after the last toggle; the frames spent
        // hidden add nothing.
        Assert.Equal(3, log.Count(l => l == "popup:Update"));
    }

    /// <summary>
    /// Holds one field for each way a component can refer to something: its own child, itself, an
    /// outside object, an array, a list of references and plain values. The copy test checks each
    /// for being remapped, shared or copied.
    /// </summary>
    sealed class Tile : Behaviour
    {
        public GameObject? marker;
        public Tile? self;
        public Transform? outside;
        public GameObject[] parts = Array.Empty<GameObject>();
        public List<Transform> points = new();
        public List<int> numbers = new();
        public bool awake;
        public int updates;
        public override void Awake() => awake = true;
        public override void Update() => updates++;
    }

    /// <summary>
    /// References that lead into the template's own tree must point to the matching object in the
    /// copy, while those leading outside stay as they are. The arrays and lists mix both kinds, so
    /// each element has to be decided on its own.
    /// </summary>
    [Fact]
    public void InstantiateWakesTheCopyInsideTheCallWithReferencesRemapped()
    {
        using var host = new HeadlessHost();
        GameObject template = null!, outside = null!;
        Tile original = null!;
        host.Build(() =>
        {
            outside = new GameObject("outside");
            template = new GameObject("tile");
            template.transform.localPosition = new Vector3(1, 2, 0);
            var marker = new GameObject("marker", template.transform);
            original = template.AddComponent<Tile>();
            original.marker = marker;
            original.self = original;
            original.outside = outside.transform;
            original.parts = new[] { marker, outside };
            original.points = new List<Transform> { marker.transform, outside.transform };
            original.numbers = new List<int> { 1, 2 };
            template.AddComponent<BoxCollider2D>();
        });
        // Two frames wake the template and bring its counter to 2, a value that tells a copied
        // field from a fresh one.
        host.Step(2);
        Assert.Equal(2, original.updates);

        var copy = GameObject.Instantiate(template);
        var tile = copy.GetComponent<Tile>()!;
        Assert.True(tile.awake); // woke inside the call, although the template had long woken
        Assert.Equal(2, tile.updates); // plain fields are copied
        var copiedMarker = copy.transform.GetChild(0).gameObject;
        Assert.NotSame(original.marker, tile.marker);
        Assert.Same(copiedMarker, tile.marker);
        Assert.Same(tile, tile.self);
        Assert.Same(outside.transform, tile.outside);
        Assert.Equal(new[] { copiedMarker, outside }, tile.parts);
        Assert.Equal(new[] { copiedMarker.transform, outside.transform }, tile.points);
        Assert.NotSame(original.numbers, tile.numbers);
        Assert.Equal(new Vector3(1, 2, 0), copy.transform.position);

        host.Step(3);
        // The copy starts from the copied 2 and takes part in the same three frames as the
        // template, so both reach 5.
        Assert.Equal(5, tile.updates);
        Assert.Equal(5, original.updates);
        // the copy's collider has a slot of its own: both are queried
        var hits = new List<Collider2D>();
        host.World.physics.OverlapPoint(new Vector2(1, 2), hits);
        Assert.Equal(2, hits.Count);
        copy.SetActive(false);
        hits.Clear();
        host.World.physics.OverlapPoint(new Vector2(1, 2), hits);
        Assert.Equal(new Collider2D[] { template.GetComponent<BoxCollider2D>()! }, hits);
    }

    sealed class Counter : Behaviour
    {
        public int hits;
        public void Hit() => hits++;
    }

    /// <summary>
    /// Carries the two kinds of callback that copying has to redirect: a plain delegate, possibly
    /// with several targets, and a list of EventDelegate entries.
    /// </summary>
    sealed class Wiring : Behaviour
    {
        public Action? onHit;
        public List<EventDelegate> onFinished = new();
    }

    /// <summary>
    /// The copy's counter gets one hit from onHit and one from the one-shot entry, so 2; the
    /// template's stays at 0, and the outside counter, shared by both, gets 1.
    /// </summary>
    [Fact]
    public void CallbacksSetOnTheTemplatesOwnComponentsCallTheCopys()
    {
        using var host = new HeadlessHost();
        GameObject template = null!;
        Counter outside = null!;
        host.Build(() =>
        {
            outside = new GameObject("outside").AddComponent<Counter>();
            template = new GameObject("text");
            var counter = new GameObject("inner", template.transform).AddComponent<Counter>();
            var wiring = template.AddComponent<Wiring>();
            wiring.onHit = counter.Hit;
            wiring.onHit += outside.Hit;
            EventDelegate.Add(wiring.onFinished, counter.Hit, oneShot: true);
        });
        var copy = GameObject.Instantiate(template);
        var w = copy.GetComponent<Wiring>()!;
        w.onHit!();
        EventDelegate.Execute(w.onFinished);
        Assert.Equal(2, copy.GetComponentInChildren<Counter>()!.hits);
        Assert.Equal(0, template.GetComponentInChildren<Counter>()!.hits);
        Assert.Equal(1, outside.hits);
        // The one-shot entry removes itself from the copy's list when it runs. The template still
        // has its own, which shows that the two lists are separate.
        Assert.Empty(w.onFinished);
        Assert.Single(template.GetComponent<Wiring>()!.onFinished);
    }

    /// <summary>
    /// The template's local position (1, 1, 0) is kept under the pool at (10, 0, 0), which puts the
    /// copy at (11, 1, 0). A copy of an inactive template is inactive too, and so wakes only on
    /// activation; that leaves the template itself asleep.
    /// </summary>
    [Fact]
    public void InstantiateUnderAParentKeepsLocalPlacementAndInactiveCopyWaitsForActivation()
    {
        using var host = new HeadlessHost();
        GameObject template = null!, pool = null!;
        host.Build(() =>
        {
            pool = new GameObject("pool");
            pool.transform.position = new Vector3(10, 0, 0);
            template = new GameObject("t");
            template.transform.localPosition = new Vector3(1, 1, 0);
            template.AddComponent<Tile>();
            template.SetActive(false);
        });
        var copy = GameObject.Instantiate(template, pool.transform);
        Assert.Same(pool.transform, copy.transform.parent);
        Assert.Equal(new Vector3(11, 1, 0), copy.transform.position);
        Assert.False(copy.GetComponent<Tile>()!.awake);
        copy.SetActive(true);
        Assert.True(copy.GetComponent<Tile>()!.awake);
        Assert.False(template.GetComponent<Tile>()!.awake);
    }

    /// <summary>
    /// The parent is switched off, not the object that owns the routine, so losing activity through
    /// the hierarchy is enough to stop it. The call scheduled by Invoke still comes, exactly once.
    /// </summary>
    [Fact]
    public void DeactivationStopsRoutinesButNotScheduledCalls()
    {
        using var host = new HeadlessHost();
        Hook hook = null!;
        GameObject parent = null!;
        host.Build(() =>
        {
            parent = new GameObject("parent");
            hook = new GameObject("h", parent.transform).AddComponent<Hook>();
        });
        int ticks = 0, called = 0;
        IEnumerator Tick() { while (true) { ticks++; yield return null; } }
        hook.StartCoroutine(Tick());
        hook.Invoke(() => called++, 0.1f);
        host.Step(2);
        var ticksBefore = ticks;
        parent.SetActive(false);
        host.Step(10);
        Assert.Equal(ticksBefore, ticks);
        Assert.Equal(1, called);
        parent.SetActive(true);
        host.Step(5);
        Assert.Equal(ticksBefore, ticks); // a stopped routine stays stopped
    }

    [Fact]
    public void DisablingABehaviourStopsItsUpdatesButNotItsRoutines()
    {
        using var host = new HeadlessHost();
        Probe p = null!;
        host.Build(() => p = new GameObject("p").AddComponent<Probe>());
        int ticks = 0;
        IEnumerator Tick() { while (true) { ticks++; yield return null; } }
        p.StartCoroutine(Tick());
        host.Step(2);
        p.enabled = false;
        var updates = p.updates;
        host.Step(3);
        Assert.Equal(updates, p.updates);
        // The first tick runs inside StartCoroutine, then one in each of the 2 + 3 frames, so 6;
        // the three frames while disabled count as well.
        Assert.Equal(6, ticks);
    }

    [Fact]
    public void PauseAndQuitCallbacksReachActiveBehavioursOnce()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        host.Build(() =>
        {
            new GameObject("on").AddComponent<Probe>().log = log;
            var off = new GameObject("off");
            off.AddComponent<Probe>().log = log;
            off.SetActive(false);
        });
        // Drops the lines from waking, so that only the application callbacks are compared.
        log.Clear();
        host.PauseApp(true);
        host.PauseApp(false);
        host.QuitApp();
        // Asking to quit a second time must not call the behaviours again.
        host.QuitApp();
        Assert.Equal(new[] { "on:Pause True", "on:Pause False", "on:Quit" }, log);
        Assert.True(host.QuitRequested);
        Assert.True(Application.isQuitting);
    }

    [Fact]
    public void TransformsComposeParentPlacement()
    {
        using var host = new HeadlessHost();
        host.Build(() => { });
        var parent = new GameObject("p");
        parent.transform.position = new Vector3(10, 5, 0);
        parent.transform.localEulerAngles = new Vector3(0, 0, 90);
        parent.transform.localScale = new Vector3(2, 2, 1);
        var child = new GameObject("c", parent.transform);
        child.transform.localPosition = new Vector3(1, 0, 0);
        // The local (1, 0, 0) is scaled by 2 to (2, 0, 0), turned by 90 degrees to (0, 2, 0) and
        // moved by (10, 5, 0), giving (10, 7, 0).
        Assert.Equal(new Vector3(10, 7, 0), child.transform.position);
        Assert.Equal(90f, child.transform.rotationZ);
        Assert.Equal(new Vector3(0, 1, 0), child.transform.right);
        child.transform.rotationZ = -90;
        // A world heading of -90 under a parent at 90 is -180 locally, reported as 180, while
        // eulerAngles gives the world heading as 270.
        Assert.Equal(180f, child.transform.localRotationZ);
        Assert.Equal(270f, child.transform.eulerAngles.z);
        // Without a second argument SetParent keeps the world placement, so the local scale turns
        // from 1 into the 2 it had taken from the parent.
        child.transform.SetParent(null);
        Assert.Equal(new Vector3(10, 7, 0), child.transform.position);
        Assert.Equal(270f, child.transform.rotationZ);
        Assert.Equal(new Vector3(2, 2, 1), child.transform.localScale); // the world size stays too
        Assert.Equal(0, parent.transform.childCount);
        child.transform.SetParent(parent.transform, false);
        // Passing false keeps the local values instead: the local scale of 2 is multiplied by the
        // parent's 2, making 4.
        Assert.Equal(new Vector3(4, 4, 1), child.transform.lossyScale);
    }

    /// <summary>
    /// With a heading of 90 the own "up" axis is (-1, 0), so a move of 2 ends at (-2, 0) in
    /// Space.Self, whereas Space.World ignores the heading and ends at (0, 2).
    /// </summary>
    [Theory]
    // heading in degrees, move along the own axes (Self) or the world's
    [InlineData(0f, Space.Self, 0f, 2f)]
    [InlineData(90f, Space.Self, -2f, 0f)]   // facing left: "up" is along -x
    [InlineData(-90f, Space.Self, 2f, 0f)]
    [InlineData(180f, Space.Self, 0f, -2f)]
    [InlineData(90f, Space.World, 0f, 2f)]
    public void TranslateMovesAlongTheHeadingOrTheWorldAxes(float heading, Space space, float x, float y)
    {
        using var host = new HeadlessHost();
        host.Build(() => { });
        var car = new GameObject("car");
        car.transform.rotationZ = heading;
        car.transform.Translate(new Vector3(0, 2, 0), space);
        Assert.Equal(new Vector3(x, y, 0), car.transform.position);
        // TransformDirection follows the heading in every row, the Space.World one included,
        // because it does not depend on how the car was moved.
        Assert.Equal(car.transform.up * 2, car.transform.TransformDirection(new Vector3(0, 2, 0)));
    }
}
