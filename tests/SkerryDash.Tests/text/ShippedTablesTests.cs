/*
 * Holds the real string tables, with no override, to the enums that name their keys and to the
 * five offered languages. Tables pairs each table with its enum's names, and the theory then
 * compares every entry's texts with the English one. The last test looks up texts through the
 * running scene, once for each stored language.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using SkerryDash.Online;
using SkerryDash.Platform;
using SkerryDash.Text;

namespace SkerryDash.Tests.Text;

[Collection("World")]
public sealed partial class ShippedTablesTests
{
    /// <summary>
    /// The order counts: it is compared with the order of the language properties inside each
    /// entry.
    /// </summary>
    static readonly string[] Offered = { "kr", "en", "jp", "ch1", "ch2" };

    /// <summary>
    /// Matches "{0}" as well as "{0:#,0}". The format is part of the match, so a translation must
    /// keep that too.
    /// </summary>
    [GeneratedRegex(@"\{\d+(:[^}]*)?\}")]
    private static partial Regex Placeholder();

    /// <summary>
    /// Sorted, so a translation may change the word order: "{1} / {0}" and "{0} / {1}" both give
    /// "{0} {1}". Repeats are kept, so using a placeholder twice in one language only is a
    /// mismatch.
    /// </summary>
    static string Placeholders(string text) => string.Join(" ", Placeholder().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal));

    public static TheoryData<StringFileName, string[]> Tables => new()
    {
        { StringFileName.defaults, Enum.GetNames<TextUnit.defaults>() },
        { StringFileName.achievementExplain, Enum.GetNames<Achievementkey>() },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void Every_key_has_a_text_in_every_offered_language_with_the_same_placeholders(StringFileName table, string[] keys)
    {
        using var w = new TextWorld(build: false);
        var doc = Assert.IsType<JsonObject>(TextParser.getStringData(table));
        Assert.Empty(w.Warnings);
        // Both sides are sorted, so the order of keys in the table is free, but a key missing on
        // either side fails. A new enum member needs its table entry along with it.
        Assert.Equal(keys.Order(StringComparer.Ordinal), doc.Select(p => p.Key).Order(StringComparer.Ordinal));
        // Fewer than one entry in five may have equal Chinese texts: of 100 entries, 19 pass and
        // 20 fail.
        int sameChinese = 0;
        foreach (var (key, entry) in doc)
        {
            var texts = Assert.IsType<JsonObject>(entry);
            Assert.Equal(Offered, texts.Select(p => p.Key));
            var english = (string)texts["en"]!;
            foreach (var lang in Offered)
            {
                var text = (string?)texts[lang];
                Assert.False(string.IsNullOrWhiteSpace(text), $"{key}.{lang} is empty");
                Assert.Equal(Placeholders(english), Placeholders(text!));
                Assert.Equal(text, text!.Trim());
            }
            if ((string)texts["ch1"]! == (string)texts["ch2"]!) sameChinese++;
            // Every language but the brand names is written in its own script, not left in English.
            if (key is not ("gameTitle" or "serviceGameCenter"))
                foreach (var lang in new[] { "kr", "ch1", "ch2" })
                    Assert.NotEqual(english, (string)texts[lang]!);
        }
        // Simplified and Traditional texts are written apart; a few short words are the same in both.
        Assert.True(sameChinese * 5 < doc.Count, $"{sameChinese} of {doc.Count} Chinese texts are the same in both scripts");
    }

    [Fact]
    public void The_game_speaks_each_language_from_the_shipped_tables()
    {
        // The word for yes is the same in both Chinese scripts, so these two rows do not tell the
        // scripts apart.
        foreach (var (lang, yes) in new[] { ("Korean", "예"), ("English", "Yes"), ("Japanese", "はい"), ("ChineseSimplified", "是"), ("ChineseTraditional", "是") })
        {
            using var w = new TextWorld(storedLanguage: lang);
            Assert.Equal(yes, TextUnit.GetText(StringFileName.defaults, TextUnit.defaults.yes));
            Assert.NotEqual("", TextUnit.GetText(StringFileName.defaults, TextUnit.defaults.severErrorMessage, "E42"));
            // The argument must survive formatting, which fails if a language's text lacks its
            // placeholder.
            Assert.Contains("E42", TextUnit.GetText(StringFileName.defaults, TextUnit.defaults.severErrorMessage, "E42"));
        }
    }
}
