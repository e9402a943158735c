using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using SkerryDash.Platform;

namespace SkerryDash.Desktop;

public enum ScriptAction { Key, Down, Up, Move, Click, Type }

/// <summary>One timed input: seconds since start, an action, a key or a window point (origin top left).</summary>
public readonly record struct ScriptStep(double At, ScriptAction Action, KeyCode Key, float X, float Y, int Line, string Text = "");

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
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) { key = KeyCode.Alpha0 + (name[0] - '0'); return true; }
        return Enum.TryParse(name, true, out key) && Enum.IsDefined(key) && key != KeyCode.None && !int.TryParse(name, out _);
    }

    /// <summary>Parses the lines; a bad line throws a <see cref="UsageException"/> naming it.</summary>
    public static Script Parse(IEnumerable<string> lines, string source = "script")
    {
        var steps = new List<ScriptStep>();
        int n = 0;
        foreach (var raw in lines)
        {
            n++;
            var hash = raw.IndexOf('#');
            var line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string Where() => $"{source}:{n}: '{CommandLine.Quote(raw.Trim())}'";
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

/// <summary>Reads a script file, refusing what is not a small regular file before opening it.</summary>
public static class ScriptFile
{
    public const int MaxBytes = 1 << 20;

    public static string[] ReadLines(string path)
    {
        string Name() => "'" + CommandLine.Quote(path) + "'";
        if (path.Length == 0) throw new UsageException("--script: empty file name");
        if (Directory.Exists(path)) throw new UsageException($"--script: {Name()} is a folder");
        if (!File.Exists(path)) throw new UsageException($"--script: file {Name()} not found");
        // A pipe or a device would block the start (or never end) before any window opens.
        if (OperatingSystem.IsLinux() && FileType(path) is { } type && type != RegularFile)
            throw new UsageException($"--script: {Name()} is not a regular file (a pipe, a device or a socket)");
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var buffer = new byte[MaxBytes + 1];
            int total = 0, got;
            while (total < buffer.Length && (got = f.Read(buffer, total, buffer.Length - total)) > 0) total += got;
            if (total > MaxBytes) throw new UsageException($"--script: {Name()} is larger than {MaxBytes} bytes");
            return Encoding.UTF8.GetString(buffer, 0, total).Split('\n');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"--script: cannot read {Name()}: {e.Message}");
        }
    }

    const int RegularFile = 0x8000, TypeMask = 0xF000;

    // statx(2): its buffer is laid out the same on every Linux architecture; the mode is at byte 28.
    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    static extern int Statx(int dirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    /// <summary>The file type bits of the path's mode (links followed); null when it cannot be asked.</summary>
    static int? FileType(string path)
    {
        try
        {
            var buffer = new byte[256];
            if (Statx(-100 /* AT_FDCWD */, path, 0, 0x1 /* STATX_TYPE */, buffer) != 0) return null;
            return BitConverter.ToUInt16(buffer, 28) & TypeMask;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }
}

/// <summary>Feeds a script into the frame input as its times come; a press lasts one frame.</summary>
internal sealed class ScriptPlayer
{
    readonly Script _script;
    int _next;
    readonly List<KeyCode> _keysToRelease = new();
    readonly List<Vector2> _touchesToRelease = new();
    Vector2? _held;

    public ScriptPlayer(Script script) => _script = script;

    public bool Done => _next >= _script.Steps.Count && _keysToRelease.Count == 0 && _touchesToRelease.Count == 0;

    /// <summary>Adds this frame's scripted input. <paramref name="windowHeight"/> flips y to the engine's lower-left origin.</summary>
    public void Feed(double elapsed, FrameInput input, int windowHeight)
    {
        foreach (var k in _keysToRelease) input.KeyUp(k);
        _keysToRelease.Clear();
        foreach (var p in _touchesToRelease) input.AddTouch(0, p, TouchPhase.Ended);
        bool releasedNow = _touchesToRelease.Count > 0;
        _touchesToRelease.Clear();
        while (_next < _script.Steps.Count && _script.Steps[_next].At <= elapsed)
        {
            var s = _script.Steps[_next];
            // One touch phase per frame: a click right after a release waits for the next frame.
            if (releasedNow && s.Action is ScriptAction.Down or ScriptAction.Click) break;
            _next++;
            var p = new Vector2(s.X, windowHeight - s.Y);
            switch (s.Action)
            {
                case ScriptAction.Key:
                    input.KeyDown(s.Key);
                    _keysToRelease.Add(s.Key);
                    break;
                case ScriptAction.Type:
                    input.typed.Append(s.Text);
                    break;
                case ScriptAction.Down:
                    input.AddTouch(0, p, TouchPhase.Began);
                    _held = p;
                    break;
                case ScriptAction.Move:
                    if (_held is { } h) input.AddTouch(0, p, TouchPhase.Moved, p - h);
                    _held = p;
                    break;
                case ScriptAction.Up:
                    input.AddTouch(0, p, TouchPhase.Ended);
                    _held = null;
                    break;
                case ScriptAction.Click:
                    input.AddTouch(0, p, TouchPhase.Began);
                    _touchesToRelease.Add(p);
                    return;
            }
        }
    }
}
