using System.Text;

namespace SkerryDash.Platform;

/// <summary>
/// The root of the UI: a virtual screen of <see cref="virtualWidth"/> by <see cref="virtualHeight"/>
/// scaled to the window's height and centred. UI positions are virtual pixels from the centre, +y up.
/// </summary>
[StaticState]
public sealed class UIRoot : Behaviour
{
    public static void ResetStatics() => current = null;

    public int virtualWidth = 720;
    public int virtualHeight = 1280;

    public static UIRoot? current { get; private set; }
    public override void Awake() => current ??= this;
    public override void OnDisable() { if (current == this) current = null; }
    public override void OnEnable() => current ??= this;

    /// <summary>Screen pixels per virtual pixel.</summary>
    public float pixelScale => Screen.height <= 0 ? 1 : (float)Screen.height / virtualHeight;

    /// <summary>Screen pixel (origin lower left) to a virtual UI position.</summary>
    public Vector2 ScreenToUI(Vector2 screen)
    {
        var s = pixelScale;
        return new Vector2((screen.x - Screen.width / 2f) / s, (screen.y - Screen.height / 2f) / s);
    }

    public Vector2 UIToScreen(Vector2 ui)
    {
        var s = pixelScale;
        return new Vector2(Screen.width / 2f + ui.x * s, Screen.height / 2f + ui.y * s);
    }
}

/// <summary>Something with an alpha that multiplies down the UI tree (widgets and panels).</summary>
public abstract class UIRect : Behaviour
{
    public float alpha = 1;

    /// <summary>The alpha with every ancestor's alpha multiplied in.</summary>
    public float finalAlpha
    {
        get
        {
            float a = alpha;
            for (var t = transform.parent; t != null; t = t.parent)
            {
                var comps = t.gameObject.componentList;
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i] is UIRect r) { a *= r.alpha; break; }
            }
            return a;
        }
    }
}

/// <summary>A group of widgets with a shared alpha and a depth that orders whole groups.</summary>
public sealed class UIPanel : UIRect
{
    public int depth;
}

/// <summary>A rectangle of the UI with size, depth, pivot and colour.</summary>
public abstract class UIWidget : UIRect
{
    public int width = 100, height = 100;
    public int depth;
    /// <summary>Pivot in 0..1 of the size; (0.5, 0.5) is the centre.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);
    public Color color = Color.white;

    /// <summary>The widget's rectangle in virtual UI coordinates.</summary>
    public Rect uiRect
    {
        get
        {
            var p = transform.position;
            var s = transform.lossyScale;
            float w = width * s.x, h = height * s.y;
            return new Rect(p.x - pivot.x * w, p.y - pivot.y * h, w, h);
        }
    }
}

public enum TextAlignment { Left, Center, Right }
public enum LabelEffect { None, Shadow, Outline }

/// <summary>
/// What a label does with a text larger than its rectangle: draw it as it is, or wrap it at the width
/// and shrink it until the whole block fits the rectangle.
/// </summary>
public enum LabelOverflow { None, ShrinkContent }

/// <summary>A text widget. Inline codes such as [FF0000FF] or [FF0000] colour what follows; [-] goes back.</summary>
public sealed class UILabel : UIWidget
{
    string _text = "";
    public string text { get => _text; set { _text = value ?? ""; version++; } }
    public int fontSize = 40;
    public TextAlignment alignment = TextAlignment.Center;
    public LabelEffect effect = LabelEffect.None;
    public Color effectColor = Color.black;
    public bool bold;
    /// <summary>The font to draw with; none: the host's default font.</summary>
    public Font? trueTypeFont;
    /// <summary>The language of the text as a culture name (ko-KR, ja-JP, zh-CN, ...); none: the system's.</summary>
    public string? language;
    public LabelOverflow overflowMethod = LabelOverflow.None;
    /// <summary>Bumped on every text change so a host can cache its layout.</summary>
    public int version { get; private set; }

    public readonly record struct Run(string text, Color? color);

    /// <summary>Splits a text at its inline colour codes. A code that is not well formed stays text.</summary>
    public static List<Run> ParseColorRuns(string text)
    {
        var runs = new List<Run>();
        var stack = new Stack<Color?>();
        Color? current = null;
        var sb = new StringBuilder();
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '[')
            {
                int close = text.IndexOf(']', i + 1);
                if (close > i)
                {
                    var code = text.AsSpan(i + 1, close - i - 1);
                    if (code.SequenceEqual("-"))
                    {
                        Flush();
                        current = stack.Count > 0 ? stack.Pop() : null;
                        i = close + 1;
                        continue;
                    }
                    if (TryParseHex(code, out var col))
                    {
                        Flush();
                        stack.Push(current);
                        current = col;
                        i = close + 1;
                        continue;
                    }
                }
            }
            sb.Append(text[i]);
            i++;
        }
        Flush();
        return runs;

        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new Run(sb.ToString(), current));
            sb.Clear();
        }
    }

    /// <summary>The text without its colour codes.</summary>
    public static string StripCodes(string text)
    {
        var sb = new StringBuilder();
        foreach (var r in ParseColorRuns(text)) sb.Append(r.text);
        return sb.ToString();
    }

    static bool TryParseHex(ReadOnlySpan<char> code, out Color color)
    {
        color = default;
        if (code.Length != 6 && code.Length != 8) return false;
        Span<byte> b = stackalloc byte[4];
        b[3] = 255;
        for (int k = 0; k < code.Length / 2; k++)
        {
            if (!byte.TryParse(code.Slice(k * 2, 2), System.Globalization.NumberStyles.HexNumber, null, out b[k])) return false;
        }
        color = Color.FromBytes(b[0], b[1], b[2], b[3]);
        return true;
    }
}

public enum FillDirection { Horizontal, Vertical, Radial360 }

/// <summary>A picture widget; a filled sprite shows only <see cref="fillAmount"/> of itself.</summary>
public class UISprite : UIWidget
{
    public Sprite? sprite;
    public bool filled;
    public FillDirection fillDirection = FillDirection.Horizontal;
    public bool invertFill;
    float _fill = 1;
    public float fillAmount { get => _fill; set => _fill = Mathf.Clamp01(value); }
    public bool flipX, flipY;
    public string spriteName { get => sprite?.name ?? ""; }
}

/// <summary>A widget that shows a 2D sprite (the same drawing as <see cref="UISprite"/>).</summary>
public sealed class UI2DSprite : UISprite
{
    public Sprite? sprite2D { get => sprite; set => sprite = value; }
}

/// <summary>A bar from 0 to 1; the foreground sprite is filled to the value.</summary>
[StaticState]
public sealed class UIProgressBar : Behaviour
{
    public static void ResetStatics() => current = null;

    float _value;
    public UISprite? foregroundWidget;
    public readonly List<EventDelegate> onChange = new();
    public static UIProgressBar? current { get; private set; }

    public float value
    {
        get => _value;
        set
        {
            var v = Mathf.Clamp01(value);
            if (v == _value) return;
            _value = v;
            if (foregroundWidget != null) foregroundWidget.fillAmount = v;
            var before = current;
            current = this;
            EventDelegate.Execute(onChange);
            current = before;
        }
    }
}

/// <summary>A scroll view; the kit only needs putting it back at its start.</summary>
public sealed class UIScrollView : Behaviour
{
    Vector3 _start;
    bool _hasStart;
    public override void Awake() { _start = transform.localPosition; _hasStart = true; }
    protected internal override void OnCloned() { _hasStart = false; }
    public void ResetPosition()
    {
        if (_hasStart) transform.localPosition = _start;
    }
}
