using SkerryDash.Platform;
using SkerryDash.State;
using SkerryDash.Text;

namespace SkerryDash.UI;

/// <summary>
/// The settings panel: music and sound effects on and off (the profile record) and the five languages
/// (the preference store), each in effect at once. The back key closes it.
/// </summary>
[StaticState]
public sealed class SettingsPanel : UIPanelBack
{
    public static SettingsPanel? current { get; private set; }
    public static void ResetStatics() => current = null;

    public UISprite? MusicBtn, SfxBtn;
    public Sprite? musicOn, musicOff, sfxOn, sfxOff;
    /// <summary>The language buttons' plates, in the order of <see cref="Local"/>'s first five members.</summary>
    public UISprite[] LanguagePlates = Array.Empty<UISprite>();
    public Sprite? plate, plateChosen;
    /// <summary>Where further rows of buttons (backup and restore) go, below the languages.</summary>
    public Transform? ExtraRow;

    public override void Awake() => current = this;

    /// <summary>Opens as a top-level panel; closing it asks for a save of the profile.</summary>
    public void Open()
    {
        Refresh();
        ShowUI(Closed);
    }

    void Closed() => SaveData.Save();

    public void MusicBtnClicked()
    {
        // The profile's setter switches the music on the audio pool.
        GameData.musicOff = !GameData.musicOff;
        Refresh();
    }

    public void SfxBtnClicked()
    {
        GameData.sfxOff = !GameData.sfxOff;
        Refresh();
    }

    public void KoreanClicked() => Choose(l => l.SetKorean());
    public void EnglishClicked() => Choose(l => l.SetEnglish());
    public void JapaneseClicked() => Choose(l => l.SetJapanese());
    public void ChineseSimplifiedClicked() => Choose(l => l.SetChineseSimplified());
    public void ChineseTraditionalClicked() => Choose(l => l.SetChineseTraditional());

    void Choose(Action<Localize> command)
    {
        var l = Localize.current;
        if (l == null)
        {
            Debug.LogWarning("no language controller in the scene; the language stays as it is");
            return;
        }
        command(l);
        Refresh();
    }

    /// <summary>Shows the switches and the chosen language as they are now.</summary>
    public void Refresh()
    {
        if (MusicBtn != null) MusicBtn.sprite = GameData.musicOff ? musicOff : musicOn;
        if (SfxBtn != null) SfxBtn.sprite = GameData.sfxOff ? sfxOff : sfxOn;
        int chosen = (int)Localize.currentLocal;
        for (int i = 0; i < LanguagePlates.Length; i++)
            if (LanguagePlates[i] != null) LanguagePlates[i].sprite = i == chosen ? plateChosen : plate;
    }
}
