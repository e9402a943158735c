namespace SkerryDash.Desktop.Tests;

/// <summary>Bad usage ends with code 2 and a message before any window opens (so no display is needed).</summary>
public class CommandLineTests
{
    [Theory]
    [InlineData(new[] { "--no-such-option" }, "--no-such-option")]
    [InlineData(new[] { "--platform", "nokia" }, "nokia")]
    [InlineData(new[] { "--window", "100x100" }, "--window")]
    [InlineData(new[] { "--window", "wide" }, "WIDTHxHEIGHT")]
    [InlineData(new[] { "--lang", "../x" }, "--lang")]
    [InlineData(new[] { "--exit-after", "-1" }, "--exit-after")]
    [InlineData(new[] { "--exit-after", "soon" }, "soon")]
    [InlineData(new[] { "--script", "/no/such/script.txt" }, "not found")]
    [InlineData(new[] { "--bench-frames", "1" }, "--bench-frames")]
    [InlineData(new[] { "--data-dir", "/proc/no-such-place/x" }, "--data-dir")]
    [InlineData(new[] { "--set", "9bad" }, "--set")]
    public async Task BadOptionExitsWithCode2AndAMessage(string[] args, string expected)
    {
        var run = await DesktopApp.RunAsync(args, display: null);
        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains(expected, run.Stderr);
        Assert.Equal("", run.Stdout.Trim());
    }

    [Theory]
    [InlineData("1.0 jump 3 4", "unknown action 'jump'", 1)]
    [InlineData("0.5 click 10\n", "expected 'click X Y'", 1)]
    [InlineData("# fine\n-1 key Space", "seconds since start", 2)]
    [InlineData("soon key Space", "seconds since start", 1)]
    [InlineData("1 key Hyper", "unknown key 'Hyper'", 1)]
    [InlineData("1 down x 4", "must be numbers", 1)]
    public async Task BadScriptLineExitsWithCode2NamingTheLine(string script, string expected, int line)
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, script);
            var run = await DesktopApp.RunAsync(new[] { "--script", file }, display: null);
            Assert.True(run.ExitCode == 2, run.ToString());
            Assert.Contains(expected, run.Stderr);
            Assert.Contains($":{line}:", run.Stderr);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public async Task HelpListsEveryOption()
    {
        var run = await DesktopApp.RunAsync(new[] { "--help" }, display: null);
        Assert.Equal(0, run.ExitCode);
        foreach (var o in new[] { "--data-dir", "--platform", "--lang", "--window", "--dev", "--show-log", "--exit-after", "--screenshot", "--script", "--autopilot", "--set", "--test-scene", "--bench-frames" })
            Assert.Contains(o, run.Stdout);
        foreach (var (name, meaning) in Scenes.RunScreens.Switches)
            Assert.Matches(System.Text.RegularExpressions.Regex.Escape(name) + @"\s+" + System.Text.RegularExpressions.Regex.Escape(meaning), run.Stdout);
    }

    [Theory]
    [InlineData(new[] { "--set", "no-such-switch" }, "no-such-switch", "en-US")]
    [InlineData(new[] { "--set", "Dev=1" }, "Dev", "en-US")]
    [InlineData(new[] { "--lang", "de-DE" }, "de-DE", "en-US")]
    [InlineData(new[] { "--lang", "ko" }, "ko", "en-US")]
    public void UnknownSwitchAndLanguageNotOfferedGetOneWarningAndASafeDefault(string[] args, string named, string language)
    {
        var root = CommandLine.Build(out var read);
        var outcome = read(root.Parse(args));
        var o = Assert.IsType<HostOptions>(outcome.Options);
        Assert.Contains(named, Assert.Single(o.Warnings));
        Assert.Equal(language, o.Language);
        Assert.Empty(o.Switches);
    }

    [Fact]
    public void OfferedLanguagesAndKnownSwitchesPassWithoutWarning()
    {
        var root = CommandLine.Build(out var read);
        var o = read(root.Parse(new[] { "--lang", "zh-tw", "--set", "dev", "--set", "set-gold=50" })).Options!;
        Assert.Empty(o.Warnings);
        Assert.Equal("zh-TW", o.Language);
        Assert.Equal(new Dictionary<string, string> { ["dev"] = "true", ["set-gold"] = "50" }, o.Switches);
    }

    [Fact]
    public void ScriptParsesTimesActionsAndComments()
    {
        var s = Script.Parse(new[] { "# comment", "", "2 key Right  # turn", "0.5 click 10 20", "0.5 down 1.5 2", "1 up 3 4", "3 key a" });
        Assert.Equal(new[] { 0.5, 0.5, 1, 2, 3 }, s.Steps.Select(x => x.At));
        Assert.Equal(new[] { ScriptAction.Click, ScriptAction.Down, ScriptAction.Up, ScriptAction.Key, ScriptAction.Key }, s.Steps.Select(x => x.Action));
        Assert.Equal(Platform.KeyCode.RightArrow, s.Steps[3].Key);
        Assert.Equal(Platform.KeyCode.A, s.Steps[4].Key);
        Assert.Equal((1.5f, 2f), (s.Steps[1].X, s.Steps[1].Y));
    }
}
