/*
 * Builds a fixed scene that exercises cameras, sprites, text, widgets, input and sound. Build
 * creates the object tree, using the Label and Sprite helpers for the widgets, then wires the
 * button's click handler and a TestDriver, which starts the music and animates bar and ring each
 * frame. The static sprites are shared with TestArt, which registers their painters, and the clip
 * names with TestSounds. Presses is static state: Build resets it, each click raises it and
 * SummaryLine reports it.
 */
using SkerryDash.Platform;

namespace SkerryDash.Desktop;

/// <summary>
/// The host's own scene: two cameras, painted sprites with flips and sorting, world text, labels in five
/// scripts and colour codes, a progress bar, a radial fill, a half-transparent panel, an unknown sprite, a
/// key-bound button with a sound and a looping tune. The end-to-end tests know its layout.
/// </summary>
public static class TestScene
{
    // The test scene's own sprites; the test art paints them by these objects.
    public static readonly Sprite Tile = new("test-tile", 100, 100);
    public static readonly Sprite Car = new("test-car", 64, 96);
    public static readonly Sprite Ring = new("test-ring", 128, 128);
    public static readonly Sprite ButtonSprite = new("test-button", 200, 64);

    /// <summary>Text rows: (text, virtual y of the row's centre). The panels behind them are 660x96, dark.</summary>
    public static readonly (string Name, string Text, int Y)[] Rows =
    {
        ("latin", "Skerry Dash 123", 420),
        ("korean", "한국어 글자 시험", 300),
        ("japanese", "日本語のテキスト", 180),
        ("simplified", "简体中文测试", 60),
        ("traditional", "繁體中文測試", -60),
    };
    /// <summary>
    /// Row centres are 120 apart, so panels 96 high leave 24 between them.
    /// </summary>
    public const int RowWidth = 660, RowHeight = 96, RowFontSize = 56;

    /// <summary>The language each text row is written in: its glyph forms follow it.</summary>
    public static string? RowLanguage(string row) => row switch
    {
        "korean" => "ko-KR",
        "japanese" => "ja-JP",
        "simplified" => "zh-CN",
        "traditional" => "zh-TW",
        _ => null,
    };

    /// <summary>The same Chinese characters in four languages, side by side: each in its own forms.</summary>
    public const string HanFormsText = "次化述";
    /// <summary>
    /// The HanForms centres are 150 apart, so a width of 140 leaves 10 between panels.
    /// </summary>
    public const int HanFormsY = -612, HanFormsSize = 40, HanFormsWidth = 140;
    public static readonly (string Language, int X)[] HanForms = { ("ko-KR", -225), ("ja-JP", -75), ("zh-CN", 75), ("zh-TW", 225) };
    public static readonly Color RowPanel = Color.FromBytes(16, 18, 28);

    public static int Presses { get; private set; }

    public static void Build()
    {
        Presses = 0;
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 8;
        cam.backgroundColor = Color.FromBytes(46, 92, 120);

        var inset = new GameObject("Inset Camera");
        // Centred on the row of cars, which is placed at y = -6 below.
        inset.transform.position = new Vector3(0, -6, -10);
        var ic = inset.AddComponent<Camera>();
        ic.orthographicSize = 2;
        // Fractions of the window: 0.70 + 0.28 ends at 0.98, which leaves 0.02 of the width free
        // at the right.
        ic.rect = new Rect(0.70f, 0.02f, 0.28f, 0.16f);
        ic.depth = 1;
        ic.backgroundColor = Color.FromBytes(90, 40, 60);

        var tile = Tile;
        for (int y = -8; y <= 8; y += 2)
            for (int x = -5; x <= 5; x += 2)
            {
                var t = new GameObject("tile");
                t.transform.position = new Vector3(x, y, 0);
                t.transform.localScale = new Vector3(1.9f, 1.9f, 1);
                var sr = t.AddComponent<SpriteRenderer>();
                sr.sprite = tile;
                // x is odd and y even, so the sum is odd and integer division drops the half
                // towards zero: sums of -1 and 1 both give 0 and plain white, 3 gives 1 and the
                // grey tint.
                sr.color = ((x + y) / 2 & 1) == 0 ? Color.white : new Color(0.85f, 0.85f, 0.9f);
            }
        var car = Car;
        for (int i = 0; i < 3; i++)
        {
            var c = new GameObject("car" + i);
            c.transform.position = new Vector3(-2 + 2 * i, -6, 0);
            c.transform.rotationZ = i * 90;
            var sr = c.AddComponent<SpriteRenderer>();
            sr.sprite = car;
            // Tiles, cars and text all lie at z = 0, so the sorting order, 5 here and 10 for the
            // text, decides what covers what.
            sr.sortingOrder = 5;
            // The third car is also turned by 180 degrees; as its art is mirrored about x = 32,
            // turn and flip cancel out and it looks the same way up as the first.
            sr.flipY = i == 2;
            sr.color = i == 1 ? new Color(1, 0.8f, 0.3f) : Color.white;
        }
        var wt = new GameObject("World Text");
        wt.transform.position = new Vector3(0, -3.9f, 0);
        var tm = wt.AddComponent<TextMesh>();
        tm.text = "world text";
        tm.characterSize = 0.6f;
        tm.sortingOrder = 10;

        var rootGo = new GameObject("UI Root");
        rootGo.AddComponent<UIRoot>();
        // Written in full because in an expression inside this class the plain name Sprite finds
        // the helper method, not the type.
        var white = SkerryDash.Platform.Sprite.White;

        Label(rootGo.transform, "Title", "Test scene", 0, 560, 64, Color.white, LabelEffect.Shadow);
        foreach (var (name, text, y) in Rows)
        {
            var panel = Sprite(rootGo.transform, name + " panel", white, 0, y, RowWidth, RowHeight, RowPanel, 1);
            _ = panel;
            Label(rootGo.transform, name, text, 0, y, RowFontSize, Color.white, LabelEffect.None, depth: 2).language = RowLanguage(name);
        }
        foreach (var (language, x) in HanForms)
        {
            Sprite(rootGo.transform, "Han panel " + language, white, x, HanFormsY, HanFormsWidth, HanFormsSize + 16, RowPanel, 1);
            var forms = Label(rootGo.transform, "Han " + language, HanFormsText, x, HanFormsY, HanFormsSize, Color.white, LabelEffect.None, depth: 2);
            forms.language = language;
            // Replaces the helper's 680, which would overlap neighbours 150 away; three characters
            // of size 40 take about 120.
            forms.width = HanFormsWidth;
        }
        Label(rootGo.transform, "Colours", "[FF5050]red[-] [50FF50]green[-] [5090FF]blue[-]", 0, -150, 48, Color.white, LabelEffect.Outline);

        var back = Sprite(rootGo.transform, "Bar back", white, 0, -215, 520, 36, new Color(0.1f, 0.1f, 0.1f), 1);
        _ = back;
        var fore = Sprite(rootGo.transform, "Bar fore", white, 0, -215, 520, 36, new Color(0.3f, 0.9f, 0.4f), 2);
        fore.filled = true;
        var barGo = new GameObject("Bar", rootGo.transform);
        var bar = barGo.AddComponent<UIProgressBar>();
        bar.foregroundWidget = fore;

        var ring = Sprite(rootGo.transform, "Ring", Ring, -250, -400, 130, 130, Color.white, 1);
        ring.filled = true;
        ring.fillDirection = FillDirection.Radial360;

        // TestArt registers no painter under this name, so that ArtBook.Paint falls back to its
        // placeholder and a warning; keep the name unregistered.
        Sprite(rootGo.transform, "Unknown", new Sprite("no-such-sprite", 64, 64), 0, -400, 100, 100, Color.white, 1);

        var panelGo = new GameObject("Half panel", rootGo.transform);
        panelGo.AddComponent<UIPanel>().alpha = 0.5f;
        Sprite(panelGo.transform, "Faded car", car, 250, -400, 80, 120, Color.white, 1);

        var buttonSprite = Sprite(rootGo.transform, "Button", ButtonSprite, 0, -530, 420, 110, Color.white, 3);
        var button = buttonSprite.gameObject.AddComponent<UIButton>();
        // A script can press the button with 'key Space' or 'key Enter', since Script maps Enter
        // to Return.
        button.keyBindings = new[] { KeyCode.Space, KeyCode.Return };
        var buttonLabel = Label(buttonSprite.transform, "Button label", "Press: 0", 0, 0, 48, Color.white, LabelEffect.None, depth: 4);
        var beep = buttonSprite.gameObject.AddComponent<AudioSource>();
        // Name and length repeat what TestSounds registers, as they do for the tune below; change
        // both places together.
        beep.clip = new AudioClip("test-beep", 0.25f);

        var music = new GameObject("Music").AddComponent<AudioSource>();
        music.clip = new AudioClip("test-tune", 4f);
        music.loop = true;
        music.volume = 0.4f;

        var driver = new GameObject("Driver").AddComponent<TestDriver>();
        // These fields are set after AddComponent returns, so Start must run later than that: run
        // at once, it would find music null and skip Play without an error.
        driver.bar = bar;
        driver.ring = ring;
        driver.music = music;
        // The handler captures this build's label and beep, while the count is static and outlives
        // them.
        EventDelegate.Add(button.onClick, () =>
        {
            Presses++;
            buttonLabel.text = "Press: " + Presses;
            beep.Play();
            Debug.Log("test scene: pressed " + Presses);
        });
    }

    public static string SummaryLine() => $"test-scene: presses={Presses} frames={Time.frameCount}";

    /// <summary>
    /// Height follows the font size, 56 giving 76, while width is fixed at 680; a caller that needs
    /// another width sets it on the returned label.
    /// </summary>
    static UILabel Label(Transform parent, string name, string text, float x, float y, int size, Color color, LabelEffect effect, int depth = 5)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = new Vector3(x, y, 0);
        var l = go.AddComponent<UILabel>();
        l.text = text;
        l.fontSize = size;
        l.color = color;
        l.effect = effect;
        l.width = 680; l.height = size + 20;
        l.depth = depth;
        return l;
    }

    static UISprite Sprite(Transform parent, string name, Sprite sprite, float x, float y, int w, int h, Color color, int depth)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = new Vector3(x, y, 0);
        var s = go.AddComponent<UISprite>();
        s.sprite = sprite;
        s.width = w; s.height = h;
        s.color = color;
        s.depth = depth;
        return s;
    }

    internal sealed class TestDriver : Behaviour
    {
        public UIProgressBar? bar;
        public UISprite? ring;
        public AudioSource? music;

        public override void Start() => music?.Play();

        public override void Update()
        {
            float t = Time.time;
            // Swings between 0.05 and 0.95 about every 4.8 seconds, so the bar is never quite
            // empty or full.
            if (bar != null) bar.value = 0.5f + 0.45f * MathF.Sin(t * 1.3f);
            // The inner term runs from 0 to 1, so the fill runs from 0.15 to 0.95, about every 7
            // seconds.
            if (ring != null) ring.fillAmount = 0.15f + 0.8f * (0.5f + 0.5f * MathF.Sin(t * 0.9f));
            if (Input.backKeyDown) Debug.Log("test scene: back key");
        }
    }
}
