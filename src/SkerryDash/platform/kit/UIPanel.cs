namespace SkerryDash.Platform;

/// <summary>A group of widgets with a shared alpha and a depth that orders whole groups.</summary>
public sealed class UIPanel : UIRect
{
    public int depth;
}
