using SkerryDash.Platform;
using SkerryDash.Text;

namespace SkerryDash.Tests.Platform;

/// <summary>A label's text read into code points and colours, into buffers that are kept.</summary>
[Collection("World")]
public class TextRunsTests
{
    static readonly Color Red = new(1, 0, 0);

    [Theory]
    [InlineData("12m", "12m", "......")]
    [InlineData("a[FF0000]b[-]c", "abc", ".R.")]
    [InlineData("[FF0000]a[00FF00]b[-]c[-]d", "abcd", "RGR.")]
    [InlineData("x[zz]y[-]z", "x[zz]yz", ".......")] // a code that is not one stays text; a lone [-] only ends nothing
    [InlineData("tab\there\u0001", "tabhere", ".......")]
    [InlineData("😀\n<lone>!", "😀\n!", "...")] // a pair is one code point; a lone surrogate draws nothing
    [InlineData("[FF0000", "[FF0000", ".......")]
    public void A_text_reads_as_code_points_with_the_colours_of_its_codes(string text, string visible, string colours)
    {
        text = text.Replace("<lone>", "\ud800"); // an attribute cannot carry a lone surrogate
        var runs = new TextRuns();
        Assert.True(runs.Read(text));
        var expected = new List<int>();
        for (int i = 0; i < visible.Length; i++)
        {
            expected.Add(char.ConvertToUtf32(visible, i));
            if (char.IsHighSurrogate(visible[i])) i++;
        }
        Assert.Equal(expected, runs.Codepoints.ToArray());
        for (int i = 0; i < runs.Length; i++)
        {
            Color? want = colours[i] switch { 'R' => Red, 'G' => new Color(0, 1, 0), _ => null };
            Assert.Equal(want, runs.Colors[i]);
        }
        // The same text again is not read again; another one is, and nothing of the first is left.
        Assert.False(runs.Read(text));
        Assert.True(runs.Read("q"));
        Assert.Equal(new[] { (int)'q' }, runs.Codepoints.ToArray());
        Assert.Null(runs.Colors[0]);
    }

    [Fact]
    public void Splitting_and_stripping_agree_with_the_reader()
    {
        const string text = "a[FF0000]red[00FF0080]green[-]back[-]plain[zz][-]";
        Assert.Equal(new[] { "a", "red", "green", "back", "plain[zz]" }, UILabel.ParseColorRuns(text).Select(r => r.text));
        Assert.Equal("aredgreenbackplain[zz]", UILabel.StripCodes(text));
    }

    [Fact]
    public void A_number_written_in_place_reads_back_as_its_text()
    {
        using var host = new HeadlessHost();
        var label = host.Build(() => new GameObject("Distance").AddComponent<UILabel>());
        var sb = new OrbStringBuilder();
        int v0 = label.version;
        label.SetText(sb.join(1234, "m"));
        Assert.Equal("1234m", label.textSpan.ToString());
        Assert.Equal("1234m", label.text);
        Assert.True(label.version > v0);
        label.SetText(sb.join(-7, "m"));
        Assert.Equal("-7m", label.text);
        label.text = "[FF0000]plain";
        Assert.Equal("[FF0000]plain", label.textSpan.ToString());
        label.SetText(sb.join(5, ""));
        Assert.Equal("5", label.text);
    }

    /// <summary>
    /// What the distance label does every third frame, and a label switched between texts with colour
    /// codes: once warm, neither allocates.
    /// </summary>
    [Fact]
    public void Text_changes_allocate_nothing_once_warm()
    {
        using var host = new HeadlessHost();
        var label = host.Build(() => new GameObject("Distance").AddComponent<UILabel>());
        var sb = new OrbStringBuilder();
        var runs = new TextRuns();
        var texts = new[] { "GAME OVER", "[FFD040]NEW BEST[-] 1234 m", "[FF0000]a[00FF00]b[-]c[-] 😀", "Best 99999 m" };
        int Distance(int from, int count)
        {
            int sum = 0;
            for (int d = from; d < from + count; d++)
            {
                label.SetText(sb.join(d, "m"));
                if (runs.Read(label.textSpan)) sum += runs.Length;
            }
            return sum;
        }
        int Switch(int count)
        {
            int sum = 0;
            for (int i = 0; i < count; i++)
            {
                label.text = texts[i % texts.Length];
                if (runs.Read(label.textSpan)) sum += runs.Length;
            }
            return sum;
        }
        Distance(999_990, 20);
        Switch(8);
        long before = GC.GetAllocatedBytesForCurrentThread();
        int read = Distance(0, 100_000) + Switch(10_000);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.True(read > 100_000 * 2, $"only {read} code points read");
    }
}
