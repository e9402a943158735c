using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace SkerryDash.Desktop.Tests;

/// <summary>
/// Presses that start and end between two frames, sent through the X server as a device would. The keys
/// go to the window under the pointer, so no other window may be open meanwhile.
/// </summary>
[Collection(nameof(QuickInputEndToEndTests))]
public class QuickInputEndToEndTests
{
    [X11Fact]
    public Task Quick_space_taps_start_the_run() => SixQuickPressesStartTheRun(display => FakeInput.QuickKey(display, "space"));

    [X11Fact]
    public Task Quick_clicks_on_the_start_button_start_the_run()
    {
        // The 540x960 window stands in the middle of the 2200x2200 screen; the start button's centre is
        // 330 virtual pixels below the play area's centre (the UI's 720x1280 at 0.6975 pixels each,
        // the play area the 893 pixels under the banner's band).
        int x = 1100, y = (2200 - 960) / 2 + (int)(960 - 960 * 0.93f / 2 + 330 * (960 * 0.93f / 1280));
        return SixQuickPressesStartTheRun(display => FakeInput.QuickClick(display, x, y));
    }

    /// <summary>
    /// Six quick presses on the start screen of a fresh save, as a player trying the game would; under load
    /// the window may be up late, so the first ones can come before it: one that arrives is enough, none is lost.
    /// </summary>
    static async Task SixQuickPressesStartTheRun(Action<string> press)
    {
        var display = VirtualDisplay.Get()!;
        var dir = Path.Combine(Path.GetTempPath(), "skerry-quick-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // No start-up intro: the press goes to the start button, not to skipping the intro.
            var run = DesktopApp.RunAsync(new[] { "--data-dir", dir, "--set", "intro=off", "--exit-after", "6" }, display, TimeSpan.FromSeconds(60));
            await Task.Delay(TimeSpan.FromSeconds(2.0));
            for (int i = 0; i < 6; i++)
            {
                press(display);
                await Task.Delay(TimeSpan.FromSeconds(0.4));
            }
            var result = await run;
            Assert.True(result.ExitCode == 0, result.ToString());
            // A fresh save starts with the tutorial.
            Assert.Matches(new Regex(@"^run: state=Tutorial ", RegexOptions.Multiline), result.Stdout);
        }
        finally { Directory.Delete(dir, true); }
    }
}

[CollectionDefinition(nameof(QuickInputEndToEndTests), DisableParallelization = true)]
public sealed class QuickInputCollection { }

/// <summary>A test that sends device input through an X server (Linux only).</summary>
public sealed class X11FactAttribute : FactAttribute
{
    public X11FactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "fake device input is sent through X11";
        else if (VirtualDisplay.Display == null && !VirtualDisplay.Required) Skip = "no display: " + VirtualDisplay.Reason;
    }
}

/// <summary>XTest: key presses as if from a keyboard, press and release sent together.</summary>
internal static class FakeInput
{
    /// <summary>A left click at a point of the screen, press and release sent together.</summary>
    public static void QuickClick(string display, int x, int y)
    {
        var d = XOpenDisplay(display);
        Assert.True(d != IntPtr.Zero, "cannot open display " + display);
        try
        {
            XTestFakeMotionEvent(d, 0, x, y, 0);
            XSync(d, false);
            Thread.Sleep(200);
            XTestFakeButtonEvent(d, 1, true, 0);
            XTestFakeButtonEvent(d, 1, false, 0);
            XSync(d, false);
        }
        finally { XCloseDisplay(d); }
    }

    public static void QuickKey(string display, string keysym)
    {
        var d = XOpenDisplay(display);
        Assert.True(d != IntPtr.Zero, "cannot open display " + display);
        try
        {
            // The pointer on the window (centred on the screen) gives it the keyboard without a window manager.
            XTestFakeMotionEvent(d, 0, 1100, 1100, 0);
            XSync(d, false);
            Thread.Sleep(200);
            uint code = XKeysymToKeycode(d, XStringToKeysym(keysym));
            Assert.True(code != 0, "no key code for " + keysym);
            XTestFakeKeyEvent(d, code, true, 0);
            XTestFakeKeyEvent(d, code, false, 0);
            XSync(d, false);
        }
        finally { XCloseDisplay(d); }
    }

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr d);
    [DllImport("libX11.so.6")] static extern int XSync(IntPtr d, bool discard);
    [DllImport("libX11.so.6")] static extern nuint XStringToKeysym(string s);
    [DllImport("libX11.so.6")] static extern byte XKeysymToKeycode(IntPtr d, nuint keysym);
    [DllImport("libXtst.so.6")] static extern int XTestFakeKeyEvent(IntPtr d, uint keycode, bool press, nuint delay);
    [DllImport("libXtst.so.6")] static extern int XTestFakeButtonEvent(IntPtr d, uint button, bool press, nuint delay);
    [DllImport("libXtst.so.6")] static extern int XTestFakeMotionEvent(IntPtr d, int screen, int x, int y, nuint delay);
}
