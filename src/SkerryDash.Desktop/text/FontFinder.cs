using System.Diagnostics;

namespace SkerryDash.Desktop.Text;

/// <summary>A face of a font file, as fontconfig lists it.</summary>
public sealed record FontFace(string File, int Index, string Family, string Style, string[] Langs);

/// <summary>The scripts the game writes in, with the fontconfig language each needs.</summary>
public enum WritingSystem { Latin, Korean, Japanese, SimplifiedChinese, TraditionalChinese }

/// <summary>Finds a system font for each script through fontconfig (fc-list), once per run.</summary>
public static class FontFinder
{
    /// <summary>
    /// Choose compares these with a face's declared languages, ignoring case. Latin takes the
    /// default branch, so declaring English is what qualifies a Latin face.
    /// </summary>
    public static string LangOf(WritingSystem s) => s switch
    {
        WritingSystem.Korean => "ko",
        WritingSystem.Japanese => "ja",
        WritingSystem.SimplifiedChinese => "zh-cn",
        WritingSystem.TraditionalChinese => "zh-tw",
        _ => "en",
    };

    /// <summary>
    /// Choose looks for this at the end of a family name, as in "Noto Sans CJK JP". An empty tag
    /// also tells it that the script is Latin.
    /// </summary>
    static string RegionTag(WritingSystem s) => s switch
    {
        WritingSystem.Korean => "KR",
        WritingSystem.Japanese => "JP",
        WritingSystem.SimplifiedChinese => "SC",
        WritingSystem.TraditionalChinese => "TC",
        _ => "",
    };

    /// <summary>Every face fontconfig knows, or an empty list when fc-list is missing or fails.</summary>
    public static List<FontFace> ListFaces()
    {
        var list = new List<FontFace>();
        try
        {
            var psi = new ProcessStartInfo("fc-list")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("--format");
            psi.ArgumentList.Add("%{file}\t%{index}\t%{family[0]}\t%{style[0]}\t%{lang}\n");
            var p = Process.Start(psi);
            if (p == null) return list;
            // Read as plain files: the pipes' own streams read through the sockets library (and start its
            // thread), which nothing else of the start needs.
            var errors = PlainReader(p.StandardError);
            // Drained meanwhile, so that a talkative fc-list never waits on a full pipe.
            var drained = Task.Run(() =>
            {
                try { errors.ReadToEnd(); }
                catch (IOException) { }
            });
            try
            {
                using var output = PlainReader(p.StandardOutput);
                bool late = false;
                string text;
                using (new Timer(_ => { Volatile.Write(ref late, true); try { p.Kill(); } catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { } }, null, 5000, Timeout.Infinite))
                    text = output.ReadToEnd();
                if (!Volatile.Read(ref late) && p.WaitForExit(5000)) Parse(text, list);
            }
            finally
            {
                // The process closes the descriptors both readers read: let go only once both reads are over.
                if (drained.Wait(5000)) p.Dispose();
            }
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
        }
        return list;
    }

    /// <summary>A reader of a child's redirected stream through a file stream on its descriptor (left to the process to close).</summary>
    static StreamReader PlainReader(StreamReader redirected)
    {
        var pipe = (System.IO.Pipes.PipeStream)redirected.BaseStream;
        var handle = new Microsoft.Win32.SafeHandles.SafeFileHandle(pipe.SafePipeHandle.DangerousGetHandle(), ownsHandle: false);
        return new StreamReader(new FileStream(handle, FileAccess.Read, 1), redirected.CurrentEncoding);
    }

    static void Parse(string text, List<FontFace> list)
    {
        foreach (var line in text.Split('\n'))
        {
            var f = line.Split('\t');
            if (f.Length < 5 || f[0].Length == 0) continue;
            if (!int.TryParse(f[1], out var idx)) idx = 0;
            list.Add(new FontFace(f[0], idx, f[2], f[3], f[4].Split('|', StringSplitOptions.RemoveEmptyEntries)));
        }
    }

    /// <summary>The best face for a script: a regular (or a bold) sans face that declares the language.</summary>
    public static FontFace? Choose(IEnumerable<FontFace> faces, WritingSystem script, bool bold = false)
    {
        var lang = LangOf(script);
        var region = RegionTag(script);
        FontFace? best = null;
        // Starts below any real score, so a face with a negative total can still win; null comes
        // back only when no face passes the filters.
        int bestScore = int.MinValue;
        foreach (var f in faces)
        {
            if (!f.Langs.Contains(lang, StringComparer.OrdinalIgnoreCase)) continue;
            var ext = Path.GetExtension(f.File).ToLowerInvariant();
            if (ext is not (".ttf" or ".otf" or ".ttc")) continue;
            int score = 0;
            var fam = f.Family;
            var style = f.Style;
            if (bold)
            {
                // For bold the style must match exactly: "Bold Italic" or "SemiBold" is skipped,
                // so the result can be null where a regular face exists.
                if (!style.Equals("Bold", StringComparison.OrdinalIgnoreCase)) continue;
                score += 20;
            }
            else if (style.Equals("Regular", StringComparison.OrdinalIgnoreCase) || style.Equals("Book", StringComparison.OrdinalIgnoreCase)) score += 20;
            else if (style.Contains("Bold", StringComparison.OrdinalIgnoreCase) || style.Contains("Italic", StringComparison.OrdinalIgnoreCase) || style.Contains("Oblique", StringComparison.OrdinalIgnoreCase)) score -= 20;
            else score -= 5;
            // The name tests are independent and add up. For Latin, "DejaVu Sans" in Book scores
            // 20 + 6 + 3 = 29, while "Noto Sans CJK JP" in Regular scores 20 + 6 - 25 + 3 = 4.
            if (fam.Contains("Mono", StringComparison.OrdinalIgnoreCase)) score -= 15;
            if (fam.Contains("Serif", StringComparison.OrdinalIgnoreCase) || fam.Contains("Ming", StringComparison.OrdinalIgnoreCase)) score -= 8;
            if (fam.Contains("Sans", StringComparison.OrdinalIgnoreCase) || fam.Contains("Gothic", StringComparison.OrdinalIgnoreCase)) score += 6;
            if (fam.Contains("Condensed", StringComparison.OrdinalIgnoreCase) || fam.Contains("Light", StringComparison.OrdinalIgnoreCase) || fam.Contains("Math", StringComparison.OrdinalIgnoreCase)) score -= 10;
            // CJK faces carry Latin too, but a Latin face draws it better.
            if (region.Length == 0 && fam.Contains("CJK", StringComparison.Ordinal)) score -= 25;
            // Outweighs the other name tests: for Japanese, "Noto Sans Mono CJK JP" in Regular
            // reaches 44, while "Noto Sans CJK KR" stays at 29.
            if (region.Length > 0 && fam.EndsWith(" " + region, StringComparison.Ordinal)) score += 30;
            if (fam.StartsWith("Noto", StringComparison.Ordinal) || fam.StartsWith("DejaVu", StringComparison.Ordinal)) score += 3;
            // Equal scores go to the ordinally smaller path, so the choice between files does not
            // hang on the order fc-list prints them in.
            if (score > bestScore || (score == bestScore && best != null && string.CompareOrdinal(f.File, best.File) < 0))
            {
                best = f; bestScore = score;
            }
        }
        return best;
    }

    /// <summary>Scripts in the order their fonts should be tried for a system language.</summary>
    public static WritingSystem[] Order(string language)
    {
        var l = language.ToLowerInvariant();
        // Ordinal: a language tag is ASCII, and a culture's comparison would open ICU's collator for it
        // (a megabyte resident) where nothing else of the start needs one.
        bool Is(string prefix) => l.StartsWith(prefix, StringComparison.Ordinal);
        WritingSystem first =
            Is("ko") ? WritingSystem.Korean :
            Is("ja") ? WritingSystem.Japanese :
            Is("zh-tw") || Is("zh-hk") || Is("zh-mo") || Is("zh-hant") ? WritingSystem.TraditionalChinese :
            Is("zh") ? WritingSystem.SimplifiedChinese :
            WritingSystem.Latin;
        var rest = new[] { WritingSystem.Latin, WritingSystem.Korean, WritingSystem.Japanese, WritingSystem.SimplifiedChinese, WritingSystem.TraditionalChinese };
        return rest.Where(s => s == first).Concat(rest.Where(s => s != first)).ToArray();
    }
}
