/*
 * Checks touch handling with simulated fingers and stepped time. World2D holds a collider object
 * that raises press, release and click, and Trigger holds a widget that tells short presses from
 * long ones; both append each callback to a Log, which the tests compare in order. The last test
 * covers the area that blocks touches. UIRoot.current and TouchRestrictionArea are reached
 * statically, so the class runs in the World collection.
 */
using SkerryDash.Platform;
using SkerryDash.UI;

namespace SkerryDash.Tests.UI;

[Collection("World")]
public sealed class TouchTests
{
    /// <summary>
    /// A scene with a main camera, a UI root and a 2 by 2 collider object centred on the world
    /// origin, so its edges lie one unit from the middle of the screen.
    /// </summary>
    sealed class World2D : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public CustomTouchEvent Touchable = null!;
        public GameObject Cover = null!;
        public readonly List<string> Log = new();

        public World2D(int limitCount = 0)
        {
            Host.Build(() =>
            {
                var cam = new GameObject("Main Camera") { tag = "MainCamera" };
                cam.transform.position = new Vector3(0, 0, -10);
                cam.AddComponent<Camera>().orthographicSize = 5;
                var ui = new GameObject("UI Root");
                ui.AddComponent<UIRoot>();
                var obj = new GameObject("Touchable");
                obj.AddComponent<BoxCollider2D>().size = new Vector2(2, 2);
                var t = new CustomTouchEvent { limitCount = limitCount };
                obj.AddComponent(t);
                EventDelegate.Add(t.onPress, () => Log.Add("press"));
                EventDelegate.Add(t.onRelease, () => Log.Add("release"));
                EventDelegate.Add(t.onClick, () => Log.Add("click"));
                Touchable = t;
                // A button over the object's upper right corner.
                Cover = new GameObject("Cover", ui.transform);
                Cover.transform.localPosition = new Vector3(200, 200, 0);
                var s = Cover.AddComponent<UISprite>();
                s.width = 100; s.height = 100;
                Cover.AddComponent<UIButton>();
            });
        }

        /// <summary>Screen pixel of a world point (camera of half-height 5 over a 720x1280 screen).</summary>
        public Vector2 At(float x, float y) => new(360 + x * 128, 640 + y * 128);

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// At 128 pixels a unit, a move of 0.05 is 6.4 pixels and still clicks, while 0.2 is 25.6
    /// pixels and does not. Both ends lie inside the box, so release is raised in each row, even
    /// when the click is not.
    /// </summary>
    [Theory]
    // hold seconds, moved world units, whether it clicks
    [InlineData(0.3f, 0.05f, true)]
    [InlineData(1.5f, 0f, false)]
    [InlineData(0.2f, 0.2f, false)]
    public void A_tap_on_the_object_clicks_only_when_short_and_still(float hold, float moved, bool clicks)
    {
        using var w = new World2D();
        w.Host.Touch(w.At(0, 0), TouchPhase.Began);
        w.Host.StepSeconds(hold);
        w.Host.Touch(w.At(moved, 0), TouchPhase.Ended);
        Assert.Equal(clicks ? new[] { "press", "release", "click" } : new[] { "press", "release" }, w.Log);
        // A release on the object resets the finger's record to its default.
        Assert.Equal(default, w.Touchable._clickDataList[0]);
    }

    [Fact]
    public void Touches_on_a_widget_over_the_object_or_ending_off_it_raise_nothing()
    {
        using var w = new World2D();
        // (200, 200) UI pixels over the 720x1280 root: world (0.78, 0.78), inside the object's box.
        w.Host.Touch(new Vector2(560, 840), TouchPhase.Began);
        w.Host.Touch(new Vector2(560, 840), TouchPhase.Ended);
        Assert.Empty(w.Log);

        w.Host.Touch(w.At(0, 0), TouchPhase.Began);
        // Three units out is beyond the box edge at one, so the object hears neither release nor
        // click.
        w.Host.Touch(w.At(3, 3), TouchPhase.Ended);
        Assert.Equal(new[] { "press" }, w.Log);
        Assert.True(w.Touchable._clickDataList[0].canClick); // left as it was
    }

    [Fact]
    public void A_text_of_the_engines_own_ui_over_the_object_takes_the_touch()
    {
        using var w = new World2D();
        var text = new GameObject("Caption", UIRoot.current!.transform).AddComponent<TextElement>();
        text.width = 100; text.height = 100; // the middle of the screen, over the object's centre
        w.Host.Touch(w.At(0, 0), TouchPhase.Began);
        Assert.Empty(w.Log);
        // Nothing was logged while the text was up, so the single press expected below comes from
        // the second touch.
        text.gameObject.SetActive(false);
        w.Host.Touch(w.At(0, 0), TouchPhase.Began);
        Assert.Equal(new[] { "press" }, w.Log);
    }

    /// <summary>
    /// A limit of 0 means no limit. Finger 0 lands off the object and finger 1 on it: without a
    /// limit finger 1 raises one press, with a limit of one it is not looked at and nothing is
    /// raised.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void With_limitCount_one_only_the_first_touch_counts(int limit, int presses)
    {
        using var w = new World2D(limitCount: limit);
        // Both touches are queued before a single step so that they begin in the same frame;
        // Host.Touch is not used for that reason.
        w.Host.World.input.AddTouch(0, w.At(4, 4), TouchPhase.Began);
        w.Host.World.input.AddTouch(1, w.At(0, 0), TouchPhase.Began);
        w.Host.Step();
        Assert.Equal(presses, w.Log.Count(l => l == "press"));
    }

    /// <summary>
    /// A scene with one 200 by 200 button in the middle of the UI root, whose trigger logs short or
    /// long.
    /// </summary>
    sealed class Trigger : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public TouchEventTrigger T = null!;
        public GameObject Widget = null!;
        public readonly List<string> Log = new();

        public Trigger()
        {
            Host.Build(() =>
            {
                var ui = new GameObject("UI Root");
                ui.AddComponent<UIRoot>();
                Widget = new GameObject("Item", ui.transform);
                var s = Widget.AddComponent<UISprite>();
                s.width = 200; s.height = 200;
                Widget.AddComponent<UIButton>();
                T = Widget.AddComponent<TouchEventTrigger>();
                T.shortTouchAction = () => Log.Add("short");
                T.longTouchAction = () => Log.Add("long");
            });
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The change from short to long falls after 0.85 s and by 1.0 s. Comparing the whole log also
    /// shows that a long hold does not repeat and that its release adds no short.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "short")]
    [InlineData(0.85f, "short")]
    [InlineData(1.0f, "long")]
    [InlineData(2.0f, "long")]
    public void A_press_is_short_until_the_tenth_tenth_of_a_second_then_long_once(float hold, string what)
    {
        using var g = new Trigger();
        g.Host.Press(g.Widget);
        g.Host.StepSeconds(hold);
        g.Host.Release(g.Widget);
        Assert.Equal(new[] { what }, g.Log);
    }

    [Fact]
    public void Presses_during_a_drag_and_half_a_second_after_it_are_ignored()
    {
        using var g = new Trigger();
        var c = UIRoot.current!.UIToScreen(Vector2.zero);
        g.Host.Touch(c, TouchPhase.Began);
        // The finger moves 60 pixels and stays over the widget, which reaches 100 pixels from its
        // centre, so the drag and not leaving the widget is what cancels the press.
        g.Host.Touch(c + new Vector2(0, 60), TouchPhase.Moved); // past the drag threshold
        Assert.True(g.T.nowDrag);
        // Long enough for a long press, had the drag not begun.
        g.Host.StepSeconds(1.2f);
        g.Host.Touch(c + new Vector2(0, 60), TouchPhase.Ended);
        Assert.Empty(g.Log); // the drag cancelled the long press, and the release acts on nothing

        g.Host.StepSeconds(0.2f);
        g.Host.Tap(g.Widget); // within 0.5 s of the drag's end
        Assert.Empty(g.Log);
        // Now at least 0.7 s after the drag ended, past the 0.5 s rest, so a tap counts again.
        g.Host.StepSeconds(0.5f);
        g.Host.Tap(g.Widget);
        Assert.Equal(new[] { "short" }, g.Log);
    }

    [Fact]
    public void The_drag_rest_counts_from_the_last_drag_over_and_a_new_drag_is_not_ended_by_an_old_rest()
    {
        using var g = new Trigger();
        // The handlers are called directly so that the test alone sets the time between drag
        // events.
        g.T.OnDragStart();
        g.T.OnDragOver();
        g.Host.StepSeconds(0.4f);
        g.T.OnDragOver();
        g.Host.StepSeconds(0.2f); // 0.6 s after the first drag-over, 0.2 s after the last
        Assert.True(g.T.nowDrag);
        // This makes 0.6 s since the last drag-over, so its rest has run out.
        g.Host.StepSeconds(0.4f);
        Assert.False(g.T.nowDrag);

        g.T.OnDragOver();
        g.Host.StepSeconds(0.3f);
        g.T.OnDragStart(); // a new drag before the old rest ran out
        // The old rest would have ended 0.5 s after the drag-over, and 0.7 s have now passed;
        // nowDrag stays true only if the new drag cancelled it.
        g.Host.StepSeconds(0.4f);
        Assert.True(g.T.nowDrag);
        g.Host.Tap(g.Widget);
        Assert.Empty(g.Log);
    }

    [Fact]
    public void The_restriction_area_switches_its_blocker()
    {
        using var h = new HeadlessHost();
        var area = h.Build(() =>
        {
            var a = new GameObject("TouchRestrictionArea").AddComponent<TouchRestrictionArea>();
            // The blocker starts inactive, so isOn must read false until On is called.
            a.restrictionArea = new GameObject("Blocker");
            a.restrictionArea.SetActive(false);
            return a;
        });
        Assert.False(TouchRestrictionArea.isOn);
        TouchRestrictionArea.On();
        // The static switch must act on the blocker of the area built here, not merely change a
        // flag.
        Assert.True(TouchRestrictionArea.isOn && area.restrictionArea!.activeSelf);
        TouchRestrictionArea.Off();
        Assert.False(TouchRestrictionArea.isOn);
    }
}
