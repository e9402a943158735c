using System.Text.RegularExpressions;
using SkerryDash.Drive;
using SkerryDash.Platform;
using SkerryDash.State;

namespace SkerryDash.Desktop.Tests;

/// <summary>
/// The screens around a run and the phone-service stand-ins in the window: a save with the tutorial done
/// is made first, then a script starts a run, lets the car drive straight on into the first corner's wall
/// (about 4.5 s in, whatever the frame times) and works the result screen with its keys.
/// </summary>
[Collection("Console")]
public class ServicesEndToEndTests
{
    const string CrashScript = "1.0 key Space\n";
    static readonly Regex Summary = new(@"^run: state=(\w+) distance=(\d+) best=(\d+)\r?$", RegexOptions.Multiline);

    /// <summary>A data folder whose save has the tutorial done and the given play time.</summary>
    static string SeededData(long playTime)
    {
        var dir = Path.Combine(Path.GetTempPath(), "skerry-svc-e2e-" + Guid.NewGuid().ToString("N"));
        using (var host = new HeadlessHost(dir))
        {
            host.Build(() => new GameObject("SaveData").AddComponent<SaveData>());
            host.Step();
            PlayData.TutorialCheck = true;
            GameData.playTime = playTime;
            SaveData.SaveActucal();
        }
        return dir;
    }

    static async Task<(AppRun run, Match summary)> Play(string dir, string script, double exitAfter, params string[] extra)
    {
        var scriptFile = Path.Combine(dir, "script.txt");
        File.WriteAllText(scriptFile, script);
        var args = new List<string> { "--data-dir", dir, "--script", scriptFile, "--exit-after", exitAfter.ToString(System.Globalization.CultureInfo.InvariantCulture), "--show-log" };
        args.AddRange(extra);
        var run = await DesktopApp.RunAsync(args, VirtualDisplay.Get(), TimeSpan.FromSeconds(exitAfter + 60));
        Assert.True(run.ExitCode == 0, run.ToString());
        var m = Summary.Match(run.Stdout);
        Assert.True(m.Success, run.ToString());
        return (run, m);
    }

    [DisplayFact]
    public async Task Continue_watched_to_the_end_resumes_the_run_with_its_distance()
    {
        var dir = SeededData(0);
        try
        {
            // C continues; the video card counts down 5 s; X closes it once it has run to its end.
            var (run, m) = await Play(dir, CrashScript + "6.0 key C\n11.8 key X\n", 16.5, "--screenshot", Path.Combine(dir, "resumed.png"));
            int distance = int.Parse(m.Groups[2].Value), best = int.Parse(m.Groups[3].Value);
            Assert.True(m.Groups[1].Value == "Start", run.ToString());
            Assert.True(best > 0 && distance > best, run.ToString());
        }
        finally { Directory.Delete(dir, true); }
    }

    [DisplayFact]
    public async Task A_video_closed_early_leaves_the_result_screen()
    {
        var dir = SeededData(0);
        try
        {
            var (run, m) = await Play(dir, CrashScript + "6.0 key C\n7.0 key X\n", 10);
            Assert.True(m.Groups[1].Value == "Result", run.ToString());
            Assert.Equal(m.Groups[3].Value, m.Groups[2].Value);
        }
        finally { Directory.Delete(dir, true); }
    }

    [DisplayFact]
    public async Task Restart_after_enough_play_time_shows_the_interstitial_and_the_leaderboard_holds_the_best()
    {
        var dir = SeededData(300);
        try
        {
            var shot = Path.Combine(dir, "interstitial.png");
            var (run, m) = await Play(dir, CrashScript + "6.0 key R\n", 7.5, "--screenshot", shot);
            Assert.Contains("HandleAdOpened event received", run.Stdout);
            int best = int.Parse(m.Groups[3].Value);
            Assert.True(best > 0, run.ToString());
            // The local game service kept the reported best for its leaderboard screen.
            var service = File.ReadAllText(Directory.GetFiles(dir, "gameService.json", SearchOption.AllDirectories).Single());
            Assert.Contains(best.ToString(), service);
            Assert.True(File.Exists(shot));
        }
        finally { Directory.Delete(dir, true); }
    }

    [DisplayFact]
    public async Task Share_copies_the_hashtag_and_the_store_page_and_says_so()
    {
        var dir = SeededData(0);
        try
        {
            var (run, _) = await Play(dir, CrashScript + "6.0 click 405 664\n", 7, "--screenshot", Path.Combine(dir, "share.png"));
            var line = run.Stdout.Split('\n').FirstOrDefault(l => l.Contains("share sheet: "));
            Assert.True(line != null, run.ToString());
            Assert.Contains("#skerryDash", line);
            Assert.Contains("https://play.google.com/", line);
        }
        finally { Directory.Delete(dir, true); }
    }
}
