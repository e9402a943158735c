/*
 * Turns text lines such as '1.5 key Left' into ScriptStep records ordered by time. Parse strips
 * comments, checks each line's time and action, resolves key names through TryKey and throws at
 * the first bad line, so a Script exists only when the whole input was valid. The private
 * constructor makes Parse the one way in. ScriptPlayer relies on the order, because it stops at
 * the first step that is not yet due.
 */
using System.Globalization;
using SkerryDash.Platform;

namespace SkerryDash.Desktop;

/// <summary>A script of timed inputs, sorted by time.</summary>
public sealed class Script
{
    public IReadOnlyList<ScriptStep> Steps { get; }
    Script(List<ScriptStep> steps) => Steps = steps;

    static readonly Dictionary<string, KeyCode> Aliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Left"] = KeyCode.LeftArrow, ["Right"] = KeyCode.RightArrow, ["Up"] = KeyCode.UpArrow, ["Down"] = KeyCode.DownArrow,
        ["Enter"] = KeyCode.Return, ["Esc"] = KeyCode.Escape, ["Back"] = KeyCode.Escape,
    };

    public static bool TryKey(string name, out KeyCode key)
    {
        if (Aliases.TryGetValue(name, out key)) return true;
        // Must come before the enum lookup, which refuses numbers: '5' becomes Alpha0 + 5.
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) { key = KeyCode.Alpha0 + (name[0] - '0'); return true; }
        // Enum.TryParse also accepts numbers as text, so the last test rejects a name like '27',
        // which could otherwise pass as the key with that value.
        return Enum.TryParse(name, true, out key) && Enum.IsDefined(key) && key != KeyCode.None && !int.TryParse(name, out _);
    }

    /// <summary>Parses the lines; a bad line throws a <see cref="UsageException"/> naming it.</summary>
    public static Script Parse(IEnumerable<string> lines, string source = "script")
    {
        var steps = new List<ScriptStep>();
        int n = 0;
        foreach (var raw in lines)
        {
            // Counts blank and comment lines too, so messages and ScriptStep.Line match the
            // source's own numbering from 1.
            n++;
            // A '#' cuts the line wherever it stands, even inside the text of a type action.
            var hash = raw.IndexOf('#');
            var line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string Where() => $"{source}:{n}: '{CommandLine.Quote(raw.Trim())}'";
            // The invariant culture reads '1.5' alike on every machine; NaN and infinity can parse
            // as numbers, so they are refused separately.
            if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var at) || double.IsNaN(at) || double.IsInfinity(at) || at < 0)
                throw new UsageException($"{Where()}: the first word must be the seconds since start (a number of 0 or more)");
            if (parts.Length < 2) throw new UsageException($"{Where()}: an action must follow the time");
            var verb = parts[1].ToLowerInvariant();
            switch (verb)
            {
                case "key":
                    if (parts.Length != 3) throw new UsageException($"{Where()}: expected 'key NAME'");
                    if (!TryKey(parts[2], out var key)) throw new UsageException($"{Where()}: unknown key '{CommandLine.Quote(parts[2], 20)}'");
                    steps.Add(new ScriptStep(at, ScriptAction.Key, key, 0, 0, n));
                    break;
                // The text is cut from the line, not rebuilt from parts, so runs of spaces inside
                // it survive.
                case "type":
                    // The rest of the line, as typed into the focused text field.
                    var rest = line[(line.IndexOf(parts[1], StringComparison.Ordinal) + parts[1].Length)..].Trim();
                    if (rest.Length == 0) throw new UsageException($"{Where()}: expected 'type TEXT'");
                    steps.Add(new ScriptStep(at, ScriptAction.Type, KeyCode.None, 0, 0, n, rest));
                    break;
                case "down":
                case "up":
                case "move":
                case "click":
                    if (parts.Length != 4) throw new UsageException($"{Where()}: expected '{verb} X Y'");
                    if (!float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) || !float.IsFinite(x) ||
                        !float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var y) || !float.IsFinite(y))
                        throw new UsageException($"{Where()}: X and Y must be numbers (window pixels)");
                    // Only the four verbs above reach this, so the default arm means click.
                    var action = verb switch { "down" => ScriptAction.Down, "up" => ScriptAction.Up, "move" => ScriptAction.Move, _ => ScriptAction.Click };
                    steps.Add(new ScriptStep(at, action, KeyCode.None, x, y, n));
                    break;
                default:
                    throw new UsageException($"{Where()}: unknown action '{CommandLine.Quote(parts[1], 20)}' (key, type, down, up, move, click)");
            }
        }
        // Stable: lines with the same time keep their order.
        var sorted = steps.Select((s, i) => (s, i)).OrderBy(p => p.s.At).ThenBy(p => p.i).Select(p => p.s).ToList();
        return new Script(sorted);
    }
}
