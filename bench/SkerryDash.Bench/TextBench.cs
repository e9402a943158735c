/*
 * Times text lookup, language change and label updates on one headless scene that Setup builds
 * once. The benchmarks share its labels, string builder and two counters: _next picks the next
 * language or text, and _metres supplies the next distance. Stepping these on every call makes
 * each operation work on a value that differs from the one before. Most benchmarks return a string
 * or a length so that their work has a used result.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using SkerryDash.Platform;
using SkerryDash.Text;

namespace SkerryDash.Bench;

/// <summary>
/// Localized text, headless: one lookup through the table parser, and a language change with 200 bound
/// labels (each re-applies its font and re-reads its text), with and without writing the preference store;
/// a label's text change read into its layout's code points, and the distance label's number written in place.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class TextBench
{
    HeadlessHost _host = null!;
    Localize _localize = null!;
    /// <summary>
    /// Stepped through in order, so neighbouring calls never ask for the same language twice
    /// running, also when the cycle wraps from English to Korean.
    /// </summary>
    readonly Local[] _cycle = { Local.Korean, Local.Japanese, Local.ChineseSimplified, Local.ChineseTraditional, Local.English };
    int _next;
    static readonly string[] Keys = Enum.GetNames<TextUnit.defaults>();
    readonly List<OrbLabel> _labels = new();
    UILabel _distance = null!, _changing = null!;
    readonly OrbStringBuilder _sb = new();
    readonly TextRuns _distanceRuns = new(), _changingRuns = new();
    int _metres;
    /// <summary>
    /// One text with colour markup and one without, so alternating between them covers both kinds.
    /// </summary>
    static readonly string[] Texts = { "[FFD040]NEW BEST[-] 1234 m", "GAME OVER" };

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(language: "ja-JP");
        _host.Build(() =>
        {
            new GameObject("TextParser").AddComponent<TextParser>();
            _localize = new GameObject("Localize").AddComponent<Localize>();
            _localize.uFonts = new[] { new Font("sans"), new Font("sans-ja", "ja-JP") };
            var ui = new GameObject("UI Root");
            ui.AddComponent<UIRoot>();
            for (int i = 0; i < 200; i++)
            {
                var obj = new GameObject("Label" + i, ui.transform);
                obj.AddComponent<UILabel>();
                var l = obj.AddComponent<OrbLabel>();
                l.isStaticText = true;
                l.fileName = StringFileName.defaults;
                // The keys repeat once they run out, so 200 labels can be bound whatever the
                // number of names in the enum.
                l.key = Keys[i % Keys.Length];
                if (l.key == nameof(TextUnit.defaults.severErrorMessage)) l.parameters = new object[] { "timeout" };
                _labels.Add(l);
            }
            _distance = new GameObject("Distance", ui.transform).AddComponent<UILabel>();
            _changing = new GameObject("Changing", ui.transform).AddComponent<UILabel>();
        });
        // One frame runs before measuring, so the scene's first step is not part of any figure.
        _host.Step();
        _host.KeepLog = false;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "TextParser.GetStr, one lookup")]
    public string Lookup() => TextParser.GetStr(StringFileName.defaults, "severErrorMessage");

    [Benchmark(Description = "LocalChange with 200 bound labels (store written to disk)")]
    public void ChangeLanguage() => _localize.LocalChange(_cycle[_next++ % _cycle.Length]);

    [Benchmark(Description = "200 bound labels re-read (the change event alone)")]
    public void RebindLabels()
    {
        // Stores the language directly instead of going through LocalChange, and does so before
        // the labels are reset. This call and the enum's ToString are part of the figure.
        PlayerPrefs.SetString(Localize.currentLanKey, _cycle[_next++ % _cycle.Length].ToString());
        // What the change event calls on every bound label.
        foreach (var l in _labels) l.ResetText();
    }

    [Benchmark(Description = "Label text change, read into its code points")]
    public int ChangeLabelText()
    {
        // The lowest bit alternates the index 0, 1, 0, 1, so the label is given a different text
        // on each call.
        _changing.text = Texts[_next++ & 1];
        _changingRuns.Read(_changing.textSpan);
        return _changingRuns.Length;
    }

    [Benchmark(Description = "Distance update, number written in place and read")]
    public int UpdateDistance()
    {
        // The number grows before use, so the first call writes 1 and no two neighbouring calls
        // show the same distance.
        _distance.SetText(_sb.join(++_metres, "m"));
        _distanceRuns.Read(_distance.textSpan);
        return _distanceRuns.Length;
    }

    /// <summary>
    /// Works on the texts alone: ParseColorRuns is called directly and no label is changed.
    /// </summary>
    [Benchmark(Description = "Label text change, split into runs of new texts (the way before)")]
    public int SplitLabelText() => UILabel.ParseColorRuns(Texts[_next++ & 1]).Count;

    [Benchmark(Description = "Distance update as a new text (the way before)")]
    public int DistanceAsNewText()
    {
        // The result of apend goes in through the text property, where UpdateDistance uses
        // SetText. Reading into TextRuns is not part of this figure.
        _distance.text = _sb.apend(++_metres, "m");
        return _distance.text.Length;
    }
}
