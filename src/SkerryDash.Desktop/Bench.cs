using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using SkerryDash.Drive;
using RColor = Raylib_cs.Color;

namespace SkerryDash.Desktop;

/// <summary>
/// Frame times of the scene with vsync off, against bare raylib loops in the same window drawing the same
/// textured quads: frame by frame, every quad the scene drew in that frame, glyphs included, at the same
/// places, sizes and rotations (a run's quads move, so each bare frame replays the scene frame it stands
/// beside). One bare loop samples the scene's own textures and texels (its atlas pages and glyph pages,
/// grouped by texture: a draw call each); the other draws the sprites from one small plain texture and the
/// glyphs from raylib's built-in font texture, as raylib's text drawing does. The loops run in alternating
/// blocks so a busy machine weighs on all alike. With the autopilot the run is first driven to its top
/// speed (through the tutorial on a fresh save).
/// </summary>
internal static class Bench
{
    // Warm-up: at least this many frames, and on until the JIT has compiled nothing for a second's worth
    // of them, so the tiered JIT's second compilations (queued after 30 calls of a method) land before the
    // clock starts and not in the scene's first measured frames; at most the last figure.
    const int Warmup = 120, WarmQuiet = 60, WarmLimit = 600, Blocks = 10;
    // World frames between two pictures while driving to top speed, and the most it may take.
    const int DriveSteps = 8, DriveLimit = 60 * 60 * 10;

    public static int Run(DesktopHost host, int frames, bool autopilot)
    {
        // A run only in the game scene (the test scene has no car to drive).
        bool run = autopilot && CarControl.current != null;
        if (run && !DriveToTopSpeed(host)) return 1;
        var r = host.Renderer;
        var warm = new List<Render.QuadBatch.Recorded>();
        r.Record = warm;
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        int quiet = 0, warmFrames = 0;
        while (warmFrames < WarmLimit && (warmFrames < Warmup || quiet < WarmQuiet))
        {
            if (warmFrames % 8 == 0) warm.Clear(); // recorded only to make the list as long as a frame needs
            host.StepOnce(1f / 60f, null, 0);
            warmFrames++;
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            quiet = now == compiled ? quiet + 1 : 0;
            compiled = now;
        }
        r.Record = null;
        host.OtherTicks = host.FrameTicks = host.RenderTicks = host.PresentTicks = 0;

        int perBlock = Math.Max(1, frames / Blocks);
        // One list a frame of the block, kept from block to block so recording allocates nothing once grown.
        var recorded = new List<Render.QuadBatch.Recorded>[perBlock];
        for (int i = 0; i < perBlock; i++) recorded[i] = new List<Render.QuadBatch.Recorded>(Math.Max(64, warm.Count * 2));
        var own = new Render.QuadBatch.Recorded[perBlock][];
        var plain = new Render.QuadBatch.Recorded[perBlock][];
        long quadsSum = 0, glyphsSum = 0, textsSum = 0, drawCallsSum = 0, changesSum = 0, bareQuadsSum = 0, bareGlyphsSum = 0, ownCallsSum = 0;
        double quadArea = 0, glyphArea = 0;
        int mismatched = 0;

        var tex = LoadBareTexture();
        var font = Raylib.GetFontDefault();
        var glyphRect = Raylib.GetGlyphAtlasRec(font, 'A');
        var plainRect = new Rectangle(0, 0, tex.Width, tex.Height);
        var scene = new List<double>(frames);
        var bareOwn = new List<double>(frames);
        var barePlain = new List<double>(frames);
        int frame = 0;
        for (int b = 0; b < Blocks; b++)
        {
            frame = 0;
            Time(scene, () =>
            {
                r.Record = recorded[frame++];
                host.StepOnce(1f / 60f, null, 0);
                r.Record = null;
            }, () =>
            {
                // Between frames, off the clock: the frame's counts against what was recorded.
                var rec = recorded[frame - 1];
                int g = 0;
                foreach (var q in rec) if (q.Glyph) { g++; glyphArea += Area(q); } else quadArea += Area(q);
                quadsSum += r.Quads; glyphsSum += r.Glyphs; textsSum += r.Texts; drawCallsSum += r.DrawCalls; changesSum += r.TextureChanges;
                bareQuadsSum += rec.Count - g; bareGlyphsSum += g;
                if (rec.Count - g != r.Quads || g != r.Glyphs) mismatched++;
            });
            // Stable sorts: by texture for the first loop (one draw call a texture), sprites before glyphs for the other.
            for (int i = 0; i < perBlock; i++)
            {
                own[i] = recorded[i].OrderBy(q => q.Texture.Id).ToArray();
                plain[i] = recorded[i].OrderBy(q => q.Glyph).ToArray();
                ownCallsSum += own[i].Select(q => q.Texture.Id).Distinct().Count();
            }
            frame = 0;
            Time(bareOwn, () =>
            {
                var quads = own[frame++];
                Raylib.BeginDrawing();
                Raylib.ClearBackground(RColor.Black);
                foreach (var q in quads) Raylib.DrawTexturePro(q.Texture, q.Source, q.Dest, q.Origin, q.Rotation, RColor.White);
                Raylib.EndDrawing();
            });
            frame = 0;
            Time(barePlain, () =>
            {
                var quads = plain[frame++];
                Raylib.BeginDrawing();
                Raylib.ClearBackground(RColor.Black);
                foreach (var q in quads)
                {
                    if (q.Glyph) Raylib.DrawTexturePro(font.Texture, glyphRect, q.Dest, q.Origin, q.Rotation, RColor.White);
                    else Raylib.DrawTexturePro(tex, plainRect, q.Dest, q.Origin, q.Rotation, RColor.White);
                }
                Raylib.EndDrawing();
            });
        }
        Raylib.UnloadTexture(tex);

        void Time(List<double> into, Action draw, Action? after = null)
        {
            long last = Stopwatch.GetTimestamp();
            for (int i = 0; i < perBlock; i++)
            {
                draw();
                long now = Stopwatch.GetTimestamp();
                into.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
                if (after != null) { after(); now = Stopwatch.GetTimestamp(); }
                last = now;
            }
        }

        static double Area(in Render.QuadBatch.Recorded q) => Math.Abs(q.Dest.Width * q.Dest.Height);
        double n = scene.Count;
        double PerFrame(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / n;
        var (sm, s99) = Stats(scene);
        var (om, o99) = Stats(bareOwn);
        var (pm, p99) = Stats(barePlain);
        var c = CultureInfo.InvariantCulture;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Console.Out.WriteLine(string.Format(c, "bench: {0} frames each after {8} warm-up frames, {1}x{2}, vsync off; per frame (mean) {3:F1} textured quads, {4:F1} texts, {5:F1} glyphs; {6:F1} draw calls, {7:F1} texture changes",
            scene.Count, w, h, quadsSum / n, textsSum / n, glyphsSum / n, drawCallsSum / n, changesSum / n, warmFrames));
        Console.Out.WriteLine(string.Format(c, "bench: the bare loops replay each scene frame: {0:F1} quads ({1:F0} px) and {2:F1} glyph quads ({3:F0} px) a frame: with the scene's textures in {4:F1} draw calls, with a plain texture and the built-in font in 2",
            bareQuadsSum / n, quadArea / n, bareGlyphsSum / n, glyphArea / n, ownCallsSum / n));
        if (mismatched > 0)
            Console.Error.WriteLine($"bench: warning: in {mismatched} frames the recorded quads or glyphs differ from the scene's counts");
        if (run) ReportRun();
        Console.Out.WriteLine(string.Format(c, "bench: scene median {0:F3} ms, p99 {1:F3} ms", sm, s99));
        Console.Out.WriteLine(string.Format(c, "bench: bare, scene's textures: median {0:F3} ms, p99 {1:F3} ms; ratio median {2:F3}, p99 {3:F3}", om, o99, sm / om, s99 / o99));
        Console.Out.WriteLine(string.Format(c, "bench: bare, plain texture:    median {0:F3} ms, p99 {1:F3} ms; ratio median {2:F3}, p99 {3:F3}", pm, p99, sm / pm, s99 / p99));
        Console.Out.WriteLine(string.Format(c, "bench: scene mean split: window and input {0:F3} ms, world frame {1:F3} ms, draw calls {2:F3} ms, present {3:F3} ms",
            PerFrame(host.OtherTicks), PerFrame(host.FrameTicks), PerFrame(host.RenderTicks), PerFrame(host.PresentTicks)));
        LanguageChanges(host);
        return 0;
    }

    static bool AtTopSpeed(CarControl car) => car.gStat == GameStatus.Start && car.speed >= CarControl.MaxSpeed;

    /// <summary>Lets the autopilot play (the tutorial first on a fresh save) until a normal run is at its top speed.</summary>
    static bool DriveToTopSpeed(DesktopHost host)
    {
        var sw = Stopwatch.StartNew();
        int steps = 0;
        while (CarControl.current is not { } car || !AtTopSpeed(car))
        {
            if (steps >= DriveLimit || CarControl.current?.gStat == GameStatus.Result)
            {
                Console.Error.WriteLine($"bench: the autopilot did not reach top speed in {steps} frames (state {CarControl.current?.gStat}, speed {CarControl.current?.speed})");
                return false;
            }
            host.StepOnce(1f / 60f, null, 0, DriveSteps);
            steps += DriveSteps;
        }
        Console.Out.WriteLine(string.Format(CultureInfo.InvariantCulture, "bench: a run at top speed ({0}) after {1} frames of play ({2:F1} s)", CarControl.MaxSpeed, steps, sw.Elapsed.TotalSeconds));
        return true;
    }

    static void ReportRun()
    {
        var car = CarControl.current;
        if (car != null && AtTopSpeed(car)) Console.Out.WriteLine("bench: the run was still going at top speed at the end");
        else Console.Error.WriteLine($"bench: warning: the run did not stay at top speed (state {car?.gStat}, speed {car?.speed})");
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
