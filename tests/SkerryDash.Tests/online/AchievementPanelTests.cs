/*
 * Opens the achievements list and the panel of a single achievement in the real game scene, and
 * checks their texts, gauges, keys and closing order. Both are reached through static current
 * references, so a TestGame has to exist before Detail or List is used. Opening and closing take
 * effect over several frames, which is why thirty are stepped before a panel's state is read. The
 * list leads to the panel and the panel to the game service's own screen, and the back key undoes
 * these one at a time.
 */
using SkerryDash.Online;
using SkerryDash.Platform;
using SkerryDash.State;
using SkerryDash.Text;
using SkerryDash.UI;

namespace SkerryDash.Tests.Online;

/// <summary>The achievements list behind the start screen's trophy button and the panel of one achievement.</summary>
[Collection("World")]
public class AchievementPanelTests
{
    /// <summary>
    /// Looked up anew at each use, so it follows the world of the running test instead of keeping a
    /// panel of an earlier one.
    /// </summary>
    static AchievementUIControl Detail => AchievementUIControl.current!;
    static AchievementListControl List => AchievementListControl.current!;

    [Fact]
    public void Show_fills_the_panel_from_the_table_and_the_values_given()
    {
        using var g = new TestGame();
        // The gauge value and the two counts are separate arguments: 0.5 fills half the gauge,
        // while 150 and 300 only make the text "150 / 300".
        Detail.Show(Achievementkey.achievement_shield, 0.5f, 150, 300);
        g.Host.Step(30);
        Assert.True(Detail.NowThisPanelShow);
        Assert.True(Detail.TitleLabel.gameObject.activeInHierarchy);
        Assert.Equal(TextUnit.GetText(StringFileName.achievementExplain, Achievementkey.achievement_shield), Detail.TitleLabel.text);
        Assert.Equal("Use shields 300 times", Detail.TitleLabel.label!.text);
        Assert.Equal(0.5f, Detail.Gage.value);
        Assert.Equal(0.5f, Detail.Gage.foregroundWidget!.fillAmount);
        Assert.Equal("150 / 300", Detail.GageLabel.text);

        // Shown again while up it takes the new values and stays one level deep: one back key closes it.
        Detail.Show(Achievementkey.achievement_booster, 1f, 300, 300);
        Assert.Equal("300 / 300", Detail.GageLabel.text);
        g.Host.PressKey(KeyCode.Escape);
        g.Host.Step(30);
        Assert.False(Detail.NowThisPanelShow);
        // Order 0 means no panel is left open; a second Show that had stacked another level would
        // leave 1 after the single back key.
        Assert.Equal(0, UIPanelControl.current!.currentOrder);
    }

    [Fact]
    public void The_trophy_button_lists_all_eight_with_progress_and_a_row_leads_to_the_game_service()
    {
        using var g = new TestGame(new() { Switches = { ["dev"] = "true", ["play-count"] = "499" } });
        g.Host.StepSeconds(1); // signed in to the game service
        StatisticsData.playCount = 500; // as a game that counts its plays would
        // A short run and a restart lead back to the start screen, where the trophy button can be
        // tapped.
        g.Start();
        g.Crash();
        g.Host.Tap(g.S.ResultRestartButton);
        g.Host.Step(5);
        CurrencyData.addGold(2500);

        g.Host.Tap(g.Svc.AchievementsButton);
        g.Host.Step(30);
        Assert.True(List.NowThisPanelShow);
        // The rows stand in the order of the enum, which is what allows the casts below to pick a
        // row by its key.
        Assert.Equal(Enum.GetValues<Achievementkey>(), List.rows.Select(r => r.key));
        var texts = List.rows.Select(r => r.Button.GetComponentInChildren<OrbLabel>()!.label!.text).ToArray();
        Assert.Equal(Enum.GetValues<Achievementkey>().Select(k => TextUnit.GetText(StringFileName.achievementExplain, k)), texts);
        Assert.All(texts, t => Assert.False(string.IsNullOrWhiteSpace(t)));
        var morePlay = List.rows[(int)Achievementkey.achievement_more_play];
        Assert.Equal("500 / 500", morePlay.ProgressLabel.text);
        Assert.True(morePlay.CompleteMark.activeSelf);
        Assert.False(morePlay.Gage.gameObject.activeSelf);
        var gold = List.rows[(int)Achievementkey.achievement_gold_collector];
        Assert.Equal("2,500 / 100,000", gold.ProgressLabel.text);
        // 2,500 of 100,000 is 0.025, compared to four decimals because the gauge holds a float.
        Assert.Equal(0.025f, gold.Gage.value, 4);
        Assert.False(gold.CompleteMark.activeSelf);
        // Only the play count has reached its goal, so exactly one row carries the mark.
        Assert.Equal(1, List.rows.Count(r => r.CompleteMark.activeSelf));

        // Key 6 is the sixth row: the play count's panel.
        g.Host.PressKey(KeyCode.Alpha6);
        g.Host.Step(30);
        Assert.True(Detail.NowThisPanelShow);
        Assert.Equal("Play 500 times", Detail.TitleLabel.text);
        Assert.Equal("500 / 500", Detail.GageLabel.text);
        Assert.Equal(1f, Detail.Gage.value);

        // Its button opens the service's own screen, which lists what was reported.
        g.Host.PressKey(KeyCode.V);
        g.Host.Step(2);
        var screen = LocalGameService.LastScreen!;
        Assert.Equal("achievements", screen.Kind);
        Assert.Contains("achievement_more_play  unlocked", screen.Lines);
        // One line only: achievements without a report, such as the partly filled gold one, are
        // not listed by the service.
        Assert.Single(screen.Lines);
        Assert.True(LocalGameService.ScreenShowing);

        // The back key closes the service's screen, then the panel, then the list.
        g.Host.PressKey(KeyCode.Escape);
        g.Host.Step(30);
        Assert.False(LocalGameService.ScreenShowing);
        Assert.True(Detail.NowThisPanelShow);
        g.Host.PressKey(KeyCode.Escape);
        g.Host.Step(30);
        Assert.False(Detail.NowThisPanelShow);
        Assert.True(List.NowThisPanelShow);
        g.Host.PressKey(KeyCode.Escape);
        g.Host.Step(30);
        Assert.False(List.NowThisPanelShow);
        Assert.False(g.Refs.Services.PopUpObject.activeSelf); // no quit question on the way
    }

    /// <summary>
    /// Closes with the on-screen buttons where the test above uses the back key. The start at the
    /// end shows that the start screen gets its input back once both are gone.
    /// </summary>
    [Fact]
    public void The_list_and_the_panel_close_with_their_buttons_and_keep_the_start_screen_keys_away()
    {
        using var g = new TestGame();
        g.Host.PressKey(KeyCode.V);
        g.Host.Step(30);
        Assert.True(List.NowThisPanelShow);
        g.Host.PressKey(KeyCode.Space); // the start button's key does nothing behind the list
        g.Host.Step();
        Assert.Equal(SkerryDash.Drive.GameStatus.Ready, g.Car.gStat);
        g.Host.Tap(List.rows[1].Button);
        g.Host.Step(30);
        // The text also proves which panel opened: rows[1] has a goal of 300 and nothing counted
        // yet.
        Assert.Equal("0 / 300", Detail.GageLabel.text);
        g.Host.Tap(g.Refs.Achievements.DetailClose);
        g.Host.Step(30);
        Assert.False(Detail.NowThisPanelShow);
        g.Host.Tap(g.Refs.Achievements.ListClose);
        g.Host.Step(30);
        Assert.False(List.NowThisPanelShow);
        g.Start();
        Assert.Equal(SkerryDash.Drive.GameStatus.Start, g.Car.gStat);
    }
}
