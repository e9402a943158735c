using System.Globalization;

namespace SkerryDash.Platform;

/// <summary>
/// A text of a stand-in's screen: its English words (a composite format over <see cref="args"/>) and the
/// key under which a game's string table holds it in other languages; no key for data such as a score.
/// </summary>
[StaticState]
public sealed class StandInText
{
    public StandInText(string? key, string english, params object?[] args)
    {
        this.key = key;
        this.english = english;
        this.args = args;
    }

    public string? key { get; }
    public string english { get; }
    /// <summary>Format parameters; a parameter may itself be a <see cref="StandInText"/>.</summary>
    public object?[] args { get; }

    /// <summary>What the binder made of this text, kept so that showing it again makes nothing.</summary>
    public object? binding { get; set; }

    /// <summary>Data shown as it stands, in every language.</summary>
    public static StandInText Raw(string text) => new(null, text.Replace("{", "{{").Replace("}", "}}"));

    /// <summary>The English text.</summary>
    public override string ToString() => args.Length == 0 ? english : string.Format(CultureInfo.InvariantCulture, english, args);

    /// <summary>
    /// Puts a stand-in's text on its label. A game with string tables binds the label to the text's key,
    /// so it speaks the game's language; without a binder the English text is shown.
    /// </summary>
    public static Action<UILabel, StandInText>? Binder { get; set; }

    /// <summary>Makes ahead what the binder takes to show a text, so that showing it later makes nothing.</summary>
    public static Action<StandInText>? Preparer { get; set; }

    public static void ResetStatics()
    {
        Binder = null;
        Preparer = null;
    }

    /// <summary>Makes ahead, through the preparer if any, what showing <paramref name="text"/> takes.</summary>
    public static void Prepare(StandInText text)
    {
        if (text.key != null) Preparer?.Invoke(text);
    }

    /// <summary>Shows <paramref name="text"/> on <paramref name="label"/> (shrinking to its box) through the binder, if any.</summary>
    public static UILabel Show(UILabel label, StandInText text)
    {
        label.overflowMethod = LabelOverflow.ShrinkContent;
        if (Binder != null && text.key != null) Binder(label, text);
        else label.text = text.ToString();
        return label;
    }
}
