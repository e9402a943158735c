/*
 * Assembles the UI from code: each method creates its objects, adds the components, fills in their
 * fields and returns the component or parts the caller needs. Whatever opens later is left
 * inactive, under or beside an active object that holds its controlling component, so hiding the
 * view does not stop the control. PopUp is built on Panel, and Label and Sprite serve most of the
 * other methods. The layer constants order whole panels against each other, while the small depth
 * numbers order widgets inside one panel. Nothing built here is remembered; the callers keep the
 * references.
 */
using SkerryDash.Platform;
using SkerryDash.Text;
using SkerryDash.UI;

namespace SkerryDash.Scenes;

/// <summary>
/// Builds the framework's UI objects for a scene: panels with their tween and backdrop, the panel
/// control, the dialog, toasts, the loading overlay and the floating-text pool. The desktop art book
/// paints the sprites by name.
/// </summary>
public static class UiFramework
{
    // Depths of the UI's layers: panels, the loading overlay, the dialog over both, toasts over all.
    public const int PanelDepth = 700, LoadingDepth = 780, PopUpDepth = 800, ToastDepth = 950;
    public const float TweenSeconds = 0.2f;

    /// <summary>
    /// Ink and Dim have the same values as the private colours in ServiceObjects; change both
    /// places to keep the small dialog looking like these.
    /// </summary>
    public static readonly Color Ink = Color.FromBytes(33, 37, 48);
    public static readonly Color InkSoft = Color.FromBytes(90, 96, 110);
    public static readonly Color Dim = new(0.05f, 0.07f, 0.1f, 0.62f);

    /// <summary>
    /// Written with its namespace because the plain name Sprite means this class's own method in an
    /// expression.
    /// </summary>
    public static readonly Sprite White = Platform.Sprite.White;
    public static readonly Sprite PanelCard = new("ui_panel_card", 560, 860);
    public static readonly Sprite PopUpCard = new("ui_popup_card", 560, 520);
    public static readonly Sprite BtnYes = new("ui_btn_yes", 230, 96);
    public static readonly Sprite BtnNo = new("ui_btn_no", 230, 96);
    public static readonly Sprite BtnOk = new("ui_btn_ok", 300, 96);
    public static readonly Sprite BtnShop = new("ui_btn_shop", 84, 84);
    public static readonly Sprite BtnClose = new("ui_btn_close", 84, 84);
    public static readonly Sprite Toast = new("ui_toast", 540, 84);
    public static readonly Sprite Spinner = new("ui_spinner", 140, 140);
    /// <summary>
    /// UiFramework.PopUp gives the dialog this very array as currencyImages, so a change of order
    /// or length here changes which picture each index gives.
    /// </summary>
    public static readonly Sprite[] CurrencyIcons =
    {
        new("ui_cur_gold", 56, 56), new("ui_cur_herosoul", 56, 56), new("ui_cur_fairystone", 56, 56), new("ui_cur_expmarble", 56, 56),
    };

    /// <summary>A panel's parts: the back-stack component, the tweened view and its card.</summary>
    public sealed class PanelParts
    {
        public UIPanelBack Panel = null!;
        /// <summary>
        /// The object that is switched on and off and faded. The Panel component is not on it but
        /// on the holder beside it.
        /// </summary>
        public GameObject View = null!;
        /// <summary>
        /// Parent for the panel's contents: what is placed under it scales together with the card
        /// when the panel opens.
        /// </summary>
        public Transform Card = null!;
        /// <summary>
        /// Null when the panel was built with backdrop false, as the dialog is.
        /// </summary>
        public GameObject? Background;
    }

    /// <summary>
    /// Stores the panels in the order given; entries may be null, so a scene can leave out a panel
    /// it lacks.
    /// </summary>
    public static UIPanelControl PanelControl(params UIPanelBack?[] panels)
    {
        var c = new GameObject("UIPanelControl").AddComponent<UIPanelControl>();
        c.panels = panels;
        return c;
    }

    /// <summary>
    /// A panel of component type <typeparamref name="T"/>: its view fades in and its card pops up;
    /// a dimmed backdrop swallows the touches behind it. The view is inactive until the panel opens.
    /// </summary>
    public static PanelParts Panel<T>(Transform ui, string name, int depth, bool backdrop = true, Sprite? card = null, Vector3? cardAt = null) where T : UIPanelBack, new()
    {
        var parts = new PanelParts();
        // The holder stays active and carries the panel component and the tween player. The view
        // and the backdrop are its siblings, so each can be hidden without switching off the
        // component that opens them again.
        var holder = new GameObject(name, ui);
        var panel = holder.AddComponent<T>();
        parts.Panel = panel;

        if (backdrop)
        {
            var back = new GameObject(name + "Backdrop", ui);
            // One below the panel's own depth: at PanelDepth 700 the backdrop is at 699, over
            // everything lower but under its own view. Callers need to leave that number free when
            // they stack panels.
            back.AddComponent<UIPanel>().depth = depth - 1;
            var dim = Sprite(back.transform, "Dim", White, Vector3.zero, 4000, 4000, 0);
            dim.color = Dim;
            dim.gameObject.AddComponent<UIStretch>(); // the whole window, whatever its shape
            dim.gameObject.AddComponent<UIButton>(); // the touches behind the panel
            back.SetActive(false);
            panel.BackgroundObject = back;
            parts.Background = back;
        }

        var view = new GameObject(name + "View", ui);
        view.AddComponent<UIPanel>().depth = depth;
        // Put on the view, so the card and all its contents fade as one; the backdrop is a
        // separate object and does not fade with it.
        var fade = view.AddComponent<TweenAlpha>();
        fade.from = 0; fade.to = 1; fade.duration = TweenSeconds;
        view.AddComponent<ModalOverlay>(); // the keys of the buttons behind it
        var cardObj = new GameObject("Card", view.transform);
        cardObj.transform.localPosition = cardAt ?? Vector3.zero;
        var pop = cardObj.AddComponent<TweenScale>();
        // The pop starts at 85 percent, so the 560 by 860 card grows from 476 by 731 in the same
        // TweenSeconds as the fade.
        pop.from = new Vector3(0.85f, 0.85f, 1); pop.to = Vector3.one; pop.duration = TweenSeconds; pop.method = TweenMethod.EaseOut;
        // Without a card sprite the panel has no background picture, but the Card object still
        // exists and takes the contents.
        if (card != null) Sprite(cardObj.transform, "Back", card, Vector3.zero, card.width, card.height, 0);
        view.SetActive(false);
        parts.View = view;
        parts.Card = cardObj.transform;

        var player = holder.AddComponent<UIPlayTween>();
        player.tweenTarget = view;
        // The fade is on the view and the scaling on its child, so the player has to include
        // children to run both.
        player.includeChildren = true;
        // The view is inactive while closed, so it has to be enabled before its tweens can play.
        player.ifDisabledOnPlay = EnableCondition.EnableThenPlay;
        // Closing is the same tweens played in reverse, after which the view is disabled. After a
        // forward play it stays on.
        player.disableWhenFinished = DisableCondition.DisableAfterReverse;
        panel.playTween = player;
        return parts;
    }

    public static UISprite Sprite(Transform parent, string name, Sprite sprite, Vector3 pos, int w, int h, int depth) =>
        WidgetBuilders.Sprite(parent, name, sprite, pos, w, h, depth);

    /// <summary>A label with its bound-text component.</summary>
    public static OrbLabel Label(Transform parent, string name, Vector3 pos, int size, Color color, int width, int depth, int lines = 1)
    {
        // Unlike StaticLabel, this one sets no key, so it has no text until its owner gives it
        // some.
        var obj = new GameObject(name, parent);
        obj.transform.localPosition = pos;
        var l = obj.AddComponent<UILabel>();
        // The height allows 1.3 times the font size per line and is cut to a whole number: size 36
        // with 4 lines gives 187, size 46 with one line gives 59. A label that shrinks its content
        // has to fit into this box.
        l.fontSize = size; l.color = color; l.width = width; l.height = (int)(size * 1.3f * lines); l.depth = depth;
        // Added after the UILabel on the same object; callers such as PopUp use the OrbLabel's
        // label as soon as this returns.
        return obj.AddComponent<OrbLabel>();
    }

    /// <summary>A label bound to a key of the defaults table from the start.</summary>
    public static OrbLabel StaticLabel(Transform parent, string name, TextUnit.defaults key, Vector3 pos, int size, Color color, int width, int depth)
    {
        var l = WidgetBuilders.Label(parent, name, "", pos, size, color, width, depth);
        return TextObjects.Bind(l, key);
    }

    public static UIButton Button(Transform parent, string name, Sprite sprite, Vector3 pos, int depth, Action onClick, params KeyCode[] keys) =>
        WidgetBuilders.Button(parent, name, sprite, pos, depth, onClick, keys);

    /// <summary>The dialog, its touch blocker and its currency slots.</summary>
    public static PopUp PopUp(Transform ui)
    {
        // Built without the standard backdrop because the dialog brings its own blocker, which it
        // reaches through RestrictArea.
        var parts = Panel<PopUp>(ui, "PopUp", PopUpDepth, backdrop: false, card: PopUpCard, cardAt: new Vector3(0, 40, 0));
        var p = (PopUp)parts.Panel;
        var card = parts.Card;

        var blocker = new GameObject("PopUpRestrictArea", ui);
        // At 799 the blocker lies over the loading overlay (780) as well as the panels, so a
        // dialog raised during loading covers both and can still be answered.
        blocker.AddComponent<UIPanel>().depth = PopUpDepth - 1;
        var dim = Sprite(blocker.transform, "Dim", White, Vector3.zero, 4000, 4000, 0);
        dim.color = Dim;
        dim.gameObject.AddComponent<UIStretch>();
        dim.gameObject.AddComponent<UIButton>();
        blocker.SetActive(false);
        p.RestrictArea = blocker;
        p.PopUpTransform = card;

        p.TitleLabel = Label(card, "Title", new Vector3(0, 190, 0), 46, Ink, 500, 2);
        p.TitleLabel.label!.bold = true;
        p.ContextLabel = Label(card, "Context", new Vector3(0, 70, 0), 36, Ink, 500, 2, lines: 4);
        // Long texts (a server's error message) wrap and shrink to the card.
        p.TitleLabel.label!.overflowMethod = LabelOverflow.ShrinkContent;
        p.ContextLabel.label!.overflowMethod = LabelOverflow.ShrinkContent;

        p.CurrencyItem1 = CurrencySlot(card, "Currency1", new Vector3(-110, -50, 0), out p.currencyImg1, out p.currencyLabel1);
        p.CurrencyItem2 = CurrencySlot(card, "Currency2", new Vector3(110, -50, 0), out p.currencyImg2, out p.currencyLabel2);
        // The slots' images get no sprite here; the dialog has this set to choose from.
        p.currencyImages = CurrencyIcons;

        // Yes covers x from -245 to -15 and No the mirror of that, while OK covers -150 to 150 at
        // the same height. The pair and the single button overlap, so only one of the two sets can
        // be shown at a time. All three are left active here.
        p.YesBtn = Button(card, "YesButton", BtnYes, new Vector3(-130, -170, 0), 3, p.YESBtnClicked, KeyCode.Y).gameObject;
        p.YesBtnLabel = Label(p.YesBtn.transform, "Text", Vector3.zero, 38, Color.white, BtnYes.width - 20, 4);
        p.NoBtn = Button(card, "NoButton", BtnNo, new Vector3(130, -170, 0), 3, p.NOBtnClicked, KeyCode.N).gameObject;
        p.NoBtnLabel = Label(p.NoBtn.transform, "Text", Vector3.zero, 38, Color.white, BtnNo.width - 20, 4);
        p.OKBtn = Button(card, "OKButton", BtnOk, new Vector3(0, -170, 0), 3, p.OKBtnClicked, KeyCode.Return).gameObject;
        p.OKBtnLabel = Label(p.OKBtn.transform, "Text", Vector3.zero, 38, Color.white, BtnOk.width - 20, 4);
        foreach (var l in new[] { p.YesBtnLabel, p.NoBtnLabel, p.OKBtnLabel }) l.label!.bold = true;
        // Sits in the card's upper right corner, x from 188 to 272 inside the half width of 280.
        // It has no key and starts hidden.
        p.GoShopBtn = Button(card, "GoShopButton", BtnShop, new Vector3(230, 200, 0), 3, p.GoToShopBtnClicked).gameObject;
        p.GoShopBtn.SetActive(false);
        return p;
    }

    /// <summary>
    /// An icon with an amount beside it. The icon covers x from -88 to -32 and the amount's box
    /// starts at -23; the left alignment keeps short amounts next to the icon instead of in the
    /// middle of their box.
    /// </summary>
    static GameObject CurrencySlot(Transform card, string name, Vector3 pos, out UI2DSprite img, out OrbLabel label)
    {
        var slot = new GameObject(name, card);
        slot.transform.localPosition = pos;
        var io = new GameObject("Icon", slot.transform);
        io.transform.localPosition = new Vector3(-60, 0, 0);
        img = io.AddComponent<UI2DSprite>();
        img.width = 56; img.height = 56; img.depth = 2;
        label = Label(slot.transform, "Amount", new Vector3(62, 0, 0), 36, Ink, 170, 2);
        label.label!.alignment = TextAlignment.Left;
        // Hidden until the dialog has a currency to show, so a plain question has no empty slots.
        slot.SetActive(false);
        return slot;
    }

    /// <summary>Toasts stacked from the upper middle of the screen down; <paramref name="count"/> can be up at once.</summary>
    public static UIToastMessage Toasts(Transform ui, int count = 3)
    {
        var root = new GameObject("UIToastMessage", ui);
        root.AddComponent<UIPanel>().depth = ToastDepth;
        var toasts = root.AddComponent<UIToastMessage>();
        var list = new UIToastMessageObject[count];
        for (int i = 0; i < count; i++)
        {
            var obj = new GameObject("Toast" + i, root.transform);
            // Slots go down by 100 from 250, so three toasts are at 250, 150 and 50; with a height
            // of 84 that leaves 16 between them.
            obj.transform.localPosition = new Vector3(0, 250 - i * 100, 0);
            var t = obj.AddComponent<UIToastMessageObject>();
            // The fade in runs on this child and the fade out on the toast object above it. Two
            // alpha tweens on one object would write over each other's value.
            var body = new GameObject("Body", obj.transform);
            var back = body.AddComponent<UISprite>();
            back.sprite = Toast; back.width = Toast.width; back.height = Toast.height; back.depth = 0;
            // In over 0.2 s; out over the last 0.4 s of the toast's 2.5 s.
            var fadeIn = body.AddComponent<TweenAlpha>();
            fadeIn.from = 0; fadeIn.to = 1; fadeIn.duration = 0.2f; fadeIn.ignoreTimeScale = false;
            var rise = body.AddComponent<TweenPosition>();
            // Slides up by 20 while fading in. As ignoreTimeScale is false, the toast's tweens
            // follow game time and stand still when the time scale is zero.
            rise.from = new Vector3(0, -20, 0); rise.to = Vector3.zero; rise.duration = 0.2f; rise.method = TweenMethod.EaseOut; rise.ignoreTimeScale = false;
            var fadeOut = obj.AddComponent<TweenAlpha>();
            obj.AddComponent<UIPanel>().depth = ToastDepth;
            // The delay is counted from the start of play: with a life of 2.5 s it is 2.1 s, so
            // the fade ends just as the life does. It follows LifeSeconds if that changes.
            fadeOut.from = 1; fadeOut.to = 0; fadeOut.delay = UIToastMessageObject.LifeSeconds - 0.4f; fadeOut.duration = 0.4f; fadeOut.ignoreTimeScale = false;
            t.message = Label(body.transform, "Message", Vector3.zero, 34, Color.white, Toast.width - 40, 1);
            t.messageLabel = t.message.label;
            t.messageTrasnform = obj.transform;
            var player = obj.AddComponent<UIPlayTween>();
            player.tweenTarget = obj;
            // Starts the tweens of the toast and of its body with one play; the delay alone keeps
            // the fade out from running at once.
            player.includeChildren = true;
            t.playTween = player;
            obj.SetActive(false);
            list[i] = t;
        }
        toasts.toastObjects = list;
        return toasts;
    }

    /// <summary>The loading overlay: a dimmed screen with a turning spinner, and the unused small spinner.</summary>
    public static Loading Loading(Transform ui)
    {
        // The holder stays active; the full overlay and the small spinner are separate children,
        // so either can be shown without the other.
        var holder = new GameObject("Loading", ui);
        var loading = holder.AddComponent<Loading>();
        var back = new GameObject("LoadingBack", holder.transform);
        back.AddComponent<UIPanel>().depth = LoadingDepth;
        var dim = Sprite(back.transform, "Dim", White, Vector3.zero, 4000, 4000, 0);
        dim.color = Dim;
        dim.gameObject.AddComponent<UIStretch>(); // the whole window, whatever its shape
        dim.gameObject.AddComponent<UIButton>(); // nothing behind it can be pressed while a request runs
        // The button above stops touches only; this stops the keys bound to buttons behind the
        // overlay.
        back.AddComponent<ModalOverlay>();
        var spin = Sprite(back.transform, "Spinner", Spinner, Vector3.zero, Spinner.width, Spinner.height, 1);
        spin.gameObject.AddComponent<Spin>();
        back.SetActive(false);
        var small = new GameObject("LoadingSmall", holder.transform);
        small.transform.localPosition = new Vector3(290, -560, 0);
        small.AddComponent<UIPanel>().depth = LoadingDepth;
        Sprite(small.transform, "Spinner", Spinner, Vector3.zero, 60, 60, 1).gameObject.AddComponent<Spin>();
        small.SetActive(false);
        loading.loadingBack = back;
        loading.loadingImgSmall = small;
        return loading;
    }

    /// <summary>The floating-text pool with its template: a world text on the UI sorting layer.</summary>
    public static TextObjectPool TextPool(int pooledCount = 50)
    {
        // The template is a child of the pool and is switched off, so it is never seen itself and
        // serves only as the model for the pooled texts.
        var obj = new GameObject("TextObjectPool");
        var template = new GameObject("TextObject", obj.transform);
        var mesh = template.AddComponent<TextMesh>();
        mesh.characterSize = 0.5f;
        mesh.color = Color.white;
        template.AddComponent<TextObject>();
        template.SetActive(false);
        var pool = obj.AddComponent<TextObjectPool>();
        // Cannot be null: the component was added to the template a few lines above.
        pool.textObject = template.GetComponent<TextObject>()!;
        pool.pooledCount = pooledCount;
        pool.BasicColor = Color.FromBytes(255, 214, 64);
        pool.DamageColor = Color.FromBytes(240, 72, 60);
        pool.HealColor = Color.FromBytes(80, 220, 110);
        pool.MpChargeColor = Color.FromBytes(90, 160, 255);
        return pool;
    }
}

/// <summary>Turns its object steadily in real time (the loading spinner).</summary>
public sealed class Spin : Behaviour
{
    /// <summary>
    /// One full turn per second; the negative sign makes it turn clockwise.
    /// </summary>
    public float degreesPerSecond = -360;
    /// <summary>
    /// A frame of 0.02 s turns it by -7.2 degrees. Unscaled time keeps the spinner moving when the
    /// game's time scale is zero.
    /// </summary>
    public override void Update() => transform.localRotationZ += degreesPerSecond * Time.unscaledDeltaTime;
}
