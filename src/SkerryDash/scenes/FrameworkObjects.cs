/*
 * Builds the widgets that other scene code relies on and returns them in a Refs. Build creates
 * that Refs and passes it to BuildSettings, which fills in the settings card's own entries while
 * it lays the card out and returns the finished panel. The panel control comes last of the
 * framework pieces because it takes the settings panel and the dialog as arguments. Both gear
 * buttons open the same settings panel. Later builders use the result too: BackupObjects fills the
 * empty row left on the card and registers its own panel through AddPanel.
 */
using SkerryDash.Platform;
using SkerryDash.Text;
using SkerryDash.UI;

using static SkerryDash.Scenes.UiFramework;

namespace SkerryDash.Scenes;

/// <summary>
/// The UI framework's objects of the game scene: the panel control, the dialog, toasts, the loading
/// overlay, the settings panel with its gear buttons (start screen and pause screen) and, in developer
/// mode, the frame-rate label.
/// </summary>
public static class FrameworkObjects
{
    public static readonly Sprite Gear = new("ui_gear", 96, 96);
    public static readonly Sprite LangPlate = new("ui_lang", 240, 80);
    /// <summary>
    /// Same 240 x 80 size as LangPlate, so a plate can change picture without moving its neighbours
    /// or its text.
    /// </summary>
    public static readonly Sprite LangPlateChosen = new("ui_lang_on", 240, 80);
    /// <summary>
    /// The music and sound pictures are taken from RunScreens, so a change there shows on the
    /// settings card as well.
    /// </summary>
    public static readonly Sprite MusicOn = RunScreens.MusicOn;
    public static readonly Sprite MusicOff = RunScreens.MusicOff;
    public static readonly Sprite SoundOn = RunScreens.SoundOn;
    public static readonly Sprite SoundOff = RunScreens.SoundOff;

    /// <summary>The five languages' own names, in the order of the language commands.</summary>
    public static readonly (string name, string culture)[] Languages =
    {
        ("한국어", "ko-KR"), ("English", "en-US"), ("日本語", "ja-JP"), ("简体中文", "zh-CN"), ("繁體中文", "zh-TW"),
    };

    /// <summary>
    /// The fields start as null despite their types, and are filled step by step, so read them only
    /// after Build has returned.
    /// </summary>
    public sealed class Refs
    {
        public UIPanelControl Panels = null!;
        public PopUp PopUp = null!;
        public UIToastMessage Toasts = null!;
        public Loading Loading = null!;
        public SettingsPanel Settings = null!;
        public PanelParts SettingsParts = null!;
        public GameObject GearButton = null!, PauseGearButton = null!, SettingsClose = null!;
        public GameObject MusicButton = null!, SfxButton = null!;
        public GameObject[] LanguageButtons = null!;
        /// <summary>
        /// Stays null when Build gets no devLog.
        /// </summary>
        public FrameUI? FrameRate;

        /// <summary>Puts a panel built later (the achievements, say) under the back key, after those listed.</summary>
        public void AddPanel(UIPanelBack panel)
        {
            // A panel already listed is not added twice. Append makes a new array, so code that
            // kept the old one does not see the addition.
            if (Array.IndexOf(Panels.panels, panel) < 0) Panels.panels = Panels.panels.Append(panel).ToArray();
        }
    }

    /// <summary>Builds them under <paramref name="uiRoot"/>; <paramref name="pauseCard"/> gets the pause screen's gear.</summary>
    public static Refs Build(UIRoot uiRoot, Transform? pauseCard, GameObject? devLog)
    {
        var refs = new Refs();
        var ui = uiRoot.transform;
        TextObjects.Build();
        refs.Settings = BuildSettings(ui, refs);
        // These three calls go to UiFramework's builder methods, which share their names with the
        // types they return.
        refs.PopUp = PopUp(ui);
        refs.Toasts = Toasts(ui);
        refs.Loading = Loading(ui);
        refs.Panels = PanelControl(refs.Settings, refs.PopUp);
        // The start screen's quit question is the small dialog's.
        refs.Panels.quitQuestionElsewhere = true;

        var row = new GameObject("SettingsButtonRow", ui);
        refs.GearButton = Button(row.transform, "GearButton", Gear, new Vector3(230, 190, 0), 28, refs.Settings.Open, KeyCode.G).gameObject;
        row.AddComponent<StartScreenOnly>();
        // Without a pause card, PauseGearButton stays null, so check it before use.
        if (pauseCard != null)
            refs.PauseGearButton = Button(pauseCard, "SettingsButton", Gear, new Vector3(215, 250, 0), 303, refs.Settings.Open, KeyCode.G).gameObject;

        if (devLog != null)
        {
            var fps = new GameObject("FrameRate", devLog.transform);
            fps.transform.localPosition = new Vector3(0, -450, 0); // between the turn buttons, under the start button
            var l = fps.AddComponent<UILabel>();
            l.fontSize = 26; l.width = 160; l.height = 34; l.depth = 501; l.effect = LabelEffect.Outline; l.effectColor = Ink;
            refs.FrameRate = fps.AddComponent<FrameUI>();
        }
        return refs;
    }

    static SettingsPanel BuildSettings(Transform ui, Refs refs)
    {
        // Positions below are measured from the card's centre, not the screen's: the card sits at
        // y -20, so the title's 360 comes to 340 in the panel.
        var parts = Panel<SettingsPanel>(ui, "SettingsPanel", PanelDepth, card: PanelCard, cardAt: new Vector3(0, -20, 0));
        refs.SettingsParts = parts;
        var p = (SettingsPanel)parts.Panel;
        var card = parts.Card;
        var title = StaticLabel(card, "Title", TextUnit.defaults.setting, new Vector3(0, 360, 0), 56, Ink, 400, 2);
        title.label!.bold = true;
        refs.SettingsClose = Button(card, "CloseButton", BtnClose, new Vector3(225, 375, 0), 3, p.HideUI).gameObject;

        var bgm = StaticLabel(card, "MusicText", TextUnit.defaults.bgm, new Vector3(-80, 230, 0), 40, Ink, 300, 2);
        bgm.label!.alignment = TextAlignment.Left;
        refs.MusicButton = Button(card, "MusicButton", MusicOn, new Vector3(170, 230, 0), 3, p.MusicBtnClicked).gameObject;
        var sfx = StaticLabel(card, "SfxText", TextUnit.defaults.sfx, new Vector3(-80, 95, 0), 40, Ink, 300, 2);
        sfx.label!.alignment = TextAlignment.Left;
        refs.SfxButton = Button(card, "SfxButton", SoundOn, new Vector3(170, 95, 0), 3, p.SfxBtnClicked).gameObject;
        // Both buttons start with their "on" picture whatever the player's setting; the panel gets
        // their sprites and both pictures of each.
        p.MusicBtn = refs.MusicButton.GetComponent<UISprite>();
        p.SfxBtn = refs.SfxButton.GetComponent<UISprite>();
        p.musicOn = MusicOn; p.musicOff = MusicOff; p.sfxOn = SoundOn; p.sfxOff = SoundOff;

        StaticLabel(card, "LanguageText", TextUnit.defaults.language, new Vector3(0, -15, 0), 36, InkSoft, 440, 2);
        // Commands, positions and Languages are matched by index alone: index 3 is 简体中文,
        // ChineseSimplifiedClicked, at (125, -190). A sixth language needs an entry in all three,
        // and the 5 raised in both arrays and the loop.
        Action[] commands = { p.KoreanClicked, p.EnglishClicked, p.JapaneseClicked, p.ChineseSimplifiedClicked, p.ChineseTraditionalClicked };
        var at = new[] { new Vector3(-125, -100, 0), new Vector3(125, -100, 0), new Vector3(-125, -190, 0), new Vector3(125, -190, 0), new Vector3(0, -280, 0) };
        refs.LanguageButtons = new GameObject[5];
        p.LanguagePlates = new UISprite[5];
        for (int i = 0; i < 5; i++)
        {
            var b = Button(card, "Language" + i, LangPlate, at[i], 3, commands[i]);
            // A plain label: each name keeps its own script's forms whatever language is chosen.
            var name = new GameObject("Text", b.transform).AddComponent<UILabel>();
            name.text = Languages[i].name;
            // The width is 240 - 20 = 220, leaving 10 units of plate on each side.
            name.fontSize = 36; name.color = Ink; name.width = LangPlate.width - 20; name.height = 48; name.depth = 4;
            name.language = Languages[i].culture;
            refs.LanguageButtons[i] = b.gameObject;
            p.LanguagePlates[i] = b.GetComponent<UISprite>()!;
        }
        p.plate = LangPlate; p.plateChosen = LangPlateChosen;
        // Left empty here. BackupObjects puts its two buttons in it at x -125 and 125, in line
        // with the language columns, and builds nothing if ExtraRow is null.
        var extra = new GameObject("ExtraRow", card);
        extra.transform.localPosition = new Vector3(0, -370, 0);
        p.ExtraRow = extra.transform;
        return p;
    }
}
