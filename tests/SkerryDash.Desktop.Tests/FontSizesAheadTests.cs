using Raylib_cs;
using SkerryDash.Desktop.Text;

namespace SkerryDash.Desktop.Tests;

/// <summary>
/// A size first drawn during play is rasterized on a worker and drawn from the nearest size meanwhile,
/// so no frame builds a whole atlas (pages are counted, no window). Not beside other tests: a world made
/// by one of them is the current one, and if its host keeps information lines the book's are formatted.
/// </summary>
[Collection("Console")]
public class FontSizesAheadTests
{
    sealed class CountedPages : IAtlasPages
    {
        public int Made, Writes;
        public Texture2D Create(int width, int height) => new() { Id = (uint)Interlocked.Increment(ref Made), Width = width, Height = height };
        public void Write(Texture2D page, Rectangle area, ReadOnlySpan<byte> grayAlpha) => Writes++;
        public void Free(Texture2D page) { }
    }

    static FontBook? Latin(CountedPages pages)
    {
        var book = FontBook.Discover("en-US", pages);
        if (book.UsesBuiltIn)
        {
            if (VirtualDisplay.Required) Assert.Fail("no Latin system font");
            return null;
        }
        book.Warm("Skerry 0123".Select(c => (int)c).ToArray(), book.ChainFor(null), "en-US");
        return book;
    }

    static float BaseSizeOf(FontBook book, int cp, int px, int outline = 0)
    {
        Assert.True(book.TryGlyph(cp, px, book.ChainFor(null), outline, out var g), $"U+{cp:X4} at {px} px");
        return g.BaseSize;
    }

    static void TickUntilPacked(FontBook book)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (book.RasterizingCount > 0 && DateTime.UtcNow < until) { book.Tick(); Thread.Sleep(5); }
        Assert.Equal(0, book.RasterizingCount);
    }

    [Fact]
    public void A_new_size_is_drawn_from_the_nearest_one_until_its_own_is_rasterized()
    {
        var pages = new CountedPages();
        using var book = Latin(pages);
        if (book == null) return;
        // Before play (the start's warm-up) a new size is built at once, as ever.
        Assert.Equal(24, BaseSizeOf(book, 'S', 24));
        Assert.Equal(60, BaseSizeOf(book, 'S', 60));
        Assert.Equal(16, BaseSizeOf(book, 'k', 16, outline: 1));
        book.RasterizeNewSizesAhead = true;
        int builds = book.AtlasBuilds;
        // The workers wait until the stand-ins have been seen.
        using var held = new ManualResetEventSlim();
        book.HoldWorkers = held;

        // 40 px: the larger of the two near sizes stands in (drawn smaller it stays sharp); 64 px: 60 is nearest.
        var cases = new (int px, int standIn)[] { (40, 60), (64, 60), (20, 24) };
        foreach (var (px, standIn) in cases) Assert.Equal(standIn, BaseSizeOf(book, 'S', px));
        Assert.Equal(builds, book.AtlasBuilds);
        Assert.Equal(cases.Length, book.RasterizingCount);
        // An outlined text stands in with an outlined atlas only.
        Assert.Equal(16, BaseSizeOf(book, 'k', 30, outline: 2));
        Assert.Equal(cases.Length + 1, book.RasterizingCount);
        book.Tick();
        Assert.Equal(builds, book.AtlasBuilds); // nothing is ready: nothing is packed

        held.Set();
        TickUntilPacked(book);
        Assert.Equal(builds + cases.Length + 1, book.AtlasBuilds);
        foreach (var (px, _) in cases) Assert.Equal(FontBook.AtlasSize(px), BaseSizeOf(book, 'S', px));
        Assert.Equal(30, BaseSizeOf(book, 'k', 30, outline: 2));

        // A character asked for while its size was being rasterized is added as any new one is.
        book.Require(new[] { (int)'Q' });
        Assert.Equal(40, BaseSizeOf(book, 'Q', 40));
    }

    [Fact]
    public void A_face_without_an_atlas_of_a_kind_gets_one_made_ahead_to_stand_in()
    {
        var pages = new CountedPages();
        using var book = Latin(pages);
        if (book == null) return;
        Assert.Equal(24, BaseSizeOf(book, 'S', 24));
        int builds = book.AtlasBuilds;
        int chain = book.ChainFor(null);
        book.RasterizeStandIn(chain, 36, 0); // it has a plain atlas: nothing to make
        Assert.Equal(0, book.RasterizingCount);
        book.RasterizeStandIn(chain, 52, 3);
        book.RasterizeStandIn(chain, 40, 2); // an outlined one is on its way already
        Assert.Equal(1, book.RasterizingCount);
        TickUntilPacked(book);
        Assert.Equal(builds + 1, book.AtlasBuilds);
        Assert.Equal(52, BaseSizeOf(book, 'S', 52, outline: 3));

        // With that one in place a new outlined size waits for nothing.
        book.RasterizeNewSizesAhead = true;
        using var held = new ManualResetEventSlim();
        book.HoldWorkers = held;
        Assert.Equal(52, BaseSizeOf(book, 'S', 30, outline: 2));
        Assert.Equal(builds + 1, book.AtlasBuilds);
        held.Set();
        TickUntilPacked(book);
        Assert.Equal(30, BaseSizeOf(book, 'S', 30, outline: 2));
    }

    [Fact]
    public void A_size_asked_for_during_play_allocates_nothing_on_the_frame_thread_and_is_packed_as_one_built_at_once()
    {
        var pages = new CountedPages();
        var builtPages = new CountedPages();
        using var book = Latin(pages);
        if (book == null) return;
        using var atOnce = Latin(builtPages)!; // the same face and code points, every size built at once
        int chain = book.ChainFor(null), builtChain = atOnce.ChainFor(null);
        // The stand-ins, plain and outlined, before play.
        Assert.Equal(24, BaseSizeOf(book, 'S', 24));
        Assert.Equal(16, BaseSizeOf(book, 'k', 16, outline: 1));
        book.RasterizeNewSizesAhead = true;
        // One size asked for and packed first: what runs for the first time may allocate as it is compiled.
        Assert.Equal(24, BaseSizeOf(book, 'S', 40));
        TickUntilPacked(book);
        int writes = pages.Writes;

        // Asking for a new size hands it to a worker without allocating on the asking thread.
        var cases = new (int px, int outline)[] { (44, 0), (34, 2) };
        var standIns = new float[cases.Length];
        long asked = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < cases.Length; i++)
            standIns[i] = book.TryGlyph('S', cases[i].px, chain, cases[i].outline, out var g) ? g.BaseSize : -1;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - asked);
        Assert.Equal(new float[] { 40, 16 }, standIns);
        Assert.Equal(cases.Length, book.RasterizingCount);
        var until = DateTime.UtcNow.AddSeconds(20);
        while (book.RasterizingCount > 0 && DateTime.UtcNow < until)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            book.Tick();
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Thread.Sleep(5);
        }
        Assert.Equal(0, book.RasterizingCount);

        int builtWrites = builtPages.Writes;
        foreach (var (px, outline) in cases)
            foreach (var cp in "Skerry 0123")
            {
                Assert.True(book.TryGlyph(cp, px, chain, outline, out var ahead), $"U+{(int)cp:X4} at {px} px");
                Assert.True(atOnce.TryGlyph(cp, px, builtChain, outline, out var built));
                Assert.Equal(FontBook.AtlasSize(px), ahead.BaseSize);
                Assert.Equal((built.Source, built.OffsetX, built.OffsetY, built.Advance, built.Visible), (ahead.Source, ahead.OffsetX, ahead.OffsetY, ahead.Advance, ahead.Visible));
            }
        // as many glyphs written into pages as the atlases built at once wrote
        Assert.Equal(builtPages.Writes - builtWrites, pages.Writes - writes);
    }
}
