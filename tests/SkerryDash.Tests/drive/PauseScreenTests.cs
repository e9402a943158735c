/*
 * Plays whole games in a headless host and checks what pausing does to them. Each test builds a
 * TestGame, brings the run to some point, then pauses, resumes, restarts or switches sounds
 * through keys and taps. The outcome is read from the static state of the running game, mainly
 * Time.timeScale, PlayData and GameData, and from the popup's own nowPause. Waits matter: the
 * count after a resume runs in real time, while the popup leaves in game time, so it can only go
 * once the time scale is back at 1.
 */
using SkerryDash.Drive;
using SkerryDash.Platform;
using SkerryDash.State;

namespace SkerryDash.Tests.Drive;

/// <summary>
/// xUnit runs the classes of one collection one after another. Time, PlayData and GameData are
/// static, so two games running side by side would overwrite each other's values.
/// </summary>
[Collection("World")]
public sealed class PauseScreenTests
{
    [Fact]
    public void Pause_freezes_the_run_and_resume_counts_back_in()
    {
        using var g = new TestGame();
        g.Start();
        g.Host.Step(30);
        g.Host.PressKey(KeyCode.P);
        var pause = g.S.Pause;
        Assert.True(pause.nowPause);
        Assert.Equal(0, Time.timeScale);
        Assert.True(g.S.PausePopup.activeSelf);
        var d = PlayData.currentDistance;
        var pos = g.Car._transform.position;
        g.Host.StepSeconds(2);
        Assert.Equal(d, PlayData.currentDistance);
        Assert.Equal(pos, g.Car._transform.position);

        // A second pause does not stack; P again plays, counting "3", "2", "1" in real time.
        pause.PauseBtnClicked();
        g.Host.PressKey(KeyCode.P);
        Assert.True(g.Car.TimerLabel.gameObject.activeSelf);
        Assert.True(pause.nowPause);
        // 2.9 s and then 0.2 s bracket the three-second count: the scale must still be 0 at 2.9 s
        // and 1 at 3.1 s.
        g.Host.StepSeconds(2.9f);
        Assert.Equal(0, Time.timeScale);
        g.Host.StepSeconds(0.2f);
        Assert.Equal(1, Time.timeScale);
        Assert.False(pause.nowPause);
        Assert.True(g.S.PausePopup.activeSelf); // on its way out for 0.3 s of game time
        g.Host.StepSeconds(0.35f);
        Assert.False(g.S.PausePopup.activeSelf);
        Assert.Equal(GameStatus.Start, g.Car.gStat);
    }

    [Fact]
    public void Restart_from_the_pause_clears_the_freeze_and_the_distance()
    {
        using var g = new TestGame();
        g.Start();
        g.Host.Step(40);
        Assert.True(PlayData.currentDistance > 0);
        g.Host.Tap(g.S.PauseButton);
        // Only the increase is checked, so plays from before the restart do not matter.
        var restarts = g.S.Interstitial.playCount;
        g.Host.Tap(g.S.PauseRestartButton);
        Assert.False(g.S.Pause.nowPause);
        Assert.Equal(1, Time.timeScale);
        Assert.Equal(0, PlayData.currentDistance);
        Assert.Equal(restarts + 1, g.S.Interstitial.playCount);
        Assert.Equal(GameStatus.Ready, g.Car.gStat);
        g.Host.StepSeconds(0.4f);
        Assert.False(g.S.PausePopup.activeSelf);
        Assert.False(g.S.ResultScreen.activeSelf);
        Assert.False(g.S.PauseButton.activeSelf);
    }

    [Fact]
    public void Resume_restores_the_time_scale_after_a_tutorial_freeze()
    {
        using var g = new TestGame(new() { TutorialDone = false });
        g.Start();
        Assert.Equal(GameStatus.Tutorial, g.Car.gStat);
        // The tutorial has already set the scale to 0 when the pause is tapped. Resume must
        // therefore end at 1, not at the value found when pausing. The limit is 60 * 30 = 1800
        // steps.
        Assert.True(g.Host.StepUntil(() => Time.timeScale == 0, 60 * 30));
        g.Host.Tap(g.S.PauseButton);
        Assert.True(g.S.Pause.nowPause);
        g.Host.Tap(g.S.PlayButton);
        g.Host.StepSeconds(3.1f);
        Assert.Equal(1, Time.timeScale);
        Assert.False(g.S.Pause.nowPause);
    }

    [Fact]
    public void No_pause_over_the_result_screen()
    {
        using var g = new TestGame();
        g.RunAndCrash();
        g.Host.PressKey(KeyCode.P);
        Assert.False(g.S.Pause.nowPause);
        Assert.Equal(1, Time.timeScale);
        Assert.False(g.S.PausePopup.activeSelf);
    }

    [Fact]
    public void The_sound_switch_changes_only_the_effects_and_the_music_switch_only_the_music()
    {
        using var g = new TestGame();
        g.Start();
        g.Host.Tap(g.S.PauseButton);
        var sound = g.S.SoundButton.GetComponent<UISprite>()!;
        var musicSprite = g.S.MusicButton.GetComponent<UISprite>()!;
        Assert.Equal("btn_sound_on", sound.spriteName);
        g.Host.Tap(g.S.SoundButton);
        // The flags are stored as "off", so one tap takes sfxOff from false to true and the sprite
        // to its off picture.
        Assert.True(GameData.sfxOff);
        Assert.False(GameData.musicOff);
        Assert.Equal("btn_sound_off", sound.spriteName);
        Assert.True(g.S.Audio.BGMSource.isPlaying);

        g.Host.Tap(g.S.MusicButton);
        Assert.True(GameData.musicOff);
        Assert.True(GameData.sfxOff);
        Assert.Equal("btn_music_off", musicSprite.spriteName);
        Assert.False(g.S.Audio.BGMSource.isPlaying);

        g.Host.Tap(g.S.SoundButton);
        g.Host.Tap(g.S.MusicButton);
        Assert.False(GameData.sfxOff || GameData.musicOff);
        Assert.Equal("btn_sound_on", sound.spriteName);
        Assert.True(g.S.Audio.BGMSource.isPlaying);
        Assert.True(g.S.Pause.nowPause); // switching sounds does not resume
    }

    [Fact]
    public void The_switch_shows_the_saved_setting_at_start()
    {
        // The flag is set before the scene is built, so the sprite has to be chosen from the
        // setting at start, without a tap.
        using var g = new TestGame(new() { BeforeBuild = () => GameData.sfxOff = true });
        Assert.Equal("btn_sound_off", g.S.SoundButton.GetComponent<UISprite>()!.spriteName);
    }
}
