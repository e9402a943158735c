/*
 * Tests drawing, sound synthesis and font selection directly on their classes, with no window
 * opened. The tests of unknown or default sprites and sounds collect log lines through the static
 * ConsoleLog.Sink and set it back to null in a finally block, so a failed assertion leaves no
 * collector behind. That sink is shared by the whole process, which is why the class sits in the
 * "Console" collection: xUnit does not run tests of one collection in parallel. Font choice is
 * tested on made-up face lists, while face extraction needs a real font collection on the machine.
 */
using SkerryDash.Desktop.Art;
using SkerryDash.Desktop.Sounds;
using SkerryDash.Desktop.Text;
using SkerryDash.Platform;

namespace SkerryDash.Desktop.Tests;

/// <summary>The art book, the sound book and the font files, without a window.</summary>
[Collection("Console")]
public class ContentTests
{
    [Fact]
    public void CanvasPaintsAntiAliasedShapes()
    {
        var c = new Canvas(40, 40);
        c.FillCircle(20, 20, 9.7f, Color.white);
        Assert.Equal(1f, c.GetPixel(20, 20).a, 3);
        Assert.Equal(0f, c.GetPixel(2, 2).a, 3);
        // A pixel the edge crosses is partly covered.
        var edge = c.GetPixel(29, 20).a;
        Assert.InRange(edge, 0.05f, 0.95f);
        c.FillRect(0, 0, 10, 10, new Color(1, 0, 0, 0.5f));
        var p = c.GetPixel(5, 5);
        // The rectangle lands on untouched pixels, clear of the circle. Red stays 1 at alpha 0.5,
        // so the canvas holds colours that are not multiplied by their alpha.
        Assert.Equal((1f, 0.5f), (p.r, p.a));
        // The numbers are x, y pairs: a triangle with corners (0, 39), (10, 30) and (20, 39),
        // which has (10, 37) well inside.
        c.FillPolygon(Color.black, 0, 39, 10, 30, 20, 39);
        Assert.Equal(1f, c.GetPixel(10, 37).a, 2);
        var rgba = c.ToRgba();
        Assert.Equal(40 * 40 * 4, rgba.Length);
    }

    [Fact]
    public void UnknownSpriteGetsAPlaceholderAndOneWarning()
    {
        var lines = new List<LogLine>();
        ConsoleLog.Sink = lines.Add;
        try
        {
            var book = new ArtBook();
            book.Add("dot", 8, 8, c => c.FillCircle(4, 4, 3, Color.white));
            Assert.Equal(1f, book.Paint("dot").GetPixel(4, 4).a);
            var a = book.Paint("missing", 16, 16);
            // Painted a second time only to show that the warning is not repeated; the single-line
            // check below depends on it.
            book.Paint("missing", 16, 16);
            Assert.Equal((16, 16), (a.Width, a.Height));
            Assert.Equal(new Color(1, 0, 1), a.GetPixel(2, 9));
            Assert.Single(lines, l => l.Level == LogLevel.Warning && l.Text.Contains("'missing'"));
            // A name can be registered once; adding it again throws instead of replacing the first
            // painter.
            Assert.Throws<InvalidOperationException>(() => book.Add("dot", 8, 8, _ => { }));
        }
        finally { ConsoleLog.Sink = null; }
    }

    [Fact]
    public void EveryRegisteredSpritePaintsWithoutAWarning()
    {
        var lines = new List<LogLine>();
        ConsoleLog.Sink = lines.Add;
        try
        {
            var book = ArtBook.CreateDefault();
            foreach (var name in book.Names)
            {
                var c = book.Paint(name);
                var rgba = c.ToRgba();
                bool anyInk = false;
                // Alpha is the fourth byte of each RGBA pixel, hence the start at 3 and the step
                // of 4.
                for (int i = 3; i < rgba.Length; i += 4) if (rgba[i] > 0) { anyInk = true; break; }
                Assert.True(anyInk, $"sprite '{name}' is empty");
            }
            // Stricter than the test's name: a log line of any level fails it, not just a warning.
            Assert.Empty(lines);
        }
        finally { ConsoleLog.Sink = null; }
    }

    [Fact]
    public void SoundBookSynthesizesClipsAndSilenceForUnknownOnes()
    {
        var lines = new List<LogLine>();
        ConsoleLog.Sink = lines.Add;
        try
        {
            var book = SoundBook.CreateDefault();
            foreach (var name in book.Names)
            {
                var pcm = book.Synthesize(name);
                Assert.True(pcm.Length > 1000, name);
                Assert.All(pcm, v => Assert.InRange(v, -1f, 1f));
                // The range check above would pass for pure zeros, so the loudest sample must also
                // exceed 0.05.
                Assert.True(pcm.Max(MathF.Abs) > 0.05f, $"clip '{name}' is silent");
            }
            var beep = book.Synthesize("test-beep");
            Assert.Equal((int)(0.25f * SoundBook.SampleRate), beep.Length);
            // An unknown name yields zeros of the requested length, here half a second, so a
            // missing clip keeps its timing. The repeated call shows that it too warns once per
            // name.
            var none = book.Synthesize("nothing", 0.5f);
            book.Synthesize("nothing", 0.5f);
            Assert.Equal(SoundBook.SampleRate / 2, none.Length);
            Assert.All(none, v => Assert.Equal(0f, v));
            Assert.Single(lines, l => l.Level == LogLevel.Warning && l.Text.Contains("'nothing'"));
            var wav = WavFile.Encode(new short[] { 1, -1 }, 44100);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
            // A 44-byte header plus two 16-bit samples of 2 bytes each makes 48.
            Assert.Equal(48, wav.Length);
        }
        finally { ConsoleLog.Sink = null; }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AudioDeviceGetsEveryClipOfTheSceneAndTheTestClipsOnlyInTheTestScene(bool testScene)
    {
        var book = SoundBook.CreateDefault();
        var pcm = DesktopHost.Synthesize(book, testScene);
        // Clips whose names start with "test-" are expected only in the test scene. Both sides are
        // sorted, as the order of the dictionary's keys is not part of the check.
        var expected = book.Names.Where(n => testScene || !n.StartsWith("test-", StringComparison.Ordinal)).Order().ToList();
        Assert.Equal(expected, pcm.Keys.Order().ToList());
        Assert.Contains(SkerryDash.Scenes.RunScreens.FieldTune.name, pcm.Keys);
        Assert.Equal(testScene, pcm.ContainsKey("test-beep"));
        Assert.Equal(book.Synthesize(SkerryDash.Scenes.RunScreens.FieldTune.name), pcm[SkerryDash.Scenes.RunScreens.FieldTune.name]);
    }

    /// <summary>
    /// Choose works from the listed languages, family and style, and returns null when no face
    /// suits; Order turns a culture name into writing systems, the preferred one first.
    /// </summary>
    [Fact]
    public void FontChoicePrefersRegularSansFacesOfTheRegion()
    {
        var faces = new[]
        {
            new FontFace("/f/cjk.ttc", 0, "Noto Sans CJK JP", "Regular", new[] { "en", "ja", "ko", "zh-cn", "zh-tw" }),
            new FontFace("/f/cjk.ttc", 1, "Noto Sans CJK KR", "Regular", new[] { "en", "ja", "ko", "zh-cn", "zh-tw" }),
            new FontFace("/f/cjkb.ttc", 1, "Noto Sans CJK KR", "Bold", new[] { "en", "ko" }),
            new FontFace("/f/mono.ttc", 6, "Noto Sans Mono CJK KR", "Regular", new[] { "ko" }),
            new FontFace("/f/dv.ttf", 0, "DejaVu Sans", "Book", new[] { "en" }),
            new FontFace("/f/dvb.ttf", 0, "DejaVu Sans", "Bold", new[] { "en" }),
            new FontFace("/f/font.pcf", 0, "Fixed", "Regular", new[] { "en", "ko" }),
        };
        // Faces 0 and 1 of cjk.ttc list the same languages, so only the JP or KR in the family
        // name can tell them apart. The bold, monospaced and .pcf faces also list Korean and must
        // lose.
        Assert.Equal(("/f/cjk.ttc", 1), Pick(WritingSystem.Korean));
        Assert.Equal(("/f/cjk.ttc", 0), Pick(WritingSystem.Japanese));
        // The Noto faces list "en" too and come earlier, yet Latin text must get the DejaVu face.
        Assert.Equal(("/f/dv.ttf", 0), Pick(WritingSystem.Latin));
        // With the faces that list "zh-tw" filtered out, the answer is null, not a face for
        // another script.
        Assert.Null(FontFinder.Choose(faces.Where(f => !f.Langs.Contains("zh-tw")), WritingSystem.TraditionalChinese));
        Assert.Equal(WritingSystem.Japanese, FontFinder.Order("ja-JP")[0]);
        Assert.Equal(WritingSystem.TraditionalChinese, FontFinder.Order("zh-TW")[0]);
        Assert.Equal(WritingSystem.SimplifiedChinese, FontFinder.Order("zh-CN")[0]);
        Assert.Equal(WritingSystem.Latin, FontFinder.Order("en-US")[0]);

        (string, int)? Pick(WritingSystem ws) => FontFinder.Choose(faces, ws) is { } f ? (f.File, f.Index) : null;
    }

    [Fact]
    public void BoldLabelsTakeTheBoldSansFaceOfTheirScriptWhereOneIsInstalled()
    {
        var faces = new[]
        {
            new FontFace("/f/cjk.ttc", 1, "Noto Sans CJK KR", "Regular", new[] { "en", "ko", "ja" }),
            new FontFace("/f/cjkb.ttc", 1, "Noto Sans CJK KR", "Bold", new[] { "en", "ko" }),
            new FontFace("/f/dv.ttf", 0, "DejaVu Sans", "Book", new[] { "en" }),
            new FontFace("/f/dvbo.ttf", 0, "DejaVu Sans", "Bold Oblique", new[] { "en" }),
            new FontFace("/f/dvb.ttf", 0, "DejaVu Sans", "Bold", new[] { "en" }),
        };
        Assert.Equal("/f/cjkb.ttc", FontFinder.Choose(faces, WritingSystem.Korean, bold: true)?.File);
        // The Bold Oblique face stands before the Bold one in the list, so taking the first style
        // that contains "Bold" would fail here.
        Assert.Equal("/f/dvb.ttf", FontFinder.Choose(faces, WritingSystem.Latin, bold: true)?.File);
        // No bold sans face for Japanese: its bold labels keep the regular face.
        Assert.Null(FontFinder.Choose(faces, WritingSystem.Japanese, bold: true));
        Assert.Equal("/f/dv.ttf", FontFinder.Choose(faces, WritingSystem.Latin)?.File);
    }

    /// <summary>
    /// Uses the first .ttc face the finder lists, or else the fixed Noto path. With neither present
    /// the test prints a note and returns, which counts as a pass.
    /// </summary>
    [Fact]
    public void CollectionFaceIsExtractedWithItsOwnCharacterMap()
    {
        var ttc = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";
        var faces = FontFinder.ListFaces().Where(f => f.File.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase)).ToList();
        if (faces.Count > 0) ttc = faces[0].File;
        if (!File.Exists(ttc))
        {
            Console.WriteLine("skipped: no .ttc font collection on this machine");
            return;
        }
        var file = new OpenTypeFile(File.ReadAllBytes(ttc));
        Assert.True(file.IsCollection && file.FaceCount > 1);
        // Face indexes start at 0, so this takes the second face, and the check above must first
        // prove there is one.
        var face = file.ExtractFace(1);
        var alone = new OpenTypeFile(face);
        Assert.False(alone.IsCollection);
        Assert.Equal(1, alone.FaceCount);
        var a = file.Coverage(1);
        var b = alone.Coverage(0);
        // The extracted file holds one face, so its index 0 corresponds to index 1 of the
        // collection. Comparing range counts is a cheap sign that the right character map came
        // along, not a full comparison.
        Assert.Equal(a.RangeCount, b.RangeCount);
        Assert.True(b.Contains('A'));
        // U+10FFFE is a Unicode noncharacter, so a font has no reason to map it.
        Assert.False(b.Contains(0x10FFFE));
    }

    [Fact]
    public void CodepointSetMergesRanges()
    {
        var s = new CodepointSet(new[] { (10, 20), (21, 30), (50, 50), (5, 12) });
        // Ends are inclusive and the input may be unsorted. 5-12 overlaps 10-20, giving 5-20;
        // 21-30 touches that and joins it as 5-30; 50 stays alone, which leaves two ranges.
        Assert.Equal(2, s.RangeCount);
        Assert.True(s.Contains(5) && s.Contains(30) && s.Contains(50));
        Assert.False(s.Contains(4) || s.Contains(31) || s.Contains(49) || s.Contains(51));
    }
}
