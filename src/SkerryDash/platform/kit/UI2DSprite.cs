namespace SkerryDash.Platform;

/// <summary>A widget that shows a 2D sprite (the same drawing as <see cref="UISprite"/>).</summary>
public sealed class UI2DSprite : UISprite
{
    public Sprite? sprite2D { get => sprite; set => sprite = value; }
}
