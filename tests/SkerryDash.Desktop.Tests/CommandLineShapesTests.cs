/*
 * Checks CommandLine's TryWindowSize, IsCultureName and TrySwitch against three regular
 * expressions that serve as the reference. Both tests, one over listed edge cases and one over
 * random texts, hand each text to Same, which puts it through all three pairs whatever shape it
 * was written for. A change to an accepted shape therefore has to be made in the matcher and its
 * expression together.
 */
using System.Text.RegularExpressions;

namespace SkerryDash.Desktop.Tests;

/// <summary>The hand-made matchers of the window size, culture names and switches accept what these regular expressions accept, and read the same parts.</summary>
public class CommandLineShapesTests
{
    static readonly Regex Size = new(@"^([0-9]{1,5})[xX]([0-9]{1,5})$", RegexOptions.CultureInvariant);
    static readonly Regex Culture = new(@"^[A-Za-z]{2,3}(-[A-Za-z0-9]{2,8})*$", RegexOptions.CultureInvariant);
    static readonly Regex Switch = new(@"^([A-Za-z_][A-Za-z0-9_\-]*)(=(.*))?$", RegexOptions.CultureInvariant);

    static void Same(string s)
    {
        var m = Size.Match(s);
        Assert.True(m.Success == CommandLine.TryWindowSize(s, out var w, out var h), "size " + Show(s));
        if (m.Success) Assert.Equal((int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value)), (w, h));
        Assert.True(Culture.IsMatch(s) == CommandLine.IsCultureName(s), "culture " + Show(s));
        m = Switch.Match(s);
        Assert.True(m.Success == CommandLine.TrySwitch(s, out var name, out var value), "switch " + Show(s));
        // The value is null without an equals sign but empty when nothing follows it: "dev" reads
        // as ("dev", null), "_a=" as ("_a", "").
        if (m.Success) Assert.Equal((m.Groups[1].Value, m.Groups[2].Success ? m.Groups[3].Value : null), (name, value));
    }

    static string Show(string s) => "'" + s.Replace("\n", "\\n") + "'";

    [Theory]
    [InlineData("540x960")]
    [InlineData("540X960\n")]
    [InlineData("540x960\n\n")]
    [InlineData("99999x1")]
    [InlineData("123456x1")]
    [InlineData("x960")]
    [InlineData("540x")]
    [InlineData("540x960x1")]
    [InlineData("\u0665x\u0666")]
    [InlineData("+540x960")]
    [InlineData("ko-KR")]
    [InlineData("zh-Hant-TW")]
    [InlineData("en-")]
    [InlineData("en--US")]
    [InlineData("e-US")]
    [InlineData("engl-US")]
    [InlineData("en-abcdefghi")]
    [InlineData("en-US\n")]
    [InlineData("ko\nKR")]
    [InlineData("éa-US")]
    [InlineData("dev")]
    [InlineData("set-gold=5")]
    [InlineData("_a=")]
    [InlineData("a==b")]
    [InlineData("a=b\n")]
    [InlineData("a=b\nc")]
    [InlineData("a\n=b")]
    [InlineData("1a=b")]
    [InlineData("-a")]
    [InlineData("=")]
    [InlineData("")]
    [InlineData("\n")]
    public void Listed_cases_match_as_the_regular_expressions_do(string s) => Same(s);

    [Fact]
    public void Random_texts_match_as_the_regular_expressions_do()
    {
        // The fixed seed makes a failing text come up again on the next run.
        var rng = new Random(5);
        const string alphabet = "0159xXaZz_-=\n é\u0665";
        for (int i = 0; i < 20000; i++)
        {
            var chars = new char[rng.Next(0, 13)];
            for (int k = 0; k < chars.Length; k++) chars[k] = alphabet[rng.Next(alphabet.Length)];
            Same(new string(chars));
        }
    }
}
