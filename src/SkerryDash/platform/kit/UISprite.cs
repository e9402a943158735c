namespace SkerryDash.Platform;

public enum FillDirection { Horizontal, Vertical, Radial360 }

/// <summary>A picture widget; a filled sprite shows only <see cref="fillAmount"/> of itself.</summary>
public class UISprite : UIWidget
{
    public Sprite? sprite;
    public bool filled;
    public FillDirection fillDirection = FillDirection.Horizontal;
    public bool invertFill;
    float _fill = 1;
    /// <summary>Kept as given; drawing treats 1 and above as full and 0 and below as empty.</summary>
    public float fillAmount { get => _fill; set => _fill = value; }
    public bool flipX, flipY;
    public string spriteName { get => sprite?.name ?? ""; }
}
