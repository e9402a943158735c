using SkerryDash.Platform;

namespace SkerryDash.Desktop.Art;

/// <summary>Colours and shapes the framework's pictures share: the UI's and the stand-ins' alike.</summary>
internal static class ArtKit
{
    public static readonly Color Ink = Color.FromBytes(33, 37, 48);
    public static readonly Color Paper = Color.FromBytes(252, 251, 246);
    public static readonly Color Green = Color.FromBytes(76, 196, 96);
    public static readonly Color GreenDark = Color.FromBytes(46, 150, 70);
    public static readonly Color Grey = Color.FromBytes(150, 156, 170);
    public static readonly Color GreyDark = Color.FromBytes(112, 118, 132);
    public static readonly Color Gold = Color.FromBytes(255, 196, 52);

    /// <summary>A pill button: the darker lower edge, the face above it.</summary>
    public static void Pill(Canvas c, Color top, Color bottom)
    {
        float r = c.Height / 2f - 4;
        c.FillRoundedRect(4, 8, c.Width - 8, c.Height - 10, r, bottom);
        c.FillRoundedRect(4, 2, c.Width - 8, c.Height - 12, r, top);
    }
}
