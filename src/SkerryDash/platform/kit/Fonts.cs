namespace SkerryDash.Platform;

/// <summary>
/// A TrueType font of the engine. A host with system fonts draws it with the family <see cref="name"/>
/// names; Chinese characters are drawn in the glyph forms of <see cref="glyphLanguage"/> when it is set
/// (a culture name such as ja-JP), else in those of the text's own language.
/// </summary>
public sealed class Font
{
    public Font(string name, string? glyphLanguage = null)
    {
        this.name = name;
        this.glyphLanguage = glyphLanguage;
    }

    public string name { get; }
    public string? glyphLanguage { get; }
    public override string ToString() => name;
}

/// <summary>A font of the UI kit; a dynamic one draws through its TrueType font.</summary>
public sealed class UIFont
{
    public UIFont(string name, Font? dynamicFont = null)
    {
        this.name = name;
        this.dynamicFont = dynamicFont;
    }

    public string name { get; }
    public Font? dynamicFont { get; }
    public override string ToString() => name;
}
