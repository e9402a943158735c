using System.Text.RegularExpressions;
using SkerryDash.Platform;

namespace SkerryDash.Text;

/// <summary>
/// Tests and cleans names against one character class: ASCII letters and digits, Hangul syllables and the
/// underscore are allowed, everything else is special.
/// </summary>
public sealed class TextCheck : Behaviour
{
    public static readonly Regex _nameRegx = new("[^a-zA-Z0-9가-힣_]", RegexOptions.Compiled | RegexOptions.CultureInvariant);

    /// <summary>The name with every special character removed, anywhere in it, then trimmed.</summary>
    public static string CheckSpecialString(string str) => _nameRegx.Replace(str ?? "", "").Trim();

    /// <summary>True when the name holds at least one special character.</summary>
    public static bool IsSpecialString(string str) => _nameRegx.IsMatch(str ?? "");
}
