using System.Text.Json;
using System.Text.Json.Nodes;
using SkerryDash.Platform;
using SkerryDash.State;

namespace SkerryDash.Text;

/// <summary>
/// Reading of the packaged tables. A table that cannot be used reads as an empty document and is reported
/// once per world with its resource name: loading the tables again (a lookup before the parser's object
/// woke, then its wake) must not repeat the warning.
/// </summary>
[StaticState]
internal static class TableLoad
{
    static readonly HashSet<string> Warned = new(StringComparer.Ordinal);

    public static void ResetStatics() => Warned.Clear();

    public static void WarnOnce(string resource, string message)
    {
        if (Warned.Add(resource)) Debug.LogWarning(message);
    }

    /// <summary>The plain resource's text (carriage returns removed, trimmed), or null when it does not exist.</summary>
    public static string? ReadPlain(string resource) =>
        Exists(resource) ? FileSystem.ReadResourceTextFile(resource) : null;

    /// <summary>The encrypted resource's text decrypted, or null when it does not exist.</summary>
    public static string? ReadEncrypted(string resource) =>
        Exists(resource) ? FileSystem.ReadResourceEncryptTextFile(resource) : null;

    static bool Exists(string resource)
    {
        if (Resources.Load(resource) != null) return true;
        WarnOnce(resource, $"resource {resource} does not exist; its texts read as empty");
        return false;
    }

    /// <summary>The document of <paramref name="text"/> read from <paramref name="resource"/>; <paramref name="empty"/> when unusable.</summary>
    public static JsonNode Parse(string resource, string? text, Func<JsonNode> empty)
    {
        if (text == null) return empty();
        try
        {
            var node = JsonNode.Parse(text.Length == 0 ? " " : text);
            if (node != null) return node;
            WarnOnce(resource, $"table {resource} holds no document; its texts read as empty");
        }
        catch (JsonException e)
        {
            WarnOnce(resource, $"table {resource} is not valid JSON ({e.Message}); its texts read as empty");
        }
        return empty();
    }
}
