/*
 * Covers what the root object and the screen fit do around the game itself: reading switches,
 * wiping the save, counting play time and placing the camera's viewport. Most tests start a
 * TestGame with options and inspect the built scene; the gold test applies switches to a bare
 * GameControl instead. Settings that matter during start-up go in through the options or
 * BeforeBuild, since they must be in place before the scene is built.
 */
using SkerryDash.Drive;
using SkerryDash.Platform;
using SkerryDash.Scenes;
using SkerryDash.State;

namespace SkerryDash.Tests.Scenes;

[Collection("World")]
public sealed class GameRootTests
{
    [Fact]
    public void Switches_come_from_the_options()
    {
        // An on/off switch counts as on for "true", "1", "yes", "on" and also for an empty value;
        // "false" turns it off. The gold switch carries a number instead.
        using var g = new TestGame(new() { Switches = { ["dev"] = "true", ["show-log"] = "", ["test-server"] = "1", ["ad-dont-show"] = "yes", ["delete-save"] = "false", ["set-gold"] = "250", ["random-game-id"] = "on" } });
        var root = g.S.GameRoot;
        Assert.Same(root, GameControl.current);
        Assert.True(root.isDevMode && root.showLog && root.isTestServer && root.AdDontShow && root.randomGameIdCheck);
        Assert.False(root._deleteSaveFile);
        Assert.True(root.SetGold);
        Assert.Equal(250, root.SetGoldAmount);
        Assert.Equal("testGameId", root.TestGameId);
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("-3")]
    [InlineData("")]
    public void A_bad_gold_amount_adds_nothing_and_says_why(string value)
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root").AddComponent<GameControl>();
        // No text, a negative number and a word are all refused: the flag stays off, and a warning
        // names the switch.
        RunScreens.ApplySwitches(root, new Dictionary<string, string> { ["set-gold"] = value });
        Assert.False(root.SetGold);
        Assert.Contains(host.Log, l => l.Level == LogLevel.Warning && l.Text.Contains("set-gold"));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Delete_save_wipes_the_preference_store_only_in_developer_mode(bool dev, bool keyKept)
    {
        var dir = Path.Combine(Path.GetTempPath(), "skerry-root-" + Guid.NewGuid().ToString("N"));
        try
        {
            // This host only plants the marker. It is disposed before the game opens the same
            // folder, so the game has to read the marker from disk.
            using (new HeadlessHost(dir))
            {
                PlayerPrefs.SetString("marker", "kept");
                PlayerPrefs.Save();
            }
            using var g = new TestGame(new() { DataRoot = dir, Dev = dev, Switches = { ["delete-save"] = "true" } });
            Assert.Equal(dev, g.S.GameRoot.deleteSaveFile);
            Assert.Equal(keyKept, PlayerPrefs.HasKey("marker"));
            // The file is checked as well as the loaded store, since a key removed only in memory
            // would come back at the next start.
            Assert.Equal(keyKept, File.ReadAllText(PlayerPrefs.FilePath).Contains("marker"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Play_time_counts_game_seconds_stops_while_paused_and_triples_at_triple_speed()
    {
        using var g = new TestGame(new() { Dev = true });
        var t0 = GameData.playTime;
        g.Host.StepSeconds(3);
        Assert.Equal(t0 + 3, GameData.playTime);

        g.Start();
        g.Host.Tap(g.S.PauseButton);
        var paused = GameData.playTime;
        g.Host.StepSeconds(5);
        Assert.Equal(paused, GameData.playTime);
        g.Host.Tap(g.S.PlayButton);
        g.Host.StepSeconds(3.05f); // the countdown runs in real time, still frozen
        // The 3.05 s cover the countdown and leave only a moment of running game, so at most one
        // second may be added.
        Assert.InRange(GameData.playTime - paused, 0, 1);
        Assert.Equal(1, Time.timeScale);

        // Triple speed, back on the start screen so that the car does not crash meanwhile.
        g.Car.PrepareStart();
        var before = GameData.playTime;
        g.Host.Tap(g.S.SpeedButton);
        Assert.Equal(3, Time.timeScale);
        g.Host.StepSeconds(2);
        // Two host seconds at triple speed are six game seconds, with one either way for where the
        // count of seconds falls.
        Assert.InRange(GameData.playTime - before, 5, 7);
        g.Host.Tap(g.S.SpeedButton);
        Assert.Equal(1, Time.timeScale);
        Assert.False(g.S.GameRoot.__speedUp);
    }

    /// <summary>
    /// A 490 by 1000 screen has an aspect of 0.49 and is letterboxed, with 0.05 left free at the
    /// bottom and at the top; 720 by 1440, at 0.5, is not. While ads are shown, 0.07 of the height
    /// goes to the banner: 0.9 becomes 0.83, and 1 becomes 0.93.
    /// </summary>
    [Theory]
    // width, height, ads removed, letterboxed, viewport y, viewport height, log line
    [InlineData(490, 1000, false, true, 0.05f, 0.83f, "")]
    [InlineData(490, 1000, true, true, 0.05f, 0.9f, "")]
    [InlineData(720, 1440, false, false, 0f, 0.93f, "광고 제거 false")]
    [InlineData(720, 1440, true, false, 0f, 1f, "광고 제거 true")]
    [InlineData(720, 1280, false, false, 0f, 0.93f, "광고 제거 false")]
    [InlineData(720, 1280, true, false, 0f, 1f, "광고 제거 true")]
    public void Screen_fit_letterboxes_tall_screens_and_leaves_the_banner_band(int w, int h, bool adRemoved, bool scaled, float y, float height, string line)
    {
        using var g = new TestGame(new() { Width = w, Height = h, BeforeBuild = () => GameData.AdRemoved = adRemoved });
        var fit = g.S.CamScale;
        Assert.Equal(scaled, fit.isScaled);
        var expected = new Rect(0, y, 1, height);
        Assert.Equal(expected, fit.makeLetterbox);
        Assert.Equal(expected, g.Refs.MainCamera.rect);
        var aspect = (float)w / h;
        // The number is formatted with the invariant culture, so the expected line has a decimal
        // point on any machine.
        Assert.Contains("<color=red>cam aspect : </color>" + aspect.ToString(System.Globalization.CultureInfo.InvariantCulture), g.Host.ConsoleLines);
        // Letterboxed screens log no line about ads, which is why their rows leave it empty.
        if (scaled) Assert.DoesNotContain(g.Host.ConsoleLines, l => l.StartsWith("광고"));
        else Assert.Contains(line, g.Host.ConsoleLines);
    }

    [Fact]
    public void Screen_fit_is_done_once_and_removing_the_banner_widens_a_letterbox()
    {
        using var g = new TestGame(new() { Width = 490, Height = 1000 });
        var fit = g.S.CamScale;
        // The new size alone would need no letterbox, but a second check must leave the first
        // result standing. Only removing the ad changes the height, from 0.83 to 0.9.
        g.Host.SetScreen(720, 1280);
        fit.checkRatio();
        Assert.True(fit.isScaled);
        Assert.Equal(new Rect(0, 0.05f, 1, 0.83f), g.Refs.MainCamera.rect);
        fit.SetCamToRemoveAd();
        Assert.Equal(new Rect(0, 0.05f, 1, 0.9f), g.Refs.MainCamera.rect);
    }
}
