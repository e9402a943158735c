/*
 * Drives the social features of a running test game against LocalGameService and checks the device
 * log, the screens it opened and the scores it stored. Each test picks a platform and, through the
 * gameService.signIn setting, whether sign-in succeeds, fails or gets no answer. Creating the
 * TestGame already runs the start-up sign-in, so settings and files that should influence it must
 * be in place before. Answers may arrive frames later, which is why the tests step the host
 * between a request and its check.
 */
using System.Text.Json.Nodes;
using SkerryDash.Drive;
using SkerryDash.Online;
using SkerryDash.Platform;

namespace SkerryDash.Tests.Online;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other. The static state used
/// here, such as LocalGameService, Settings and PlayData, would otherwise be changed by one test
/// while another reads it.
/// </summary>
[Collection("World")]
public sealed class SocialTests
{
    /// <summary>
    /// With no platform named, the game starts as Android. The whole log is compared, so an extra,
    /// missing or reordered line fails the test, not only a missing sign-in.
    /// </summary>
    [Fact]
    public void Android_start_configures_the_plugin_and_signs_in()
    {
        using var g = new TestGame(new() { Dev = true });
        Assert.Equal(new[] { "Configurate", "authenticated : False", "Authenticate", "구글 플레이 로그인 성공", "username : Local Player", "id : local-0001" },
            g.DeviceLog());
        Assert.True(PlayGamesPlatform.DebugLogEnabled);
        Assert.Same(PlayGamesPlatform.Instance, Social.Active);
        Assert.True(LocalGameService.signedIn);
    }

    /// <summary>
    /// The remembered player comes from the service file, which has to exist before the game is
    /// created because sign-in is decided during its start. The log then ends at "authenticated :
    /// True", with no "Authenticate" request after it.
    /// </summary>
    [Fact]
    public void Android_start_when_the_service_remembers_the_player_asks_nothing()
    {
        // The GUID gives each run a folder of its own, so leftovers of an earlier run cannot
        // decide whether the player is signed in.
        string root = Path.Combine(Path.GetTempPath(), "skerry-social-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            File.WriteAllText(Path.Combine(root, LocalGameService.FileName), "{\"signedIn\": true}");
            using var g = new TestGame(new() { Dev = true, DataRoot = root });
            Assert.Equal(new[] { "Configurate", "authenticated : True" }, g.DeviceLog());
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void Android_sign_in_failure_goes_to_both_logs()
    {
        using var g = new TestGame(new() { Dev = true, Settings = { ["gameService.signIn"] = "fail" } });
        Assert.Equal("구글 플레이 로그인 실패", g.DeviceLog()[^1]);
        Assert.Contains("구글 플레이 로그인 실패", g.Host.ConsoleLines);
    }

    /// <summary>
    /// Brackets the five-second limit: at 4.8 s nothing is logged, and 0.3 s more brings the clock
    /// to 5.1 s, where the failure appears. The setting "none" leaves the request open, so that
    /// Answer can still deliver a success afterwards.
    /// </summary>
    [Fact]
    public void iOS_sign_in_gives_up_after_five_seconds_and_a_late_answer_still_counts()
    {
        using var g = new TestGame(new() { Platform = RuntimePlatform.IPhonePlayer, Dev = true, Settings = { ["gameService.signIn"] = "none" } });
        g.Host.StepSeconds(4.8f);
        Assert.Empty(g.DeviceLog());
        g.Host.StepSeconds(0.3f);
        Assert.Equal(new[] { "signIn Fail" }, g.DeviceLog());
        Assert.True(g.Svc.Social.gameCenter.timeoutCheck);

        LocalGameService.Answer(true);
        Assert.Equal(new[] { "signIn Fail", "signIn Success", "id : local-0001" }, g.DeviceLog());
        // Six seconds exceed the whole limit, so a time-out still running would have added a
        // fourth line.
        g.Host.StepSeconds(6);
        Assert.Equal(3, g.DeviceLog().Count); // the cancelled time-out stays cancelled
    }

    [Fact]
    public void iOS_answer_in_time_cancels_the_time_out()
    {
        using var g = new TestGame(new() { Platform = RuntimePlatform.IPhonePlayer, Dev = true });
        // Waiting past the five-second limit is what proves the cancelling: a time-out left
        // running would log "signIn Fail" after the success.
        g.Host.StepSeconds(6);
        Assert.Equal(new[] { "signIn Success", "id : local-0001" }, g.DeviceLog());
    }

    [Theory]
    [InlineData(RuntimePlatform.Android)]
    [InlineData(RuntimePlatform.IPhonePlayer)]
    public void The_achievement_screen_is_asked_for_twice_when_signed_out(RuntimePlatform platform)
    {
        using var g = new TestGame(new() { Platform = platform, Settings = { ["gameService.signIn"] = "fail" } });
        // Six seconds let the failed start-up sign-in settle on either platform, including the
        // five-second limit on iOS.
        g.Host.StepSeconds(6);
        Assert.False(LocalGameService.signedIn);
        // Changed only after the start-up attempt has failed, so the sign-in triggered by the next
        // request is the one that succeeds.
        Settings.Set("gameService.signIn", "success");
        g.Svc.Social.ShowAchievementUI();
        // The first screen opens within the call itself, while still signed out. The second
        // follows within two frames, once the sign-in has been answered, and shows the real list.
        Assert.Single(LocalGameService.Screens);
        Assert.Equal("Sign in to see achievements", LocalGameService.Screens[0].Lines[0]);
        g.Host.Step(2);
        Assert.Equal(2, LocalGameService.Screens.Count);
        Assert.Equal("ACHIEVEMENTS", LocalGameService.LastScreen!.Title);
        Assert.NotEqual("Sign in to see achievements", LocalGameService.LastScreen.Lines[0]);

        // Signed in: once.
        g.Svc.Social.ShowAchievementUI();
        g.Host.Step(2);
        // Two screens from the signed-out request plus one from this request make three; a
        // repeated request would make four.
        Assert.Equal(3, LocalGameService.Screens.Count);
    }

    /// <summary>
    /// Follows a score from the crash to the service and back: the run sets the best, the game
    /// reports it under the leaderboard id from the settings, and the weekly board shows the same
    /// number in its first line.
    /// </summary>
    [Fact]
    public void A_new_best_reaches_the_leaderboard_and_the_weekly_board_shows_it()
    {
        using var g = new TestGame(new() { Dev = true });
        g.RunAndCrash();
        g.Host.Step(2);
        long best = PlayData.MaxDistance;
        Assert.True(best > 0);
        Assert.Equal(best, LocalGameService.Best(Settings.GetString("gameService.android.leaderboard")));
        Assert.Contains("ReportScore added", g.DeviceLog());

        g.Svc.Social.ShowLeaderBoardUI(SocialController.RankDuration.weekly);
        Assert.Equal("leaderboard:Weekly", LocalGameService.LastScreen!.Kind);
        Assert.Contains(best.ToString(), LocalGameService.LastScreen.Lines[0]);
        Assert.True(LocalGameService.ScreenShowing);
        g.Host.Tap(LocalGameService.ScreenCloseButton!);
        Assert.False(LocalGameService.ScreenShowing);

        // The leaderboard button of the start screen opens the all-time board.
        g.Host.Tap(g.S.ResultRestartButton);
        g.Host.Step(2);
        g.Host.Tap(g.Svc.LeaderboardButton);
        Assert.Equal("leaderboard:AllTime", LocalGameService.LastScreen!.Kind);
    }

    [Fact]
    public void Android_screen_while_signed_out_starts_a_sign_in_and_a_score_is_answered_failure()
    {
        using var g = new TestGame(new() { Dev = true, Settings = { ["gameService.signIn"] = "fail" } });
        g.Host.Step(2);
        // Taken after start-up, whose own attempt is already counted, so the check below sees just
        // the one attempt that opening the board adds.
        int tries = LocalGameService.AuthenticateCount;
        g.Svc.Social.ReportScore(77);
        g.Host.Step(2);
        Assert.Contains("ReportScore add fail", g.DeviceLog());
        Assert.Null(LocalGameService.Best(""));
        g.Svc.Social.ShowLeaderBoardUI(SocialController.RankDuration.daily);
        Assert.Equal(tries + 1, LocalGameService.AuthenticateCount);
        Assert.Equal("leaderboard:Daily", LocalGameService.LastScreen!.Kind);
    }

    /// <summary>
    /// Shows that a score reported while signed out is lost, not queued: 420 is stored, 999 is
    /// reported after signing out, and the best is still 420 after signing in again.
    /// </summary>
    [Fact]
    public void iOS_reports_achievements_by_name_and_drops_scores_while_signed_out()
    {
        using var g = new TestGame(new() { Platform = RuntimePlatform.IPhonePlayer, Dev = true });
        g.Host.Step(2);
        g.Svc.Social.SetAchivement(Achievementkey.achievement_shield);
        g.Svc.Social.ReportScore(420);
        g.Host.Step(2);
        Assert.Equal(1.0, LocalGameService.Achievement("achievement_shield").progress);
        Assert.Contains("Achievement added", g.DeviceLog());
        Assert.Equal(420, LocalGameService.Best(Settings.GetString("gameService.ios.leaderboard")));

        LocalGameService.SignOut();
        g.Svc.Social.ReportScore(999);
        g.Host.Step(2);
        // Signing in again before reading the best gives a queued score the chance to arrive;
        // without it the check could pass merely because nothing had been sent yet.
        LocalGameService.SignInNow();
        Assert.Equal(420, LocalGameService.Best(Settings.GetString("gameService.ios.leaderboard")));
        g.Svc.Social.ShowLeaderBoardUI(SocialController.RankDuration.allTime); // nothing on iOS
        Assert.DoesNotContain(LocalGameService.Screens, s => s.Kind.StartsWith("leaderboard"));
    }

    /// <summary>
    /// Runs the calls on the desktop platform and looks for side effects in four places: sign-in
    /// attempts, screens, the device log and the service file. The second half builds a minimal
    /// scene by hand to reach the identity chosen when randomGameIdCheck is on.
    /// </summary>
    [Fact]
    public void Elsewhere_every_operation_does_nothing_but_the_developer_identity()
    {
        using var g = new TestGame(new() { Platform = RuntimePlatform.Desktop, Dev = true });
        Assert.Equal("testGameName", GameControl.current!.TestGameName);
        var s = g.Svc.Social;
        s.ReportScore(5); s.SetAchivement(Achievementkey.achievement_booster); s.ShowAchievementUI();
        s.ShowLeaderBoardUI(SocialController.RankDuration.allTime); s.SignOut();
        g.Host.Step(3);
        Assert.Equal(0, LocalGameService.AuthenticateCount);
        Assert.Empty(LocalGameService.Screens);
        Assert.Empty(g.DeviceLog());
        Assert.False(File.Exists(Path.Combine(g.Host.DataRoot, LocalGameService.FileName)));

        using var h = new HeadlessHost(platform: RuntimePlatform.Desktop);
        h.Build(() =>
        {
            var root = new GameObject("Root").AddComponent<GameControl>();
            // Set inside the build callback, before the behaviours wake, so the identity is chosen
            // with both flags already on.
            root.isDevMode = true; root.randomGameIdCheck = true;
            new GameObject("Social").AddComponent<SocialController>();
        });
        h.Step();
        Assert.Equal("anonymous_editor", GameControl.current!.TestGameName);
        Assert.NotEqual("testGameId", GameControl.current.TestGameId);
    }

    [Fact]
    public void The_identity_token_is_never_written_to_a_log()
    {
        using var g = new TestGame(new() { Dev = true });
        var token = PlayGamesPlatform.Instance.GetIdToken();
        // The searches below only mean something for a token of some length, as a very short one
        // could turn up in a log line by chance.
        Assert.True(token.Length > 20);
        g.Svc.Social.googlePlay.getToken();
        var log = g.DeviceLog();
        // The log may tell that a token came and how long it is, but not its text; the console is
        // searched as well, because messages can reach both.
        Assert.Contains($"Id Token : received ({token.Length} characters)", log);
        Assert.Contains(log, l => l.StartsWith("authCode : received ("));
        Assert.DoesNotContain(log, l => l.Contains(token) || l.Contains(PlayGamesPlatform.Instance.GetServerAuthCode()));
        Assert.DoesNotContain(g.Host.ConsoleLines, l => l.Contains(token));
    }

    /// <summary>
    /// Parses the file and serialises it again with the standard indented writer; equal text shows
    /// that layout and escaping match. The odd board name holds quotes, angle brackets, non-ASCII
    /// letters and a line separator, which the default encoder writes as escapes.
    /// </summary>
    [Fact]
    public void The_service_file_written_from_reused_buffers_is_the_indented_text_of_the_store_byte_for_byte()
    {
        using var g = new TestGame();
        g.Host.WritesInBackground = true;
        LocalGameService.SignInNow();
        LocalGameService.PrepareSave();
        var path = Path.Combine(g.Host.DataRoot, LocalGameService.FileName);
        // Texts the writer escapes, scores past the kept count, and writes handed over while others wait.
        for (int i = 0; i < 2 * (LocalGameService.ScoresKept + 3); i++)
            LocalGameService.ReportScore(i % 2 == 0 ? "board" : "tafel \"ü\" <é> \u2028", 1000L * i - 7, null);
        LocalGameService.Increment("ach_✓", 2, null);
        LocalGameService.ReportProgress("ach_half", 0.5, null);
        // The writes run on another thread, so the file may be read only once the writer has
        // finished them all.
        g.Host.World.writer.WaitIdle();

        var bytes = File.ReadAllBytes(path);
        var indented = new System.Text.Json.JsonSerializerOptions { WriteIndented = true };
        Assert.Equal(System.Text.Encoding.UTF8.GetString(bytes), JsonNode.Parse(bytes)!.ToJsonString(indented));
        var scores = JsonNode.Parse(bytes)!["leaderboards"]!["board"]!["scores"]!.AsArray();
        Assert.Equal(LocalGameService.ScoresKept, scores.Count);
        Assert.Equal(1000L * (2 * LocalGameService.ScoresKept + 4) - 7, (long)scores[^1]!["value"]!);
    }

    /// <summary>
    /// Starts three games in turn on one data folder: the first stores, the second reads back, and
    /// the third meets a damaged file. Each game is disposed before the file is read or replaced,
    /// so no running game can still write to it.
    /// </summary>
    [Fact]
    public void Scores_and_achievements_survive_a_restart_of_the_game_in_their_file()
    {
        string root = Path.Combine(Path.GetTempPath(), "skerry-social-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var g = new TestGame(new() { DataRoot = root }))
            {
                g.Svc.Social.ReportScore(321);
                g.Svc.Social.googlePlay.addAchievementValue("ach_x", 3);
                g.Host.Step(2);
            }
            var path = Path.Combine(root, LocalGameService.FileName);
            Assert.Empty(Directory.GetFiles(root, "*.tmp"));
            Assert.Equal(321, (long)JsonNode.Parse(File.ReadAllText(path))!["leaderboards"]![Settings.GetString("gameService.android.leaderboard")]!["best"]!);
            using (var g = new TestGame(new() { DataRoot = root }))
            {
                Assert.Equal(321, LocalGameService.Best(""));
                Assert.Equal(0.34, LocalGameService.Achievement("ach_x").progress);
            }

            // A damaged file is kept aside and the service starts empty with a warning.
            File.WriteAllText(path, "{ not json");
            using (var g = new TestGame(new() { DataRoot = root }))
            {
                Assert.Null(LocalGameService.Best(""));
                Assert.Contains(g.Host.Log, l => l.Level == LogLevel.Warning && l.Text.StartsWith("game service: " + path + " is not usable"));
                Assert.Equal("{ not json", File.ReadAllText(Assert.Single(Directory.GetFiles(root, LocalGameService.FileName + ".bad-*"))));
            }
        }
        finally { if (Directory.Exists(root)) Directory.Delete(root, true); }
    }
}
