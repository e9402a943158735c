/*
 * Checks how the desktop app answers bad, unusual and good command lines, scripts and settings
 * files. Most tests go through DesktopApp.RunAsync with no display and look at the exit code and
 * the two output streams. The others stay in the process: CommandLine.Build gives a root command
 * and a read function that turns its parse result into an outcome, and Script.Parse is called
 * directly. Temp files, the pipe and the config folder are removed in finally blocks.
 */
namespace SkerryDash.Desktop.Tests;

/// <summary>Bad usage ends with code 2 and a message before any window opens (so no display is needed).</summary>
public class CommandLineTests
{
    /// <summary>
    /// The second value is a fragment that stderr must contain. Several rows lean on Linux paths:
    /// /proc/self/mem exists but cannot be read from its start, and /dev/zero never ends, so it
    /// must be refused for its kind and not after reading it.
    /// </summary>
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
    [InlineData(new[] { "--window", "\u0665\u0664\u0660x\u0669\u0666\u0660" }, "--window")] // Arabic-Indic digits
    [InlineData(new[] { "--window", "\uff15\uff14\uff10x\uff19\uff16\uff10" }, "--window")] // full-width digits
    [InlineData(new[] { "--data-dir", "" }, "--data-dir: empty")]
    [InlineData(new[] { "--exit-after", "1,5" }, "'1,5' is not a number")]
    [InlineData(new[] { "--exit-after", "1e999" }, "--exit-after")]
    [InlineData(new[] { "@/etc/hostname" }, "@/etc/hostname")]
    [InlineData(new[] { "--screenshot", "/tmp" }, "is a folder")]
    [InlineData(new[] { "--screenshot", "shots/" }, "is a folder")]
    [InlineData(new[] { "--script", "/proc/self/mem" }, "cannot read")]
    [InlineData(new[] { "--script", "/dev/zero" }, "not a regular file")]
    [InlineData(new[] { "--script", "/tmp" }, "is a folder")]
    [InlineData(new[] { "--test-scene", "--gallery" }, "choose one scene")]
    public async Task BadOptionExitsWithCode2AndAMessage(string[] args, string expected)
    {
        var run = await DesktopApp.RunAsync(args, display: null, TimeSpan.FromSeconds(30));
        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains(expected, run.Stderr);
        // Errors belong on stderr alone, so a caller that reads stdout gets nothing from a failed
        // start.
        Assert.Equal("", run.Stdout.Trim());
        Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)); // one line, no stack trace
    }

    [Fact]
    public async Task A_pipe_as_script_is_refused_at_once_instead_of_waiting_for_a_writer()
    {
        // On other systems the test returns here and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        var fifo = Path.Combine(Path.GetTempPath(), "skerry-fifo-" + Guid.NewGuid().ToString("N"));
        // The pipe must exist before the app starts, or the error would be about a missing file.
        using (var mk = System.Diagnostics.Process.Start("mkfifo", fifo)) mk.WaitForExit();
        try
        {
            // Opening a pipe for reading normally blocks until someone opens it for writing, and
            // nobody does here. The app therefore has to look at the kind of file before it opens
            // it.
            var run = await DesktopApp.RunAsync(new[] { "--script", fifo }, display: null, TimeSpan.FromSeconds(30));
            Assert.True(run.ExitCode == 2, run.ToString());
            Assert.Contains("not a regular file", run.Stderr);
        }
        finally { File.Delete(fifo); }
    }

    [Fact]
    public async Task An_error_about_a_long_script_line_quotes_at_most_80_characters_of_it()
    {
        var file = Path.GetTempFileName();
        try
        {
            // One line with a 5000-character key name that ends in a terminal escape sequence.
            File.WriteAllText(file, "1 key " + new string('x', 5000) + "\u001b[2J");
            var run = await DesktopApp.RunAsync(new[] { "--script", file }, display: null);
            Assert.True(run.ExitCode == 2, run.ToString());
            // Takes the text between the first two single quotes; a message without quotes fails
            // here with an index error.
            var quoted = run.Stderr.Split('\'')[1];
            Assert.True(quoted.Length <= 81, quoted); // 80 and the ellipsis
            Assert.DoesNotContain('\u001b', run.Stderr);
            // Bounds the whole message, so the long text cannot come back outside the quotes
            // either.
            Assert.True(run.Stderr.Length < 400, run.Stderr);
        }
        finally { File.Delete(file); }
    }

    /// <summary>
    /// The rows cover a wrong type, a list of the wrong length, a null, text that is not JSON and a
    /// repeated key. Each message about a value names its full path, as in cipher.aes.keyIndexes.
    /// </summary>
    [Theory]
    [InlineData("{\"cipher\":{\"shadowMask\":\"abc\"}}", "cipher.shadowMask must be a whole number")]
    [InlineData("{\"cipher\":{\"aes\":{\"keyIndexes\":[0,1]}}}", "cipher.aes.keyIndexes must be a list of five numbers")]
    [InlineData("{\"cipher\":{\"aes\":{\"fragments\":null}}}", "cipher.aes.fragments must be a list of texts")]
    [InlineData("{\"cipher\":{\"checkValue\":{\"scale\":true}}}", "cipher.checkValue.scale must be a number")]
    [InlineData("{ not json", "cannot be used")]
    [InlineData("{\"a\":1,\"a\":2}", "is repeated")]
    public async Task A_user_settings_file_with_bad_cipher_settings_exits_with_code2_before_any_window(string content, string expected)
    {
        var config = Path.Combine(Path.GetTempPath(), "skerry-config-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(config, "skerry-dash"));
        try
        {
            File.WriteAllText(Path.Combine(config, "skerry-dash", "settings.json"), content);
            // The command line itself is valid, so the refusal has to come from the settings file.
            var run = await DesktopApp.RunAsync(new[] { "--exit-after", "1" }, display: null,
                env: new Dictionary<string, string> { ["XDG_CONFIG_HOME"] = config });
            Assert.True(run.ExitCode == 2, run.ToString());
            Assert.StartsWith("skerry-dash: settings: ", run.Stderr);
            Assert.Contains(expected, run.Stderr);
            Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        finally { Directory.Delete(config, true); }
    }

    [Fact]
    public async Task HelpListsEveryOption()
    {
        var run = await DesktopApp.RunAsync(new[] { "--help" }, display: null);
        Assert.Equal(0, run.ExitCode);
        // This list is kept by hand: a new option is checked only once it is added here.
        foreach (var o in new[] { "--data-dir", "--platform", "--lang", "--window", "--dev", "--show-log", "--exit-after", "--screenshot", "--script", "--autopilot", "--set", "--test-scene", "--gallery", "--bench-frames" })
            Assert.Contains(o, run.Stdout);
        // Switches come from the table in RunScreens, so new ones are checked without a change
        // here. The pattern accepts any white space between name and meaning, which leaves the
        // column width free, but the meaning itself must appear unbroken.
        foreach (var (name, meaning) in Scenes.RunScreens.Switches)
            Assert.Matches(System.Text.RegularExpressions.Regex.Escape(name) + @"\s+" + System.Text.RegularExpressions.Regex.Escape(meaning), run.Stdout);
    }

    /// <summary>
    /// These mistakes do not stop the start. Switch names are case-sensitive, so "Dev" is unknown
    /// although "dev" exists, and "ko" alone does not select ko-KR but falls back to en-US.
    /// </summary>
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
        // An unknown switch is dropped as well as warned about; the --lang rows set none to begin
        // with.
        Assert.Empty(o.Switches);
    }

    [Fact]
    public void OfferedLanguagesAndKnownSwitchesPassWithoutWarning()
    {
        var root = CommandLine.Build(out var read);
        var o = read(root.Parse(new[] { "--lang", "zh-tw", "--set", "dev", "--set", "set-gold=50" })).Options!;
        Assert.Empty(o.Warnings);
        // The language comes back in its listed spelling, whatever case was typed.
        Assert.Equal("zh-TW", o.Language);
        // A switch given without a value is stored as "true".
        Assert.Equal(new Dictionary<string, string> { ["dev"] = "true", ["set-gold"] = "50" }, o.Switches);
    }

    [Fact]
    public void ScriptParsesTimesActionsAndComments()
    {
        // The lines are out of order on purpose. Steps come back sorted by time, and the two at
        // 0.5 keep their written order, click before down. Blank lines, comment lines and the
        // comment after a step add nothing.
        var s = Script.Parse(new[] { "# comment", "", "2 key Right  # turn", "0.5 click 10 20", "0.5 down 1.5 2", "1 up 3 4", "3 key a" });
        Assert.Equal(new[] { 0.5, 0.5, 1, 2, 3 }, s.Steps.Select(x => x.At));
        Assert.Equal(new[] { ScriptAction.Click, ScriptAction.Down, ScriptAction.Up, ScriptAction.Key, ScriptAction.Key }, s.Steps.Select(x => x.Action));
        // Script key names are not always the enum's: "Right" gives RightArrow, and a lower-case
        // "a" gives A.
        Assert.Equal(Platform.KeyCode.RightArrow, s.Steps[3].Key);
        Assert.Equal(Platform.KeyCode.A, s.Steps[4].Key);
        Assert.Equal((1.5f, 2f), (s.Steps[1].X, s.Steps[1].Y));
    }
}
