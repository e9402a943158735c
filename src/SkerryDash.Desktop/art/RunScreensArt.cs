/*
 * Paints the sprites of the pause and result screens by handing the art book one painter for each
 * RunScreens sprite. A button painter first lays a base with Round or Wide and then draws a white
 * glyph over it; cards and the badge are painted whole. The order matters because Canvas
 * composites each shape over what is already there. The painters share only the fixed colours
 * below, and most glyphs scale from the canvas width through a unit u.
 */
using SkerryDash.Platform;
using SkerryDash.Scenes;

namespace SkerryDash.Desktop.Art;

/// <summary>
/// Sprites of the screens around a run: the pause popup, the result screen, their buttons and the
/// developer buttons. Flat shapes, a darker lip under each button so it reads as pressable.
/// </summary>
internal static class RunScreensArt
{
    /// <summary>
    /// White here, unlike the dark Ink of ArtKit and GameArt: glyphs must stand out on coloured
    /// faces.
    /// </summary>
    static readonly Color Ink = Color.white;
    static readonly Color Green = Color.FromBytes(64, 196, 110);
    static readonly Color Orange = Color.FromBytes(247, 146, 58);
    static readonly Color Blue = Color.FromBytes(66, 146, 232);
    static readonly Color Purple = Color.FromBytes(146, 98, 222);
    static readonly Color Teal = Color.FromBytes(38, 170, 176);
    static readonly Color Grey = Color.FromBytes(150, 156, 168);
    static readonly Color Navy = Color.FromBytes(36, 48, 72);
    /// <summary>
    /// Taken from RunScreens so the painted card keeps the same colour as the one named there.
    /// </summary>
    static readonly Color Cream = RunScreens.CardPaper;
    static readonly Color GoldA = Color.FromBytes(255, 206, 64);
    static readonly Color GoldB = Color.FromBytes(236, 150, 30);

    public static void Register(ArtBook book)
    {
        book.Add(RunScreens.BtnPause, c => { Round(c, Navy, 0.85f); PauseBars(c); });
        book.Add(RunScreens.Card, c => Card(c, Teal));
        book.Add(RunScreens.ResultCard, c => Card(c, Orange));
        // Card measures from the canvas edges, so the short card needs no painter of its own.
        book.Add(RunScreens.ResultCardShort, c => Card(c, Orange));
        // The triangle's centroid lies 0.2 r left of the cx it is given, here 0.044 of the width;
        // the shift of 0.04 nearly cancels that. The 3 pixels up follow the raised face of Round.
        book.Add(RunScreens.BtnPlay, c => { Round(c, Green); PlayTriangle(c, c.Width / 2f + c.Width * 0.04f, c.Height / 2f - 3, c.Width * 0.22f); });
        book.Add(RunScreens.BtnRestartRound, c => { Round(c, Orange); RestartArrow(c, c.Width / 2f, c.Height / 2f - 3, c.Width * 0.24f); });
        book.Add(RunScreens.SoundOn, c => { Round(c, Blue); Speaker(c, true); });
        book.Add(RunScreens.SoundOff, c => { Round(c, Grey); Speaker(c, false); });
        // Note takes "off" where Speaker takes "on", so the flags of the music and sound pairs are
        // opposite.
        book.Add(RunScreens.MusicOn, c => { Round(c, Purple); Note(c, false); });
        book.Add(RunScreens.MusicOff, c => { Round(c, Grey); Note(c, true); });
        book.Add(RunScreens.BtnContinue, c => { Wide(c, Green); VideoIcon(c, 62, c.Height / 2f - 3); });
        book.Add(RunScreens.BtnRestartWide, c => { Wide(c, Orange); RestartArrow(c, 56, c.Height / 2f - 3, 24); });
        book.Add(RunScreens.BtnShare, c => { Round(c, Teal); ShareGlyph(c); });
        book.Add(RunScreens.BadgeBest, Badge);
        book.Add(RunScreens.BtnSpeed, c => { Round(c, Navy, 0.8f); Chevrons(c); });
        book.Add(RunScreens.BtnLog, c => { Round(c, Navy, 0.8f); LogLines(c); });
    }

    static Color Darker(Color c, float k = 0.72f) => new(c.r * k, c.g * k, c.b * k, c.a);
    /// <summary>
    /// Moves each channel the fraction k of its way to 1, so with k from 0 to 1 it cannot
    /// overshoot: 0.6 becomes 0.7 at the default.
    /// </summary>
    static Color Lighter(Color c, float k = 0.25f) => new(c.r + (1 - c.r) * k, c.g + (1 - c.g) * k, c.b + (1 - c.b) * k, c.a);
    static Color WithAlpha(Color c, float a) => new(c.r, c.g, c.b, a);

    /// <summary>A round button: a darker lip below, the face with a soft top light.</summary>
    static void Round(Canvas c, Color face, float alpha = 1)
    {
        // On a 100 pixel square r is 48: the lip ends at the canvas edge, y = 100, and the face
        // spans 2 to 92, which leaves 8 pixels of lip showing.
        float r = MathF.Min(c.Width, c.Height) / 2f - 2;
        float cx = c.Width / 2f, cy = c.Height / 2f;
        c.FillCircle(cx, cy + 3, r - 1, WithAlpha(Darker(face), alpha));
        // Calls FillSdf directly because FillCircle takes only a flat colour. The +3 in the
        // distance puts the centre at cy - 3, matching the box. With alpha below 1 the lip shows
        // through the face, so 0.8 becomes 0.96 where they overlap.
        c.FillSdf(cx - r, cy - r - 3, cx + r, cy + r - 3, (px, py) => MathF.Sqrt((px - cx) * (px - cx) + (py - cy + 3) * (py - cy + 3)) - (r - 3),
            Canvas.LinearGradient(0, cy - r, WithAlpha(Lighter(face), alpha), 0, cy + r, WithAlpha(face, alpha)));
    }

    static void Wide(Canvas c, Color face)
    {
        // RoundedRect limits the radius to half the shorter side, so on a canvas less than 75 high
        // the face gets fully round ends.
        float rad = c.Height * 0.42f;
        c.FillRoundedRect(2, 8, c.Width - 4, c.Height - 10, rad, Darker(face));
        c.RoundedRect(2, 2, c.Width - 4, c.Height - 12, rad, Canvas.LinearGradient(0, 0, Lighter(face), 0, c.Height, face));
    }

    static void Card(Canvas c, Color accent)
    {
        // The shadow reaches y = Height - 2 and the paper Height - 10, so 8 pixels of shadow show
        // below.
        c.FillRoundedRect(6, 14, c.Width - 12, c.Height - 16, 44, new Color(0, 0, 0, 0.28f));
        c.FillRoundedRect(4, 4, c.Width - 8, c.Height - 14, 44, Cream);
        // A band of the accent colour along the top edge.
        c.RoundedRect(4, 4, c.Width - 8, 30, 20, Canvas.LinearGradient(0, 4, Lighter(accent, 0.15f), 0, 34, accent));
        // Covers the band from y = 22 down, leaving an 18 pixel strip with a straight lower edge;
        // it has to come after the band.
        c.FillRect(4, 22, c.Width - 8, 14, Cream);
    }

    static void PauseBars(Canvas c)
    {
        float w = c.Width * 0.13f, h = c.Height * 0.4f, cy = c.Height / 2f - 2;
        // The bars run from 1.6 w to 0.6 w on either side of the centre, a gap of 1.2 w.
        c.FillRoundedRect(c.Width / 2f - w * 1.6f, cy - h / 2, w, h, w / 3, Ink);
        c.FillRoundedRect(c.Width / 2f + w * 0.6f, cy - h / 2, w, h, w / 3, Ink);
    }

    static void PlayTriangle(Canvas c, float cx, float cy, float r)
    {
        c.FillPolygon(Ink, cx - r * 0.8f, cy - r, cx - r * 0.8f, cy + r, cx + r, cy);
    }

    /// <summary>
    /// Angles are in degrees, anticlockwise from the right, because the sine is subtracted while y
    /// points down.
    /// </summary>
    static void Arc(Canvas c, float cx, float cy, float r, float fromDeg, float toDeg, float width, Color col)
    {
        // About one chord for 8 degrees, at least 6: a 90 degree arc gets 11. The round caps of
        // Line close the joints, but a translucent colour would show there twice.
        int steps = Math.Max(6, (int)(MathF.Abs(toDeg - fromDeg) / 8));
        for (int i = 0; i < steps; i++)
        {
            float a0 = (fromDeg + (toDeg - fromDeg) * i / steps) * MathF.PI / 180;
            float a1 = (fromDeg + (toDeg - fromDeg) * (i + 1) / steps) * MathF.PI / 180;
            c.Line(cx + r * MathF.Cos(a0), cy - r * MathF.Sin(a0), cx + r * MathF.Cos(a1), cy - r * MathF.Sin(a1), width, col);
        }
    }

    /// <summary>A circular arrow: most of a ring, with its head at the top.</summary>
    static void RestartArrow(Canvas c, float cx, float cy, float r)
    {
        float w = r * 0.32f;
        // Covers 290 degrees, leaving a gap from 30 to 100 degrees for the head.
        Arc(c, cx, cy, r, 100, 390, w, Ink);
        // Head at the arc's start (top left), pointing anticlockwise.
        float a = 100 * MathF.PI / 180;
        float hx = cx + r * MathF.Cos(a), hy = cy - r * MathF.Sin(a);
        float s = r * 0.55f;
        c.FillPolygon(Ink, hx + s * 0.2f, hy - s, hx + s * 0.2f, hy + s, hx - s * 1.0f, hy);
    }

    static void Speaker(Canvas c, bool on)
    {
        // The body sits 13 u left of the middle to make room for the waves or the cross.
        float cx = c.Width / 2f - c.Width * 0.1f, cy = c.Height / 2f - 3, u = c.Width / 130f;
        c.FillRoundedRect(cx - 26 * u, cy - 12 * u, 18 * u, 24 * u, 3 * u, Ink);
        c.FillPolygon(Ink, cx - 12 * u, cy - 12 * u, cx + 8 * u, cy - 28 * u, cx + 8 * u, cy + 28 * u, cx - 12 * u, cy + 12 * u);
        if (on)
        {
            Arc(c, cx + 10 * u, cy, 16 * u, -45, 45, 6 * u, Ink);
            Arc(c, cx + 10 * u, cy, 30 * u, -45, 45, 6 * u, Ink);
        }
        else
        {
            float x = cx + 30 * u;
            c.Line(x - 12 * u, cy - 12 * u, x + 12 * u, cy + 12 * u, 7 * u, Ink);
            c.Line(x - 12 * u, cy + 12 * u, x + 12 * u, cy - 12 * u, 7 * u, Ink);
        }
    }

    static void Note(Canvas c, bool off)
    {
        float u = c.Width / 130f, cx = c.Width / 2f, cy = c.Height / 2f - 3;
        // Two beamed quavers.
        c.FillEllipse(cx - 18 * u, cy + 20 * u, 12 * u, 9 * u, Ink);
        c.FillEllipse(cx + 18 * u, cy + 14 * u, 12 * u, 9 * u, Ink);
        c.FillRect(cx - 9 * u, cy - 24 * u, 5 * u, 44 * u, Ink);
        c.FillRect(cx + 27 * u, cy - 30 * u, 5 * u, 44 * u, Ink);
        // The beam's upper corners are the outer tops of the two stems, so it must move with them.
        c.FillPolygon(Ink, cx - 9 * u, cy - 24 * u, cx + 32 * u, cy - 30 * u, cx + 32 * u, cy - 20 * u, cx - 9 * u, cy - 14 * u);
        // Darkened grey, since the stroke crosses both the white note and the grey face.
        if (off) c.Line(cx - 36 * u, cy - 36 * u, cx + 36 * u, cy + 36 * u, 8 * u, Darker(Grey, 0.5f));
    }

    static void VideoIcon(Canvas c, float cx, float cy)
    {
        c.FillRoundedRect(cx - 30, cy - 22, 60, 44, 10, Ink);
        // Uses the colour of the button's face, so the triangle looks cut out of the white plate.
        c.FillPolygon(Green, cx - 9, cy - 12, cx - 9, cy + 12, cx + 13, cy);
    }

    static void ShareGlyph(Canvas c)
    {
        float u = c.Width / 110f, cx = c.Width / 2f, cy = c.Height / 2f - 3;
        float ax = cx - 18 * u, ay = cy, bx = cx + 16 * u, by = cy - 18 * u, dx = cx + 16 * u, dy = cy + 18 * u;
        c.Line(ax, ay, bx, by, 5 * u, Ink);
        c.Line(ax, ay, dx, dy, 5 * u, Ink);
        c.FillCircle(ax, ay, 9 * u, Ink);
        c.FillCircle(bx, by, 9 * u, Ink);
        c.FillCircle(dx, dy, 9 * u, Ink);
    }

    static void Badge(Canvas c)
    {
        float w = c.Width, h = c.Height;
        var tail = Darker(GoldB, 0.8f);
        // Ribbon tails behind the band.
        c.FillPolygon(tail, 0, h * 0.3f, 50, h * 0.3f, 50, h * 0.9f, 0, h * 0.9f, 16, h * 0.6f);
        c.FillPolygon(tail, w, h * 0.3f, w - 50, h * 0.3f, w - 50, h * 0.9f, w, h * 0.9f, w - 16, h * 0.6f);
        // Starts at x = 28 while the tails reach x = 50, hiding their inner ends.
        c.RoundedRect(28, 6, w - 56, h - 22, 18, Canvas.LinearGradient(0, 6, GoldA, 0, h - 16, GoldB));
        c.FillRoundedRect(28, h - 26, w - 56, 10, 5, Darker(GoldB, 0.85f));
        Star(c, 58, h * 0.42f, 12, Color.white);
        Star(c, w - 58, h * 0.42f, 12, Color.white);
    }

    static void Star(Canvas c, float cx, float cy, float r, Color col)
    {
        var pts = new float[20];
        for (int i = 0; i < 10; i++)
        {
            // Starts at -90 degrees, which is up with y down, and steps 36 degrees, alternating
            // outer and inner radius.
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float rr = i % 2 == 0 ? r : r * 0.45f;
            pts[2 * i] = cx + rr * MathF.Cos(a);
            pts[2 * i + 1] = cy + rr * MathF.Sin(a);
        }
        c.FillPolygon(col, pts);
    }

    static void Chevrons(Canvas c)
    {
        float u = c.Width / 84f, cy = c.Height / 2f - 2;
        var y = Color.FromBytes(255, 214, 70);
        for (int i = 0; i < 3; i++)
        {
            // The chevrons start at -18, -5 and 8 u and are 9 u wide, so the group spans -18 to 17
            // u, about centred.
            float x = c.Width / 2f - 18 * u + i * 13 * u;
            c.Line(x, cy - 12 * u, x + 9 * u, cy, 5 * u, y);
            c.Line(x + 9 * u, cy, x, cy + 12 * u, 5 * u, y);
        }
    }

    static void LogLines(Canvas c)
    {
        float u = c.Width / 84f, cx = c.Width / 2f, cy = c.Height / 2f - 2;
        c.FillRoundedRect(cx - 18 * u, cy - 22 * u, 36 * u, 44 * u, 5 * u, Ink);
        // Rows are 9 u apart and the last ends 16.5 u below cy, inside the page's 22 u; it is
        // shorter, like the end of a paragraph.
        for (int i = 0; i < 4; i++) c.FillRect(cx - 12 * u, cy - 14 * u + i * 9 * u, (i == 3 ? 14 : 24) * u, 3.5f * u, Navy);
    }
}
