using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using SkerryDash.Platform;
using RColor = Raylib_cs.Color;

namespace SkerryDash.Desktop;

/// <summary>
/// Frame times of the scene with vsync off, against a bare raylib loop in the same window drawing the same
/// number of textured quads and texts (with as many glyphs) each frame.
/// </summary>
internal static class Bench
{
    const int Warmup = 30;

    public static int Run(DesktopHost host, int frames)
    {
        var scene = new double[frames];
        int quads = 0, glyphs = 0, texts = 0;
        long last = Stopwatch.GetTimestamp();
        for (int i = -Warmup; i < frames; i++)
        {
            host.StepOnce(1f / 60f, null, 0);
            long now = Stopwatch.GetTimestamp();
            if (i >= 0) scene[i] = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            last = now;
            quads = host.Renderer.Quads; glyphs = host.Renderer.Glyphs; texts = host.Renderer.Texts;
        }

        // The bare loop: one sprite texture, one raylib font, the same counts.
        var tex = host.Textures.Count > 0 ? LoadBareTexture() : Raylib.LoadTextureFromImage(Raylib.GenImageColor(64, 64, RColor.White));
        var font = Raylib.GetFontDefault();
        int perText = texts > 0 ? Math.Max(1, glyphs / texts) : 0;
        var line = new string('A', perText);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var bare = new double[frames];
        last = Stopwatch.GetTimestamp();
        for (int i = -Warmup; i < frames; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(RColor.Black);
            for (int q = 0; q < quads; q++)
            {
                float x = (q * 37) % w, y = (q * 53) % h;
                Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(x, y, 80, 80), System.Numerics.Vector2.Zero, 0, RColor.White);
            }
            for (int t = 0; t < texts; t++)
                Raylib.DrawTextEx(font, line, new System.Numerics.Vector2(10, 20 + t * 30 % h), 40, 2, RColor.White);
            Raylib.EndDrawing();
            long now = Stopwatch.GetTimestamp();
            if (i >= 0) bare[i] = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            last = now;
        }
        Raylib.UnloadTexture(tex);

        var (sm, s99) = Stats(scene);
        var (bm, b99) = Stats(bare);
        var c = CultureInfo.InvariantCulture;
        Console.Out.WriteLine(string.Format(c, "bench: {0} frames, {1}x{2}, vsync off; per frame {3} textured quads, {4} texts, {5} glyphs", frames, w, h, quads, texts, glyphs));
        Console.Out.WriteLine(string.Format(c, "bench: scene median {0:F3} ms, p99 {1:F3} ms", sm, s99));
        Console.Out.WriteLine(string.Format(c, "bench: bare  median {0:F3} ms, p99 {1:F3} ms", bm, b99));
        Console.Out.WriteLine(string.Format(c, "bench: ratio median {0:F3}, p99 {1:F3}", sm / bm, s99 / b99));
        return 0;
    }

    static Texture2D LoadBareTexture()
    {
        var img = Raylib.GenImageColor(100, 100, new RColor(200, 200, 200, 255));
        var t = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        return t;
    }

    static (double median, double p99) Stats(double[] ms)
    {
        var s = (double[])ms.Clone();
        Array.Sort(s);
        return (s[s.Length / 2], s[(int)Math.Ceiling(0.99 * s.Length) - 1]);
    }
}
