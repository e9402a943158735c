using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace SkerryDash.Desktop;

/// <summary>
/// Frame times of the scene with vsync off, against bare raylib loops in the same window drawing the same
/// textured quads: every quad the scene drew in its last warm-up frame, glyphs included, at the same places,
/// sizes and rotations. One bare loop samples the scene's own textures and texels (its atlas pages and glyph
/// pages, grouped by texture: a draw call each); the other draws the sprites from one small plain texture
/// and the glyphs from raylib's built-in font texture, as raylib's text drawing does. The loops run in
/// alternating blocks so a busy machine weighs on all alike.
/// </summary>
internal static class Bench
{
    const int Warmup = 30, Blocks = 10;

    public static int Run(DesktopHost host, int frames)
    {
        var record = new List<Render.QuadBatch.Recorded>();
        host.Renderer.Record = record;
        for (int i = 0; i < Warmup; i++) host.StepOnce(1f / 60f, null, 0);
        var r = host.Renderer;
        int quads = r.Quads, glyphs = r.Glyphs, texts = r.Texts, drawCalls = r.DrawCalls, changes = r.TextureChanges;
        // Stable sorts: by texture for the first loop (one draw call a texture), sprites before glyphs for the other.
        var own = record.OrderBy(q => q.Texture.Id).ToArray();
        var plain = record.OrderBy(q => q.Glyph).ToArray();
        int ownTextures = own.Select(q => q.Texture.Id).Distinct().Count();
        host.Renderer.Record = null;
        host.FrameTicks = host.RenderTicks = host.PresentTicks = 0;

        var tex = LoadBareTexture();
        var font = Raylib.GetFontDefault();
        var glyphRect = Raylib.GetGlyphAtlasRec(font, 'A');
        var scene = new List<double>(frames);
        var bareOwn = new List<double>(frames);
        var barePlain = new List<double>(frames);
        int perBlock = Math.Max(1, frames / Blocks);
        for (int b = 0; b < Blocks; b++)
        {
            Time(scene, () => host.StepOnce(1f / 60f, null, 0));
            Time(bareOwn, () =>
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(RColor.Black);
                foreach (var q in own) Raylib.DrawTexturePro(q.Texture, q.Source, q.Dest, q.Origin, q.Rotation, RColor.White);
                Raylib.EndDrawing();
            });
            Time(barePlain, () =>
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(RColor.Black);
                foreach (var q in plain)
                {
                    if (q.Glyph) Raylib.DrawTexturePro(font.Texture, glyphRect, q.Dest, q.Origin, q.Rotation, RColor.White);
                    else Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), q.Dest, q.Origin, q.Rotation, RColor.White);
                }
                Raylib.EndDrawing();
            });
        }
        Raylib.UnloadTexture(tex);

        void Time(List<double> into, Action frame)
        {
            long last = Stopwatch.GetTimestamp();
            for (int i = 0; i < perBlock; i++)
            {
                frame();
                long now = Stopwatch.GetTimestamp();
                into.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
                last = now;
            }
        }

        double PerFrame(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / scene.Count;
        var (sm, s99) = Stats(scene);
        var (om, o99) = Stats(bareOwn);
        var (pm, p99) = Stats(barePlain);
        var c = CultureInfo.InvariantCulture;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        int bareGlyphs = record.Count(q => q.Glyph);
        double Area(bool glyph) => record.Where(q => q.Glyph == glyph).Sum(q => (double)Math.Abs(q.Dest.Width * q.Dest.Height));
        Console.Out.WriteLine(string.Format(c, "bench: {0} frames each, {1}x{2}, vsync off; per frame {3} textured quads, {4} texts, {5} glyphs; {6} draw calls, {7} texture changes",
            scene.Count, w, h, quads, texts, glyphs, drawCalls, changes));
        Console.Out.WriteLine(string.Format(c, "bench: the bare loops draw {0} quads ({1:F0} px) and {2} glyph quads ({3:F0} px): with the scene's textures in {4} draw calls, with a plain texture and the built-in font in 2",
            record.Count - bareGlyphs, Area(false), bareGlyphs, Area(true), ownTextures));
        if (record.Count - bareGlyphs != quads || bareGlyphs != glyphs)
            Console.Error.WriteLine($"bench: warning: the bare loops replay {record.Count - bareGlyphs} quads and {bareGlyphs} glyphs, the scene counted {quads} and {glyphs}");
        Console.Out.WriteLine(string.Format(c, "bench: scene median {0:F3} ms, p99 {1:F3} ms", sm, s99));
        Console.Out.WriteLine(string.Format(c, "bench: bare, scene's textures: median {0:F3} ms, p99 {1:F3} ms; ratio median {2:F3}, p99 {3:F3}", om, o99, sm / om, s99 / o99));
        Console.Out.WriteLine(string.Format(c, "bench: bare, plain texture:    median {0:F3} ms, p99 {1:F3} ms; ratio median {2:F3}, p99 {3:F3}", pm, p99, sm / pm, s99 / p99));
        Console.Out.WriteLine(string.Format(c, "bench: scene mean split: world frame {0:F3} ms, draw calls {1:F3} ms, present {2:F3} ms", PerFrame(host.FrameTicks), PerFrame(host.RenderTicks), PerFrame(host.PresentTicks)));
        LanguageChanges(host);
        return 0;
    }

    /// <summary>
    /// In a scene with a language holder: the frame that shows a language change (the change itself, its
    /// labels re-read, glyphs of a new script rasterized) against the ordinary frames around it. The first
    /// round meets each script for the first time; the later ones find its glyphs in the atlases.
    /// </summary>
    static void LanguageChanges(DesktopHost host)
    {
        var localize = SkerryDash.Text.Localize.current;
        if (localize == null) return;
        var order = new[] { SkerryDash.Text.Local.Japanese, SkerryDash.Text.Local.ChineseSimplified, SkerryDash.Text.Local.ChineseTraditional, SkerryDash.Text.Local.Korean, SkerryDash.Text.Local.English };
        var ordinary = new List<double>();
        var first = new List<double>();
        var again = new List<double>();
        var shownAfter = new List<double>();
        int builds = host.Fonts.AtlasBuilds;
        for (int round = 0; round < 4; round++)
            foreach (var language in order)
            {
                for (int i = 0; i < 30; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    host.StepOnce(1f / 60f, null, 0);
                    ordinary.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                }
                long t1 = Stopwatch.GetTimestamp();
                localize.LocalChange(language);
                host.StepOnce(1f / 60f, null, 0);
                double longest = Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
                // A script met for the first time has its face read on a worker: its texts show in the
                // frame after the read, which rasterizes their glyphs.
                if (host.Fonts.Reading)
                {
                    while (host.Fonts.Reading) Thread.Sleep(1);
                    long t2 = Stopwatch.GetTimestamp();
                    host.StepOnce(1f / 60f, null, 0);
                    longest = Math.Max(longest, Stopwatch.GetElapsedTime(t2).TotalMilliseconds);
                    shownAfter.Add(Stopwatch.GetElapsedTime(t1).TotalMilliseconds);
                }
                (round == 0 ? first : again).Add(longest);
            }
        var c = CultureInfo.InvariantCulture;
        var (om, o99) = Stats(ordinary);
        Console.Out.WriteLine(string.Format(c, "bench: language change frame, first time each script: median {0:F3} ms, max {1:F3} ms ({2} atlas builds)",
            Stats(first).median, first.Max(), host.Fonts.AtlasBuilds - builds));
        Console.Out.WriteLine(string.Format(c, "bench: language change frame, scripts seen before: median {0:F3} ms, max {1:F3} ms", Stats(again).median, again.Max()));
        if (shownAfter.Count > 0)
            Console.Out.WriteLine(string.Format(c, "bench: a face read first ({0} times): texts shown {1:F1} ms after the change at the median, at most {2:F1} ms", shownAfter.Count, Stats(shownAfter).median, shownAfter.Max()));
        Console.Out.WriteLine(string.Format(c, "bench: ordinary frames around them: median {0:F3} ms, p99 {1:F3} ms", om, o99));
    }

    static Texture2D LoadBareTexture()
    {
        var img = Raylib.GenImageColor(100, 100, new RColor(200, 200, 200, 255));
        var t = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        return t;
    }

    static (double median, double p99) Stats(List<double> ms)
    {
        var s = ms.ToArray();
        Array.Sort(s);
        return (s[s.Length / 2], s[(int)Math.Ceiling(0.99 * s.Length) - 1]);
    }
}
