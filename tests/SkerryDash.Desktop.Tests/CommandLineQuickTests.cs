/*
 * Holds the quick reader, CommandLine.ReadCommon, to the results of the full parser,
 * CommandLine.ReadFull. Two tables fix which lines it takes and which it declines by returning
 * null. The random test then runs both readers on each line the quick one takes and compares their
 * outcomes as text made by Describe.
 */
namespace SkerryDash.Desktop.Tests;

/// <summary>The usual command lines are read without the full parser, and read exactly as it reads them.</summary>
[Collection("Console")]
public class CommandLineQuickTests
{
    [Theory]
    [InlineData("")]
    [InlineData("--frame-report --window 540x960 --data-dir <tmp> --exit-after 3.5")] // the start benchmark's
    [InlineData("--autopilot --lang ko-KR --platform iphone --set dev --set set-gold=5 --dev --show-log")]
    [InlineData("--bench-frames 600 --test-scene")]
    [InlineData("--data-dir <tmp> --screenshot <tmp>/x.png")]
    public void The_usual_lines_skip_the_full_parser(string line) => Assert.NotNull(CommandLine.ReadCommon(Args(line))?.Options);

    /// <summary>
    /// Null means only that the quick reader steps aside, not that the line is wrong: --help is
    /// declined here, yet the app answers it with code 0.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--version")]
    [InlineData("--dev true")]              // a flag's own value
    [InlineData("--dev --dev")]
    [InlineData("--window 540x960 --window 600x1000")]
    [InlineData("--window=540x960")]
    [InlineData("--window")]
    [InlineData("--data-dir --dev")]
    [InlineData("--exit-after -1")]
    [InlineData("--data-dir <empty>")]
    [InlineData("--data-dir /h")]
    [InlineData("--data-dir /?:x")]
    [InlineData("--data-dir @x")]
    [InlineData("--platform nokia")]
    [InlineData("--bench-frames +60")]
    [InlineData("--bench-frames 9999999999")]
    [InlineData("extra")]
    [InlineData("-- --dev")]
    public void Anything_else_is_left_to_the_full_parser(string line) => Assert.Null(CommandLine.ReadCommon(Args(line)));

    /// <summary>
    /// Splitting drops blanks, so an empty argument has to be written as &lt;empty&gt;, and no
    /// argument can contain a space. The temp path loses its trailing slash so that
    /// &lt;tmp&gt;/x.png gets just one.
    /// </summary>
    static string[] Args(string line) =>
        line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(a => a == "<empty>" ? "" : a.Replace("<tmp>", Path.GetTempPath().TrimEnd('/'))).ToArray();

    [Fact]
    public void Random_lines_the_quick_reader_takes_come_out_as_the_full_parser_makes_them()
    {
        var rng = new Random(5);
        var tmp = Path.Combine(Path.GetTempPath(), "skerry-quick-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(tmp);
        var script = Path.Combine(tmp, "script.txt");
        // A valid script, so that lines with --script can be taken and their steps compared.
        File.WriteAllLines(script, new[] { "0.5 key Space", "1 click 10 20" });
        string[] options = { "--data-dir", "--platform", "--lang", "--window", "--dev", "--show-log", "--exit-after", "--screenshot", "--script", "--autopilot", "--set", "--test-scene", "--gallery", "--frame-report", "--bench-frames" };
        string[] values =
        {
            " ", "0", "010", "1", "600", "1,5", "1.5", "2e1", "1e400", "NaN", "Infinity", "540x960", "540X960", "100x100", "x", "99999x99999", "\u0665x\u0666",
            "android", "iphone", "desktop", "Android", "ko-KR", "zh-tw", "de-DE", "../x", "\u001b[2J", "dev", "dev=1", "set-gold=50", "intro=off", "Dev=1", "9bad",
            "/h2", "/home", "/?x", "/", "/tmp", tmp, "rel", Path.Combine(tmp, "shot.png"), Path.Combine(tmp, "no", "such", "x.png"), script, "true", "false",
        };
        var err = Console.Error;
        var cwd = Environment.CurrentDirectory;
        // Relative values such as "rel" resolve inside the temp folder, for both readers alike.
        Environment.CurrentDirectory = tmp;
        Console.SetError(TextWriter.Null);
        int taken = 0;
        try
        {
            for (int round = 0; round < 2000; round++)
            {
                var args = new List<string>();
                // Up to four options per line, each followed by a value five times in six;
                // repeated options are possible.
                for (int i = 0, n = rng.Next(0, 5); i < n; i++)
                {
                    args.Add(options[rng.Next(options.Length)]);
                    if (rng.Next(6) > 0) args.Add(values[rng.Next(values.Length)]);
                }
                var line = args.ToArray();
                // Declined lines are not compared, only left out of the count.
                if (CommandLine.ReadCommon(line) is not { } quick) continue;
                taken++;
                Assert.Equal(Describe(CommandLine.ReadFull(line)), Describe(quick));
            }
        }
        finally
        {
            Console.SetError(err);
            Environment.CurrentDirectory = cwd;
            Directory.Delete(tmp, true);
        }
        // A quick reader that declined everything would never reach the comparison, so more than
        // 300 of the 2000 lines must be taken.
        Assert.True(taken > 300, $"{taken} lines taken");
    }

    /// <summary>
    /// Turns an outcome into one string, so that two separately built objects compare by content
    /// and a failure shows both. An option left out of this list could differ between the readers
    /// unnoticed, so a new one has to be added here.
    /// </summary>
    static string Describe(CommandLine.Outcome outcome)
    {
        if (outcome.Options is not { } o) return $"exit {outcome.ExitCode}: {outcome.Error}";
        var steps = o.Script == null ? "none" : string.Join(";", o.Script.Steps.Select(s => $"{s.At} {s.Action} {s.Key} {s.X} {s.Y}"));
        // Switches are sorted by key because their order in the dictionary does not matter;
        // warnings keep theirs, so a different order counts as a difference.
        return string.Join(" | ", o.DataDir, o.Platform, o.Language, o.WindowWidth, o.WindowHeight, o.Dev, o.ShowLog, o.ExitAfter, o.Screenshot, steps,
            o.Autopilot, o.TestScene, o.Gallery, o.BenchFrames, o.FrameReport, o.SettingsFile,
            string.Join(",", o.Switches.OrderBy(kv => kv.Key).Select(kv => kv.Key + "=" + kv.Value)), string.Join(",", o.Warnings), outcome.ExitCode, outcome.Error);
    }
}
