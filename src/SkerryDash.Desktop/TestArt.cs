/*
 * Registers the painters of the sprites TestScene declares. ArtBook.Add takes name and size from
 * the sprite object, so the coordinates here must fit that size, and it refuses a name added
 * twice, so Register can run once per book. Painting happens later, when the book calls a painter
 * with a new canvas.
 */
using SkerryDash.Desktop.Art;
using SkerryDash.Platform;

namespace SkerryDash.Desktop;

/// <summary>Sprites of the test scene.</summary>
internal static class TestArt
{
    public static void Register(ArtBook book)
    {
        book.Add(TestScene.Tile, c =>
        {
            c.Clear(Color.FromBytes(60, 62, 70));
            c.FillRect(0, 0, 100, 4, Color.FromBytes(230, 230, 230));
            c.FillRect(0, 96, 100, 4, Color.FromBytes(230, 230, 230));
            c.FillRoundedRect(44, 20, 12, 60, 6, Color.FromBytes(240, 200, 60));
        });
        // Mirrored about x = 32 but different at its two ends, so a flip in y shows.
        book.Add(TestScene.Car, c =>
        {
            c.FillRoundedRect(6, 4, 52, 88, 16, Color.FromBytes(220, 50, 60));
            // The gradient ends at 44 because the shape starts at 18 and is 26 high.
            c.RoundedRect(14, 18, 36, 26, 8, Canvas.LinearGradient(0, 18, Color.FromBytes(190, 230, 255), 0, 44, Color.FromBytes(80, 130, 190)));
            c.FillEllipse(32, 62, 12, 9, Color.FromBytes(255, 220, 180));
            c.FillCircle(12, 8, 4, Color.FromBytes(255, 250, 200));
            c.FillCircle(52, 8, 4, Color.FromBytes(255, 250, 200));
            c.FillPolygon(Color.white, 32, 70, 24, 84, 40, 84);
        });
        book.Add(TestScene.Ring, c =>
        {
            c.StrokeCircle(64, 64, 52, 16, Color.FromBytes(255, 190, 40));
            c.Line(64, 64, 64, 20, 6, Color.FromBytes(255, 255, 255));
        });
        book.Add(TestScene.ButtonSprite, c =>
        {
            c.RoundedRect(0, 0, 200, 64, 20, Canvas.LinearGradient(0, 0, Color.FromBytes(80, 180, 255), 0, 64, Color.FromBytes(30, 90, 200)));
        });
    }
}
