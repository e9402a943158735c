/*
 * Ties the sprites declared in StandInUI, BannerView and ServiceObjects to the code that draws
 * them. Register hands the ArtBook a painter for each sprite; a painter gets a Canvas and draws
 * straight onto it, later shapes covering earlier ones, with y growing downwards. The service
 * buttons begin with Disc, which follows the canvas size, and then place their symbols at fixed
 * coordinates around (50, 50), so a sprite of another size needs those numbers redone. Shared
 * colours such as Ink and Gold, and Pill, come from ArtKit.
 */
using SkerryDash.Platform;
using SkerryDash.Scenes;

using static SkerryDash.Desktop.Art.ArtKit;

namespace SkerryDash.Desktop.Art;

/// <summary>
/// The pictures of the phone-service stand-ins (video and ad cards, banner, the service's screens) and
/// of the start screen's service buttons and the small dialog. Cards are white so the widget's colour tints them.
/// </summary>
internal static class ServiceArt
{
    static readonly Color Road = Color.FromBytes(54, 58, 66);

    public static void Register(ArtBook book)
    {
        book.Add(StandInUI.Card, c => c.FillRoundedRect(2, 2, c.Width - 4, c.Height - 4, 28, Color.white));
        // Cards painted at the size they are drawn: their corners stay round and sharp.
        foreach (var card in new[] { StandInUI.VideoCard, StandInUI.AdCard, StandInUI.SheetCard, StandInUI.ToastCard })
            book.Add(card, c => c.FillRoundedRect(2, 2, c.Width - 4, c.Height - 4, 40, Color.white));
        book.Add(StandInUI.ButtonSprite, c => Pill(c, Green, GreenDark));
        book.Add(StandInUI.CloseSprite, PaintClose);
        book.Add(BannerView.BannerSprite, PaintBanner);
        book.Add(ServiceObjects.MiniCard, c =>
        {
            // The shadow goes first and ends at Height - 4, while the paper ends at Height - 10,
            // so 6 units of shadow show below the card.
            c.FillRoundedRect(6, 10, c.Width - 12, c.Height - 14, 40, Ink.WithAlpha(0.25f));
            c.FillRoundedRect(4, 4, c.Width - 8, c.Height - 14, 40, Paper);
        });
        book.Add(ServiceObjects.MiniOk, c => Pill(c, Green, GreenDark));
        book.Add(ServiceObjects.MiniNo, c => Pill(c, Grey, GreyDark));
        book.Add(ServiceObjects.Logo, PaintLogo);
        // The index alone pairs a button with its picture: reordering ServiceButtonSprites moves
        // the pictures to other buttons.
        book.Add(ServiceObjects.ServiceButtonSprites[0], PaintLeaderboard);
        book.Add(ServiceObjects.ServiceButtonSprites[1], PaintTrophy);
        book.Add(ServiceObjects.ServiceButtonSprites[2], PaintReview);
        book.Add(ServiceObjects.ServiceButtonSprites[3], PaintFacebook);
        book.Add(ServiceObjects.ServiceButtonSprites[4], PaintTwitter);
        book.Add(ServiceObjects.ServiceButtonSprites[5], PaintInstagram);
    }

    /// <summary>
    /// Draws the shadow before the face, which would otherwise be darkened by it. On a 100 by 100
    /// canvas the shadow has radius 47 around y 53 and just touches the bottom edge at 100; the
    /// face has radius 46 and ends at 96.
    /// </summary>
    static void Disc(Canvas c, Color fill)
    {
        float cx = c.Width / 2f, cy = c.Height / 2f;
        c.FillCircle(cx, cy + 3, c.Width / 2f - 3, Ink.WithAlpha(0.3f));
        c.FillCircle(cx, cy, c.Width / 2f - 4, fill);
    }

    static void PaintClose(Canvas c)
    {
        Disc(c, Color.FromBytes(240, 240, 236));
        // Both strokes take their ends from this margin, so the cross stays centred at any size:
        // 32 to 68 on a width of 100. The stroke width of 9 does not scale.
        float m = c.Width * 0.32f;
        c.Line(m, m, c.Width - m, c.Height - m, 9, Ink);
        c.Line(c.Width - m, m, m, c.Height - m, 9, Ink);
    }

    static void PaintBanner(Canvas c)
    {
        c.VerticalGradient(Color.FromBytes(255, 244, 200), Color.FromBytes(255, 222, 140));
        c.FillRect(0, c.Height - 4, c.Width, 4, Color.FromBytes(200, 150, 40));
    }

    /// <summary>A dark plate with the zig-zag road and a little yellow car: the game's mark.</summary>
    static void PaintLogo(Canvas c)
    {
        float w = c.Width, h = c.Height;
        c.FillRoundedRect(4, 4, w - 8, h - 8, 40, Color.FromBytes(38, 150, 168));
        c.StrokeCircle(60, h / 2, 36, 6, Paper.WithAlpha(0.5f));
        // Corner points of the road, paired by index, so both arrays must keep the same length; 8
        // points give 7 segments. The x values are fixed, and the car reaches 484, so the canvas
        // must be wider than that.
        float[] xs = { 110, 190, 190, 290, 290, 400, 400, 470 };
        float[] ys = { h - 30, h - 30, 45, 45, h - 45, h - 45, 35, 35 };
        for (int i = 0; i + 1 < xs.Length; i++) c.Line(xs[i], ys[i], xs[i + 1], ys[i + 1], 26, Road);
        // A second pass, since drawing the centre line together with each segment would let the
        // next wide segment cover it at the corner.
        for (int i = 0; i + 1 < xs.Length; i++) c.Line(xs[i], ys[i], xs[i + 1], ys[i + 1], 3, Paper.WithAlpha(0.8f));
        // The car spans y 20 to 50, so its middle lies at 35, the height of the road's last
        // stretch.
        c.FillRoundedRect(450, 20, 34, 30, 8, Gold);
        c.FillCircle(60, h / 2, 22, Gold);
    }

    static void PaintLeaderboard(Canvas c)
    {
        Disc(c, Color.FromBytes(74, 132, 236));
        // The three bars share a base at y 76 (52 + 24, 34 + 42, 44 + 32); change a bar's top and
        // height together to keep it there.
        c.FillRect(24, 52, 16, 24, Paper);
        c.FillRect(42, 34, 16, 42, Gold);
        c.FillRect(60, 44, 16, 32, Paper);
    }

    static void PaintTrophy(Canvas c)
    {
        Disc(c, Color.FromBytes(150, 96, 220));
        c.FillPolygon(Gold, 30, 26, 70, 26, 64, 52, 36, 52);
        // Rounds off the cup's flat bottom, reaching y 64; the stem starts at 58 and runs to 68,
        // into the base at 66, so no gaps show.
        c.FillCircle(50, 50, 14, Gold);
        c.FillRect(45, 58, 10, 10, Gold);
        c.FillRoundedRect(34, 66, 32, 8, 3, Gold);
        // The handles are whole rings centred near the cup's sides; their inner halves vanish into
        // the cup because both are the same gold.
        c.StrokeCircle(30, 36, 8, 4, Gold);
        c.StrokeCircle(70, 36, 8, 4, Gold);
    }

    /// <summary>
    /// Builds a five-pointed star from 10 corners, 36 degrees apart, starting straight up and
    /// alternating between r and 0.45 r. With r = 30, corner 0 lies 30 above the centre and corner
    /// 1 lies 13.5 away, at -54 degrees.
    /// </summary>
    static void Star(Canvas c, float cx, float cy, float r, Color color)
    {
        var pts = new float[20];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float rr = i % 2 == 0 ? r : r * 0.45f;
            pts[i * 2] = cx + MathF.Cos(a) * rr;
            pts[i * 2 + 1] = cy + MathF.Sin(a) * rr;
        }
        c.FillPolygon(color, pts);
    }

    static void PaintReview(Canvas c)
    {
        Disc(c, Green);
        // Centred at 53 rather than 50 because the star reaches 30 up but only about 24.3 down (30
        // times the cosine of 36 degrees); it spans about 23 to 77, which is even around 50.
        Star(c, 50, 53, 30, Gold);
    }

    static void PaintFacebook(Canvas c)
    {
        Disc(c, Color.FromBytes(24, 119, 242));
        // A lower-case f: the stem with its hook, and the bar.
        c.Line(56, 78, 56, 40, 11, Color.white);
        // Starts at y 42, inside the stem that ends at 40, so the joint stays closed.
        c.Line(56, 42, 60, 30, 11, Color.white);
        c.Line(60, 30, 70, 27, 10, Color.white);
        c.Line(44, 50, 68, 50, 9, Color.white);
    }

    static void PaintTwitter(Canvas c)
    {
        Disc(c, Color.FromBytes(29, 161, 242));
        // A small bird: body, head, beak and tail.
        c.FillEllipse(48, 56, 20, 13, Color.white);
        c.FillCircle(64, 44, 9, Color.white);
        c.FillPolygon(Color.white, 71, 40, 80, 38, 72, 47);
        c.FillPolygon(Color.white, 30, 52, 22, 42, 36, 48);
        c.FillPolygon(Color.white, 40, 50, 34, 30, 54, 46);
    }

    /// <summary>
    /// The translucent orange square only tints the disc, so it has to come before the white parts.
    /// The outline's lines stop 8 short of the square's corners, at 34 and 66 instead of 26 and 74.
    /// </summary>
    static void PaintInstagram(Canvas c)
    {
        Disc(c, Color.FromBytes(214, 41, 118));
        c.FillRoundedRect(26, 26, 48, 48, 14, Color.FromBytes(250, 126, 30).WithAlpha(0.35f));
        c.StrokeCircle(50, 50, 12, 6, Color.white);
        c.FillCircle(65, 35, 4, Color.white);
        // The rounded square's outline: four lines with round ends.
        c.Line(34, 26, 66, 26, 6, Color.white);
        c.Line(34, 74, 66, 74, 6, Color.white);
        c.Line(26, 34, 26, 66, 6, Color.white);
        c.Line(74, 34, 74, 66, 6, Color.white);
    }
}
