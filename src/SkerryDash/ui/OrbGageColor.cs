using SkerryDash.Platform;

namespace SkerryDash.UI;

/// <summary>Colours a gauge along a ramp by its fill amount: red when empty, yellow at half, green when full.</summary>
public sealed class OrbGageColor : Behaviour
{
    public Color[] colors =
    {
        new(1, 0, 0, 1),
        new(1, 235f / 255f, 4f / 255f, 1),
        new(0, 1, 0, 1),
    };
    public UI2DSprite? sprite;
    public UISprite? _sprite;
    public SpriteRenderer? spriteRenderer;
    public UIProgressBar? progressBar;
    public float _fillAmount;

    public float fillAmount
    {
        get => _fillAmount;
        set
        {
            _fillAmount = value;
            changeGageColor(value);
        }
    }

    /// <summary>The ramp's colour at <paramref name="val"/>.</summary>
    public Color RampColor(float val)
    {
        if (colors.Length == 0) return Color.white;
        float a = (colors.Length - 1) * val;
        int i = (int)MathF.Floor(a);
        if (i < 0) return colors[0];
        if (i + 1 < colors.Length) return Color.Lerp(colors[i], colors[i + 1], a - i);
        return colors[Math.Min(i, colors.Length - 1)];
    }

    public void changeGageColor(float val)
    {
        var c = RampColor(val);
        if (sprite != null) { sprite.color = new Color(c.r, c.g, c.b, sprite.color.a); sprite.fillAmount = val; }
        if (_sprite != null) { _sprite.color = new Color(c.r, c.g, c.b, _sprite.color.a); _sprite.fillAmount = val; }
        if (spriteRenderer != null) spriteRenderer.color = new Color(c.r, c.g, c.b, spriteRenderer.color.a);
        var fg = progressBar?.foregroundWidget;
        if (fg != null) fg.color = new Color(c.r, c.g, c.b, fg.color.a);
    }

    /// <summary>Bound to the progress bar's change notification.</summary>
    public void progressBarValueChange()
    {
        if (progressBar != null) changeGageColor(progressBar.value);
    }
}

/// <summary>Resizes a 2D sprite widget to its sprite's pixel size times a factor.</summary>
public sealed class OrbKitScaleSetter : Behaviour
{
    public static void SetSpriteSize(UI2DSprite Sprites, float multiplyValue)
    {
        var s = Sprites?.sprite2D;
        if (Sprites == null || s == null) return;
        Sprites.width = (int)(s.width * multiplyValue);
        Sprites.height = (int)(s.height * multiplyValue);
    }
}
