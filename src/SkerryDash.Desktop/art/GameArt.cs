using SkerryDash.Platform;
using SkerryDash.Scenes;

namespace SkerryDash.Desktop.Art;

/// <summary>
/// The game's sprites: flat, bright and readable at phone size. Sizes match the sprites the game scene
/// names; the canvas has its origin at the top left with y down.
/// </summary>
internal static class GameArt
{
    static readonly Color Asphalt = Color.FromBytes(54, 58, 66);
    static readonly Color AsphaltLight = Color.FromBytes(66, 71, 80);
    static readonly Color Paint = Color.FromBytes(236, 236, 228);
    static readonly Color KerbRed = Color.FromBytes(222, 64, 58);
    static readonly Color Ink = Color.FromBytes(33, 37, 48);
    static readonly Color CarYellow = Color.FromBytes(255, 200, 61);
    static readonly Color CarShade = Color.FromBytes(214, 150, 30);
    static readonly Color Glass = Color.FromBytes(60, 96, 140);
    static readonly Color Skin = Color.FromBytes(246, 196, 150);
    static readonly Color Hair = Color.FromBytes(92, 58, 36);
    static readonly Color Helmet = Color.FromBytes(230, 70, 90);

    public static void Register(ArtBook book)
    {
        book.Add(GameScene.RoadSprite, c => PaintAsphalt(c, 11));
        book.Add(GameScene.CornerSprite, PaintCorner);
        book.Add(GameScene.WallVertical, c => PaintKerb(c, vertical: true));
        book.Add(GameScene.WallHorizontal, c => PaintKerb(c, vertical: false));
        book.Add(GameScene.CarBody, PaintCar);
        book.Add(GameScene.DriverFront, c => PaintDriver(c, face: true));
        book.Add(GameScene.DriverBack, c => PaintDriver(c, face: false));
        book.Add(GameScene.Rock, PaintRock);
        book.Add(GameScene.BtnRight, c => PaintTurnButton(c, right: true));
        book.Add(GameScene.BtnLeft, c => PaintTurnButton(c, right: false));
        book.Add(GameScene.BtnStart[0], c => PaintPill(c, Color.FromBytes(76, 196, 96), Color.FromBytes(46, 150, 70)));
        book.Add(GameScene.BtnStart[1], PaintRoundStart);
        book.Add(GameScene.BtnStart[2], c => PaintPill(c, Color.FromBytes(74, 132, 236), Color.FromBytes(44, 92, 190)));
        book.Add(GameScene.BtnWide, c => PaintPill(c, Color.FromBytes(150, 96, 220), Color.FromBytes(110, 64, 180)));
        book.Add(GameScene.Indicator, PaintIndicator);
        book.Add(GameScene.Caption, c => c.FillRoundedRect(4, 4, c.Width - 8, c.Height - 8, 36, Color.FromBytes(255, 252, 240)));
    }

    /// <summary>Asphalt with a fixed speckle, so every tile looks alike and seams do not show.</summary>
    static void PaintAsphalt(Canvas c, int seed)
    {
        c.Clear(Asphalt);
        var r = new Random(seed);
        for (int i = 0; i < 260; i++)
        {
            float x = r.NextSingle() * c.Width, y = r.NextSingle() * c.Height;
            c.FillCircle(x, y, 1.2f + r.NextSingle() * 2.2f, r.Next(2) == 0 ? AsphaltLight : Color.FromBytes(46, 50, 57));
        }
    }

    /// <summary>Asphalt with a dashed guide arc from the lower edge to the right edge.</summary>
    static void PaintCorner(Canvas c)
    {
        PaintAsphalt(c, 11);
        float w = c.Width;
        // Arc centred on the lower right corner through the middles of the lower and right edges.
        const int dashes = 5;
        for (int i = 0; i < dashes; i++)
        {
            float a0 = MathF.PI / 2 * (i + 0.2f) / dashes, a1 = MathF.PI / 2 * (i + 0.75f) / dashes;
            const int steps = 6;
            for (int s = 0; s < steps; s++)
            {
                float t0 = a0 + (a1 - a0) * s / steps, t1 = a0 + (a1 - a0) * (s + 1) / steps;
                c.Line(w - MathF.Cos(t0) * w / 2, w - MathF.Sin(t0) * w / 2, w - MathF.Cos(t1) * w / 2, w - MathF.Sin(t1) * w / 2, 9, Paint.WithAlpha(0.8f));
            }
        }
    }

    /// <summary>A red and white kerb along the road's edge.</summary>
    static void PaintKerb(Canvas c, bool vertical)
    {
        int length = vertical ? c.Height : c.Width;
        int blocks = 8;
        float block = length / (float)blocks;
        for (int i = 0; i < blocks; i++)
        {
            var col = i % 2 == 0 ? KerbRed : Paint;
            if (vertical) c.FillRect(0, i * block, c.Width, block, col);
            else c.FillRect(i * block, 0, block, c.Height, col);
        }
    }

    /// <summary>A small yellow car seen from above, its front at the top.</summary>
    static void PaintCar(Canvas c)
    {
        float w = c.Width, h = c.Height;
        // Wheels first, peeking out of the body.
        foreach (var (x, y) in new[] { (6f, 34f), (w - 26f, 34f), (6f, h - 74f), (w - 26f, h - 74f) })
            c.FillRoundedRect(x, y, 20, 44, 7, Ink);
        c.FillRoundedRect(16, 6, w - 32, h - 12, 34, Ink);
        c.RoundedRect(20, 10, w - 40, h - 20, 30, Canvas.LinearGradient(0, 0, CarYellow, w, 0, CarShade));
        // Windscreen and rear window.
        c.FillPolygon(Glass, 36, 62, w - 36, 62, w - 46, 92, 46, 92);
        c.FillPolygon(Glass.WithAlpha(0.85f), 44, h - 58, w - 44, h - 58, w - 38, h - 38, 38, h - 38);
        // Headlights and tail lights.
        c.FillEllipse(42, 20, 12, 7, Color.FromBytes(255, 250, 210));
        c.FillEllipse(w - 42, 20, 12, 7, Color.FromBytes(255, 250, 210));
        c.FillRoundedRect(30, h - 22, 26, 8, 3, KerbRed);
        c.FillRoundedRect(w - 56, h - 22, 26, 8, 3, KerbRed);
        // Racing stripe.
        c.FillRect(w / 2 - 7, 12, 14, 44, Paint.WithAlpha(0.9f));
        c.FillRect(w / 2 - 7, h - 36, 14, 22, Paint.WithAlpha(0.9f));
    }

    /// <summary>The driver's head from above: the face when driving forward, the back of the head in reverse.</summary>
    static void PaintDriver(Canvas c, bool face)
    {
        float cx = c.Width / 2f, cy = c.Height / 2f;
        c.FillCircle(cx, cy, 38, Ink);
        if (face)
        {
            c.FillCircle(cx, cy, 35, Skin);
            c.FillEllipse(cx, cy + 12, 33, 22, Helmet); // helmet over the back half
            c.FillCircle(cx - 12, cy - 8, 5, Ink);
            c.FillCircle(cx + 12, cy - 8, 5, Ink);
            c.Line(cx - 9, cy + 2, cx + 9, cy + 2, 4, Ink);
        }
        else
        {
            c.FillCircle(cx, cy, 35, Helmet);
            c.FillEllipse(cx, cy - 6, 26, 20, Hair);
            c.FillRect(cx - 5, cy - 35, 10, 70, Paint.WithAlpha(0.85f));
        }
    }

    /// <summary>A skerry: a low rock with a ring of foam.</summary>
    static void PaintRock(Canvas c)
    {
        float w = c.Width, h = c.Height;
        c.FillEllipse(w / 2, h / 2 + 6, w / 2 - 2, h / 2 - 8, Color.FromBytes(220, 240, 245, 170));
        c.Polygon(new[] { 22f, 78, 38, 40, 70, 24, 108, 30, 136, 56, 140, 82, 104, 96, 50, 96 },
            Canvas.LinearGradient(0, 20, Color.FromBytes(150, 140, 128), 0, 100, Color.FromBytes(92, 84, 78)));
        c.FillPolygon(Color.FromBytes(176, 168, 156), 42, 50, 70, 32, 100, 38, 84, 54);
    }

    /// <summary>A round white button with a bold arrow.</summary>
    static void PaintTurnButton(Canvas c, bool right)
    {
        float cx = c.Width / 2f, cy = c.Height / 2f;
        c.FillCircle(cx, cy + 8, 110, Ink.WithAlpha(0.35f));
        c.FillCircle(cx, cy, 110, Color.FromBytes(255, 255, 255));
        c.StrokeCircle(cx, cy, 104, 8, Color.FromBytes(210, 214, 222));
        float s = right ? 1 : -1;
        c.FillPolygon(Ink,
            cx - 54 * s, cy - 22, cx + 6 * s, cy - 22, cx + 6 * s, cy - 58, cx + 66 * s, cy,
            cx + 6 * s, cy + 58, cx + 6 * s, cy + 22, cx - 54 * s, cy + 22);
    }

    static void PaintPill(Canvas c, Color top, Color bottom)
    {
        float r = c.Height / 2f - 6;
        c.FillRoundedRect(4, 12, c.Width - 8, c.Height - 14, r, Ink.WithAlpha(0.35f));
        c.RoundedRect(4, 4, c.Width - 8, c.Height - 14, r, Canvas.LinearGradient(0, 0, top, 0, c.Height, bottom));
        c.FillRoundedRect(24, 14, c.Width - 48, (c.Height - 14) / 3f, r / 2, Color.white.WithAlpha(0.18f));
    }

    static void PaintRoundStart(Canvas c)
    {
        float cx = c.Width / 2f, cy = c.Height / 2f;
        c.FillCircle(cx, cy + 8, 120, Ink.WithAlpha(0.35f));
        c.FillCircle(cx, cy, 120, Color.FromBytes(255, 168, 40));
        c.StrokeCircle(cx, cy, 110, 10, Color.FromBytes(255, 214, 120));
    }

    /// <summary>A yellow arrow pointing down at a button.</summary>
    static void PaintIndicator(Canvas c)
    {
        float cx = c.Width / 2f;
        var outline = new[] { cx - 30, 6f, cx + 30, 6f, cx + 30, 70f, cx + 56, 70f, cx, 134f, cx - 56, 70f, cx - 30, 70f };
        c.FillPolygon(Ink, outline);
        c.FillPolygon(Color.FromBytes(255, 216, 64), cx - 22, 14, cx + 22, 14, cx + 22, 78, cx + 38, 78, cx, 122, cx - 38, 78, cx - 22, 78);
    }
}
