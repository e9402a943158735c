using SkerryDash.Platform;

namespace SkerryDash.Desktop.Sounds;

/// <summary>Writes a clip's samples: mono float PCM in -1..1 at <see cref="SoundBook.SampleRate"/>.</summary>
public delegate void Synthesizer(float[] pcm);

/// <summary>
/// Clip name → (seconds, synthesizer). The host synthesizes every clip once, at start, and hands the
/// samples to the audio device. Synthesizers are plain C#: a test can run one and read its samples.
/// </summary>
public sealed class SoundBook
{
    public const int SampleRate = 44100;

    public readonly record struct Entry(string Name, float Seconds, Synthesizer Synth);

    readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    public IEnumerable<string> Names => _entries.Keys;
    public bool Has(string name) => _entries.ContainsKey(name);
    /// <summary>The registered length of a clip, or null when nothing synthesizes it.</summary>
    public float? SecondsOf(string name) => _entries.TryGetValue(name, out var e) ? e.Seconds : null;

    public void Add(string name, float seconds, Synthesizer synth)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(seconds > 0) || seconds > 600) throw new ArgumentOutOfRangeException(nameof(seconds), $"clip '{name}' needs 0 < seconds <= 600");
        if (!_entries.TryAdd(name, new Entry(name, seconds, synth)))
            throw new InvalidOperationException($"clip '{name}' is synthesized twice");
    }

    /// <summary>Registers the synthesizer of a clip a scene declares: the name and length are the declaration's.</summary>
    public void Add((string name, float seconds) clip, Synthesizer synth) => Add(clip.name, clip.seconds, synth);

    public static SoundBook CreateDefault()
    {
        var book = new SoundBook();
        TestSounds.Register(book);
        GameSounds.Register(book);
        RunSounds.Register(book);
        EffectSounds.Register(book);
        return book;
    }

    /// <summary>
    /// The clip's samples, clamped to -1..1. An unknown name (or a failing synthesizer) gives silence of
    /// <paramref name="fallbackSeconds"/> and one warning per name.
    /// </summary>
    public float[] Synthesize(string name, float fallbackSeconds = 0.1f)
    {
        if (_entries.TryGetValue(name, out var e))
        {
            var pcm = new float[Math.Max(1, (int)(e.Seconds * SampleRate))];
            try
            {
                e.Synth(pcm);
                for (int i = 0; i < pcm.Length; i++)
                {
                    var v = pcm[i];
                    pcm[i] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
                }
                return pcm;
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                WarnOnce(name, $"sound: synthesizer of clip '{name}' failed ({ex.GetType().Name}: {ex.Message}); it stays silent");
                return new float[pcm.Length];
            }
        }
        WarnOnce(name, $"sound: no synthesizer for clip '{name}'; it stays silent");
        return new float[Math.Max(1, (int)(Math.Clamp(fallbackSeconds, 0.01f, 600f) * SampleRate))];
    }

    void WarnOnce(string name, string text)
    {
        bool first;
        lock (_warned) first = _warned.Add(name);
        if (first) Debug.LogWarning(text);
    }
}
