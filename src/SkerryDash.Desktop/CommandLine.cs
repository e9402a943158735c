using System.CommandLine;
using System.CommandLine.Help;
using System.Globalization;
using SkerryDash.Platform;
using SkerryDash.Scenes;

namespace SkerryDash.Desktop;

/// <summary>The one parser of the executable.</summary>
public static class CommandLine
{
    /// <summary>
    /// Both ends are inclusive: Check lets 270x480 and 8192x8192 through. The two minimums also
    /// appear in the help text of --window.
    /// </summary>
    public const int MinWidth = 270, MinHeight = 480, MaxSide = 8192;
    /// <summary>The languages the game offers; another --lang value falls back to the first one here after a warning.</summary>
    public static readonly string[] Languages = { "en-US", "ko-KR", "ja-JP", "zh-CN", "zh-TW" };

    // Matched by hand, not by regular expressions: the regex library would be loaded (a megabyte resident)
    // for these three shapes alone. As "$" in a regex does, each allows one line feed at the very end.

    /// <summary>WIDTHxHEIGHT: one to five digits each, "x" or "X" between.</summary>
    internal static bool TryWindowSize(string text, out int width, out int height)
    {
        width = height = 0;
        var s = BeforeFinalLineFeed(text);
        int x = s.IndexOfAny('x', 'X');
        if (x < 0 || !Digits(s[..x]) || !Digits(s[(x + 1)..])) return false;
        width = int.Parse(s[..x], NumberStyles.None, CultureInfo.InvariantCulture);
        height = int.Parse(s[(x + 1)..], NumberStyles.None, CultureInfo.InvariantCulture);
        return true;

        static bool Digits(ReadOnlySpan<char> d) => d.Length is >= 1 and <= 5 && !d.ContainsAnyExceptInRange('0', '9');
    }

    /// <summary>The shape of a culture name: two or three letters, then parts of "-" and two to eight letters or digits.</summary>
    internal static bool IsCultureName(string text)
    {
        var s = BeforeFinalLineFeed(text);
        int first = s.IndexOf('-');
        var language = first < 0 ? s : s[..first];
        if (language.Length is < 2 or > 3 || !AllAscii(language, digits: false)) return false;
        for (var rest = first < 0 ? ReadOnlySpan<char>.Empty : s[(first + 1)..]; first >= 0;)
        {
            int next = rest.IndexOf('-');
            var part = next < 0 ? rest : rest[..next];
            if (part.Length is < 2 or > 8 || !AllAscii(part, digits: true)) return false;
            if (next < 0) break;
            rest = rest[(next + 1)..];
        }
        return true;
    }

    /// <summary>NAME or NAME=VALUE: NAME a letter or "_", then letters, digits, "_" and "-"; VALUE anything but a line feed.</summary>
    internal static bool TrySwitch(string text, out string name, out string? value)
    {
        name = "";
        value = null;
        var s = BeforeFinalLineFeed(text);
        int eq = s.IndexOf('=');
        var n = eq < 0 ? s : s[..eq];
        if (n.Length == 0 || !(char.IsAsciiLetter(n[0]) || n[0] == '_')) return false;
        foreach (var c in n[1..]) if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-')) return false;
        if (eq >= 0 && s[(eq + 1)..].Contains('\n')) return false;
        name = n.ToString();
        value = eq < 0 ? null : s[(eq + 1)..].ToString();
        return true;
    }

    static ReadOnlySpan<char> BeforeFinalLineFeed(string s) => s.EndsWith('\n') ? s.AsSpan(0, s.Length - 1) : s;

    static bool AllAscii(ReadOnlySpan<char> s, bool digits)
    {
        foreach (var c in s) if (!(digits ? char.IsAsciiLetterOrDigit(c) : char.IsAsciiLetter(c))) return false;
        return true;
    }

    /// <summary>Outcome of parsing: options to run with, or an exit code (help printed, or an error).</summary>
    public readonly record struct Outcome(HostOptions? Options, int ExitCode, string? Error);

    /// <summary>
    /// The options are locals that the read delegate captures, so read must be given a ParseResult
    /// from the root returned by the same call. The delegate reports errors through its Outcome and
    /// leaves printing them to Parse.
    /// </summary>
    public static RootCommand Build(out Func<ParseResult, Outcome> read)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the preference store, the save file and the screenshot (default: the platform's data folder).", HelpName = "DIR" };
        // This default and the one of --window are repeated in Given's initialisers, because
        // ReadCommon never comes through here. Change both places together, or the two parsers
        // will disagree.
        var platform = new Option<string>("--platform") { Description = "The phone the desktop stands in for.", HelpName = "android|iphone|desktop", DefaultValueFactory = _ => "android" };
        platform.AcceptOnlyFromAmong("android", "iphone", "desktop");
        var lang = new Option<string?>("--lang") { Description = "The system language the game sees: " + string.Join(", ", Languages) + ". Default: the system's; another value gives a warning and en-US.", HelpName = "LANGUAGE" };
        var window = new Option<string>("--window") { Description = $"Window size in pixels, at least {MinWidth}x{MinHeight}.", HelpName = "WxH", DefaultValueFactory = _ => "540x960" };
        var dev = new Option<bool>("--dev") { Description = "Developer mode of the game root." };
        var showLog = new Option<bool>("--show-log") { Description = "Write every console line to stdout (warnings and errors go to stderr always)." };
        var exitAfter = new Option<string?>("--exit-after") { Description = "Close the window after this many seconds of real time.", HelpName = "SECONDS" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write the last frame as a PNG of the window's size to FILE at exit.", HelpName = "FILE" };
        var script = new Option<string?>("--script") { Description = "Timed inputs, one a line: SECONDS ACTION, where ACTION is 'key NAME', 'type TEXT', 'down X Y', 'up X Y', 'move X Y' or 'click X Y' (window pixels, origin top left); '#' starts a comment.", HelpName = "FILE" };
        var autopilot = new Option<bool>("--autopilot") { Description = "Let the game drive itself." };
        // Each --set takes a single value: in "--set a b" the "b" is a stray argument and an
        // error, so two switches need "--set a --set b".
        var set = new Option<string[]>("--set") { Description = "A developer switch of the game root, by name (repeatable); an unknown name gives a warning and is left out:" + string.Concat(RunScreens.Switches.Select(x => "\n  " + x.name.PadRight(15) + x.meaning)), HelpName = "NAME[=VALUE]", AllowMultipleArgumentsPerToken = false };
        var testScene = new Option<bool>("--test-scene") { Description = "Run the host's test scene (art, sound, fonts and input) instead of the game." };
        var gallery = new Option<bool>("--gallery") { Description = "Run the component gallery (panels, dialogs, toasts, loading overlay, touch, widgets, floating texts, ...) instead of the game; Left and Right turn its pages." };
        var frameReport = new Option<bool>("--frame-report") { Description = "At exit, print the run's frame figures: allocation per frame once warm, collections during play, and the longest frames' CPU work with what happened in them." };
        var bench = new Option<int?>("--bench-frames") { Description = "Measure N frames of the scene with vsync off against N frames of a bare raylib loop drawing the same quads and texts (in alternating blocks), print the figures and exit.", HelpName = "N" };

        var root = new RootCommand("Skerry Dash: a one-thumb portrait driving game. Settings: the packaged ones, overridden by " + DataRoot.UserSettingsFile() + " when it exists.")
        {
            dataDir, platform, lang, window, dev, showLog, exitAfter, screenshot, script, autopilot, set, testScene, gallery, bench, frameReport,
        };

        read = r =>
        {
            // Several errors are joined with line breaks here; Parse later turns the breaks into
            // "; " to keep the message on one line.
            if (r.Errors.Count > 0)
                return new Outcome(null, 2, string.Join(Environment.NewLine, r.Errors.Select(e => e.Message)));
            if (r.Action is HelpAction)
            {
                // Invoking the result is what prints the help. The Outcome that follows has
                // neither options nor an error, and exit code 0 marks it as a success.
                r.Invoke();
                return new Outcome(null, 0, null);
            }
            if (r.Action != null && r.Action is not HelpAction && r.CommandResult.Command != root)
                return new Outcome(null, 2, "unexpected command");
            // GetValue gives the option's default when it was not on the command line: null for
            // the nullable ones, false for the flags, and the factory's text for --platform and
            // --window.
            var g = new Given
            {
                DataDir = r.GetValue(dataDir), Platform = r.GetValue(platform), Lang = r.GetValue(lang), Window = r.GetValue(window),
                Dev = r.GetValue(dev), ShowLog = r.GetValue(showLog), ExitAfter = r.GetValue(exitAfter), Screenshot = r.GetValue(screenshot),
                Script = r.GetValue(script), Autopilot = r.GetValue(autopilot), TestScene = r.GetValue(testScene), Gallery = r.GetValue(gallery),
                BenchFrames = r.GetValue(bench), FrameReport = r.GetValue(frameReport),
            };
            g.Set.AddRange(r.GetValue(set) ?? Array.Empty<string>());
            return Check(g);
        };
        return root;
    }

    /// <summary>The options' values as the command line gave them, before they are checked.</summary>
    internal sealed class Given
    {
        /// <summary>
        /// Null means the option was not given, which Check treats differently from an empty value:
        /// no --data-dir selects the default folder, an empty one is an error.
        /// </summary>
        public string? DataDir, Lang, ExitAfter, Screenshot, Script;
        public string? Platform = "android", Window = "540x960";
        public bool Dev, ShowLog, Autopilot, TestScene, Gallery, FrameReport;
        public int? BenchFrames;
        /// <summary>
        /// Kept in command-line order, so when a switch is named twice the later value wins in
        /// Check.
        /// </summary>
        public readonly List<string> Set = new();
    }

    /// <summary>Checks the values given and makes the host's options of them (both parsers end here).</summary>
    static Outcome Check(Given g)
    {
        var o = new HostOptions();
        try
        {
            o.Platform = g.Platform switch
            {
                "iphone" => RuntimePlatform.IPhonePlayer,
                "desktop" => RuntimePlatform.Desktop,
                _ => RuntimePlatform.Android,
            };
            var l = g.Lang;
            if (l != null)
            {
                if (!IsCultureName(l)) throw new UsageException($"--lang: '{Quote(l)}' is not a culture name such as ko-KR or en-US");
                var offered = Array.Find(Languages, x => string.Equals(x, l, StringComparison.OrdinalIgnoreCase));
                if (offered == null) o.Warnings.Add($"--lang: '{l}' is not one of {string.Join(", ", Languages)}; playing in {Languages[0]}");
                o.Language = offered ?? Languages[0];
            }
            else o.Language = SystemLanguage();

            var w = g.Window ?? "540x960";
            if (!TryWindowSize(w, out var width, out var height)) throw new UsageException($"--window: '{w}' is not WIDTHxHEIGHT, such as 540x960");
            o.WindowWidth = width;
            o.WindowHeight = height;
            if (o.WindowWidth < MinWidth || o.WindowHeight < MinHeight || o.WindowWidth > MaxSide || o.WindowHeight > MaxSide)
                throw new UsageException($"--window: {w} is outside {MinWidth}x{MinHeight} .. {MaxSide}x{MaxSide}");

            o.Dev = g.Dev;
            o.ShowLog = g.ShowLog;
            o.Autopilot = g.Autopilot;
            o.TestScene = g.TestScene;
            o.Gallery = g.Gallery;
            if (o.TestScene && o.Gallery) throw new UsageException("--test-scene and --gallery: choose one scene");
            // Read here, not by the parser: in some cultures "1,5" would pass as 15.
            var eaText = g.ExitAfter;
            if (eaText != null)
            {
                if (!double.TryParse(eaText, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out var e))
                    throw new UsageException($"--exit-after: '{Quote(eaText)}' is not a number of seconds such as 2 or 1.5");
                if (double.IsNaN(e) || e <= 0 || e > 86400 * 7) throw new UsageException($"--exit-after: {Quote(eaText)} must be a positive number of seconds, at most a week");
                o.ExitAfter = e;
            }
            var bf = g.BenchFrames;
            if (bf is { } b && (b < 10 || b > 1_000_000)) throw new UsageException($"--bench-frames: {b} must be between 10 and 1000000");
            o.BenchFrames = bf;
            o.FrameReport = g.FrameReport;

            var shot = g.Screenshot;
            if (shot != null)
            {
                if (shot.Length == 0) throw new UsageException("--screenshot: empty file name");
                o.Screenshot = FullPath(shot, "--screenshot");
                if (Directory.Exists(o.Screenshot) || shot.EndsWith('/') || shot.EndsWith(Path.DirectorySeparatorChar))
                    throw new UsageException($"--screenshot: '{Quote(shot)}' is a folder, not a file name");
                var dir = Path.GetDirectoryName(o.Screenshot);
                if (dir != null && !Directory.Exists(dir)) throw new UsageException($"--screenshot: folder '{Quote(dir)}' does not exist");
            }

            var dd = g.DataDir;
            if (dd != null && dd.Length == 0) throw new UsageException("--data-dir: empty folder name");
            o.DataDir = dd != null ? FullPath(dd, "--data-dir") : DataRoot.Default();
            try { Directory.CreateDirectory(o.DataDir); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                throw new UsageException($"--data-dir: cannot create '{Quote(o.DataDir)}': {ex.Message}");
            }

            var sc = g.Script;
            if (sc != null) o.Script = Script.Parse(ScriptFile.ReadLines(sc), Path.GetFileName(sc));

            if (o.Dev) o.Switches["dev"] = "true";
            if (o.ShowLog) o.Switches["show-log"] = "true";
            foreach (var s in g.Set)
            {
                if (!TrySwitch(s, out var name, out var value)) throw new UsageException($"--set: '{Quote(s)}' is not NAME or NAME=VALUE");
                if (!RunScreens.IsSwitch(name))
                {
                    o.Warnings.Add($"--set: no switch named '{name}'; it is left out (--help lists the switches)");
                    continue;
                }
                o.Switches[name] = value ?? "true";
            }
        }
        catch (UsageException ex)
        {
            return new Outcome(null, 2, ex.Message);
        }
        return new Outcome(o, 0, null);
    }

    /// <summary>Parses the arguments; prints help or the error itself, on one line.</summary>
    public static Outcome Parse(string[] args)
    {
        var outcome = Read(args);
        // Warnings accompany a usable result and do not change the exit code. After help, both
        // Options and Error are null, so neither branch prints.
        if (outcome.Options != null)
            foreach (var w in outcome.Options.Warnings) Console.Error.WriteLine("skerry-dash: warning: " + w);
        if (outcome.Error != null)
            Console.Error.WriteLine("skerry-dash: " + outcome.Error.ReplaceLineEndings("; ") + " (try 'skerry-dash --help')");
        return outcome;
    }

    /// <summary>Parses the arguments without printing anything but the help.</summary>
    internal static Outcome Read(string[] args)
    {
        try
        {
            // Only null leads to the full parser. An Outcome holding an error from Check is final
            // and is not tried again.
            return ReadCommon(args) ?? ReadFull(args);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or FormatException or OverflowException)
        {
            // Quote cuts the message to 80 characters and replaces its line breaks, so a long
            // system message may arrive shortened.
            return new Outcome(null, 2, Quote(e.Message));
        }
    }

    // Kept out of Read: the full parser's library is then loaded only when it is used.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    internal static Outcome ReadFull(string[] args)
    {
        var root = Build(out var read);
        // An argument such as "@FILE" is taken as it stands: no file is read in place of it.
        return read(root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null }));
    }

    /// <summary>
    /// The usual command line read without the full parser, whose first use costs the start some 40 ms:
    /// known options only, each at most once (--set as often as wanted), each value a plain word. Null for
    /// anything else (help, an unknown or repeated option, a value the full parser might take for an
    /// option or a help request), which the full parser then reads with its own messages.
    /// </summary>
    internal static Outcome? ReadCommon(string[] args)
    {
        var g = new Given();
        var seen = new List<string>(args.Length);
        for (int i = 0; i < args.Length; i++)
        {
            var name = args[i];
            // Only option names enter the list, since values are stepped over below. A file called
            // "--dev" could not confuse it either, as PlainValue refuses a leading dash.
            if (seen.Contains(name) && name != "--set") return null;
            seen.Add(name);
            switch (name)
            {
                // For a flag, continue goes straight to the next argument; the options with a
                // value use break to leave the switch and reach the value reading below.
                case "--dev": g.Dev = true; continue;
                case "--show-log": g.ShowLog = true; continue;
                case "--autopilot": g.Autopilot = true; continue;
                case "--test-scene": g.TestScene = true; continue;
                case "--gallery": g.Gallery = true; continue;
                case "--frame-report": g.FrameReport = true; continue;
                case "--data-dir" or "--platform" or "--lang" or "--window" or "--exit-after" or "--screenshot" or "--script" or "--set" or "--bench-frames":
                    break;
                // Joined forms such as "--lang=ko-KR" end here too, since the whole word is
                // compared, and are left to the full parser.
                default: return null;
            }
            // The length test comes first and guards the index: an option at the very end has no
            // value, and the full parser words the complaint.
            if (i + 1 == args.Length || !PlainValue(args[i + 1])) return null;
            var value = args[++i];
            switch (name)
            {
                case "--data-dir": g.DataDir = value; break;
                case "--platform":
                    if (value is not ("android" or "iphone" or "desktop")) return null;
                    g.Platform = value;
                    break;
                case "--lang": g.Lang = value; break;
                case "--window": g.Window = value; break;
                case "--exit-after": g.ExitAfter = value; break;
                case "--screenshot": g.Screenshot = value; break;
                case "--script": g.Script = value; break;
                case "--set": g.Set.Add(value); break;
                case "--bench-frames":
                    // Nine digits give at most 999999999, which fits an int, so the sum below
                    // cannot overflow. "120" builds up as 1, 12, 120; a sign or any other
                    // character hands the line to the full parser.
                    if (value.Length > 9) return null;
                    int n = 0;
                    foreach (var c in value)
                    {
                        if (c is < '0' or > '9') return null;
                        n = n * 10 + (c - '0');
                    }
                    g.BenchFrames = n;
                    break;
            }
        }
        return Check(g);
    }

    /// <summary>
    /// A value no parser could read as anything else: not empty, not like an option ("-x"), a response
    /// file ("@x"), a directive ("[x]") or the help ("/h", "/?", also with ":x" or "=x" after it).
    /// </summary>
    static bool PlainValue(string v)
    {
        // The empty test must stay first, as v[0] would throw on an empty string.
        if (v.Length == 0 || v[0] is '-' or '@' or '[') return false;
        // Only the exact help forms are refused, so absolute paths remain plain: "/home/x" has 'o'
        // as its third character and passes, "/h" and "/?:x" do not.
        if (v.Length >= 2 && v[0] == '/' && v[1] is ('h' or '?') && (v.Length == 2 || v[2] is ':' or '=')) return false;
        return true;
    }

    static string FullPath(string path, string option)
    {
        // Relative paths are resolved against the current directory. Failures become a
        // UsageException that names the option, which Check turns into exit code 2.
        try { return Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new UsageException($"{option}: '{Quote(path)}' is not a usable path: {e.Message}");
        }
    }

    /// <summary>
    /// Text from the command line or a file as it may stand in a message: at most 80 characters, control
    /// characters shown as '?', so that one line stays one line and a terminal is not driven by it.
    /// </summary>
    public static string Quote(string text, int max = 80)
    {
        var sb = new System.Text.StringBuilder(Math.Min(text.Length, max) + 1);
        foreach (var c in text)
        {
            // Tested before appending, so a text of exactly 80 characters stays whole, while one
            // of 81 gives 80 characters and the ellipsis; hence the extra one in the capacity.
            if (sb.Length == max) { sb.Append('…'); break; }
            sb.Append(char.IsControl(c) ? '?' : c);
        }
        return sb.ToString();
    }

    /// <summary>The system's UI language as a culture name; en-US when it has none.</summary>
    static string SystemLanguage()
    {
        var name = CultureInfo.CurrentUICulture.Name;
        if (string.IsNullOrEmpty(name))
        {
            // LANG=ko_KR.UTF-8 style when .NET runs with invariant globalization.
            var env = Environment.GetEnvironmentVariable("LC_ALL") ?? Environment.GetEnvironmentVariable("LANG") ?? "";
            var core = env.Split('.', '@')[0].Replace('_', '-');
            name = IsCultureName(core) && core != "C" && core != "POSIX" ? core : "en-US";
        }
        return name;
    }
}
