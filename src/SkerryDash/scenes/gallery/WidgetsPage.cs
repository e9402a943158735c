/*
 * Sets up four small widget trials side by side: a tagged button layout, a coloured gauge, a
 * resizable picture and a frame-rate label. Build creates each with its starting sizes, and the
 * buttons then change them through OrbBtnSetter, OrbGageColor and OrbKitScaleSetter. The status
 * delegate reads the results back from the widgets themselves, so the numbers show what those
 * helpers really did. It also rewrites two captions, which therefore refresh only when the status
 * is evaluated.
 */
using SkerryDash.Platform;
using SkerryDash.UI;

using static SkerryDash.Scenes.UiFramework;

namespace SkerryDash.Scenes;

/// <summary>The button layout, the gauge colours, sprite sizing and the frame-rate label.</summary>
public sealed class WidgetsPage : IGalleryPage
{
    public string Title => "Widgets";
    public int Order => 60;
    public static readonly Sprite Icon = new("ui_demo_icon", 128, 128);
    public static readonly Sprite Plate = new("ui_demo_plate", 160, 50);
    public static readonly Sprite Badge = new("ui_demo_badge", 40, 40);
    public static readonly Sprite GaugeBack = new("ui_gauge_back", 400, 44);
    public static readonly Sprite GaugeFill = new("ui_gauge_fill", 392, 36);
    public static readonly Sprite Picture = new("ui_demo_picture", 100, 50);

    public void Build(GalleryPage page)
    {
        // A button in the tagged layout, first with its parts' sizes all wrong.
        var btn = new GameObject("DemoButton", page.Stage);
        btn.transform.localPosition = new Vector3(-160, 180, 0);
        btn.transform.localScale = new Vector3(2, 2, 1);
        var coll = btn.AddComponent<BoxCollider2D>();
        coll.size = new Vector2(30, 30);
        btn.AddComponent<UIButton>();
        // The setter is added before the parts exist; the page asks for the layout only later,
        // from its button, when the whole tree is in place.
        var setter = btn.AddComponent<OrbBtnSetter>();
        // Makes a tagged part at a third of its sprite's size, so the plate starts about 53 wide
        // instead of 160 and the layout has something visible to correct.
        UI2DSprite Part(string name, string tag, Sprite s, Transform parent, Vector3 at)
        {
            var go = new GameObject(name, parent) { tag = tag };
            go.transform.localPosition = at;
            var w = go.AddComponent<UI2DSprite>();
            w.sprite2D = s; w.width = s.width / 3; w.height = s.height / 3; w.depth = 10;
            return w;
        }
        var icon = Part("Icon", "btn", Icon, btn.transform, Vector3.zero);
        var plate = Part("Plate", "btnLabelBack", Plate, btn.transform, new Vector3(30, 20, 0));
        // The badge hangs under the icon, and the label below under the plate, so each moves with
        // its parent when that is placed.
        Part("Badge", "btnBadge", Badge, icon.transform, new Vector3(-20, -20, 0));
        var lo = new GameObject("Label", plate.transform) { tag = "btnLabel" };
        var label = lo.AddComponent<UILabel>();
        label.text = "PLAY"; label.fontSize = 18; label.color = Color.white; label.width = 20; label.height = 10; label.bold = true;
        lo.AddComponent<SkerryDash.Text.OrbLabel>();
        lo.transform.localPosition = new Vector3(12, 8, 0);
        page.Caption("button layout", new Vector3(-160, 50, 0), 24, 260);

        // The gauge.
        var back = Sprite(page.Stage, "GaugeBack", GaugeBack, new Vector3(0, -40, 0), GaugeBack.width, GaugeBack.height, 10);
        var fillObj = new GameObject("GaugeFill", page.Stage);
        fillObj.transform.localPosition = new Vector3(0, -40, 0);
        var fill = fillObj.AddComponent<UI2DSprite>();
        // The fill is 8 smaller than the back each way, leaving a rim of 4 all round, and its
        // depth of 11 puts it in front.
        fill.sprite2D = GaugeFill; fill.width = GaugeFill.width; fill.height = GaugeFill.height; fill.depth = 11; fill.filled = true;
        var gauge = fillObj.AddComponent<OrbGageColor>();
        // The gauge is given its sprite before its first amount, so that there is something to
        // colour.
        gauge.sprite = fill;
        gauge.fillAmount = 0.5f;
        // Nothing reads the back again; the discard has no effect at run time.
        _ = back;
        var gaugeText = page.Caption("", new Vector3(0, -95, 0), 24, 400);

        // Sprite sizing.
        var pic = new GameObject("Picture", page.Stage);
        pic.transform.localPosition = new Vector3(160, 180, 0);
        var picture = pic.AddComponent<UI2DSprite>();
        // Starts square although the sprite is 100 by 50, so a resize that follows the sprite's
        // proportions shows at once.
        picture.sprite2D = Picture; picture.width = 30; picture.height = 30; picture.depth = 10;
        var sizeText = page.Caption("", new Vector3(150, 50, 0), 24, 300);

        // The frame rate.
        var fps = new GameObject("FrameRate", page.Stage);
        fps.transform.localPosition = new Vector3(0, 280, 0);
        var fl = fps.AddComponent<UILabel>();
        fl.fontSize = 30; fl.width = 300; fl.height = 40; fl.depth = 10; fl.effect = LabelEffect.Outline; fl.effectColor = Ink;
        fps.AddComponent<FrameUI>();

        page.Button("Lay out button", () => setter.btnSet = true);
        // Rounding to whole tenths keeps float error from building up over many presses: 0.5 - 0.1
        // is scaled to about 4, rounded to 4 and divided back to 0.4.
        page.Button("Gauge - 0.1", () => gauge.fillAmount = MathF.Round((gauge.fillAmount - 0.1f) * 10) / 10);
        page.Button("Gauge + 0.1", () => gauge.fillAmount = MathF.Round((gauge.fillAmount + 0.1f) * 10) / 10);
        page.Button("Picture x1.5", () => OrbKitScaleSetter.SetSpriteSize(picture, 1.5f));
        // This factor gives fractional sizes, such as 33.3 for a width of 100, so the size text
        // shows how they end up.
        page.Button("Picture x0.333", () => OrbKitScaleSetter.SetSpriteSize(picture, 0.333f));
        page.Status = () =>
        {
            // The colour is read from the fill sprite, not the gauge, so the caption reports what
            // is drawn.
            var c = fill.color;
            gaugeText.text = $"fill {gauge.fillAmount:0.0} · rgb {c.r:0.00} {c.g:0.00} {c.b:0.00}";
            sizeText.text = $"picture {picture.width} x {picture.height}";
            return $"icon {icon.width}x{icon.height} · plate {plate.width}x{plate.height} · touch box {coll.size.x:0}x{coll.size.y:0}";
        };
    }
}
