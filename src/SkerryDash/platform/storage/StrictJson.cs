using System.Text.Json;
using System.Text.Json.Nodes;

namespace SkerryDash.Platform;

/// <summary>
/// Reads JSON text into a tree that is built in full at once. The library's own tree parses lazily, so a
/// repeated member name or a lone surrogate escape only fails at the first read of that part, long after
/// the text was taken as sound; here such text is refused before anyone uses it.
/// </summary>
public static class StrictJson
{
    /// <summary>The tree of <paramref name="text"/>; null, with what was wrong, when it is not sound JSON.</summary>
    public static JsonNode? Parse(string text, out string? problem, int maxDepth = 64)
    {
        problem = null;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = maxDepth });
            return Build(doc.RootElement, ref problem);
        }
        catch (JsonException e) { problem ??= "not JSON: " + e.Message; }
        catch (InvalidOperationException e) { problem = "a text in it is not valid: " + e.Message; }
        catch (ArgumentException e) { problem = "not JSON: " + e.Message; }
        return null;
    }

    /// <summary>The object <paramref name="text"/> holds; null, with what was wrong, for anything else.</summary>
    public static JsonObject? ParseObject(string text, out string? problem)
    {
        var node = Parse(text, out problem);
        if (node is JsonObject o) return o;
        if (problem == null) problem = "not a JSON object";
        return null;
    }

    static JsonNode? Build(JsonElement e, ref string? problem)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
            {
                var o = new JsonObject();
                foreach (var p in e.EnumerateObject())
                {
                    var name = p.Name; // throws for a name that is not valid UTF-16
                    if (o.ContainsKey(name))
                    {
                        problem = "the member name \"" + Shorten(name) + "\" is repeated";
                        throw new JsonException(problem);
                    }
                    o[name] = Build(p.Value, ref problem);
                }
                return o;
            }
            case JsonValueKind.Array:
            {
                var a = new JsonArray();
                foreach (var item in e.EnumerateArray()) a.Add(Build(item, ref problem));
                return a;
            }
            case JsonValueKind.String: return JsonValue.Create(e.GetString()!);
            case JsonValueKind.True: return JsonValue.Create(true);
            case JsonValueKind.False: return JsonValue.Create(false);
            case JsonValueKind.Number: return JsonValue.Create(e.Clone());
            default: return null;
        }
    }

    static string Shorten(string s) => s.Length <= 40 ? s : s.Substring(0, 40) + "…";
}
