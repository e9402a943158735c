using System.Text.Json.Nodes;
using SkerryDash.Drive;
using SkerryDash.Online;
using SkerryDash.Platform;
using SkerryDash.State;

namespace SkerryDash.Desktop.Tests;

/// <summary>
/// "Play 500 times" in the window: the developer switches set the play count to 500, which completes it; a
/// scripted run leaves the count as it is, and the trophy list and the game service's screen show it.
/// </summary>
[Collection("Console")]
public class AchievementEndToEndTests
{
    static async Task<AppRun> Play(string dir, string name, string script, double exitAfter, params string[] extra)
    {
        var scriptFile = Path.Combine(dir, name + ".txt");
        File.WriteAllText(scriptFile, script);
        var args = new[]
        {
            "--data-dir", dir, "--script", scriptFile, "--exit-after", exitAfter.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--dev", "--screenshot", Path.Combine(dir, name + ".png"),
        }.Concat(extra);
        var run = await DesktopApp.RunAsync(args, VirtualDisplay.Get(), TimeSpan.FromSeconds(exitAfter + 60));
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(Path.Combine(dir, name + ".png")), run.ToString());
        return run;
    }

    /// <summary>The save as the game left it, read back through a headless world.</summary>
    static (int plays, bool morePlay) Saved(string dir)
    {
        using var host = new HeadlessHost(dir);
        host.Build(() => new GameObject("SaveData").AddComponent<SaveData>());
        host.Step();
        return (StatisticsData.playCount, AchievementData.completeCheck(Achievementkey.achievement_more_play));
    }

    static string ServiceFile(string dir) => Directory.GetFiles(dir, "gameService.json", SearchOption.AllDirectories).Single();

    [DisplayFact]
    public async Task The_play_count_switch_completes_more_play_and_both_screens_show_it()
    {
        var dir = Path.Combine(Path.GetTempPath(), "skerry-ach-e2e-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = new HeadlessHost(dir))
            {
                host.Build(() => new GameObject("SaveData").AddComponent<SaveData>());
                host.Step();
                PlayData.TutorialCheck = true;
                SaveData.SaveActucal();
            }

            // A first start signs in to the game service, which remembers the player, so the next start's
            // completion is reported at once.
            await Play(dir, "signin", "", 2);
            // The switch completes the goal; Space starts a run, which the count leaves as it is; the car
            // meets the first corner's wall about 4.5 s in; R goes back to the start screen and V opens the
            // trophy list.
            await Play(dir, "list", "1.0 key Space\n6.5 key R\n7.5 key V\n", 9, "--set", "play-count=500");
            Assert.Equal((500, true), Saved(dir));
            var service = JsonNode.Parse(File.ReadAllText(ServiceFile(dir)))!;
            var id = Settings.GetString("gameService.android.achievements.achievement_more_play");
            Assert.Equal(1, (long)service["achievements"]![id]!["steps"]!);

            // Next start: the list, the sixth row's panel, and from there the game service's screen.
            await Play(dir, "service", "1.0 key V\n1.8 key 6\n2.6 key V\n", 4);
            service = JsonNode.Parse(File.ReadAllText(ServiceFile(dir)))!;
            Assert.Equal(1, (long)service["achievements"]![id]!["steps"]!); // reported once only

            // The trophy list's picture differs from the service screen's, and both are drawn.
            var list = Png.Decode(File.ReadAllBytes(Path.Combine(dir, "list.png")));
            var screen = Png.Decode(File.ReadAllBytes(Path.Combine(dir, "service.png")));
            Assert.Equal((540, 960), (list.Width, list.Height));
            Assert.NotEqual(list.Rgba, screen.Rgba);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }
}
