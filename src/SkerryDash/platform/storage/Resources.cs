namespace SkerryDash.Platform;

/// <summary>A packaged text resource.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, string text) { this.name = name; this.text = text; }
    public string name { get; }
    public string text { get; }
}

/// <summary>Packaged text resources: the files under Resources/ embedded in the library.</summary>
[StaticState]
public static class Resources
{
    static readonly System.Reflection.Assembly Asm = typeof(Resources).Assembly;
    static readonly Dictionary<string, string?> Overrides = new(StringComparer.Ordinal);

    public static void ResetStatics() => Overrides.Clear();

    /// <summary>Replaces a packaged resource until the next world; null makes it missing.</summary>
    public static void Override(string name, string? text) => Overrides[name] = text;

    /// <summary>Loads "Resources/{name}" with or without its file ending; null when there is none.</summary>
    public static TextAsset? Load(string name)
    {
        if (Overrides.TryGetValue(name, out var replaced)) return replaced == null ? null : new TextAsset(name, replaced);
        foreach (var candidate in Candidates(name))
        {
            using var s = Asm.GetManifestResourceStream("Resources/" + candidate);
            if (s == null) continue;
            using var r = new StreamReader(s);
            return new TextAsset(name, r.ReadToEnd());
        }
        return null;
    }

    static IEnumerable<string> Candidates(string name)
    {
        yield return name;
        yield return name + ".json";
        yield return name + ".txt";
        yield return name + ".csv";
    }
}
