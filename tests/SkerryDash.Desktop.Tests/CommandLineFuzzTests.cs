/*
 * Feeds the desktop command-line parser thousands of random argument lists inside the test
 * process, then runs the app on scripts that hold one bad line. The random test replaces the
 * console writers and the current directory, which the whole process shares, so the class belongs
 * to the "Console" collection and a finally block puts them back.
 */
namespace SkerryDash.Desktop.Tests;

/// <summary>Thousands of random command lines through the parser itself: options or exit code 2, nothing thrown.</summary>
[Collection("Console")]
public class CommandLineFuzzTests
{
    [Fact]
    public void Fuzzed_command_lines_end_in_options_or_exit_code_2_never_an_exception()
    {
        // The fixed seed repeats the same picks on each run; only the temp folder's name differs.
        var rng = new Random(11);
        var tmp = Path.Combine(Path.GetTempPath(), "skerry-fuzz-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(tmp);
        string[] options = { "--data-dir", "--platform", "--lang", "--window", "--dev", "--show-log", "--exit-after", "--screenshot", "--script", "--autopilot", "--set", "--test-scene", "--bench-frames", "--help", "-h", "--", "@" + tmp, "-", "--window=" };
        string[] values =
        {
            "", " ", "0", "-1", "1,5", "1.5", "1e400", "NaN", "∞", "540x960", "\u0665x\u0666", "99999x99999", "x", "0x0",
            "android", "nokia", "ko-KR", "../../x", "\u0000", "\u001b[2J", new string('9', 400), "@" + tmp, "/", "/proc/self/mem",
            "/dev/zero", "/tmp", tmp, Path.Combine(tmp, "shot.png"), Path.Combine(tmp, "no", "such"), "dev", "dev=true", "=", "\ud800",
        };
        var err = Console.Error;
        var outw = Console.Out;
        var cwd = Environment.CurrentDirectory;
        Environment.CurrentDirectory = tmp; // relative paths on the random lines land there
        Console.SetError(TextWriter.Null);
        Console.SetOut(TextWriter.Null);
        int ok = 0, usage = 0;
        try
        {
            for (int round = 0; round < 3000; round++)
            {
                var args = new List<string>();
                // n is drawn once, from 0 to 5, so a line holds at most 10 arguments and may be
                // empty.
                for (int i = 0, n = rng.Next(0, 6); i < n; i++)
                {
                    // One slot in four starts with a bare value, and a value follows in two of
                    // three, so options without values and values without options both turn up.
                    args.Add(rng.Next(4) == 0 ? values[rng.Next(values.Length)] : options[rng.Next(options.Length)]);
                    if (rng.Next(3) > 0) args.Add(values[rng.Next(values.Length)]);
                }
                var outcome = CommandLine.Parse(args.ToArray());
                var line = string.Join(" ", args);
                Assert.True(outcome.ExitCode is 0 or 2, line);
                // Code 2 must bring an error and no options. For code 0 only the absence of an
                // error is checked.
                Assert.True(outcome.ExitCode == 2 ? outcome.Options == null && outcome.Error != null : outcome.Error == null, line);
                if (outcome.ExitCode == 2) usage++; else ok++;
            }
        }
        finally
        {
            Console.SetError(err);
            Console.SetOut(outw);
            // The process has to leave the temp folder before it is deleted.
            Environment.CurrentDirectory = cwd;
            Directory.Delete(tmp, true);
        }
        // Shows that the 3000 rounds reached both outcomes; a parser refusing everything would
        // pass the loop.
        Assert.True(ok > 100 && usage > 100, $"{ok} accepted, {usage} refused");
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
}
