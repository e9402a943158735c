using SkerryDash.Platform;

namespace SkerryDash.Desktop.Art;

/// <summary>Sprites the host itself provides.</summary>
internal static class BuiltInArt
{
    public static void Register(ArtBook book)
    {
        // A plain white square: tinted by the widget's colour it makes flat panels and bars.
        book.Add(StandInUI.White, c => c.Clear(Color.white));
    }
}
