/*
 * Tests the result and pause screens by playing the real game scene without a display. RunGame
 * builds the scene, taps its buttons, steps its frames and records the sound effects in order; the
 * tests then read the screen objects and the static PlayData, GameData and Time. Because time only
 * moves when the host is stepped, a test can look at the state just before and just after a
 * countdown or animation ends.
 */
using SkerryDash.Drive;
using SkerryDash.Platform;
using SkerryDash.Services;
using SkerryDash.State;

namespace SkerryDash.Tests.AroundRun;

/// <summary>
/// xUnit does not run classes of one collection in parallel. The game keeps its state in statics,
/// so two scenes at once would disturb each other.
/// </summary>
[Collection("World")]
public sealed class ResultScreenTests
{
    [Fact]
    public void A_new_best_is_marked_with_the_fanfare_and_saved()
    {
        using var g = new RunGame();
        PlayData.MaxDistance = 3;
        var saveFile = Path.Combine(g.Host.DataRoot, "saveFile.txt");
        // Deleted after the best is set, so the file found at the end must have been written
        // during the run or at its end.
        File.Delete(saveFile);
        g.RunAndCrash(frames: 30);
        var d = PlayData.currentDistance;
        Assert.True(d > 3);
        Assert.True(g.S.ResultScreen.activeSelf);
        Assert.Equal(d + " m", g.S.Result.RecordLabel.text);
        Assert.Equal(d + " m", g.S.Result.BestLabel.text);
        Assert.True(g.S.BestMark.activeSelf);
        Assert.Equal(d, PlayData.MaxDistance);
        var popup = g.Effects.LastIndexOf(SfxEffect.popup);
        // IndexOf gives -1 for an effect that never played. Without the first condition a fanfare
        // at index 0 would pass with no popup at all, as -1 + 1 is 0.
        Assert.True(popup >= 0 && g.Effects.IndexOf(SfxEffect.newRec) == popup + 1);
        Assert.True(File.Exists(saveFile));
        // Reads the value through its storage key, since the property alone would not show that it
        // was stored.
        Assert.Equal(d, SaveData.getInt(PlayData.category, PlayData.MaxDistance_key));
    }

    [Fact]
    public void A_run_ending_exactly_at_the_best_shows_no_mark_and_no_fanfare()
    {
        using var g = new RunGame();
        g.Start();
        g.Host.Step(45);
        var best = PlayData.currentDistance;
        Assert.True(best > 0);
        // Set in the middle of the run and followed by the game over with no frame between them,
        // because one more step could move the car past the best and spoil the tie.
        PlayData.MaxDistance = best;
        g.Car.GameOver(); // as a wall contact does
        Assert.True(g.S.ResultScreen.activeSelf);
        Assert.False(g.S.BestMark.activeSelf);
        Assert.DoesNotContain(SfxEffect.newRec, g.Effects);
        Assert.Equal(best + " m", g.S.Result.RecordLabel.text);
        Assert.Equal(best + " m", g.S.Result.BestLabel.text);
        Assert.Equal(best, PlayData.MaxDistance);
    }

    [Fact]
    public void Game_over_twice_in_a_frame_keeps_the_new_best_mark()
    {
        using var g = new RunGame();
        g.RunAndCrash();
        Assert.True(g.S.BestMark.activeSelf);
        // By now the best equals the distance, so a second comparison would see a tie, as in the
        // test above, and take the mark away. The mark must stay and the fanfare must not repeat.
        g.Car.GameOver();
        Assert.True(g.S.BestMark.activeSelf);
        Assert.Single(g.Effects, SfxEffect.newRec);
    }

    [Fact]
    public void Continue_is_offered_once_per_run_and_again_after_a_restart()
    {
        using var g = new RunGame();
        g.RunAndCrash();
        var atCrash = PlayData.currentDistance;
        Assert.True(g.S.ContinueButton.activeSelf);

        g.WatchVideo();
        Assert.False(g.S.ResultScreen.activeSelf);
        Assert.Equal(1, g.S.Result.continueCount);
        Assert.Equal(GameStatus.Ready, g.Car.gStat);
        // The car waits in Ready after the video and must be running again 3.1 s later.
        g.Host.StepSeconds(3.1f);
        Assert.Equal(GameStatus.Start, g.Car.gStat);
        Assert.True(PlayData.currentDistance >= atCrash); // the distance goes on

        g.Crash();
        Assert.True(g.S.ResultScreen.activeSelf);
        Assert.False(g.S.ContinueButton.activeSelf);

        // The count is compared with its value just before the tap, so earlier interstitials do
        // not matter.
        var restarts = g.S.Interstitial.playCount;
        g.Host.Tap(g.S.ResultRestartButton);
        Assert.Equal(restarts + 1, g.S.Interstitial.playCount);
        Assert.Equal(0, PlayData.currentDistance);
        Assert.Equal(0, g.S.Result.continueCount);
        Assert.False(g.S.ResultScreen.activeSelf);
        Assert.Equal(GameStatus.Ready, g.Car.gStat);

        // The restart put continueCount back to 0, and that makes the second crash offer the
        // button again.
        g.RunAndCrash();
        Assert.True(g.S.ContinueButton.activeSelf);
    }

    [Fact]
    public void A_video_closed_early_leaves_the_result_screen_as_it_was()
    {
        using var g = new RunGame();
        g.RunAndCrash();
        // Holds the video on screen until FinishVideo says how it ended; the mask covers the game
        // meanwhile.
        g.S.Ads.holdVideos = true;
        g.Host.Tap(g.S.ContinueButton);
        Assert.True(g.S.AdMask.activeSelf);
        g.Host.Step(10);
        g.S.Ads.FinishVideo(watchedToEnd: false);
        Assert.False(g.S.AdMask.activeSelf);
        Assert.True(g.S.ResultScreen.activeSelf);
        Assert.True(g.S.ContinueButton.activeSelf);
        // A video closed early must not use up the single continue of the run, or the second
        // attempt below would have no button to tap.
        Assert.Equal(0, g.S.Result.continueCount);
        Assert.Equal(GameStatus.Result, g.Car.gStat);

        // Watched to the end, the same button continues.
        g.Host.Tap(g.S.ContinueButton);
        g.S.Ads.FinishVideo(watchedToEnd: true);
        Assert.Equal(1, g.S.Result.continueCount);
        Assert.False(g.S.ResultScreen.activeSelf);
    }
}

[Collection("World")]
public sealed class PauseScreenTests
{
    [Fact]
    public void Pause_freezes_the_run_and_resume_counts_back_in()
    {
        using var g = new RunGame();
        g.Start();
        g.Host.Step(30);
        g.Host.PressKey(KeyCode.P);
        var pause = g.S.Pause;
        Assert.True(pause.nowPause);
        Assert.Equal(0, Time.timeScale);
        Assert.True(g.S.PausePopup.activeSelf);
        var d = PlayData.currentDistance;
        var pos = g.Car._transform.position;
        // The host's time goes on while the time scale is 0, so a run that ignored the freeze
        // would show a new distance or position here.
        g.Host.StepSeconds(2);
        Assert.Equal(d, PlayData.currentDistance);
        Assert.Equal(pos, g.Car._transform.position);

        // A second pause does not stack; P again plays, counting "3", "2", "1" in real time.
        pause.PauseBtnClicked();
        g.Host.PressKey(KeyCode.P);
        Assert.True(g.Car.TimerLabel.gameObject.activeSelf);
        Assert.True(pause.nowPause);
        // 2.9 s and then 0.2 s more bracket the three-second count: still frozen just before its
        // end, running just after it.
        g.Host.StepSeconds(2.9f);
        Assert.Equal(0, Time.timeScale);
        g.Host.StepSeconds(0.2f);
        Assert.Equal(1, Time.timeScale);
        Assert.False(pause.nowPause);
        Assert.True(g.S.PausePopup.activeSelf); // on its way out for 0.3 s of game time
        // The popup leaves in game time, which began about 0.1 s ago; 0.35 s more makes some 0.45
        // s, past the 0.3 s it needs.
        g.Host.StepSeconds(0.35f);
        Assert.False(g.S.PausePopup.activeSelf);
        Assert.Equal(GameStatus.Start, g.Car.gStat);
    }

    [Fact]
    public void Restart_from_the_pause_clears_the_freeze_and_the_distance()
    {
        using var g = new RunGame();
        g.Start();
        g.Host.Step(40);
        Assert.True(PlayData.currentDistance > 0);
        g.Host.Tap(g.S.PauseButton);
        var restarts = g.S.Interstitial.playCount;
        g.Host.Tap(g.S.PauseRestartButton);
        Assert.False(g.S.Pause.nowPause);
        Assert.Equal(1, Time.timeScale);
        Assert.Equal(0, PlayData.currentDistance);
        Assert.Equal(restarts + 1, g.S.Interstitial.playCount);
        Assert.Equal(GameStatus.Ready, g.Car.gStat);
        // Game time runs again straight after the restart, and 0.4 s is enough for the popup's 0.3
        // s way out.
        g.Host.StepSeconds(0.4f);
        Assert.False(g.S.PausePopup.activeSelf);
        Assert.False(g.S.ResultScreen.activeSelf);
        Assert.False(g.S.PauseButton.activeSelf);
    }

    /// <summary>
    /// The tutorial has already set the time scale to 0 when the pause begins. Resuming must
    /// therefore set it to 1; putting back the value found at the pause would leave the game
    /// frozen.
    /// </summary>
    [Fact]
    public void Resume_restores_the_time_scale_after_a_tutorial_freeze()
    {
        using var g = new RunGame(tutorialDone: false);
        g.Start();
        Assert.Equal(GameStatus.Tutorial, g.Car.gStat);
        Assert.True(g.Host.StepUntil(() => Time.timeScale == 0, 60 * 30));
        g.Host.Tap(g.S.PauseButton);
        Assert.True(g.S.Pause.nowPause);
        g.Host.Tap(g.S.PlayButton);
        g.Host.StepSeconds(3.1f);
        Assert.Equal(1, Time.timeScale);
        Assert.False(g.S.Pause.nowPause);
    }

    /// <summary>
    /// After a crash the key must do nothing: a pause here would stop time underneath the result
    /// screen.
    /// </summary>
    [Fact]
    public void No_pause_over_the_result_screen()
    {
        using var g = new RunGame();
        g.RunAndCrash();
        g.Host.PressKey(KeyCode.P);
        Assert.False(g.S.Pause.nowPause);
        Assert.Equal(1, Time.timeScale);
        Assert.False(g.S.PausePopup.activeSelf);
    }

    [Fact]
    public void The_sound_switch_changes_only_the_effects_and_the_music_switch_only_the_music()
    {
        using var g = new RunGame();
        g.Start();
        g.Host.Tap(g.S.PauseButton);
        var sound = g.S.SoundButton.GetComponent<UISprite>()!;
        var musicSprite = g.S.MusicButton.GetComponent<UISprite>()!;
        Assert.Equal("btn_sound_on", sound.spriteName);
        g.Host.Tap(g.S.SoundButton);
        Assert.True(GameData.sfxOff);
        Assert.False(GameData.musicOff);
        Assert.Equal("btn_sound_off", sound.spriteName);
        // The music plays on although the game is paused and the effects are off, so neither of
        // these stops it.
        Assert.True(g.S.Audio.BGMSource.isPlaying);

        g.Host.Tap(g.S.MusicButton);
        Assert.True(GameData.musicOff);
        Assert.True(GameData.sfxOff);
        Assert.Equal("btn_music_off", musicSprite.spriteName);
        Assert.False(g.S.Audio.BGMSource.isPlaying);

        // Both switches are turned back, which shows that each tap toggles its own setting and
        // that the music starts again by itself.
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
        // The setting is changed before the scene is built, so the sprite must come from reading
        // the setting and not from a tap on the button.
        using var g = new RunGame(beforeBuild: () => GameData.sfxOff = true);
        Assert.Equal("btn_sound_off", g.S.SoundButton.GetComponent<UISprite>()!.spriteName);
    }
}
