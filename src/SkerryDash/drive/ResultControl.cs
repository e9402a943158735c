using SkerryDash.Online;
using SkerryDash.Platform;
using SkerryDash.Services;
using SkerryDash.State;
using SkerryDash.Text;

namespace SkerryDash.Drive;

/// <summary>
/// The result screen: this run's distance and the best, a mark for a new best, a save, and restart,
/// one continue per run (after a rewarded video) and sharing.
/// </summary>
[StaticState]
public sealed class ResultControl : Behaviour
{
    public static ResultControl? current { get; private set; }
    public static void ResetStatics() => current = null;

    public GameObject BackObject = null!;
    public UILabel RecordLabel = null!, BestLabel = null!;
    public GameObject ContinueObject = null!;
    public GameObject BestObject = null!;
    public OrbStringBuilder sb = new();
    /// <summary>Continues used in this run.</summary>
    public int continueCount;

    public override void Awake() => current = this;

    protected internal override void OnCloned() => sb = new OrbStringBuilder();

    /// <summary>Game over: opens the screen.</summary>
    public void Show()
    {
        // Two walls touched in one frame end the run twice: a second pass would find the new best
        // already stored and take the mark away again.
        if (BackObject.activeSelf) return;
        AudioSourcePool.AudioPlay(SfxEffect.popup);
        BackObject.SetActive(true);
        RecordLabel.SetText(sb.join(PlayData.currentDistance, " m"));
        BestLabel.SetText(sb.join(PlayData.MaxDistance, " m"));
        ContinueObject.SetActive(continueCount < 1);
        if (PlayData.CheckBest())
        {
            BestObject.SetActive(true);
            AudioSourcePool.AudioPlay(SfxEffect.newRec);
            BestLabel.SetText(sb.join(PlayData.MaxDistance, " m"));
        }
        else BestObject.SetActive(false);
        SaveData.Save();
        // The mirror on disk must not lag many runs behind the file (it wins when the file is lost);
        // flushed off the frame thread, like the save.
        PlayerPrefs.SaveInBackground();
    }

    public void RestartBtnClicked()
    {
        InterstitialControl.current?.Show();
        AudioSourcePool.AudioPlay(SfxEffect.popup);
        PlayData.GameEnd();
        continueCount = 0;
        RoadGenerateControl.current?.Reset();
        CarControl.current?.PrepareStart();
        hide();
    }

    public void ContinueBtnClicked()
    {
        ADControl.current?.ShowRewardedAd(OnVideoWatched);
    }

    void OnVideoWatched()
    {
        continueCount++;
        RoadGenerateControl.current?.Reset();
        CarControl.current?.Continue();
        hide();
    }

    public void ShareBtnClicked() => ShareControl.current?.Share();

    void hide() => BackObject.SetActive(false);
}
