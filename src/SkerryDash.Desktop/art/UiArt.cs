/*
 * Gives the ArtBook a painter for each sprite of the UI framework and the gallery pages. Register
 * is the entry point: simple pictures are drawn in lambdas there, the rest by the Paint methods,
 * which build on Card, Disc and Coin for a common look. A painter holds no state and works only on
 * the Canvas it is given, so its result depends on the canvas size and the order of the strokes.
 * Backgrounds mostly scale with the canvas, but many symbols sit at fixed coordinates that fit one
 * size.
 */
using SkerryDash.Platform;
using SkerryDash.Scenes;

using static SkerryDash.Desktop.Art.ArtKit;

namespace SkerryDash.Desktop.Art;

/// <summary>
/// The pictures of the UI framework: panel and dialog cards, the dialog's buttons and currency icons,
/// toasts, the loading spinner, the settings panel's gear and language plates, and the gallery's own.
/// </summary>
internal static class UiArt
{
    static readonly Color Blue = Color.FromBytes(64, 140, 230);
    /// <summary>
    /// Serves as the second colour of the OK button and also as the rim of the fourth currency
    /// icon, so a change shows in both.
    /// </summary>
    static readonly Color BlueDark = Color.FromBytes(40, 100, 190);
    static readonly Color Sea = Color.FromBytes(38, 150, 168);
    static readonly Color GoldDark = Color.FromBytes(200, 140, 20);

    public static void Register(ArtBook book)
    {
        // Three sprites share this painter, so a change to Card alters panels, pop-ups and the
        // small gallery card together.
        book.Add(UiFramework.PanelCard, Card);
        book.Add(UiFramework.PopUpCard, Card);
        book.Add(PanelsPage.SmallCard, Card);
        book.Add(UiFramework.BtnYes, c => Pill(c, Green, GreenDark));
        book.Add(UiFramework.BtnNo, c => Pill(c, Grey, GreyDark));
        book.Add(UiFramework.BtnOk, c => Pill(c, Blue, BlueDark));
        book.Add(GalleryPage.ButtonSprite, c => Pill(c, Paper, Grey));
        book.Add(FrameworkObjects.LangPlate, c => Pill(c, Color.FromBytes(236, 238, 242), Grey));
        book.Add(FrameworkObjects.LangPlateChosen, c => Pill(c, Color.FromBytes(255, 226, 140), GoldDark));
        book.Add(UiFramework.BtnClose, PaintClose);
        book.Add(UiFramework.BtnShop, PaintShop);
        book.Add(UiFramework.Toast, c => c.FillRoundedRect(2, 2, c.Width - 4, c.Height - 4, 38, Ink.WithAlpha(0.86f)));
        book.Add(UiFramework.Spinner, PaintSpinner);
        // The position in CurrencyIcons decides which currency gets which picture, so keep these
        // indices in step with that list.
        book.Add(UiFramework.CurrencyIcons[0], c => Coin(c, Gold, GoldDark));
        book.Add(UiFramework.CurrencyIcons[1], PaintSoul);
        book.Add(UiFramework.CurrencyIcons[2], PaintGem);
        // The highlight follows Coin, whose face would otherwise cover it.
        book.Add(UiFramework.CurrencyIcons[3], c => { Coin(c, Color.FromBytes(120, 200, 255), BlueDark); c.FillCircle(22, 20, 7, Color.white.WithAlpha(0.7f)); });
        book.Add(FrameworkObjects.Gear, PaintGear);
        book.Add(GalleryScene.Arrow, PaintArrow);
        book.Add(TouchPage.WorldBox, c =>
        {
            c.FillRoundedRect(6, 6, c.Width - 12, c.Height - 12, 30, Sea);
            c.FillRoundedRect(20, 20, c.Width - 40, c.Height - 40, 22, Color.FromBytes(90, 200, 214));
            // Fixed at (100, 100), which is the middle of a 200 by 200 canvas only.
            c.StrokeCircle(100, 100, 40, 8, Paper);
        });
        book.Add(TouchPage.PressPad, c =>
        {
            // The dark slab ends at Height - 2 and the light one above it at Height - 10, leaving
            // a dark lip of 8 units that gives the pad its thickness.
            c.FillRoundedRect(4, 8, c.Width - 8, c.Height - 10, 30, GreyDark);
            c.FillRoundedRect(4, 2, c.Width - 8, c.Height - 12, 30, Color.FromBytes(236, 238, 242));
            c.FillCircle(120, 74, 30, Blue.WithAlpha(0.8f));
        });
        // The triangle is centred at y 64, for a canvas of 128; its centre of mass, at x of about
        // 65, makes it look centred too.
        book.Add(WidgetsPage.Icon, c => { Coin(c, Color.FromBytes(240, 110, 90), Color.FromBytes(170, 60, 50)); c.FillPolygon(Color.white, 52, 38, 52, 90, 92, 64); });
        book.Add(WidgetsPage.Plate, c => c.FillRoundedRect(1, 1, c.Width - 2, c.Height - 2, 18, Ink.WithAlpha(0.85f)));
        book.Add(WidgetsPage.Badge, c => { c.FillCircle(20, 20, 18, Color.FromBytes(230, 50, 50)); c.FillCircle(20, 20, 7, Color.white); });
        book.Add(WidgetsPage.GaugeBack, c => c.FillRoundedRect(1, 1, c.Width - 2, c.Height - 2, 21, Ink.WithAlpha(0.7f)));
        book.Add(WidgetsPage.GaugeFill, c => c.FillRoundedRect(1, 1, c.Width - 2, c.Height - 2, 17, Color.white));
        book.Add(WidgetsPage.Picture, c =>
        {
            c.VerticalGradient(Color.FromBytes(120, 190, 250), Color.FromBytes(240, 250, 255));
            // The hills stand on a base line at y 50 from x 0 to 100, so they fill the width of a
            // canvas 100 wide.
            c.FillPolygon(Color.FromBytes(60, 140, 90), 0, 50, 35, 18, 60, 40, 75, 28, 100, 50);
            c.FillCircle(80, 12, 7, Gold);
        });
    }

    static void Card(Canvas c)
    {
        // The shadow ends at Height - 4 and the paper at Height - 12, so 8 units of shadow show
        // below the card.
        c.FillRoundedRect(6, 12, c.Width - 12, c.Height - 16, 40, Ink.WithAlpha(0.25f));
        c.FillRoundedRect(4, 4, c.Width - 8, c.Height - 16, 40, Paper);
        c.FillRoundedRect(4, 4, c.Width - 8, 14, 7, Sea.WithAlpha(0.9f));
    }

    static void Disc(Canvas c, Color fill)
    {
        float cx = c.Width / 2f, cy = c.Height / 2f;
        c.FillCircle(cx, cy + 3, c.Width / 2f - 3, Ink.WithAlpha(0.3f));
        c.FillCircle(cx, cy, c.Width / 2f - 4, fill);
    }

    /// <summary>
    /// Lays a smaller face over a full disc of the rim colour. The face is 4 smaller in radius and
    /// raised by 1, so the rim shows 3 units at the top and 5 at the bottom, as if lit from above.
    /// </summary>
    static void Coin(Canvas c, Color face, Color rim)
    {
        float cx = c.Width / 2f, cy = c.Height / 2f, r = c.Width / 2f - 2;
        c.FillCircle(cx, cy, r, rim);
        c.FillCircle(cx, cy - 1, r - 4, face);
    }

    static void PaintClose(Canvas c)
    {
        Disc(c, Color.FromBytes(236, 238, 242));
        float m = c.Width * 0.33f;
        c.Line(m, m, c.Width - m, c.Height - m, 8, Ink);
        c.Line(c.Width - m, m, m, c.Height - m, 8, Ink);
    }

    static void PaintShop(Canvas c)
    {
        Disc(c, Gold);
        c.FillRoundedRect(24, 36, 36, 28, 6, Ink);
        // The bag's handle: a whole ring whose lower part disappears into the body, as both are
        // drawn in Ink.
        c.StrokeCircle(42, 34, 10, 4, Ink);
    }

    static void PaintSpinner(Canvas c)
    {
        float cx = c.Width / 2f, cy = c.Height / 2f;
        // Twelve dots fading round the ring: turned, it reads as a spinner.
        for (int i = 0; i < 12; i++)
        {
            // Steps of 30 degrees from the right-hand side, clockwise because y grows downwards.
            // The last dot is the brightest, so a clockwise turn has it leading and the fading
            // ones trailing.
            float a = i * MathF.Tau / 12;
            // Dividing by 11, the last index, takes the opacity from 0.15 at dot 0 to exactly full
            // at dot 11. The dots reach 61 from the centre (52 + 9), so the canvas must be at
            // least 122 across.
            c.FillCircle(cx + MathF.Cos(a) * 52, cy + MathF.Sin(a) * 52, 9, Color.white.WithAlpha(0.15f + 0.85f * i / 11f));
        }
    }

    static void PaintSoul(Canvas c)
    {
        c.FillEllipse(28, 34, 18, 18, Color.FromBytes(170, 110, 240));
        // The tip of the drop. Its lower corners, (12, 32) and (44, 32), lie about 16 from the
        // circle's centre, inside the radius of 18, so the outline has no step.
        c.FillPolygon(Color.FromBytes(170, 110, 240), 12, 32, 28, 2, 44, 32);
        c.FillCircle(22, 30, 5, Color.white.WithAlpha(0.8f));
    }

    static void PaintGem(Canvas c)
    {
        c.FillPolygon(Color.FromBytes(80, 220, 190), 28, 4, 52, 22, 28, 52, 4, 22);
        // The lighter facet shares the gem's top corner at (28, 4) and must be drawn after the
        // body to be seen.
        c.FillPolygon(Color.FromBytes(190, 255, 240), 28, 4, 40, 22, 28, 30, 16, 22);
    }

    static void PaintGear(Canvas c)
    {
        Disc(c, Color.FromBytes(236, 238, 242));
        float cx = c.Width / 2f, cy = c.Height / 2f;
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8;
            // Each tooth runs from radius 14 to 32; the hub of radius 24 then hides the inner part
            // and leaves 8 units or more standing out.
            c.Line(cx + MathF.Cos(a) * 14, cy + MathF.Sin(a) * 14, cx + MathF.Cos(a) * 32, cy + MathF.Sin(a) * 32, 12, GreyDark);
        }
        c.FillCircle(cx, cy, 24, GreyDark);
        // The hole is paint in the disc's own colour, so change both together. It comes last to
        // cut through the hub.
        c.FillCircle(cx, cy, 10, Color.FromBytes(236, 238, 242));
    }

    static void PaintArrow(Canvas c)
    {
        Disc(c, Color.FromBytes(236, 238, 242));
        // Points right. The corners average to (48, 48), the centre of a 96 by 96 disc.
        c.FillPolygon(Ink, 38, 26, 68, 48, 38, 70);
    }
}
