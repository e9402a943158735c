using System.Globalization;
using SkerryDash.Drive;
using SkerryDash.Online;
using SkerryDash.Platform;
using SkerryDash.Services;
using SkerryDash.Text;

using static SkerryDash.Platform.WidgetBuilders;

namespace SkerryDash.Scenes;

/// <summary>What the run screens hand back to the game scene (and to tests and hosts).</summary>
public sealed class RunScreensRefs
{
    /// <summary>The in-run pause button; the car shows it with its in-run objects.</summary>
    public GameObject PauseButton = null!;
    /// <summary>
    /// The fields marked null! hold null until RunScreens.Build and its helpers have set them, so
    /// read them only from the object that Build returns.
    /// </summary>
    public GameControl GameRoot = null!;
    public CamScaleController CamScale = null!;
    public AudioSourcePool Audio = null!;
    public PauseControl Pause = null!;
    public ResultControl Result = null!;
    public ADControl Ads = null!;
    public InterstitialControl Interstitial = null!;
    public ShareControl Share = null!;
    public DeviceLog DeviceLog = null!;
    public GameObject DevLog = null!, SpeedButton = null!, LogToggleButton = null!;
    public GameObject PausePopup = null!, PlayButton = null!, PauseRestartButton = null!, SoundButton = null!, MusicButton = null!;
    /// <summary>
    /// ContinueButton's own active flag also drives ResultCardLayout, which shortens the card while
    /// the button is off.
    /// </summary>
    public GameObject ResultScreen = null!, ResultRestartButton = null!, ContinueButton = null!, ShareButton = null!, BestMark = null!;
    public GameObject AdMask = null!;
}

/// <summary>
/// Builds the objects around a run: the game root with its switches, the camera fit, the sound pool,
/// the pause and result screens, the developer log and the ad stand-ins.
/// </summary>
public static class RunScreens
{
    /// <summary>The clips in effect order, then the field tune: names the desktop sound book synthesizes, and their lengths.</summary>
    public static readonly (string name, float seconds)[] EffectClips =
    {
        ("sfx_popup", 0.14f), ("sfx_timer", 0.12f), ("sfx_start", 0.7f), ("sfx_skid", 0.45f), ("sfx_crash", 0.9f), ("sfx_newrec", 1.4f),
        ("sfx_roll_in", 1.2f), ("sfx_title_drop", 0.8f),
    };
    /// <summary>
    /// Kept out of EffectClips because the pool takes the tune as a single clip in FieldMusic,
    /// while the effects go in as an array.
    /// </summary>
    public static readonly (string name, float seconds) FieldTune = ("music_field", 16f);

    // Colours and sprites of the screens; the desktop art book paints the sprites by name.
    static readonly Color TextDark = Color.FromBytes(33, 37, 48);
    static readonly Color TextGrey = Color.FromBytes(112, 118, 132);
    /// <summary>The paper of the cards (the art book paints them in it).</summary>
    public static readonly Color CardPaper = Color.FromBytes(252, 248, 240);
    /// <summary>A deep gold: legible on the card's paper (contrast above 4.5:1).</summary>
    public static readonly Color BestGold = Color.FromBytes(150, 96, 0);
    /// <summary>
    /// At 62% opacity the stopped run still shows through behind the pause and result cards.
    /// </summary>
    static readonly Color Dim = new(0.05f, 0.07f, 0.1f, 0.62f);
    static readonly Color LogBack = new(0, 0, 0, 0.6f);

    /// <summary>
    /// Written with its namespace because a bare Sprite can also mean the builder method imported
    /// by the using static line.
    /// </summary>
    public static readonly Sprite White = Platform.Sprite.White;
    public static readonly Sprite BtnPause = new("btn_pause", 96, 96);
    public static readonly Sprite Card = new("popup_card", 560, 620);
    /// <summary>
    /// The height of 760 less the short card's 625 gives the 135 units by which ResultCardLayout
    /// moves the lower buttons up. The two button rows stand exactly that far apart (y -150 and
    /// -285), so a change to either height or either row needs the others changed with it.
    /// </summary>
    public static readonly Sprite ResultCard = new("result_card", 600, 760);
    /// <summary>The result card without the continue button's row.</summary>
    public static readonly Sprite ResultCardShort = new("result_card_short", 600, 625);
    public static readonly Sprite BtnPlay = new("btn_play", 200, 200);
    public static readonly Sprite BtnRestartRound = new("btn_restart_round", 130, 130);
    public static readonly Sprite SoundOn = new("btn_sound_on", 130, 130);
    public static readonly Sprite SoundOff = new("btn_sound_off", 130, 130);
    public static readonly Sprite MusicOn = new("btn_music_on", 130, 130);
    public static readonly Sprite MusicOff = new("btn_music_off", 130, 130);
    public static readonly Sprite BtnContinue = new("btn_continue", 460, 120);
    public static readonly Sprite BtnRestartWide = new("btn_restart_wide", 320, 110);
    public static readonly Sprite BtnShare = new("btn_share", 110, 110);
    public static readonly Sprite BadgeBest = new("badge_best", 400, 110);
    public static readonly Sprite BtnSpeed = new("btn_speed", 84, 84);
    public static readonly Sprite BtnLog = new("btn_log", 84, 84);

    public static RunScreensRefs Build(UIRoot uiRoot, Camera[] worldCameras, GameSceneOptions options)
    {
        var refs = new RunScreensRefs();
        var ui = uiRoot.transform;

        // The game root first: a requested wipe of the preference store happens before anything reads it.
        var rootObj = new GameObject("GameRoot");
        var root = rootObj.AddComponent<GameControl>();
        ApplySwitches(root, options.Switches);
        refs.GameRoot = root;

        var fit = new GameObject("CamScale").AddComponent<CamScaleController>();
        fit.allCameras = worldCameras;
        refs.CamScale = fit;

        refs.Audio = BuildAudio();
        // The mask, the interstitial control and the share control are written to refs inside the
        // helper; only the ADControl comes back as its result.
        refs.Ads = BuildAdStandIns(ui, refs);

        // In-run pause button.
        var pause = new GameObject("Pause").AddComponent<PauseControl>();
        // One PauseControl serves both the in-run button and the popup, so it must exist before
        // either of them binds its handlers.
        refs.Pause = pause;
        // Clear of the banner (at the top, lower on letterboxed tall screens) and inside the width a
        // tall screen shows of the 720 virtual pixels (the UI scales to the height).
        refs.PauseButton = Button(ui, "PauseButton", BtnPause, new Vector3(235, 360, 0), 20, pause.PauseBtnClicked, KeyCode.P, KeyCode.Escape).gameObject;

        BuildPausePopup(ui, pause, refs);
        BuildResultScreen(ui, refs);
        BuildDevLog(ui, root, refs);
        return refs;
    }

    /// <summary>Every developer switch the game root reads, with its meaning (the command line's help lists them).</summary>
    public static readonly (string name, string meaning)[] Switches =
    {
        ("dev", "developer mode; the switches marked (dev) act only with it"),
        ("show-log", "console logging of the game"),
        ("test-server", "(dev) the makers' test server instead of the live one"),
        ("ad-dont-show", "(dev) no interstitial advertisements"),
        ("delete-save", "(dev) wipe the preference store at start"),
        ("random-game-id", "(dev) a random test identity at sign-in where there is no game service"),
        ("set-gold=N", "(dev) add N gold at start"),
        ("play-count=N", "(dev) set the lifetime play count at start"),
        ("intro=on|off", "the start-up intro; on by default unless a script, the autopilot or a timed run drives the game"),
    };

    /// <summary>True when <paramref name="name"/> is one of <see cref="Switches"/>.</summary>
    public static bool IsSwitch(string name)
    {
        foreach (var (n, _) in Switches)
        {
            // Entries may show a value form, which is cut at the equals sign: "set-gold=N" gives
            // "set-gold" and "intro=on|off" gives "intro". An entry without the sign comes back
            // whole.
            var bare = n.Split('=')[0];
            // The match is exact and case-sensitive, and the caller passes the bare name:
            // "set-gold" is found, "set-gold=5" and "Dev" are not.
            if (bare == name) return true;
        }
        return false;
    }

    /// <summary>Reads the developer switches ("dev", "show-log", ...; "set-gold" carries the amount).</summary>
    public static void ApplySwitches(GameControl root, IReadOnlyDictionary<string, string> switches)
    {
        // Each flag is written whether or not its switch was given, so a missing switch sets it to
        // false. Flags marked (dev) in Switches are stored as given even without "dev"; this
        // method does not check one against the other.
        root.isDevMode = On(switches, "dev");
        root.showLog = On(switches, "show-log");
        root.isTestServer = On(switches, "test-server");
        root.AdDontShow = On(switches, "ad-dont-show");
        root._deleteSaveFile = On(switches, "delete-save");
        root.randomGameIdCheck = On(switches, "random-game-id");
        // Without this switch SetGold and SetGoldAmount are left as they are, unlike the flags
        // above.
        if (switches.TryGetValue("set-gold", out var gold))
        {
            // The invariant culture keeps the parse independent of the machine's language
            // settings. "250" sets an amount of 250; "0", "-5", "1.5", an empty value or a number
            // too large for a long adds nothing and logs the warning.
            if (long.TryParse(gold, NumberStyles.Integer, CultureInfo.InvariantCulture, out var amount) && amount > 0)
            {
                root.SetGold = true;
                root.SetGoldAmount = amount;
            }
            else Debug.LogWarning($"set-gold needs a positive whole amount, got '{gold}'; no gold is added");
        }
    }

    /// <summary>
    /// Reads one on/off switch. A missing name is off, while a name given with an empty or null
    /// value is on, so naming a switch is enough to set it. Case and outer blanks do not matter: "
    /// ON " counts as on.
    /// </summary>
    static bool On(IReadOnlyDictionary<string, string> switches, string name)
    {
        if (!switches.TryGetValue(name, out var v)) return false;
        v = (v ?? "").Trim();
        if (v.Length == 0 || v.Equals("true", StringComparison.OrdinalIgnoreCase) || v == "1" || v.Equals("on", StringComparison.OrdinalIgnoreCase) || v.Equals("yes", StringComparison.OrdinalIgnoreCase))
            return true;
        // The known words for off fall through silently; anything else, such as "maybe", is also
        // off but leaves a warning, so that a typing mistake can be noticed.
        if (!(v.Equals("false", StringComparison.OrdinalIgnoreCase) || v == "0" || v.Equals("off", StringComparison.OrdinalIgnoreCase) || v.Equals("no", StringComparison.OrdinalIgnoreCase)))
            Debug.LogWarning($"switch {name}: '{v}' is neither on nor off; it stays off");
        return false;
    }

    /// <summary>
    /// The pool sits on the parent object, with the effect template and the music source as
    /// children. Music has a source of its own because it alone is set to loop.
    /// </summary>
    static AudioSourcePool BuildAudio()
    {
        var obj = new GameObject("Audio");
        var template = new GameObject("EffectSource", obj.transform);
        var templateSource = template.AddComponent<AudioSource>();
        template.SetActive(false); // only its copies play
        var bgmObj = new GameObject("Music", obj.transform);
        var bgm = bgmObj.AddComponent<AudioSource>();
        bgm.loop = true;
        var pool = obj.AddComponent<AudioSourcePool>();
        pool.audioObject = templateSource;
        pool.BGMSource = bgm;
        // Keeps the order of EffectClips, so reordering that table changes which clip stands at
        // which index of the pool.
        pool.SfxEffectClips = EffectClips.Select(c => new AudioClip(c.name, c.seconds)).ToArray();
        pool.FieldMusic = new AudioClip(FieldTune.name, FieldTune.seconds);
        return pool;
    }

    static ADControl BuildAdStandIns(Transform ui, RunScreensRefs refs)
    {
        var ads = new GameObject("ADControl").AddComponent<ADControl>();
        var mask = new GameObject("ADMask", ui);
        var panel = mask.AddComponent<UIPanel>();
        // Panels stack by depth: developer log 22, result screen 25, pause popup 30, this mask 40.
        // The mask therefore covers all three.
        panel.depth = 40;
        var back = Sprite(mask.transform, "Back", White, Vector3.zero, 2000, 1280, 400);
        back.color = Color.black;
        back.gameObject.AddComponent<UIStretch>();
        var blocker = back.gameObject.AddComponent<UIButton>();
        _ = blocker; // swallows touches while a video is on screen
        // The label starts empty and takes its words from the bound text entry, as do the other
        // captions built here; a literal put in the builder call is not the place for them.
        TextObjects.Bind(Label(mask.transform, "Text", "", Vector3.zero, 64, Color.white, 600, 401), TextUnit.defaults.video);
        mask.SetActive(false);
        ads.ADMask = mask;
        refs.AdMask = mask;
        refs.Interstitial = new GameObject("InterstitialControl").AddComponent<InterstitialControl>();
        refs.Share = new GameObject("ShareControl").AddComponent<ShareControl>();
        return ads;
    }

    static void BuildPausePopup(Transform ui, PauseControl pause, RunScreensRefs refs)
    {
        var popup = new GameObject("PausePopup", ui);
        var panel = popup.AddComponent<UIPanel>();
        panel.depth = 30;
        var fade = popup.AddComponent<TweenAlpha>();
        // Same duration as the card's scale tween below, so the fade and the growth end together
        // after a quarter of a second.
        fade.from = 0; fade.to = 1; fade.duration = 0.25f;
        // Drawing order inside the popup goes by these last numbers: dim 300, card 301, labels
        // 302, buttons 303. A new widget needs a number that fits this ladder, or it may vanish
        // behind the card.
        var dim = Sprite(popup.transform, "Dim", White, Vector3.zero, 2000, 1280, 300);
        dim.color = Dim;
        dim.gameObject.AddComponent<UIStretch>();
        // Touches on the dimmed game do not reach the turn buttons below while the popup is up.
        var blocker = new GameObject("TouchBlocker", popup.transform);
        // The button has no click handler; it is there only to take the touch.
        blocker.AddComponent<UIButton>().size = new Vector2(2000, 1280);
        blocker.AddComponent<UIStretch>();
        // The keys of the game behind the popup rest with it (the blocker goes as the popup starts to go).
        blocker.AddComponent<ModalOverlay>().screen = popup.transform;

        var card = new GameObject("Card", popup.transform);
        card.transform.localPosition = new Vector3(0, 40, 0);
        var pop = card.AddComponent<TweenScale>();
        pop.from = new Vector3(0.7f, 0.7f, 1); pop.to = Vector3.one; pop.duration = 0.25f; pop.method = TweenMethod.EaseOut;
        Sprite(card.transform, "Back", Card, Vector3.zero, Card.width, Card.height, 301);
        // Clear of the settings button at the card's top right.
        var title = Label(card.transform, "Title", "", new Vector3(0, 230, 0), 76, TextDark, 330, 302);
        TextObjects.Bind(title, TextUnit.defaults.paused);
        title.bold = true;

        // Space and Return also press the tutorial's end button, which may be showing: these keys stay apart.
        refs.PlayButton = Button(card.transform, "PlayButton", BtnPlay, new Vector3(0, 50, 0), 303, pause.PlayBtnCliked, KeyCode.P, KeyCode.Escape).gameObject;
        // The three round buttons are 130 wide and stand 170 apart, which leaves 40 between them.
        // Their captions below use the same x values and are 160 wide, so neighbours keep 10
        // clear.
        refs.PauseRestartButton = Button(card.transform, "RestartButton", BtnRestartRound, new Vector3(-170, -170, 0), 303, pause.RestartBtnClicked, KeyCode.R).gameObject;
        refs.SoundButton = Button(card.transform, "SoundButton", SoundOn, new Vector3(0, -170, 0), 303, pause.soundOnOffBtnClicked, KeyCode.S).gameObject;
        refs.MusicButton = Button(card.transform, "MusicButton", MusicOn, new Vector3(170, -170, 0), 303, pause.musicOnOffBtnClicked, KeyCode.M).gameObject;
        TextObjects.Bind(Label(card.transform, "RestartText", "", new Vector3(-170, -260, 0), 26, TextGrey, 160, 302), TextUnit.defaults.restart);
        TextObjects.Bind(Label(card.transform, "SoundText", "", new Vector3(0, -260, 0), 26, TextGrey, 160, 302), TextUnit.defaults.sfx);
        TextObjects.Bind(Label(card.transform, "MusicText", "", new Vector3(170, -260, 0), 26, TextGrey, 160, 302), TextUnit.defaults.bgm);

        var player = popup.AddComponent<UIPlayTween>();
        player.tweenTarget = popup;
        // The popup itself carries only the fade; the scale tween is on its Card child, so without
        // this flag the player would miss it.
        player.includeChildren = true;
        player.resetOnPlay = true;

        pause.playTween = player;
        pause.PopUpObject = popup;
        // Handed over separately from the popup so that it can be switched off on its own while
        // the popup is still fading.
        pause.TouchBlocker = blocker;
        // Relies on the button's sprite being on the same object as the button. The build shows
        // the "on" picture; with this sprite and the on/off pair that follows, PauseControl can
        // swap it. The music button works likewise.
        pause.SoundOnOffBtn = refs.SoundButton.GetComponent<UISprite>()!;
        pause.soundOn = SoundOn; pause.soundOff = SoundOff;
        pause.MusicOnOffBtn = refs.MusicButton.GetComponent<UISprite>()!;
        pause.musicOn = MusicOn; pause.musicOff = MusicOff;
        refs.PausePopup = popup;
        // Switched off last, once the popup is complete and wired to its control.
        popup.SetActive(false);
    }

    static void BuildResultScreen(Transform ui, RunScreensRefs refs)
    {
        var result = new GameObject("Result").AddComponent<ResultControl>();
        refs.Result = result;
        var screen = new GameObject("ResultScreen", ui);
        var panel = screen.AddComponent<UIPanel>();
        panel.depth = 25;
        var dim = Sprite(screen.transform, "Dim", White, Vector3.zero, 2000, 1280, 200);
        dim.color = Dim;
        dim.gameObject.AddComponent<UIStretch>();
        dim.gameObject.AddComponent<UIButton>();
        // Keys of the run behind the card (the turns, pause, the tutorial's end) rest while it is up.
        screen.AddComponent<ModalOverlay>();

        var card = new GameObject("Card", screen.transform);
        card.transform.localPosition = new Vector3(0, 40, 0);
        var cardBack = Sprite(card.transform, "Back", ResultCard, Vector3.zero, ResultCard.width, ResultCard.height, 201);
        // Clear of the wreck beside it.
        var title = Label(card.transform, "Title", "", new Vector3(0, 300, 0), 72, TextDark, 360, 202);
        TextObjects.Bind(title, TextUnit.defaults.gameOver);
        title.bold = true;
        TextObjects.Bind(Label(card.transform, "DistanceCaption", "", new Vector3(0, 205, 0), 32, TextGrey, 400, 202), TextUnit.defaults.distance);
        var record = Label(card.transform, "RecordLabel", "0 m", new Vector3(0, 125, 0), 112, TextDark, 560, 202);
        record.bold = true;
        TextObjects.Bind(Label(card.transform, "BestCaption", "", new Vector3(0, 25, 0), 32, TextGrey, 400, 202), TextUnit.defaults.best);
        var best = Label(card.transform, "BestLabel", "0 m", new Vector3(0, -35, 0), 64, BestGold, 560, 202);
        best.bold = true;

        var mark = new GameObject("BestMark", card.transform);
        mark.transform.localPosition = new Vector3(0, 385, 0);
        Sprite(mark.transform, "Badge", BadgeBest, Vector3.zero, BadgeBest.width, BadgeBest.height, 210);
        var markText = Label(mark.transform, "Text", "", new Vector3(0, 8, 0), 44, Color.white, 300, 211);
        TextObjects.Bind(markText, TextUnit.defaults.newBest);
        markText.bold = true; markText.effect = LabelEffect.Outline; markText.effectColor = Color.FromBytes(150, 60, 20);
        var pulse = mark.AddComponent<TweenScale>();
        pulse.from = Vector3.one; pulse.to = new Vector3(1.08f, 1.08f, 1); pulse.duration = 0.5f;
        pulse.style = TweenStyle.PingPong; pulse.method = TweenMethod.EaseInOut;

        refs.ContinueButton = Button(card.transform, "ContinueButton", BtnContinue, new Vector3(0, -150, 0), 203, result.ContinueBtnClicked, KeyCode.C).gameObject;
        var cont = Label(refs.ContinueButton.transform, "Text", "", new Vector3(30, 0, 0), 52, Color.white, 340, 204);
        TextObjects.Bind(cont, TextUnit.defaults.continueGame);
        cont.bold = true;
        refs.ResultRestartButton = Button(card.transform, "RestartButton", BtnRestartWide, new Vector3(-70, -285, 0), 203, result.RestartBtnClicked, KeyCode.R, KeyCode.Space, KeyCode.Return).gameObject;
        // Right of the arrow painted at the button's left.
        var rt = Label(refs.ResultRestartButton.transform, "Text", "", new Vector3(40, 0, 0), 46, Color.white, 208, 204);
        TextObjects.Bind(rt, TextUnit.defaults.restart);
        rt.bold = true;
        refs.ShareButton = Button(card.transform, "ShareButton", BtnShare, new Vector3(180, -285, 0), 203,
            ServiceNote.Answering(result.ShareBtnClicked, ServiceNote.NoGameService, new StandInText("noteSharing", "Sharing is for phones: nothing to share here"))).gameObject;
        var closeUp = screen.AddComponent<ResultCardLayout>();
        closeUp.continueButton = refs.ContinueButton;
        closeUp.back = cardBack;
        closeUp.below = new[] { refs.ResultRestartButton.transform, refs.ShareButton.transform };

        result.BackObject = screen;
        result.RecordLabel = record;
        result.BestLabel = best;
        // The distances are written into the labels in place at the game over.
        record.ReserveText(16);
        best.ReserveText(16);
        result.ContinueObject = refs.ContinueButton;
        result.BestObject = mark;
        refs.ResultScreen = screen;
        refs.BestMark = mark;
        screen.SetActive(false);
    }

    static void BuildDevLog(Transform ui, GameControl root, RunScreensRefs refs)
    {
        var dev = new GameObject("DevLog", ui); // shown by the game root in developer mode only
        var devPanel = dev.AddComponent<UIPanel>();
        devPanel.depth = 22; // under the result and pause screens, over the run
        var log = dev.AddComponent<DeviceLog>();
        // Mirrors the pause button across the top of the screen, at x -235 against 235. The depth
        // of 500 orders widgets within this panel only; the panel's own 22 still puts both buttons
        // under the result and pause screens.
        refs.SpeedButton = Button(dev.transform, "SpeedButton", BtnSpeed, new Vector3(-235, 360, 0), 500, root.GameSpeedUpBtn, KeyCode.T).gameObject;
        refs.LogToggleButton = Button(dev.transform, "LogButton", BtnLog, new Vector3(-235, 265, 0), 500, log.ShowLog, KeyCode.L).gameObject;

        // A sibling of the two buttons, not their parent, so hiding the panel leaves the button
        // that calls ShowLog in reach.
        var panel = new GameObject("LogPanel", dev.transform);
        panel.transform.localPosition = new Vector3(0, 60, 0);
        var back = Sprite(panel.transform, "Back", White, Vector3.zero, 700, 320, 480);
        back.color = LogBack;
        var scrollObj = new GameObject("Scroll", panel.transform);
        var scroll = scrollObj.AddComponent<UIScrollView>();
        var text = Label(scrollObj.transform, "LogLabel", "", new Vector3(-340, 150, 0), 20, Color.white, 680, 481);
        // Makes the label's position its top left corner. From (-340, 150), with a width of 680
        // and the height of 300 set next, the text fills the 700 by 320 back with 10 units free on
        // each side; with a centred pivot it would hang out to the left.
        text.pivot = new Vector2(0, 1);
        text.height = 300;
        text.alignment = TextAlignment.Left;

        log.logLabel = text;
        log.LogObject = panel.transform;
        log.scrollView = scroll;
        refs.DevLog = dev;
        refs.DeviceLog = log;
        // The root gets the whole group, buttons included, so one switch shows or hides all the
        // developer tools.
        root.DevLog = dev;
    }

}
