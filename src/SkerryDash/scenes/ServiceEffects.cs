using SkerryDash.Drive;
using SkerryDash.Platform;
using SkerryDash.Services;
using SkerryDash.Text;

using static SkerryDash.Platform.WidgetBuilders;

namespace SkerryDash.Scenes;

/// <summary>
/// Builds the game scene's timed effects: the start-up intro (title and car rolling in, ended early by a
/// tap, a click or a key), the crash puff at the car and the smoking wreck on the result card, the gulls
/// over the start screen and, in developer mode, the run clock. Call it once the car, the start screen and
/// the run screens are built, before the world loads.
/// </summary>
public static class ServiceEffects
{
    static readonly Color TextDark = Color.FromBytes(33, 37, 48);

    // Frames the desktop art book paints by name.
    public static readonly Sprite[] PuffFrames = Frames("fx_puff_", 6, 256, 256, 128);
    public static readonly Sprite[] SmokeFrames = Frames("fx_smoke_", 4, 256, 256, 128);
    public static readonly Sprite[] DustFrames = Frames("fx_dust_", 4, 128, 128, 128);
    public static readonly Sprite[] GullFrames = Frames("fx_gull_", 4, 120, 80, 100);
    public static readonly Sprite[] WreckFrames = Frames("fx_wreck_", 4, 120, 120, 100);

    /// <summary>Seconds of the intro, and the moment from which a tap, a click or a key ends it.</summary>
    public const float IntroSeconds = 1.8f, IntroSkippableAfter = 0.1f;

    public sealed class Refs
    {
        /// <summary>Null when the scene was built without the intro.</summary>
        public StartUpIntro? Intro;
        public CrashEffect Crash = null!;
        public SpriteAnimator CrashPuff = null!, Wreck = null!;
        public SpriteAnimator[] Gulls = Array.Empty<SpriteAnimator>();
        public RunClock Clock = null!;
    }

    static Sprite[] Frames(string prefix, int n, int w, int h, float ppu)
    {
        var frames = new Sprite[n];
        for (int i = 0; i < n; i++) frames[i] = new Sprite(prefix + i, w, h, ppu);
        return frames;
    }

    static SpriteAnimator.OrbAnimation Anim(string key, Sprite[] frames, float frameRate, bool loop, string next = "") =>
        new() { key = key, sprites = frames, frameRate = frameRate, loop = loop, nextAnimKey = next };

    public static Refs Build(UIRoot uiRoot, GameSceneRefs scene, GameSceneOptions options)
    {
        var refs = new Refs();
        var ui = uiRoot.transform;
        BuildCrash(scene, refs);
        BuildGulls(ui, refs);
        BuildClock(ui, scene, refs);
        if (options.Intro) refs.Intro = BuildIntro(ui, scene);
        return refs;
    }

    /// <summary>Whether a host should play the intro: on for a player's own start, off when a script or the autopilot drives the game; the "intro" switch decides either way.</summary>
    public static bool IntroWanted(IReadOnlyDictionary<string, string> switches, bool driven)
    {
        if (!switches.TryGetValue("intro", out var v)) return !driven;
        v = (v ?? "").Trim();
        if (v.Length == 0 || v == "1" || v.Equals("true", StringComparison.OrdinalIgnoreCase) || v.Equals("on", StringComparison.OrdinalIgnoreCase)) return true;
        if (v == "0" || v.Equals("false", StringComparison.OrdinalIgnoreCase) || v.Equals("off", StringComparison.OrdinalIgnoreCase)) return false;
        Debug.LogWarning($"switch intro: '{v}' is neither on nor off; the intro is {(driven ? "off" : "on")}");
        return !driven;
    }

    static void BuildCrash(GameSceneRefs scene, Refs refs)
    {
        // The puff stands in the world where the car crashed, over the car; it bursts, then smokes on.
        var puffObj = new GameObject("CrashPuff");
        var sr = puffObj.AddComponent<SpriteRenderer>();
        sr.sortingOrder = 14;
        var puff = new SpriteAnimator
        {
            anims = new[] { Anim("puff", PuffFrames, 0.07f, false, "smoke"), Anim("smoke", SmokeFrames, 0.16f, true) },
        };
        puffObj.AddComponent(puff);
        puffObj.SetActive(false);
        refs.CrashPuff = puff;

        // The result card covers the car: a small smoking wreck beside its title tells the same story.
        var card = scene.Screens.ResultScreen.transform.Find("Card") ?? scene.Screens.ResultScreen.transform;
        var wreck = Sprite(card, "CrashWreck", WreckFrames[0], new Vector3(-232, 292, 0), 96, 96, 205);
        var wreckAnim = new SpriteAnimator
        {
            useKit = true, animationStartOnEnabled = true, defaultAnimKey = "wreck",
            anims = new[] { Anim("wreck", WreckFrames, 0.15f, true) },
        };
        wreck.gameObject.AddComponent(wreckAnim);
        refs.Wreck = wreckAnim;

        // Both first play at a game over: what they take to play is made now.
        puff.PrepareToPlay();
        wreckAnim.PrepareToPlay();

        var effect = new GameObject("CrashEffect").AddComponent<CrashEffect>();
        effect.puff = puff;
        refs.Crash = effect;
    }

    static void BuildGulls(Transform ui, Refs refs)
    {
        // Two gulls gliding to and fro over the sea between the title and the start button.
        var holder = new GameObject("Gulls", ui);
        var flock = new GameObject("Flock", holder.transform);
        var gulls = new SpriteAnimator[2];
        (Vector3 from, Vector3 to, float seconds, float flap, int size)[] paths =
        {
            // Clear of the settings gear at the right of the title.
            (new Vector3(-250, 170, 0), new Vector3(110, 130, 0), 7.5f, 0.11f, 110),
            (new Vector3(250, 50, 0), new Vector3(-210, 95, 0), 9.5f, 0.14f, 80),
        };
        for (int i = 0; i < gulls.Length; i++)
        {
            var p = paths[i];
            var s = Sprite(flock.transform, "Gull" + i, GullFrames[0], p.from, p.size, p.size * 2 / 3, 12);
            var anim = new SpriteAnimator
            {
                useKit = true, animationStartOnEnabled = true, defaultAnimKey = "flap",
                anims = new[] { Anim("flap", GullFrames, p.flap, true) },
            };
            s.gameObject.AddComponent(anim);
            var glide = s.gameObject.AddComponent<TweenPosition>();
            glide.from = p.from; glide.to = p.to; glide.duration = p.seconds;
            glide.style = TweenStyle.PingPong; glide.method = TweenMethod.EaseInOut;
            gulls[i] = anim;
        }
        holder.AddComponent<StartScreenOnly>();
        refs.Gulls = gulls;
    }

    static void BuildClock(Transform ui, GameSceneRefs scene, Refs refs)
    {
        var label = Label(ui, "RunClock", "0:00", new Vector3(-115, 360, 0), 40, Color.white, 170, 21);
        label.effect = LabelEffect.Outline; label.effectColor = TextDark; label.bold = true;
        label.gameObject.SetActive(false);
        var clock = new GameObject("RunClockTimer").AddComponent<RunClock>();
        clock.timer = clock.gameObject.AddComponent<OrbTimer>();
        clock.label = label;
        clock.car = scene.Car;
        refs.Clock = clock;
    }

    static StartUpIntro BuildIntro(Transform ui, GameSceneRefs scene)
    {
        var car = scene.Car;
        var title = car.GameViewObject.Length > 0 ? car.GameViewObject[0] : null;
        var subtitle = car.GameViewObject.Length > 1 ? car.GameViewObject[1] : null;
        var parts = new List<SpriteChainObject>();
        var tweens = new List<UITweener>();

        if (title != null)
        {
            var at = title.transform.localPosition;
            var drop = title.AddComponent<TweenPosition>();
            drop.from = at + new Vector3(0, 420, 0); drop.to = at; drop.method = TweenMethod.BounceOut;
            drop.enabled = false;
            tweens.Add(drop);
            parts.Add(new SpriteChainObject
            {
                animObject = title, animObjectActiveNone = true, Tweener = drop, useTweenOption = true,
                tweenOption = new TweenOption { duration = 0.7f, TweenReset = true },
            });
        }
        if (subtitle != null)
        {
            var fade = subtitle.AddComponent<TweenAlpha>();
            fade.from = 0; fade.to = 1; fade.enabled = false;
            tweens.Add(fade);
            parts.Add(new SpriteChainObject
            {
                animObject = subtitle, animObjectActiveNone = true, thisAnimFireTime = 0.75f, Tweener = fade,
                useTweenOption = true, tweenOption = new TweenOption { duration = 0.5f },
            });
        }

        // The car rolls up the approach road to its start, dust at its wheels.
        var body = car._carTransform.gameObject;
        var roll = body.AddComponent<TweenPosition>();
        roll.from = body.transform.localPosition + new Vector3(0, -9, 0); roll.to = body.transform.localPosition;
        roll.method = TweenMethod.EaseOut; roll.enabled = false;
        tweens.Add(roll);
        parts.Add(new SpriteChainObject
        {
            animObject = body, animObjectActiveNone = true, thisAnimFireTime = 0.1f, Tweener = roll,
            useTweenOption = true, tweenOption = new TweenOption { duration = 1.1f, TweenReset = true },
        });
        var dust = new GameObject("IntroDust", body.transform);
        dust.transform.localPosition = new Vector3(0, -0.95f, 0);
        var dustRenderer = dust.AddComponent<SpriteRenderer>();
        dustRenderer.sortingOrder = 9;
        var dustAnim = new SpriteAnimator { defaultAnimKey = "dust", anims = new[] { Anim("dust", DustFrames, 0.08f, true) } };
        dust.AddComponent(dustAnim);
        dust.SetActive(false);
        parts.Add(new SpriteChainObject { animObject = dust, spriteAnim = dustAnim, thisAnimFireTime = 0.1f, thisAnimDeactiveTime = 1.15f });

        // The start button pops up last.
        foreach (var button in car.RandomBtnObject)
        {
            var pop = button.AddComponent<TweenScale>();
            pop.from = new Vector3(0.05f, 0.05f, 1); pop.to = Vector3.one; pop.method = TweenMethod.BounceOut;
            pop.enabled = false;
            tweens.Add(pop);
            parts.Add(new SpriteChainObject
            {
                animObject = button, animObjectActiveNone = true, thisAnimFireTime = 1.2f, Tweener = pop,
                useTweenOption = true, tweenOption = new TweenOption { duration = 0.45f },
            });
        }

        var chainObj = new GameObject("StartUpChain");
        var chain = chainObj.AddComponent<OrbSpriteChain>();
        chain.chainObjects = parts.ToArray();
        chain.soundObjects = new[]
        {
            new SoundChainObject { soundFireTime = 0.1f, soundSfx = SfxEffect.rollIn },
            new SoundChainObject { soundFireTime = 0.55f, soundSfx = SfxEffect.titleDrop },
        };
        chain.animChainEndTime = IntroSeconds;
        chain.enableForcedEndTime = IntroSkippableAfter;

        // A full-screen catcher over everything: a tap, a click or any key ends the intro. It takes every
        // key before the game sees it, so a key that skips does nothing else (no start, no quit dialog).
        var catcher = new GameObject("IntroCatcher", ui);
        catcher.AddComponent<UIPanel>().depth = 1000;
        var button2 = catcher.AddComponent<UIButton>();
        button2.size = new Vector2(8000, 8000);
        button2.keyBindings = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToArray();
        catcher.AddComponent<ModalOverlay>();
        // Developer mode shows the intro's running seconds while it plays, over everything.
        var secs = Label(catcher.transform, "IntroSeconds", "", new Vector3(0, -190, 0), 32, Color.white, 160, 1);
        secs.effect = LabelEffect.Outline; secs.effectColor = TextDark;
        chain.ShowSecLabel = secs.gameObject.AddComponent<OrbLabel>();
        chain.ShowSecLog = true;

        var intro = chainObj.AddComponent<StartUpIntro>();
        intro.chain = chain;
        intro.tweens = tweens.ToArray();
        intro.catcher = catcher;
        EventDelegate.Add(button2.onPress, intro.Skip);
        return intro;
    }
}

/// <summary>
/// Plays the start-up chain once the scene starts. A tap, a click or any key ends it early; either way the
/// start screen then stands complete in that same frame.
/// </summary>
public sealed class StartUpIntro : Behaviour
{
    public OrbSpriteChain chain = null!;
    public UITweener[] tweens = Array.Empty<UITweener>();
    public GameObject catcher = null!;
    public bool ended;
    public bool skipped;
    string _by = "";

    public override void Start()
    {
        foreach (var tw in tweens)
        {
            // The moves end where the objects stand now (the layout may have placed them since the build).
            if (tw is TweenPosition move)
            {
                var offset = move.from - move.to;
                move.to = move.transform.localPosition;
                move.from = move.to + offset;
            }
            tw.ResetToBeginning();
        }
        chain.AnimChainPlay(End);
    }

    /// <summary>The catcher's press: a tap or a click anywhere, or a key, which is used up here.</summary>
    public void Skip()
    {
        bool key = Input.anyKeyDown;
        if (key) World.Current?.input.keysDown.Clear();
        Skip(key ? "a key" : "a touch");
    }

    void Skip(string by)
    {
        if (ended || !chain.canForcedEnd) return;
        skipped = true;
        _by = by;
        chain.Touched();
    }

    void End()
    {
        ended = true;
        foreach (var tw in tweens)
        {
            tw.tweenFactor = 1;
            tw.Sample(1, true);
            tw.enabled = false;
        }
        catcher.SetActive(false);
        chain.ShowSecLabel?.gameObject.SetActive(false);
        Debug.Log($"intro: {(skipped ? "skipped by " + _by : "played to its end")}; start screen on frame {Time.frameCount}");
    }
}

/// <summary>Puts the crash puff where the car crashed when a run ends, and takes it away when the car is back at its start.</summary>
public sealed class CrashEffect : Behaviour
{
    public SpriteAnimator puff = null!;
    GameStatus _last = GameStatus.Ready;

    public override void LateUpdate()
    {
        var car = CarControl.current;
        if (car == null) return;
        var now = car.gStat;
        if (now == _last) return;
        if (now == GameStatus.Result && (_last == GameStatus.Start || _last == GameStatus.Tutorial))
        {
            var p = car.transform.position;
            puff.transform.position = new Vector3(p.x, p.y, 0);
            puff.gameObject.SetActive(true);
            puff.SetAnim("puff");
        }
        else if (now != GameStatus.Result) puff.gameObject.SetActive(false);
        _last = now;
    }
}

/// <summary>
/// Developer mode: a count-up clock of the run's game time under the top of the screen. It stalls while the
/// game is frozen (pause, tutorial corners), and a continued run goes on from its time.
/// </summary>
public sealed class RunClock : Behaviour
{
    public OrbTimer timer = null!;
    public UILabel label = null!;
    public CarControl car = null!;
    GameStatus _last = GameStatus.Ready;
    CountUpDelegate? _show;

    public override void Start() => timer.countUpEvent += _show = Show;

    void Show(long sec) => label.text = NumberFormat.getSecStringTimerType(sec);

    public override void LateUpdate()
    {
        var now = car.gStat;
        if (now == _last) return;
        bool dev = GameControl.current?.isDevMode ?? false;
        bool running = now == GameStatus.Start || now == GameStatus.Tutorial;
        if (dev && running && !timer.nowCountUp)
        {
            // A continued run keeps its distance and its time; a new one starts at 0. The first tick comes
            // at once and adds one, so the count starts one below.
            long from = car.tempDistance > 0 ? timer.flowSec : 0;
            timer.countUp(from - 1, false);
            label.gameObject.SetActive(true);
        }
        else if (!running && timer.nowCountUp) timer.stopCountUp();
        // Back on the start screen (not counting down to a continued run): the clock goes.
        if (now == GameStatus.Ready && !(car.TimerLabel?.gameObject.activeSelf ?? false)) label.gameObject.SetActive(false);
        _last = now;
    }
}
