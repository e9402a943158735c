/*
 * Drives the settings panel by taps and keys and checks what it changes: which panel the back key
 * closes, the sound switches, and the language. Opening and closing take time, so the tests call
 * Settle between an action and any check that needs the panel at rest. Sound switches and language
 * live in static or stored state, which is why one test starts the game twice on the same data
 * folder.
 */
using SkerryDash.Drive;
using SkerryDash.Platform;
using SkerryDash.Scenes;
using SkerryDash.Services;
using SkerryDash.State;
using SkerryDash.Text;
using SkerryDash.UI;

namespace SkerryDash.Tests.Scenes;

/// <summary>
/// Tests in one xUnit collection do not run at the same time, which these need: GameData,
/// PlayerPrefs, Time and AudioSourcePool are static and shared.
/// </summary>
[Collection("World")]
public sealed class SettingsTests
{
    /// <summary>
    /// Half a second for a panel to finish opening or closing. NowThisPanelShow changes with the
    /// key or tap itself, whereas the view's active state is checked after this wait.
    /// </summary>
    static void Settle(HeadlessHost h) => h.StepSeconds(0.5f);

    [Fact]
    public void The_gear_opens_the_settings_and_the_back_key_closes_them_before_the_quit_question()
    {
        using var g = new TestGame();
        var f = g.Refs.Framework;
        Assert.True(f.GearButton.activeInHierarchy);
        g.Host.Tap(f.GearButton);
        g.Host.Tap(f.GearButton); // a double click opens it once
        Assert.True(f.Settings.NowThisPanelShow);
        Settle(g.Host);
        Assert.True(f.SettingsParts.View.activeSelf);

        g.Host.PressKey(KeyCode.Escape);
        Assert.False(f.Settings.NowThisPanelShow);
        Assert.False(g.Refs.Services.PopUpObject.activeSelf); // the small quit dialog stayed away
        Settle(g.Host);
        Assert.False(f.SettingsParts.View.activeSelf);

        // With the settings gone, the same key now reaches the start screen, which asks its quit
        // question.
        g.Host.PressKey(KeyCode.Escape);
        Assert.True(g.Refs.Services.PopUpObject.activeSelf);
        Assert.False(f.PopUp.NowThisPanelShow); // one quit question, the start screen's
    }

    [Fact]
    public void A_panel_added_after_the_scene_was_built_closes_with_the_back_key()
    {
        using var g = new TestGame();
        var f = g.Refs.Framework;
        var extra = UiFramework.Panel<UIPanelBack>(g.Refs.UIRoot.transform, "Extra", 720);
        int before = f.Panels.panels.Length;
        // Added twice on purpose: the list must grow by one, not two, or the panel would be
        // registered double.
        f.AddPanel(extra.Panel);
        f.AddPanel(extra.Panel);
        Assert.Equal(before + 1, f.Panels.panels.Length);
        extra.Panel.ShowUI(null);
        Settle(g.Host);
        g.Host.PressKey(KeyCode.Escape);
        Assert.False(extra.Panel.NowThisPanelShow);
        Assert.False(g.Refs.Services.PopUpObject.activeSelf);
    }

    [Fact]
    public void Music_and_effects_switch_at_once_and_are_kept_for_the_next_start()
    {
        // A folder of its own for each test run, so that stored settings neither come from nor
        // reach another test; it is deleted in the finally block.
        var dir = Path.Combine(Path.GetTempPath(), "skerry-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first game has to be disposed before the second one opens the same folder. The
            // test makes no save call of its own, so the tapped switches must be stored by the
            // game.
            using (var g = new TestGame(new TestGameOptions { DataRoot = dir }))
            {
                var f = g.Refs.Framework;
                var music = g.Refs.Screens.Audio.BGMSource;
                Assert.True(music.isPlaying);
                f.Settings.Open();
                Settle(g.Host);
                g.Host.Tap(f.MusicButton);
                Assert.True(GameData.musicOff);
                Assert.False(music.isPlaying);
                Assert.Same(FrameworkObjects.MusicOff, f.MusicButton.GetComponent<UISprite>()!.sprite);
                g.Host.Tap(f.SfxButton);
                Assert.True(GameData.sfxOff);
                AudioSourcePool.Played.Clear();
                // Summed over the pool because effects rotate through the sources, and the next
                // one could play on any of them.
                int sounded = g.Refs.Screens.Audio.PooledItems.Sum(s => s.playCount);
                g.Host.Tap(f.SettingsClose);
                Settle(g.Host);
                Assert.Equal(sounded, g.Refs.Screens.Audio.PooledItems.Sum(s => s.playCount)); // the closing sound is silent now
                // Played lists the effect although it made no sound, so the request was made and
                // it was the switch that silenced it.
                Assert.Contains(SfxEffect.popup, AudioSourcePool.Played);
            }
            using (var g = new TestGame(new TestGameOptions { DataRoot = dir }))
            {
                Assert.True(GameData.musicOff && GameData.sfxOff);
                Assert.False(g.Refs.Screens.Audio.BGMSource.isPlaying);
                g.Refs.Framework.Settings.Open();
                // Checks the button's picture as well as the flag, since a stored switch must also
                // be drawn as off when the panel opens.
                Assert.Same(FrameworkObjects.SoundOff, g.Refs.Framework.SfxButton.GetComponent<UISprite>()!.sprite);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void From_the_pause_screen_the_back_key_closes_the_settings_and_leaves_the_game_paused()
    {
        using var g = new TestGame();
        g.Start();
        g.Host.Step(30);
        g.Host.Tap(g.Refs.Screens.PauseButton);
        Settle(g.Host);
        var f = g.Refs.Framework;
        Assert.True(f.PauseGearButton.activeInHierarchy);
        g.Host.Tap(f.PauseGearButton);
        Settle(g.Host);
        Assert.True(f.Settings.NowThisPanelShow);

        g.Host.PressKey(KeyCode.Escape);
        Settle(g.Host);
        Assert.False(f.Settings.NowThisPanelShow);
        Assert.True(g.Refs.Screens.Pause.nowPause); // Escape did not also resume
        Assert.True(g.Refs.Screens.PausePopup.activeSelf);
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void A_language_button_changes_the_language_at_once_and_stores_it()
    {
        using var g = new TestGame();
        var f = g.Refs.Framework;
        f.Settings.Open();
        Settle(g.Host);
        var title = f.SettingsParts.Card.Find("Title")!.gameObject.GetComponent<OrbLabel>()!;
        Assert.Equal("Settings", title.text);
        // Button 1 is the language in use at the start; buttons 2 and 4, tapped below, are
        // Japanese and Traditional Chinese.
        Assert.Same(FrameworkObjects.LangPlateChosen, f.LanguageButtons[1].GetComponent<UISprite>()!.sprite);
        g.Host.Tap(f.LanguageButtons[2]);
        // The default is empty, so a language that was not stored fails here.
        Assert.Equal("Japanese", PlayerPrefs.GetString(Localize.currentLanKey, ""));
        Assert.Equal("設定", title.text);
        Assert.Same(TextObjects.SansJapanese, title.label!.trueTypeFont);
        Assert.Same(FrameworkObjects.LangPlateChosen, f.LanguageButtons[2].GetComponent<UISprite>()!.sprite);
        Assert.Same(FrameworkObjects.LangPlate, f.LanguageButtons[1].GetComponent<UISprite>()!.sprite);
        g.Host.Tap(f.LanguageButtons[4]);
        // The word is the same in both languages, so the title cannot show this second change; the
        // stored name and the font, which goes back from the Japanese one, prove it.
        Assert.Equal("設定", title.text);
        Assert.Equal("ChineseTraditional", PlayerPrefs.GetString(Localize.currentLanKey, ""));
        Assert.Same(TextObjects.Sans, title.label!.trueTypeFont);
    }
}
