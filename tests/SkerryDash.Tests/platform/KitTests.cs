/*
 * Exercises the interface kit from touch or key input through to the callbacks it raises, along
 * with tweens, the progress bar and label colour codes. Most tests build a small scene on a
 * headless host, feed it input or step frames, and compare a log of callbacks with the exact
 * expected order. Timings count on 60 frames a second, so 0.5 s is 30 steps. Input,
 * UICamera.selectedObject and Time.timeScale are reached through static members, which is why the
 * class belongs to the shared "World" collection, whose tests xUnit does not run in parallel with
 * each other.
 */
using SkerryDash.Platform;

namespace SkerryDash.Tests.Platform;

[Collection("World")]
public class KitTests
{
    /// <summary>
    /// Holds one interface root and one log shared by its buttons, so the order of events across
    /// several buttons can be asserted as a single list.
    /// </summary>
    sealed class Ui
    {
        public GameObject root = null!;
        public readonly List<string> log = new();

        /// <summary>
        /// Without a parent the button goes under root, which must therefore be set first. The size
        /// counts in tests that touch fixed points: changing the 200 x 100 default can move a touch
        /// on or off a button.
        /// </summary>
        public UIButton Button(string name, Vector3 at, int depth = 0, Transform? parent = null, int w = 200, int h = 100)
        {
            var go = new GameObject(name, parent ?? root.transform);
            go.transform.localPosition = at;
            var sprite = go.AddComponent<UISprite>();
            sprite.width = w; sprite.height = h; sprite.depth = depth;
            var b = go.AddComponent<UIButton>();
            EventDelegate.Add(b.onPress, () => log.Add(name + " press"));
            EventDelegate.Add(b.onRelease, () => log.Add(name + " release"));
            EventDelegate.Add(b.onClick, () => log.Add(name + " click"));
            EventDelegate.Add(b.onDragStart, () => log.Add(name + " drag"));
            EventDelegate.Add(b.onDragOver, () => log.Add(name + " over"));
            return b;
        }
    }

    /// <summary>
    /// Tests call this after creating the host and before Build, because Button needs the root as a
    /// parent while the scene is being built.
    /// </summary>
    static Ui NewUi() => new() { root = CreateRoot() };

    static GameObject CreateRoot()
    {
        var root = new GameObject("UI Root");
        root.AddComponent<UIRoot>();
        return root;
    }

    [Fact]
    public void TapSendsPressReleaseAndClickAndSelectsTheButton()
    {
        using var host = new HeadlessHost();
        var ui = NewUi();
        UIButton ok = null!;
        host.Build(() => ok = ui.Button("ok", new Vector3(100, -200, 0)));
        // The log is checked straight after the call, so the press has to be delivered by the time
        // Press returns.
        host.Press(ok.gameObject);
        Assert.Equal(new[] { "ok press" }, ui.log);
        Assert.True(ok.isPressed);
        Assert.Same(ok.gameObject, UICamera.selectedObject);
        host.Release(ok.gameObject);
        Assert.Equal(new[] { "ok press", "ok release", "ok click" }, ui.log);
        Assert.False(ok.isPressed);
    }

    [Fact]
    public void ReleaseAwayFromTheButtonIsNoClickAndATravelledTouchIsADrag()
    {
        using var host = new HeadlessHost();
        var ui = NewUi();
        UIButton a = null!, b = null!;
        host.Build(() => { a = ui.Button("a", new Vector3(0, 0, 0)); b = ui.Button("b", new Vector3(0, 300, 0)); });
        host.Press(a.gameObject);
        // The root sits at the screen centre, (360, 640), at one pixel a unit, so 300 px up is the
        // centre of b. The move starts a drag on a and reports b as the one under the finger. The
        // release still goes to a, where the touch began, and brings no click.
        host.Touch(new Vector2(360, 640 + 300), TouchPhase.Moved);
        host.Touch(new Vector2(360, 640 + 300), TouchPhase.Ended);
        Assert.Equal(new[] { "a press", "a drag", "b over", "a release" }, ui.log);

        ui.log.Clear();
        host.Press(a.gameObject);
        // This is (340, -620) in interface units, off both buttons. With no Moved phase before it
        // there is no drag event either.
        host.Touch(new Vector2(700, 20), TouchPhase.Ended); // lifted far away without moving
        Assert.Equal(new[] { "a press", "a release" }, ui.log);
    }

    [Theory]
    // widget depths, panel depths of a and b; which one a touch on the overlap reaches
    [InlineData(0, 5, 0, 0, "b")]
    [InlineData(5, 0, 0, 0, "a")]
    [InlineData(9, 0, 0, 1, "b")] // the panel orders before the widget depth
    [InlineData(0, 9, 2, 1, "a")]
    [InlineData(-3, -4, 0, 0, "a")]
    public void TheTopMostButtonWins(int depthA, int depthB, int panelA, int panelB, string winner)
    {
        using var host = new HeadlessHost();
        var ui = NewUi();
        host.Build(() =>
        {
            var pa = new GameObject("pa", ui.root.transform); pa.AddComponent<UIPanel>().depth = panelA;
            var pb = new GameObject("pb", ui.root.transform); pb.AddComponent<UIPanel>().depth = panelB;
            ui.Button("a", new Vector3(0, 0, 0), depthA, pa.transform);
            ui.Button("b", new Vector3(50, 20, 0), depthB, pb.transform);
        });
        // The point (25, 10) from the centre lies in the overlap of a and b. Comparing the whole
        // log also proves that the loser gets nothing.
        host.Touch(new Vector2(360 + 25, 640 + 10), TouchPhase.Began);
        host.Touch(new Vector2(360 + 25, 640 + 10), TouchPhase.Ended);
        Assert.Equal(new[] { winner + " press", winner + " release", winner + " click" }, ui.log);
    }

    [Fact]
    public void InactiveOrDisabledButtonsTakeNoTouch()
    {
        using var host = new HeadlessHost();
        var ui = NewUi();
        UIButton top = null!, under = null!;
        host.Build(() => { under = ui.Button("under", Vector3.zero, 0); top = ui.Button("top", Vector3.zero, 5); });
        // The top button has depth 5 and would take the touch; once inactive it must let the touch
        // through to the one beneath.
        top.gameObject.SetActive(false);
        host.Tap(under);
        Assert.Equal(new[] { "under press", "under release", "under click" }, ui.log);
        ui.log.Clear();
        // The object stays active and only the button is disabled, which must hold back the press
        // as well as the click.
        under.isEnabled = false;
        host.Tap(under);
        Assert.Empty(ui.log);
    }

    [Fact]
    public void KeyBindingActsAsAPressOfTheButton()
    {
        using var host = new HeadlessHost();
        var ui = NewUi();
        UIButton right = null!, left = null!;
        host.Build(() =>
        {
            right = ui.Button("right", new Vector3(200, 0, 0));
            // The test uses D, the second entry, so a binding that looked at the first key alone
            // would fail.
            right.keyBindings = new[] { KeyCode.RightArrow, KeyCode.D };
            left = ui.Button("left", new Vector3(-200, 0, 0));
            left.keyBindings = new[] { KeyCode.LeftArrow };
        });
        host.KeyDown(KeyCode.D);
        Assert.Equal(new[] { "right press" }, ui.log);
        // The binding does not use the key up: Input still reports it as held.
        Assert.True(Input.GetKey(KeyCode.D));
        Assert.Same(right.gameObject, UICamera.selectedObject);
        host.KeyUp(KeyCode.D);
        Assert.Equal(new[] { "right press", "right release", "right click" }, ui.log);
        ui.log.Clear();
        host.PressKey(KeyCode.LeftArrow);
        Assert.Equal(new[] { "left press", "left release", "left click" }, ui.log);
    }

    [Fact]
    public void KeysAreDownHeldAndUpForTheRightFrames()
    {
        using var host = new HeadlessHost();
        var seen = new List<string>();
        host.Build(() => new GameObject("k").AddComponent<Hook>().onUpdate = () =>
            seen.Add($"{Input.GetKeyDown(KeyCode.Escape)} {Input.GetKey(KeyCode.Escape)} {Input.GetKeyUp(KeyCode.Escape)} {Input.backKeyDown}"));
        // KeyDown and KeyUp each run a frame of their own, so two calls and two steps give four
        // samples. The key is "down" in the first, merely held in the second, "up" in the third
        // and idle in the fourth.
        host.KeyDown(KeyCode.Escape);
        host.Step();
        host.KeyUp(KeyCode.Escape);
        host.Step();
        Assert.Equal(new[] { "True True False True", "False True False False", "False False True False", "False False False False" }, seen);
    }

    [Fact]
    public void TouchOnAWorldColliderReachesItsObject()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        GameObject thing = null!;
        host.Build(() =>
        {
            // Tap has to find the object's screen point through a camera, so the scene needs one
            // tagged as main. There is no UIRoot or button here: the collider alone makes the
            // object touchable, and its behaviours get OnPress and OnClick directly.
            var cam = new GameObject("cam") { tag = "MainCamera" };
            cam.transform.position = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>();
            thing = new GameObject("thing");
            thing.transform.position = new Vector3(2, 3, 0);
            thing.AddComponent<BoxCollider2D>();
            thing.AddComponent<ClickProbe>().log = log;
        });
        host.Tap(thing);
        Assert.Equal(new[] { "press True", "press False", "click" }, log);
    }

    /// <summary>
    /// Records the raw touch callbacks in order; log must be assigned before the first touch
    /// arrives.
    /// </summary>
    sealed class ClickProbe : Behaviour
    {
        public List<string> log = null!;
        public override void OnPress(bool isPressed) => log.Add("press " + isPressed);
        public override void OnClick() => log.Add("click");
    }

    [Fact]
    public void TweenPlayerFinishPassRunsOneShotsOnceAndCallbacksAddedDuringThePass()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        UIPlayTween player = null!;
        TweenScale tween = null!;
        host.Build(() =>
        {
            var root = CreateRoot();
            var panel = new GameObject("panel", root.transform);
            tween = panel.AddComponent<TweenScale>();
            tween.from = Vector3.zero; tween.to = Vector3.one; tween.duration = 0.5f;
            // Switched off so that the tween waits for the player; left enabled it would start on
            // its own, as the tweens in the next test do.
            tween.enabled = false;
            player = panel.AddComponent<UIPlayTween>();
            player.tweenTarget = panel;
            player.resetOnPlay = true;
        });
        EventDelegate.Add(player.onFinished, () => log.Add("hide background"), oneShot: true);
        // This callback stays in the list and adds a one-shot each time it runs. The addition must
        // run in the same pass and then leave, so the list is back to one entry afterwards.
        EventDelegate.Add(player.onFinished, () =>
        {
            log.Add("hide");
            EventDelegate.Add(player.onFinished, () => log.Add("blocker off"), oneShot: true);
        });
        player.Play(true);
        // 29 frames make about 0.483 s, just short of the 0.5 s duration, so nothing may have
        // finished yet.
        host.Step(29);
        Assert.Empty(log);
        host.Step(1); // 0.5 s at 60 frames a second
        Assert.Equal(new[] { "hide background", "hide", "blocker off" }, log);
        Assert.Equal(Vector3.one, tween.transform.localScale);
        Assert.False(tween.enabled);
        Assert.Single(player.onFinished);

        log.Clear();
        // Played backwards the tween starts from its "to" end, so the scale is still one right
        // after the call and reaches zero 30 frames later. The first one-shot is gone, so "hide
        // background" is missing from this pass.
        player.Play(false);
        Assert.Equal(Vector3.one, tween.transform.localScale);
        host.Step(29);
        Assert.Empty(log);
        host.Step(1);
        Assert.Equal(new[] { "hide", "blocker off" }, log);
        Assert.Equal(Vector3.zero, tween.transform.localScale);
    }

    [Fact]
    public void TweensRunInRealTimeWhileTheGameIsFrozen()
    {
        using var host = new HeadlessHost();
        TweenAlpha fade = null!;
        TweenPosition slide = null!;
        host.Build(() =>
        {
            var root = CreateRoot();
            var go = new GameObject("w", root.transform);
            go.AddComponent<UISprite>();
            fade = go.AddComponent<TweenAlpha>();
            fade.from = 1; fade.to = 0; fade.duration = 0.25f;
            slide = go.AddComponent<TweenPosition>();
            slide.to = new Vector3(100, 0, 0); slide.duration = 0.25f; slide.ignoreTimeScale = false;
        });
        Time.timeScale = 0;
        // 20 frames are about 0.33 s of real time, more than the 0.25 s both tweens need. The fade
        // ends because it ignores the time scale by default; the slide has that turned off, so it
        // stays at its start and remains enabled.
        host.Step(20);
        Assert.Equal(0f, fade.GetComponent<UISprite>()!.alpha);
        Assert.False(fade.enabled);
        Assert.True(slide.enabled);
        Assert.Equal(0f, slide.transform.localPosition.x);
    }

    [Fact]
    public void CallbackThatRemovesItselfDoesNotSkipTheNextOne()
    {
        var list = new List<EventDelegate>();
        var ran = new List<string>();
        // Declared before it is assigned because the lambda refers to itself: Remove needs the
        // same delegate that was added.
        Action? first = null;
        first = () => { ran.Add("first"); EventDelegate.Remove(list, first!); };
        EventDelegate.Add(list, first);
        EventDelegate.Add(list, () => ran.Add("second"), oneShot: true);
        EventDelegate.Add(list, () => { ran.Add("third"); list.Clear(); });
        EventDelegate.Add(list, () => ran.Add("fourth"));
        // The pass follows the list as it changes. Removing "first" shifts the others down without
        // "second" being missed, and the Clear in "third" ends the pass before "fourth".
        EventDelegate.Execute(list);
        Assert.Equal(new[] { "first", "second", "third" }, ran);
        Assert.Empty(list);
    }

    [Fact]
    public void WorldMoveEasesByItsOffsetAndCompletesOnce()
    {
        using var host = new HeadlessHost();
        GameObject label = null!;
        host.Build(() => { label = new GameObject("t"); label.transform.position = new Vector3(1, 1, 0); });
        int done = 0;
        // The completion callback starts another move on the same transform, so a finished tween
        // must be out of the way before its callback runs or must tolerate the addition.
        WorldTween.MoveBy(label.transform, new Vector3(0, 2, 0), 0.5f, Ease.OutQuad, () =>
        {
            done++;
            WorldTween.MoveBy(label.transform, new Vector3(1, 0, 0), 0.5f);
        });
        host.Step(15);
        // 15 frames are half of the 0.5 s, where OutQuad gives 1 - 0.5 * 0.5 = 0.75 of the 2
        // units.
        Assert.Equal(1 + 2 * 0.75f, label.transform.position.y, 3);
        host.Step(15);
        Assert.Equal(1, done);
        // x is still exactly 1, so a move started by a completion does not advance in that same
        // frame.
        Assert.Equal(new Vector3(1, 3, 0), label.transform.position);
        host.Step(15);
        Assert.Equal(1.5f, label.transform.position.x, 3);
        // Runs 15 frames more than the move needs, to show that it neither overshoots nor
        // completes again.
        host.Step(30);
        Assert.Equal(new Vector3(2, 3, 0), label.transform.position);
        Assert.Equal(1, done);
    }

    [Fact]
    public void ProgressBarClampsFillsAndNotifies()
    {
        using var host = new HeadlessHost();
        UIProgressBar bar = null!;
        UISprite fg = null!;
        host.Build(() =>
        {
            var go = new GameObject("bar", CreateRoot().transform);
            fg = new GameObject("fg", go.transform).AddComponent<UISprite>();
            bar = go.AddComponent<UIProgressBar>();
            bar.foregroundWidget = fg;
        });
        var seen = new List<float>();
        EventDelegate.Add(bar.onChange, () => seen.Add(UIProgressBar.current!.value));
        // Setting the same value twice notifies once, and 7 is clamped to 1 before the callback
        // sees it. UIProgressBar.current is set just for the length of the callback, hence the
        // null check at the end.
        bar.value = 0.25f;
        bar.value = 0.25f;
        bar.value = 7;
        Assert.Equal(new[] { 0.25f, 1f }, seen);
        Assert.Equal(1f, fg.fillAmount);
        Assert.Null(UIProgressBar.current);
    }

    [Fact]
    public void LabelColourCodesSplitTheText()
    {
        // Colours nest: [-] goes back to the colour before, so "back" is red again and "plain" has
        // none. An eight-digit code ends in alpha, here hex 80 = 128. The unknown [zz] stays in
        // the text.
        var runs = UILabel.ParseColorRuns("a[FF0000]red[00FF0080]green[-]back[-]plain[zz]");
        Assert.Equal(new[] { "a", "red", "green", "back", "plain[zz]" }, runs.Select(r => r.text));
        Assert.Null(runs[0].color);
        Assert.Equal(new Color(1, 0, 0), runs[1].color);
        Assert.Equal(128 / 255f, runs[2].color!.Value.a, 4);
        Assert.Equal(new Color(1, 0, 0), runs[3].color);
        Assert.Null(runs[4].color);
    }
}
