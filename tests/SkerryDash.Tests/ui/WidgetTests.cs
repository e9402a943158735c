/*
 * Checks the small interface helpers one by one: the button layout and its scene-wide tool, the
 * gauge colour, sprite sizing and the frame rate label. Most tests build just the objects they
 * need in a HeadlessHost, set a flag or value, step some frames and compare the widgets with exact
 * numbers. Components that work from a flag act in their next frame, so such a test has to step
 * before it looks.
 */
using SkerryDash.Platform;
using SkerryDash.Text;
using SkerryDash.UI;

namespace SkerryDash.Tests.UI;

[Collection("World")]
public sealed class WidgetTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tagged_button_is_laid_out_to_the_standard_sizes(bool adjust)
    {
        using var h = new HeadlessHost();
        OrbBtnSetter setter = null!;
        UI2DSprite icon = null!, plate = null!, badge = null!;
        UILabel label = null!;
        BoxCollider2D box = null!;
        h.Build(() =>
        {
            var ui = new GameObject("UI Root");
            ui.AddComponent<UIRoot>();
            var btn = new GameObject("Btn", ui.transform);
            box = btn.AddComponent<BoxCollider2D>();
            box.size = new Vector2(10, 10);
            btn.AddComponent<UIButton>();
            setter = btn.AddComponent<OrbBtnSetter>();
            setter.adjustBtnSize = adjust;
            // Makes a tagged child with a size of 7x7 and a depth of 4, values that differ from
            // the laid out ones, so that each change by the setter shows.
            UI2DSprite Child(string name, string tag, Transform parent)
            {
                var go = new GameObject(name, parent) { tag = tag };
                var s = go.AddComponent<UI2DSprite>();
                s.width = 7; s.height = 7; s.depth = 4;
                return s;
            }
            icon = Child("Icon", "btn", btn.transform);
            // The other depths are counted from this one: plate and badge are expected at 11 and
            // the label at 12.
            icon.depth = 10;
            plate = Child("Plate", "btnLabelBack", btn.transform);
            badge = Child("Badge", "btnBadge", icon.transform);
            var lo = new GameObject("Label", plate.transform) { tag = "btnLabel" };
            label = lo.AddComponent<UILabel>();
            lo.AddComponent<OrbLabel>();
            lo.transform.localPosition = new Vector3(5, 5, 0);
        });
        // The flag asks for a layout; the next frame carries it out and clears the flag, so it
        // works once per setting.
        setter.btnSet = true;
        h.Step();
        Assert.False(setter.btnSet);
        Assert.Same(icon, setter.BtnSprite);
        // adjustBtnSize decides about the icon and the touch box alone. The plate, badge and label
        // further down have the same expected figures in both rows.
        Assert.Equal(adjust ? (65, 65) : (7, 7), (icon.width, icon.height));
        Assert.Equal(adjust ? new Vector2(80, 80) : new Vector2(10, 10), box.size);
        Assert.Equal(adjust ? new Vector2(0, -10) : Vector2.zero, box.offset);
        Assert.Equal((80, 25, 11, new Vector3(0, -35, 0)), (plate.width, plate.height, plate.depth, plate.transform.localPosition));
        Assert.Equal((20, 20, 11, new Vector3(21, 22, 0)), (badge.width, badge.height, badge.depth, badge.transform.localPosition));
        Assert.Equal((80, 25, 12, Vector3.zero), (label.width, label.height, label.depth, label.transform.localPosition));
        Assert.False(icon.autoResizeBoxCollider);
        // The touch box is the collider's.
        Assert.Equal(adjust ? new Rect(-40, -50, 80, 80) : new Rect(-5, -5, 10, 10), setter.GetComponent<UIButton>()!.hitRect);
    }

    [Fact]
    public void The_scene_tool_lays_out_every_button_and_logs_their_number()
    {
        using var h = new HeadlessHost();
        OrbBtnBaseValue tool = null!;
        var font = new UIFont("Gallery");
        UILabel loose = null!;
        h.Build(() =>
        {
            for (int i = 0; i < 2; i++)
            {
                var b = new GameObject("B" + i);
                b.AddComponent<UI2DSprite>();
                b.AddComponent<OrbBtnSetter>();
            }
            loose = new GameObject("L").AddComponent<UILabel>();
            tool = new GameObject("Tool").AddComponent<OrbBtnBaseValue>();
            tool.font = font;
        });
        tool.setBtn = true;
        tool.setFont = true;
        h.Step();
        Assert.Contains("btnSetters : 2", h.ConsoleLines);
        // This label belongs to no button, so the font has to be set on labels across the scene
        // and not just inside the buttons.
        Assert.Same(font, loose.bitmapFont);
        Assert.False(tool.setBtn || tool.setFont);
    }

    /// <summary>
    /// Up to 0.5 the colour runs from red to (1, 235/255, 4/255), and from there to green. At 0.25
    /// it is halfway through the first part, so green is 235/510 and blue 2/255; at 0.75 it is
    /// halfway through the second, so red is 0.5. Beyond 0 and 1 the colour stays at the end value.
    /// </summary>
    [Theory]
    // fill, expected red, green, blue
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(0.25f, 1f, 235f / 510f, 2f / 255f)]
    [InlineData(0.5f, 1f, 235f / 255f, 4f / 255f)]
    [InlineData(0.75f, 0.5f, (1 + 235f / 255f) / 2, 2f / 255f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(1.2f, 0f, 1f, 0f)]
    [InlineData(-0.5f, 1f, 0f, 0f)]
    public void The_gauge_runs_red_yellow_green_and_keeps_each_widgets_alpha(float fill, float r, float g, float b)
    {
        using var h = new HeadlessHost();
        var gauge = h.Build(() =>
        {
            var o = new GameObject("Gauge");
            var gc = o.AddComponent<OrbGageColor>();
            gc.sprite = o.AddComponent<UI2DSprite>();
            // The two widgets start with different alphas, 0.4 and 0.7, so a gauge that wrote one
            // whole colour to both would be noticed.
            gc.sprite.color = new Color(0.3f, 0.3f, 0.3f, 0.4f);
            gc.spriteRenderer = o.AddComponent<SpriteRenderer>();
            gc.spriteRenderer.color = new Color(0, 0, 0, 0.7f);
            var bar = new GameObject("Bar").AddComponent<UIProgressBar>();
            bar.foregroundWidget = new GameObject("Fg").AddComponent<UISprite>();
            gc.progressBar = bar;
            return gc;
        });
        gauge.fillAmount = fill;
        // The amount itself is not clamped: 1.2 is returned and handed to the sprite as 1.2,
        // although the colour is that of 1.
        Assert.Equal(fill, gauge.fillAmount);
        Assert.Equal(fill, gauge.sprite!.fillAmount);
        void Near(Color c, float a)
        {
            Assert.Equal(r, c.r, 4); Assert.Equal(g, c.g, 4); Assert.Equal(b, c.b, 4); Assert.Equal(a, c.a, 4);
        }
        Near(gauge.sprite.color, 0.4f);
        Near(gauge.spriteRenderer!.color, 0.7f);
        Near(gauge.progressBar!.foregroundWidget!.color, 1f);
    }

    [Theory]
    [InlineData(1.5f, 150, 75)]
    [InlineData(0.333f, 33, 16)]
    public void SetSpriteSize_is_the_sprites_pixels_times_the_factor_without_the_fraction(float factor, int w, int h)
    {
        var widget = new UI2DSprite { sprite2D = new Sprite("s", 100, 50) };
        // With 0.333 the size 100x50 becomes 33.3 by 16.65 and is cut to 33x16; rounding would
        // give a height of 17.
        OrbKitScaleSetter.SetSpriteSize(widget, factor);
        Assert.Equal((w, h), (widget.width, widget.height));
    }

    /// <summary>
    /// One rate for each colour. The limits between the colours are not fixed by these rows.
    /// </summary>
    [Theory]
    [InlineData(60, "60.00 FPS", "green")]
    [InlineData(20, "20.00 FPS", "yellow")]
    [InlineData(5, "5.00 FPS", "red")]
    public void The_frame_rate_label_reads_the_rate_every_half_second_in_its_colour(int fps, string text, string colour)
    {
        using var h = new HeadlessHost();
        var label = h.Build(() =>
        {
            var o = new GameObject("Fps");
            var l = o.AddComponent<UILabel>();
            o.AddComponent<FrameUI>();
            return l;
        });
        h.Step(1, 1f / fps); // the start frame
        // One second of frames at the given rate, enough for the half-second reading to have been
        // written.
        h.Step(fps, 1f / fps);
        Assert.Equal(text, label.text);
        Assert.Equal(colour switch { "green" => Color.green, "yellow" => Color.yellow, _ => Color.red }, label.color);
        Time.timeScale = 0; // a frozen game says nothing about the rate
        h.Step(30, 1f / fps);
        Assert.Equal(text, label.text);
    }

    [Fact]
    public void The_frame_rate_counter_without_a_label_turns_itself_off()
    {
        using var h = new HeadlessHost();
        var f = h.Build(() => new GameObject("Fps").AddComponent<FrameUI>());
        h.Step();
        // A missing label ends in one disabled component and a warning in the log, and the game
        // goes on.
        Assert.False(f.enabled);
        Assert.Contains(h.Log, l => l.Level == LogLevel.Warning && l.Text.Contains("FrameUI"));
    }
}
