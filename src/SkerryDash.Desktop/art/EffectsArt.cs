using SkerryDash.Platform;
using SkerryDash.Scenes;

namespace SkerryDash.Desktop.Art;

/// <summary>
/// The frames of the timed effects: the crash puff and the smoke after it, the dust of the car rolling in,
/// the gulls over the start screen and the smoking wreck on the result card. Each frame is painted from the
/// same seeded shapes moved a step on, so the frames join into one movement.
/// </summary>
internal static class EffectsArt
{
    static readonly Color Cloud = Color.FromBytes(236, 236, 232);
    static readonly Color CloudShade = Color.FromBytes(150, 152, 160);
    static readonly Color Smoke = Color.FromBytes(92, 96, 106);
    static readonly Color Flash = Color.FromBytes(255, 150, 40);
    static readonly Color FlashCore = Color.FromBytes(255, 236, 120);
    static readonly Color Spark = Color.FromBytes(255, 214, 80);
    static readonly Color Dust = Color.FromBytes(214, 190, 150);
    static readonly Color Ink = Color.FromBytes(33, 37, 48);
    static readonly Color Feather = Color.FromBytes(250, 250, 247);
    static readonly Color WingTip = Color.FromBytes(70, 76, 90);
    static readonly Color Beak = Color.FromBytes(255, 170, 40);
    static readonly Color CarYellow = Color.FromBytes(255, 200, 61);
    static readonly Color CarShade = Color.FromBytes(214, 150, 30);
    static readonly Color Glass = Color.FromBytes(60, 96, 140);

    public static void Register(ArtBook book)
    {
        Add(book, ServiceEffects.PuffFrames, Puff);
        Add(book, ServiceEffects.SmokeFrames, SmokeLoop);
        Add(book, ServiceEffects.DustFrames, DustCloud);
        Add(book, ServiceEffects.GullFrames, Gull);
        Add(book, ServiceEffects.WreckFrames, Wreck);
    }

    static void Add(ArtBook book, Sprite[] frames, Action<Canvas, int, int> paint)
    {
        for (int i = 0; i < frames.Length; i++)
        {
            int frame = i, count = frames.Length;
            book.Add(frames[i], c => paint(c, frame, count));
        }
    }

    /// <summary>The crash: an orange flash, sparks flying out and a ring of cloud that swells and thins.</summary>
    static void Puff(Canvas c, int i, int n)
    {
        float t = i / (float)(n - 1);
        float cx = c.Width / 2f, cy = c.Height / 2f;
        if (i < 2)
        {
            c.FillCircle(cx, cy, 46 + 24 * i, Flash.WithAlpha(0.9f - 0.3f * i));
            c.FillCircle(cx, cy, 26 + 14 * i, FlashCore.WithAlpha(0.95f - 0.3f * i));
        }
        var rng = new Random(7);
        float alpha = 1 - 0.55f * t;
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.Tau / 8 + rng.NextSingle() * 0.5f;
            float d = (16 + 50 * t) * (0.8f + 0.4f * rng.NextSingle());
            float r = (18 + 18 * t) * (0.85f + 0.3f * rng.NextSingle());
            float x = cx + MathF.Cos(a) * d, y = cy + MathF.Sin(a) * d * 0.85f;
            c.FillCircle(x, y + 4, r, CloudShade.WithAlpha(alpha * 0.7f));
            c.FillCircle(x, y, r, Cloud.WithAlpha(alpha));
            c.FillCircle(x - r * 0.3f, y - r * 0.3f, r * 0.45f, Color.white.WithAlpha(alpha * 0.6f));
        }
        if (i < 4)
        {
            for (int k = 0; k < 7; k++)
            {
                float a = k * MathF.Tau / 7 + 0.3f;
                float r0 = 44 + 40 * t, r1 = r0 + 24 - 4 * i;
                c.Line(cx + MathF.Cos(a) * r0, cy + MathF.Sin(a) * r0, cx + MathF.Cos(a) * r1, cy + MathF.Sin(a) * r1, 6, Spark.WithAlpha(1 - 0.2f * i));
            }
        }
    }

    /// <summary>Blobs of dark smoke rising, swelling and fading; the last frame leads back into the first.</summary>
    static void SmokeLoop(Canvas c, int i, int n)
    {
        float cx = c.Width / 2f, baseY = c.Height * 0.62f;
        for (int j = 0; j < 4; j++)
        {
            float f = (j / 4f + i / (float)n) % 1f;
            float y = baseY - f * 110;
            float x = cx + MathF.Sin((f + j * 0.37f) * MathF.Tau) * 14;
            float r = 24 + 30 * f;
            c.FillCircle(x, y, r, Smoke.WithAlpha(0.95f * (1 - f * 0.8f)));
            c.FillCircle(x - r * 0.25f, y - r * 0.25f, r * 0.5f, CloudShade.WithAlpha(0.5f * (1 - f)));
        }
        // The wreck's embers under the smoke.
        c.FillEllipse(cx, baseY + 16, 30, 10, Smoke.WithAlpha(0.55f));
        c.FillCircle(cx - 8 + 4 * (i % 2), baseY + 12, 5, Flash.WithAlpha(0.8f));
    }

    /// <summary>Two small clouds of road dust behind the wheels, swelling as they are left behind.</summary>
    static void DustCloud(Canvas c, int i, int n)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            for (int j = 0; j < 3; j++)
            {
                float f = (j / 3f + i / (float)n) % 1f;
                float x = c.Width / 2f + side * (28 + 10 * f);
                float y = c.Height * 0.25f + f * 70;
                c.FillCircle(x, y, 12 + 16 * f, Dust.WithAlpha(0.9f * (1 - f)));
            }
        }
    }

    /// <summary>A gull seen from the front: white body and head, M-shaped wings beating down and up.</summary>
    static void Gull(Canvas c, int i, int n)
    {
        // Elbow and tip heights above the shoulder for each frame: up, level, down, level.
        (float elbow, float tip)[] beat = { (16, 30), (6, 8), (-8, -14), (6, 10) };
        var (elbow, tip) = beat[i % beat.Length];
        float sx = c.Width / 2f, sy = c.Height * 0.5f;
        for (int side = -1; side <= 1; side += 2)
        {
            float ex = sx + side * 24, ey = sy - elbow;
            float tx = sx + side * 54, ty = sy - tip;
            c.Line(sx, sy, ex, ey, 11, WingTip.WithAlpha(0.35f));
            c.Line(sx, sy, ex, ey, 8, Feather);
            c.Line(ex, ey, tx, ty, 7, Feather);
            c.Line(ex + (tx - ex) * 0.55f, ey + (ty - ey) * 0.55f, tx, ty, 7, WingTip);
        }
        c.FillEllipse(sx, sy + 8, 9, 15, Feather);
        c.FillEllipse(sx, sy + 12, 7, 9, Color.FromBytes(226, 228, 232));
        c.FillCircle(sx, sy - 6, 7, Feather);
        c.FillPolygon(Beak, sx - 3, sy - 3, sx + 3, sy - 3, sx, sy + 5);
        c.FillCircle(sx - 3, sy - 8, 1.4f, Ink);
        c.FillCircle(sx + 3, sy - 8, 1.4f, Ink);
    }

    /// <summary>The little yellow car askew after the crash, smoke rising from its bonnet, stars going round.</summary>
    static void Wreck(Canvas c, int i, int n)
    {
        float cx = c.Width / 2f, cy = c.Height * 0.56f;
        float ang = -0.42f;
        const float k2 = 1.3f; // the car's size against the 50x66 sketch
        float[] Rect(float w, float h, float ox, float oy)
        {
            var p = new float[8];
            (float x, float y)[] corners = { (-w / 2, -h / 2), (w / 2, -h / 2), (w / 2, h / 2), (-w / 2, h / 2) };
            for (int k = 0; k < 4; k++)
            {
                float x = (corners[k].x + ox) * k2, y = (corners[k].y + oy) * k2;
                p[k * 2] = cx + x * MathF.Cos(ang) - y * MathF.Sin(ang);
                p[k * 2 + 1] = cy + x * MathF.Sin(ang) + y * MathF.Cos(ang);
            }
            return p;
        }
        c.FillEllipse(cx + 4, cy + 38, 50, 11, Ink.WithAlpha(0.25f));
        foreach (var (ox, oy) in new[] { (-24f, -18f), (24f, -18f), (-24f, 20f), (24f, 20f) })
            c.Polygon(Rect(12, 18, ox, oy), (_, _) => Ink);
        c.Polygon(Rect(50, 66, 0, 2), (_, _) => CarShade);
        c.Polygon(Rect(46, 60, 0, 0), (_, _) => CarYellow);
        c.Polygon(Rect(34, 16, 0, -12), (_, _) => Glass);
        // A dent in the bonnet.
        c.Polygon(Rect(20, 6, -6, -26), (_, _) => CarShade);
        for (int j = 0; j < 3; j++)
        {
            float f = (j / 3f + i / (float)n) % 1f;
            float x = cx + 18 + MathF.Sin((f + j * 0.3f) * MathF.Tau) * 6, y = cy - 40 - f * 30;
            c.FillCircle(x, y, 8 + 9 * f, Smoke.WithAlpha(0.9f * (1 - f)));
        }
        for (int k = 0; k < 3; k++)
        {
            float a = k * MathF.Tau / 3 + i * MathF.Tau / (3 * n);
            float x = cx - 12 + MathF.Cos(a) * 32, y = cy - 50 + MathF.Sin(a) * 9;
            c.FillPolygon(Spark, x, y - 6, x + 2, y - 2, x + 6, y, x + 2, y + 2, x, y + 6, x - 2, y + 2, x - 6, y, x - 2, y - 2);
        }
    }
}
