using SkerryDash.Platform;
using SkerryDash.Services;
using SkerryDash.State;

namespace SkerryDash.Drive;

/// <summary>
/// The pause screen: freezes the game and offers resume (through the car's countdown), restart, and the
/// effects and music switches.
/// </summary>
[StaticState]
public sealed class PauseControl : Behaviour
{
    public static PauseControl? current { get; private set; }
    public static void ResetStatics() => current = null;

    /// <summary>Animates the popup in (forward) and out (backward).</summary>
    public UIPlayTween playTween = null!;
    public GameObject PopUpObject = null!;
    /// <summary>True while the game is paused; the car's metre tick reads it.</summary>
    public bool nowPause;
    public UISprite SoundOnOffBtn = null!;
    public Sprite soundOn = null!, soundOff = null!;
    /// <summary>The music switch (the effects switch leaves the music alone).</summary>
    public UISprite? MusicOnOffBtn;
    public Sprite? musicOn, musicOff;
    /// <summary>Catches touches over the game while the popup is up; gone as soon as it goes.</summary>
    public GameObject? TouchBlocker;

    // The popup is shown from a pause until resume or restart; its buttons act only then.
    bool _shown;

    public override void Awake() => current = this;

    public override void Start()
    {
        SoundOnOffBtn.sprite = GameData.sfxOff ? soundOff : soundOn;
        ShowMusicSwitch();
    }

    /// <summary>The in-run pause button.</summary>
    public void PauseBtnClicked()
    {
        // Already paused (or counting back in), or no run to pause: a second freeze would outlive the
        // popup, and a pause over the result screen would survive the restart.
        if (nowPause) return;
        var car = CarControl.current;
        if (car != null && car.gStat == GameStatus.Result) return;
        nowPause = true;
        Time.timeScale = 0;
        // A continued run's countdown counts in real time: it stops here and the resume counts in once.
        car?.StopCountdown();
        CancelInvoke(deactive);
        PopUpObject.SetActive(true);
        TouchBlocker?.SetActive(true);
        playTween.resetOnPlay = true;
        playTween.Play(true);
        _shown = true;
    }

    /// <summary>Resume: the car counts "3", "2", "1" in real time, then restores the time scale and clears the pause.</summary>
    public void PlayBtnCliked()
    {
        if (!_shown) return;
        CarControl.current?.ResumeGame();
        Hide();
    }

    public void RestartBtnClicked()
    {
        if (!_shown) return;
        nowPause = false;
        Time.timeScale = 1;
        ResultControl.current?.RestartBtnClicked();
        Hide();
    }

    /// <summary>Focus lost or window minimised: a run pauses as with the pause button and stays paused.</summary>
    public override void OnApplicationPause(bool paused)
    {
        if (paused && CarControl.current is { inRun: true }) PauseBtnClicked();
    }

    public void soundOnOffBtnClicked()
    {
        GameData.sfxOff = !GameData.sfxOff;
        SoundOnOffBtn.sprite = GameData.sfxOff ? soundOff : soundOn;
    }

    public void musicOnOffBtnClicked()
    {
        // The profile's setter switches the music on the audio pool.
        GameData.musicOff = !GameData.musicOff;
        ShowMusicSwitch();
    }

    void ShowMusicSwitch()
    {
        if (MusicOnOffBtn != null) MusicOnOffBtn.sprite = GameData.musicOff ? musicOff : musicOn;
    }

    public void Hide()
    {
        _shown = false;
        TouchBlocker?.SetActive(false);
        playTween.resetOnPlay = true;
        playTween.Play(false);
        Invoke(deactive, 0.3f);
    }

    void deactive() => PopUpObject.SetActive(false);
}
