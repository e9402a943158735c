/*
 * Checks the two logs of the game: OrbLOG, which writes to the host's console lines, and
 * DeviceLog, which writes to an on-screen label. Both are called statically and act on the
 * TestGame built last, so the class shares the "World" collection and does not run in parallel
 * with its other tests. The show-log switch opens the first log and developer mode the second.
 */
using SkerryDash.Platform;
using SkerryDash.Services;

namespace SkerryDash.Tests.Services;

[Collection("World")]
public sealed class LoggingTests
{
    [Theory]
    [InlineData(LogColor.defaults, "n : 5")]
    [InlineData(LogColor.Red, "<color=red>n : 5</color>")]
    [InlineData(LogColor.Blue, "<color=blue>n : 5</color>")]
    [InlineData(LogColor.Yellow, "<color=yellow>n : 5</color>")]
    [InlineData(LogColor.White, "<color=white>n : 5</color>")]
    public void Console_lines_are_formatted_and_gated_by_the_log_switch(LogColor color, string expected)
    {
        // The quiet game is disposed before the second one is built, so the static calls below
        // reach only the game with the switch on.
        using (var quiet = new TestGame())
        {
            quiet.Host.ClearLog();
            OrbLOG.log("n", 5, color);
            OrbLOG.log("n", 5);
            Assert.Empty(quiet.Host.ConsoleLines);
        }
        using var g = new TestGame(new() { Switches = { ["show-log"] = "true" } });
        g.Host.ClearLog();
        OrbLOG.log("n", 5, color);
        OrbLOG.log("n", 1.5f);
        Assert.Equal(new[] { expected, "n : 1.5" }, g.Host.ConsoleLines);
    }

    /// <summary>
    /// The label is given a known text first, so an unchanged "start" proves that none of the three
    /// calls wrote to it.
    /// </summary>
    [Fact]
    public void Device_log_needs_developer_mode()
    {
        using var g = new TestGame();
        var label = g.S.DeviceLog.logLabel;
        label.text = "start";
        DeviceLog.Log("a");
        DeviceLog.LogError("b");
        DeviceLog.LogWarning("c");
        Assert.Equal("start", label.text);
        Assert.False(g.S.DevLog.activeSelf);
        Assert.False(g.S.SpeedButton.activeInHierarchy);
    }

    [Fact]
    public void Device_log_puts_newest_entries_first_with_their_separators_and_colours()
    {
        using var g = new TestGame(new() { Dev = true });
        Assert.True(g.S.DevLog.activeInHierarchy);
        var label = g.S.DeviceLog.logLabel;
        label.text = ""; // sign-in may have written already
        // A new entry is put in front of the old text. A plain one ends in two line breaks, an
        // error or warning in one after its closing colour tag, and an empty message still writes
        // its separators.
        DeviceLog.Log("a");
        DeviceLog.Log("b");
        Assert.Equal("b\n\na\n\n", label.text);

        label.text = "";
        DeviceLog.LogError("x");
        Assert.Equal("[FF0000FF]x[FFFFFFFF]\n", label.text);
        DeviceLog.LogWarning("");
        Assert.Equal("[FEFF00FF][FFFFFFFF]\n[FF0000FF]x[FFFFFFFF]\n", label.text);
        DeviceLog.Log("");
        Assert.StartsWith("\n\n[FEFF00FF]", label.text);

        // Each entry brings the scroll view back to its start.
        var scroll = g.S.DeviceLog.scrollView.transform;
        // The position is read after earlier entries have been logged, so it is the resting place
        // to which the next entry must return the view.
        var start = scroll.localPosition;
        scroll.localPosition = start + new Vector3(0, 200, 0);
        DeviceLog.Log("again");
        Assert.Equal(start, scroll.localPosition);
    }

    [Fact]
    public void Show_log_toggles_the_panel_and_entries_keep_coming_while_hidden()
    {
        using var g = new TestGame(new() { Dev = true });
        var panel = g.S.DeviceLog.LogObject.gameObject;
        g.Host.Tap(g.S.LogToggleButton);
        Assert.False(panel.activeSelf);
        // Hiding the panel only switches its object off; the label goes on taking entries, so
        // nothing is missing when it is shown again.
        DeviceLog.Log("hidden");
        Assert.StartsWith("hidden", g.S.DeviceLog.logLabel.text);
        g.Host.Tap(g.S.LogToggleButton);
        Assert.True(panel.activeSelf);
        Assert.True(g.S.DeviceLog.nowShow);
    }
}
