/*
 * Checks the name filter on Latin, Hangul and other input.
 */
using SkerryDash.Text;

namespace SkerryDash.Tests.Text;

public sealed class TextCheckTests
{
    [Theory]
    [InlineData("Hong Gildong!", "HongGildong", true)]
    [InlineData("  홍길동 _99 ", "홍길동_99", true)]
    [InlineData("player_01가힣", "player_01가힣", false)]
    [InlineData("a-b", "ab", true)]
    [InlineData("José", "Jos", true)]
    [InlineData("ㄱㅏ", "", true)] // jamo are not syllables
    [InlineData("名前", "", true)]
    [InlineData("", "", false)]
    public void Names_keep_ascii_letters_digits_underscores_and_hangul_syllables(string name, string cleaned, bool special)
    {
        // The two methods must agree: a name is special exactly when cleaning removes something,
        // as "a-b" loses its hyphen. The empty name loses nothing, so it is not special.
        Assert.Equal(cleaned, TextCheck.CheckSpecialString(name));
        Assert.Equal(special, TextCheck.IsSpecialString(name));
    }
}
