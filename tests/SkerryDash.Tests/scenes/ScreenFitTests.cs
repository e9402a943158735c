/*
 * Steps a headless game through its screens at several window sizes and checks that the visible
 * widgets stay inside the rectangle the main camera draws to. Each test builds its own TestGame,
 * brings a screen up with keys, taps or direct calls, lets some frames pass and then hands over to
 * Check. Check sorts widgets into stretched layers, which must cover the window, banner pieces,
 * which must lie above the play area, and the rest, which must lie inside it. The order of the
 * long walk matters, because a screen is reached from the state the previous one left behind.
 */
using SkerryDash.Drive;
using SkerryDash.Platform;
using SkerryDash.State;
using SkerryDash.Text;
using SkerryDash.UI;

namespace SkerryDash.Tests.Scenes;

/// <summary>Every screen inside the play area the camera fit leaves, at every window shape; the banner in its band.</summary>
[Collection("World")]
public sealed class ScreenFitTests
{
    /// <summary>
    /// Width and height in pixels. 270 by 480, 540 by 960 and 1080 by 1920 are the same 9:16 shape
    /// at three sizes, so an error that depends on scale alone shows up as well as one that depends
    /// on shape.
    /// </summary>
    public static readonly TheoryData<int, int> Windows = new()
    {
        { 270, 480 }, { 540, 960 }, { 540, 1200 }, { 720, 1600 }, { 1080, 2400 }, { 1080, 1920 }, { 1280, 720 }, { 2000, 600 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_screen_fits_the_play_area_and_full_screen_layers_cover_the_window(int w, int h)
    {
        using var g = new TestGame(new TestGameOptions { Width = w, Height = h, Dpi = 96 });
        // Has to be set before the continue button is tapped: the video then stays up until
        // FinishVideo is called, which gives Check time to look at it.
        g.Svc.Ads.holdVideos = true;
        Check(g, "start");
        g.Host.PressKey(KeyCode.Escape);
        g.Host.StepSeconds(0.4f);
        Check(g, "quit dialog");
        g.Host.PressKey(KeyCode.N);
        g.Host.StepSeconds(0.4f);
        g.Host.PressKey(KeyCode.G);
        g.Host.StepSeconds(0.5f);
        Check(g, "settings");
        g.Host.PressKey(KeyCode.Escape);
        g.Host.StepSeconds(0.5f);
        // Opened by a direct call, as this is the dialog of the PopUp class and not the quit
        // dialog that Escape brought up before.
        PopUp.Show(null, TextUnit.GetTextUnit(StringFileName.defaults, TextUnit.defaults.applicationQuit), TextUnit.Yes, null, TextUnit.No, null);
        g.Host.StepSeconds(0.5f);
        Check(g, "dialog");
        g.Host.PressKey(KeyCode.N);
        g.Host.StepSeconds(0.5f);
        Loading.loadingStart();
        g.Host.Step(2);
        Check(g, "loading");
        Loading.loadingStop();

        g.Start();
        g.Host.Step(10);
        Check(g, "run");
        g.Host.Tap(g.S.PauseButton);
        g.Host.Step(30);
        Check(g, "pause");
        g.Host.PressKey(KeyCode.G);
        g.Host.StepSeconds(0.5f);
        Check(g, "settings over the pause popup");
        g.Host.PressKey(KeyCode.Escape);
        g.Host.StepSeconds(0.5f);
        g.Host.Tap(g.S.PlayButton);
        g.Host.StepSeconds(3.5f);
        g.Crash();
        Check(g, "result");
        g.Host.Tap(g.S.ContinueButton);
        g.Host.Step(5);
        Assert.True(g.Svc.Ads.videoShowing);
        Check(g, "video");
        // Watching to the end is what earns the continue, so the countdown screen follows.
        g.Svc.Ads.FinishVideo(watchedToEnd: true);
        g.Host.Step(5);
        Check(g, "continue countdown");
        g.Host.StepSeconds(3.5f);
        g.Crash();
        // The continue was used up after the first crash, so the second result card must come
        // without the button.
        Assert.False(g.S.ContinueButton.activeSelf);
        Check(g, "result without continue");

        GameData.playTime = 300;
        g.Svc.Interstitial.Show();
        g.Host.Step(5);
        // Proves that an interstitial really came up; without this, Check could pass on the result
        // card alone.
        Assert.NotNull(StandInAds.Interstitial);
        Check(g, "interstitial");
    }

    [Theory]
    [InlineData(270, 480)]
    [InlineData(1080, 2400)]
    [InlineData(2000, 600)]
    public void The_tutorial_caption_and_its_pointer_fit_the_play_area(int w, int h)
    {
        using var g = new TestGame(new TestGameOptions { Width = w, Height = h, Dpi = 96, TutorialDone = false });
        g.Start();
        // Waits for whichever caption comes first, forward or reverse, for up to 60 * 20 = 1200
        // frames; if neither shows, the test fails here.
        Assert.True(g.Host.StepUntil(() => g.Car.ForwardTextObject.activeInHierarchy || g.Car.ReverseTextObject.activeInHierarchy, 60 * 20));
        g.Host.Step(2);
        Check(g, "tutorial corner");
    }

    [Fact]
    public void After_a_resize_the_layout_and_the_banner_follow_the_window()
    {
        using var g = new TestGame(new TestGameOptions { Width = 540, Height = 960, Dpi = 96 });
        g.Start();
        g.Host.Step(5);
        var before = StandInAds.Banners[^1].PixelRect;
        Assert.Equal(540, before.width);
        // The last size is the one the game started with, so the way back to the first layout is
        // checked too.
        foreach (var (w, h) in new[] { (1920, 1080), (1080, 2400), (540, 960) })
        {
            g.Host.SetScreen(w, h, 96);
            g.Host.Step(10);
            Check(g, $"run after a resize to {w}x{h}");
            // Looked up again after the resize, so the test holds whether the banner object was
            // kept or replaced.
            var banner = StandInAds.Banners[^1];
            Assert.False(banner.isDestroyed);
            Assert.Equal((float)w, banner.PixelRect.width);
        }
    }

    /// <summary>
    /// Checks the current frame; the screen name serves for the failure messages. A banner must
    /// exist on every screen passed in, since its absence fails at once.
    /// </summary>
    static void Check(TestGame g, string screen)
    {
        var root = g.Refs.UIRoot;
        var v = g.Refs.MainCamera.rect;
        // The camera rect is in fractions of the window. With y 0 and height 0.9 in a 540 by 960
        // window, the play area ends at 864 and the banner's band runs from 864 to 960.
        var area = new Rect(v.x * Screen.width, v.y * Screen.height, v.width * Screen.width, v.height * Screen.height);
        var banner = g.Host.World.Find("BannerAd");
        Assert.True(banner != null, "no banner on the " + screen + " screen");
        int widgets = 0;
        foreach (var go in g.Host.World.objects)
        {
            if (!go.activeInHierarchy || !go.transform.IsChildOf(root.transform)) continue;
            var widget = go.GetComponent<UIWidget>();
            // Widgets that are faded out stay active, so those with a final alpha of 0.01 or less
            // are passed over as not visible.
            if (widget == null || widget.finalAlpha <= 0.01f) continue;
            var r = ToScreen(root, widget.uiRect);
            if (go.GetComponent<UIStretch>() != null)
            {
                // Dims and blockers: the whole window, not only the virtual screen.
                Assert.True(r.x <= 0 && r.y <= 0 && r.xMax >= Screen.width && r.yMax >= Screen.height, $"{screen}: {go.name} covers {r}, not the window");
                var b = go.GetComponent<UIButton>();
                // Both rectangles are in UI units here, not pixels. A touch box smaller than its
                // dim would let taps at the edges miss the blocker.
                if (b != null) Assert.True(b.hitRect.width >= widget.uiRect.width - 1 && b.hitRect.height >= widget.uiRect.height - 1, $"{screen}: {go.name}'s touch box is smaller than the window");
                continue;
            }
            if (go.transform.IsChildOf(banner!.transform))
            {
                // The banner stands in the band above the play area, inside the window.
                Assert.True(r.y >= area.yMax - 1 && r.yMax <= Screen.height + 1 && r.x >= -1 && r.xMax <= Screen.width + 1, $"{screen}: banner piece {go.name} at {r}, band above {area.yMax}");
                continue;
            }
            // A full-screen overlay of a stand-in (the video's screen) shows its pieces inside the window
            // and below the banner's band, like everything else.
            widgets++;
            Assert.True(r.x >= area.x - 1 && r.xMax <= area.xMax + 1 && r.y >= area.y - 1 && r.yMax <= area.yMax + 1,
                $"{screen} at {Screen.width}x{Screen.height}: {Path(go)} at {r} leaves the play area {area}");
        }
        // Stretched layers and banner pieces do not count. At least four ordinary widgets must
        // have been checked, or an empty screen would pass.
        Assert.True(widgets > 3, screen + ": no widgets checked");
    }

    /// <summary>
    /// Converts two opposite corners and takes the size from their difference, so the UI scale is
    /// applied to width and height as well as to position.
    /// </summary>
    static Rect ToScreen(UIRoot root, Rect ui)
    {
        var a = root.UIToScreen(new Vector2(ui.x, ui.y));
        var b = root.UIToScreen(new Vector2(ui.xMax, ui.yMax));
        return new Rect(a.x, a.y, b.x - a.x, b.y - a.y);
    }

    static string Path(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.transform; t != null; t = t.parent) names.Insert(0, t.gameObject.name);
        return string.Join("/", names);
    }
}
