using SkerryDash.Desktop.Text;

namespace SkerryDash.Desktop.Tests;

/// <summary>Which system face draws a character for each language (fontconfig only, no window).</summary>
public class FontBookTests
{
    static readonly Lazy<FontBook> Book = new(() => FontBook.Discover("en-US"));

    [Theory]
    [InlineData("ja-JP", "Japanese:")]
    [InlineData("zh-CN", "SimplifiedChinese:")]
    [InlineData("zh-TW", "TraditionalChinese:")]
    [InlineData("ko-KR", "Korean:")]
    public void A_chinese_character_takes_the_face_of_its_texts_language(string language, string face)
    {
        var book = Book.Value;
        if (!book.FaceLabels.Any(l => l.StartsWith("TraditionalChinese:", StringComparison.Ordinal)))
        {
            if (VirtualDisplay.Required) Assert.Fail("no CJK font installed (fonts-noto-cjk) but a display is required");
            return;
        }
        // 直 is drawn differently in each of the four.
        Assert.StartsWith(face, book.FaceOf('直', book.ChainFor(language)));
        Assert.StartsWith(face, book.ChainLabels(language)[0]);
        // Hangul has one form: any chain draws it with a face that has it.
        Assert.NotNull(book.FaceOf('한', book.ChainFor(language)));
        // No language: the system language's chain, Latin first for en-US.
        Assert.StartsWith("Latin:", book.FaceOf('A', book.ChainFor(null)));
        Assert.Equal(book.ChainFor("en-US"), book.ChainFor(null));
        Assert.Equal(book.ChainFor(language), book.ChainFor(language.ToLowerInvariant()));
    }
}

/// <summary>fc-list's answer, read from its pipes.</summary>
public class FontFinderTests
{
    [Fact]
    public void Many_listings_at_once_each_read_every_face()
    {
        var first = FontFinder.ListFaces();
        if (first.Count == 0)
        {
            if (VirtualDisplay.Required) Assert.Fail("fc-list lists no font but a display is required");
            return;
        }
        // The child's end of the pipes comes at once on every read: a reader let go before its read was over
        // would come back short or empty.
        var lists = Enumerable.Range(0, 24).AsParallel().WithDegreeOfParallelism(12).Select(_ => FontFinder.ListFaces()).ToList();
        var expected = first.Select(f => f.File + "#" + f.Index).Order().ToList();
        foreach (var list in lists) Assert.Equal(expected, list.Select(f => f.File + "#" + f.Index).Order().ToList());
    }
}
