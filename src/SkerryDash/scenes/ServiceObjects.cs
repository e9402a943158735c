/*
 * Assembles the objects behind the ads, the share shot, the start screen's service buttons and the
 * review-and-quit dialog, and links their components by setting fields and click handlers. Build
 * is the entry: it takes the ad, interstitial and share controls from the current world or makes
 * them, then passes one partly filled Refs through the private builders, which read what earlier
 * steps put there. The finished Refs goes into the static Last, which turns later calls into plain
 * lookups until ResetStatics clears it. Afterwards StartScreenOnly works by itself, checking the
 * car's state in LateUpdate and switching the button row's children.
 */
using SkerryDash.Drive;
using SkerryDash.Online;
using SkerryDash.Platform;
using SkerryDash.UI;

using static SkerryDash.Platform.WidgetBuilders;

namespace SkerryDash.Scenes;

/// <summary>
/// Builds the phone-service objects of the game scene: the banner, the game service's controller, the
/// share control's shot camera and logo, the small review-and-quit dialog and the start screen's service
/// buttons; and wires the ad, interstitial and share controls that the run screens built (or builds them).
/// Call it after the run screens are built, before the world loads.
/// </summary>
[StaticState]
public static class ServiceObjects
{
    static readonly Color Ink = Color.FromBytes(33, 37, 48);
    /// <summary>
    /// The alpha of 0.62 lets 38 percent of the scene show through once the dialog has faded in
    /// fully.
    /// </summary>
    static readonly Color Dim = new(0.05f, 0.07f, 0.1f, 0.62f);
    public static readonly Sprite White = Platform.Sprite.White;
    public static readonly Sprite MiniCard = new("svc_mini_card", 560, 380);
    public static readonly Sprite MiniOk = new("svc_mini_ok", 220, 100);
    public static readonly Sprite MiniNo = new("svc_mini_no", 220, 100);
    public static readonly Sprite Logo = new("svc_logo", 520, 150);
    /// <summary>
    /// The order matters: BuildServiceButtons pairs sprite i with action i and key i, so an entry
    /// moved here must move in those arrays as well.
    /// </summary>
    public static readonly Sprite[] ServiceButtonSprites =
    {
        new("svc_leaderboard", 100, 100), new("svc_achievements", 100, 100), new("svc_review", 100, 100),
        new("svc_facebook", 100, 100), new("svc_twitter", 100, 100), new("svc_instagram", 100, 100),
    };

    /// <summary>What tests and hosts reach for.</summary>
    public sealed class Refs
    {
        /// <summary>
        /// The fields start as null in spite of their types and are filled step by step during
        /// Build, so a builder may read only what an earlier step has set.
        /// </summary>
        public WebAccess Web = null!;
        public ADControl Ads = null!;
        public InterstitialControl Interstitial = null!;
        public BannerControl Banner = null!;
        public ShareControl Share = null!;
        public SocialController Social = null!;
        public PopUpMini PopUpMini = null!;
        public GameObject PopUpObject = null!, MiniOkButton = null!, MiniNoButton = null!;
        public GameObject ServiceButtons = null!;
        public GameObject LeaderboardButton = null!, AchievementsButton = null!, ReviewButton = null!;
        public GameObject FacebookButton = null!, TwitterButton = null!, InstagramButton = null!;
        public Camera ShotCamera = null!;
        public GameObject LogoObject = null!;
    }

    /// <summary>The objects built last in the current world (null before).</summary>
    public static Refs? Last { get; private set; }
    /// <summary>
    /// Must run between worlds: while Last is set, Build returns the old world's objects and makes
    /// nothing in the new one.
    /// </summary>
    public static void ResetStatics() => Last = null;

    public static Refs Build(UIRoot uiRoot, GameSceneOptions options)
    {
        if (Last != null) return Last; // built once per world
        var refs = new Refs();
        // With no current world this throws before a game object is made, and Last stays null, so
        // a later call can still build.
        var world = World.Current ?? throw new InvalidOperationException("no world to build the service objects in");
        var ui = uiRoot.transform;

        // The scan comes first so that a control the run screens made is reused rather than
        // doubled. This is why the run screens have to be built earlier.
        refs.Ads = Existing<ADControl>(world) ?? BuildAds(ui);
        refs.Interstitial = Existing<InterstitialControl>(world) ?? new GameObject("InterstitialControl").AddComponent<InterstitialControl>();
        refs.Share = Existing<ShareControl>(world) ?? new GameObject("ShareControl").AddComponent<ShareControl>();
        refs.Banner = new GameObject("BannerControl").AddComponent<BannerControl>();
        refs.Web = BuildWebAccess();
        // On a desktop the ad stand-ins advertise the game itself. The banner's line with the best is one
        // text whose number changes in place: a new best at a game over makes no new text.
        var bannerBest = new StandInNumber();
        var bannerBestLine = new StandInText("houseBannerBest", "SKERRY DASH\nyour best: {0} m", bannerBest);
        StandInAds.House = new HouseAd
        {
            title = new StandInText("gameTitle", "SKERRY DASH"),
            tag = new StandInText("houseTag", "Share your run: {0}", StandInText.Raw(ShareControl.ShareText)),
            best = () => PlayData.MaxDistance,
            bestLine = b => new StandInText("houseBest", "your best: {0} m", b),
            noBestLine = new StandInText("houseNoBest", "how far can you drive?"),
            call = new StandInText("housePlay", "PLAY NOW"),
            bannerBest = b =>
            {
                // Changes the number inside the shared text and hands back the same object. After
                // a best of 120 and then 340, both calls return bannerBestLine, which now carries
                // 340.
                bannerBest.value = b;
                return bannerBestLine;
            },
            bannerNoBest = new StandInText("houseBannerNoBest", "SKERRY DASH\nhow far can you drive?"),
            logo = Logo,
        };

        var socialObj = new GameObject("SocialController");
        var social = socialObj.AddComponent<SocialController>();
        social.googlePlay = socialObj.AddComponent<OrbGPGSControl>();
        social.gameCenter = socialObj.AddComponent<iOSGameCenterControl>();
        refs.Social = social;

        // Needs refs.Share and refs.Social, whose methods become the click handlers. It also has
        // to precede BuildCapture, which puts the finished row first in the list of objects to
        // hide.
        refs.ServiceButtons = BuildServiceButtons(ui, refs);
        BuildCapture(world, ui, refs);
        BuildPopUpMini(ui, refs);
        // Set last, so an exception in a builder leaves Last null and half-built Refs are not
        // handed out by a later call.
        Last = refs;
        return refs;
    }

    /// <summary>The request lane to the makers' server (addresses and time-out from the settings) and the backup control.</summary>
    static WebAccess BuildWebAccess()
    {
        var obj = new GameObject("WebAccess");
        var web = obj.AddComponent<WebAccess>();
        var statics = obj.AddComponent<WebAccessStatics>();
        statics.Adress = Settings.GetString(SettingKeys.WebAddress);
        // Passes the main address as the fallback, so Adress has to be assigned on the line
        // before.
        statics.Adress_test = Settings.GetString(SettingKeys.WebTestAddress, statics.Adress);
        statics.TimeOut = Settings.GetFloat(SettingKeys.WebTimeOut, 10);
        obj.AddComponent<BackupRestoreControl>();
        return web;
    }

    /// <summary>
    /// Walks the world's objects in list order and returns the first T found, or null when there is
    /// none, which lets the callers chain a builder with ??. It does not itself test whether an
    /// object is active.
    /// </summary>
    static T? Existing<T>(World world) where T : class
    {
        foreach (var go in world.objects)
        {
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    static ADControl BuildAds(Transform ui)
    {
        // The control gets an object of its own, apart from the mask, so switching the mask off
        // leaves the control active.
        var ads = new GameObject("ADControl").AddComponent<ADControl>();
        var mask = new GameObject("ADMask", ui);
        mask.AddComponent<UIPanel>().depth = 40;
        var back = Sprite(mask.transform, "Back", White, Vector3.zero, 2000, 1280, 400);
        back.color = Color.black;
        back.gameObject.AddComponent<UIStretch>();
        // A button with no click handler: it is there to take the touches that would otherwise
        // reach the screen behind the mask.
        back.gameObject.AddComponent<UIButton>();
        mask.SetActive(false);
        ads.ADMask = mask;
        return ads;
    }

    static void BuildServiceNote(Transform ui)
    {
        // Kept apart from the box it shows and hides, so the note's own object stays active while
        // the box is off.
        var note = new GameObject("ServiceNote").AddComponent<ServiceNote>();
        var box = new GameObject("ServiceNoteBox", ui);
        box.AddComponent<UIPanel>().depth = 950; // over the run's screens, under the stand-ins' screens
        box.transform.localPosition = new Vector3(0, -400, 0);
        var back = Sprite(box.transform, "Back", StandInUI.ToastCard, Vector3.zero, 640, 110, 0);
        back.color = new Color(0.1f, 0.12f, 0.16f, 0.9f);
        note.label = Label(box.transform, "Text", "", Vector3.zero, 32, Color.white, 600, 1);
        note.box = box;
        box.SetActive(false);
    }

    /// <summary>The round buttons of the start screen: leaderboard, achievements, review, the three social pages.</summary>
    static GameObject BuildServiceButtons(Transform ui, Refs refs)
    {
        var row = new GameObject("ServiceButtons", ui);
        row.transform.localPosition = new Vector3(0, -540, 0);
        var share = refs.Share;
        var social = refs.Social;
        BuildServiceNote(ui);
        // The wrapped actions run first and the note follows if the service is missing. On Android
        // no note appears, on an iPhone only the leaderboard's does, and on a desktop all three
        // do. The missing test and ServiceNote.current are read at the press, not here.
        Action[] actions =
        {
            ServiceNote.Answering(share.ShowLeaderBoard, ServiceNote.NoLeaderboard, new StandInText("noteNoLeaderboard", "No leaderboard on this device")),
            ServiceNote.Answering(social.ShowAchievementUI, ServiceNote.NoGameService, new StandInText("noteAchievements", "Achievements are on the phone's game service")),
            ServiceNote.Answering(share.ReviewBtnClicked, ServiceNote.NoGameService, new StandInText("noteReviews", "Reviews are written in the phone's store")),
            share.FacebookBtnClicked, share.TwitterBtnClicked, share.InstagramBtnClicked,
        };
        // Parallel to the actions; None leaves a button without a key.
        var keys = new[] { KeyCode.B, KeyCode.V, KeyCode.None, KeyCode.None, KeyCode.None, KeyCode.None };
        var made = new GameObject[actions.Length];
        for (int i = 0; i < actions.Length; i++)
        {
            var s = ServiceButtonSprites[i];
            // Six buttons 120 apart run from x = -300 to 300, centred on the row; at 100 wide they
            // leave gaps of 20. A seventh would need its own sprite and key, and a new start
            // offset to stay centred.
            var b = Sprite(row.transform, s.name, s, new Vector3(-300 + i * 120, 0, 0), s.width, s.height, 28);
            var button = b.gameObject.AddComponent<UIButton>();
            if (keys[i] != KeyCode.None) button.keyBindings = new[] { keys[i] };
            EventDelegate.Add(button.onClick, actions[i]);
            made[i] = b.gameObject;
        }
        refs.LeaderboardButton = made[0]; refs.AchievementsButton = made[1]; refs.ReviewButton = made[2];
        refs.FacebookButton = made[3]; refs.TwitterButton = made[4]; refs.InstagramButton = made[5];
        // Sits on the row but switches only the row's children, so the row stays active and the
        // check keeps running.
        row.AddComponent<StartScreenOnly>();
        return row;
    }

    /// <summary>The shot camera that copies the game camera at twice the zoom, and the logo shown only in shots.</summary>
    static void BuildCapture(World world, Transform ui, Refs refs)
    {
        // Stays null if no tagged object has a camera; the shot camera then keeps its default
        // colour and depth, and BaseCamera is null.
        Camera? main = null;
        foreach (var go in world.objects)
            if (go.CompareTag("MainCamera") && go.GetComponent<Camera>() is { } c) { main = c; break; }
        var shotObj = new GameObject("MainShotCamera");
        var shot = shotObj.AddComponent<Camera>();
        // Copied once, at build time; a later change to the game camera's colour or depth is not
        // carried over here.
        if (main != null) { shot.backgroundColor = main.backgroundColor; shot.depth = main.depth; }
        shotObj.SetActive(false);
        refs.ShotCamera = shot;

        var logo = new GameObject("ShotLogo", ui);
        logo.transform.localPosition = new Vector3(0, 480, 0);
        var panel = logo.AddComponent<UIPanel>();
        panel.depth = 60;
        Sprite(logo.transform, "Logo", Logo, Vector3.zero, Logo.width, Logo.height, 1);
        logo.SetActive(false);
        refs.LogoObject = logo;

        var share = refs.Share;
        share.mainShotCamera = shot;
        share.BaseCamera = main;
        share.LogoObject = logo.transform;
        // The list is fixed at build time, so screens made later are not in it.
        var hidden = new List<GameObject> { refs.ServiceButtons };
        // These must match the names the screens were given. Only the first match directly under
        // the UI root is taken, which rules out nested objects of the same name; a name without a
        // match adds nothing.
        foreach (var name in new[] { "ResultScreen", "PauseButton", "RightButton", "LeftButton", "PausePopup", "DevLog" })
        {
            foreach (var go in world.objects)
                if (go.name == name && go.transform.parent == ui) { hidden.Add(go); break; }
        }
        share.UIObject = hidden.ToArray();
    }

    static void BuildPopUpMini(Transform ui, Refs refs)
    {
        // The dialog's logic lives on this separate holder, which stays active while the popup
        // object is switched off.
        var holder = new GameObject("PopUpMini");
        var mini = holder.AddComponent<PopUpMini>();

        var popup = new GameObject("PopUpMiniObject", ui);
        popup.AddComponent<UIPanel>().depth = 900;
        var fade = popup.AddComponent<TweenAlpha>();
        fade.from = 0; fade.to = 1; fade.duration = PopUpMini.HideSeconds;
        var dim = Sprite(popup.transform, "Dim", White, Vector3.zero, 2000, 1280, 0);
        dim.color = Dim;
        dim.gameObject.AddComponent<UIStretch>();
        dim.gameObject.AddComponent<UIButton>(); // touches behind the dialog are swallowed
        popup.AddComponent<ModalOverlay>(); // and the keys of the buttons behind it

        // The scale tween sits on the card rather than the popup, so the dimmed backdrop keeps its
        // full size while the card grows from 0.8 to 1.
        var card = new GameObject("Card", popup.transform);
        card.transform.localPosition = new Vector3(0, 60, 0);
        var pop = card.AddComponent<TweenScale>();
        pop.from = new Vector3(0.8f, 0.8f, 1); pop.to = Vector3.one; pop.duration = PopUpMini.HideSeconds; pop.method = TweenMethod.EaseOut;
        Sprite(card.transform, "Back", MiniCard, Vector3.zero, MiniCard.width, MiniCard.height, 1);
        mini.contextLabel = Label(card.transform, "Context", "", new Vector3(0, 70, 0), 52, Ink, 520, 2);
        // The out argument writes the new label straight into the dialog's field. At x = -125 and
        // 125 the two 220-wide buttons leave a gap of 30 and stay inside the 560-wide card.
        refs.MiniOkButton = MiniButton(card.transform, "OkButton", MiniOk, new Vector3(-125, -95, 0), mini.OkBtnClicked, KeyCode.Y, out mini.okBtnLabel);
        refs.MiniNoButton = MiniButton(card.transform, "NoButton", MiniNo, new Vector3(125, -95, 0), mini.NoBtnClicked, KeyCode.N, out mini.noBtnLabel);

        var player = popup.AddComponent<UIPlayTween>();
        player.tweenTarget = popup;
        // Makes the player take in the card's scale tween along with the fade on the popup itself.
        player.includeChildren = true;
        mini.playTween = player;
        mini.PopUpObject = popup;
        popup.SetActive(false);
        refs.PopUpMini = mini;
        refs.PopUpObject = popup;
    }

    /// <summary>
    /// Makes a button with one key and an empty bold label, 8 units narrower than the sprite on
    /// each side (204 for a width of 220) and one depth above it.
    /// </summary>
    static GameObject MiniButton(Transform parent, string name, Sprite sprite, Vector3 pos, Action onClick, KeyCode key, out UILabel label)
    {
        var s = Sprite(parent, name, sprite, pos, sprite.width, sprite.height, 3);
        var b = s.gameObject.AddComponent<UIButton>();
        b.keyBindings = new[] { key };
        EventDelegate.Add(b.onClick, onClick);
        label = Label(s.transform, "Text", "", Vector3.zero, 40, Color.white, sprite.width - 16, 4);
        label.bold = true;
        return s.gameObject;
    }

}

/// <summary>Shows its object's children only on the start screen (the car waiting in Ready).</summary>
public sealed class StartScreenOnly : Behaviour
{
    /// <summary>
    /// Null until the first LateUpdate, so the first pass applies the state whichever way it falls.
    /// </summary>
    bool? _shown;

    public override void LateUpdate()
    {
        // With no car the children are shown. With one, it must be in Ready and its timer label
        // must be missing or not visible.
        var car = CarControl.current;
        // Not while a continued run counts down to its restart.
        bool show = car == null || (car.gStat == GameStatus.Ready && !(car.TimerLabel?.gameObject.activeInHierarchy ?? false));
        // Children are touched only when the answer flips, so one added or switched elsewhere in
        // between keeps its own state until the next flip.
        if (_shown == show) return;
        _shown = show;
        // By index: the children's enumerator would be made at every change (the start of each run).
        var children = transform.childList;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.SetActive(show);
    }
}
