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

    public void Add(string name, float seconds, Synthesizer synth)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(seconds > 0) || seconds > 600) throw new ArgumentOutOfRangeException(nameof(seconds), $"clip '{name}' needs 0 < seconds <= 600");
        if (!_entries.TryAdd(name, new Entry(name, seconds, synth)))
            throw new InvalidOperationException($"clip '{name}' is synthesized twice");
    }

    public static SoundBook CreateDefault()
    {
        var book = new SoundBook();
        TestSounds.Register(book);
        GameSounds.Register(book);
        RunSounds.Register(book);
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

public enum Waveform { Sine, Square, Triangle, Saw }

/// <summary>Small building blocks for synthesizers; each adds into the buffer.</summary>
public static class Synth
{
    const float Rate = SoundBook.SampleRate;

    static float Osc(Waveform w, double phase)
    {
        double p = phase - Math.Floor(phase);
        return w switch
        {
            Waveform.Sine => (float)Math.Sin(2 * Math.PI * p),
            Waveform.Square => p < 0.5 ? 1f : -1f,
            Waveform.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
            _ => (float)(2 * p - 1),
        };
    }

    /// <summary>An attack-decay envelope: rises over <paramref name="attack"/> s and falls to 0 at the end.</summary>
    public static float Envelope(float t, float length, float attack = 0.005f, float release = 0.05f)
    {
        if (t < 0 || t > length) return 0;
        float a = attack > 0 ? Math.Min(1, t / attack) : 1;
        float r = release > 0 ? Math.Min(1, (length - t) / release) : 1;
        return a * r;
    }

    /// <summary>A tone gliding from <paramref name="freqFrom"/> to <paramref name="freqTo"/> Hz.</summary>
    public static void Tone(float[] pcm, float start, float length, float freqFrom, float freqTo, float amp, Waveform wave = Waveform.Sine, float release = 0.05f)
    {
        int i0 = Math.Max(0, (int)(start * Rate)), i1 = Math.Min(pcm.Length, (int)((start + length) * Rate));
        double phase = 0;
        for (int i = i0; i < i1; i++)
        {
            float t = (i - i0) / Rate;
            float f = freqFrom + (freqTo - freqFrom) * (t / length);
            phase += f / Rate;
            pcm[i] += amp * Envelope(t, length, 0.004f, release) * Osc(wave, phase);
        }
    }

    /// <summary>Noise (seeded, so every run sounds the same) with a simple low-pass.</summary>
    public static void Noise(float[] pcm, float start, float length, float amp, float lowPass = 0.3f, int seed = 1)
    {
        var rng = new Random(seed);
        int i0 = Math.Max(0, (int)(start * Rate)), i1 = Math.Min(pcm.Length, (int)((start + length) * Rate));
        float y = 0;
        for (int i = i0; i < i1; i++)
        {
            float t = (i - i0) / Rate;
            y += lowPass * ((float)(rng.NextDouble() * 2 - 1) - y);
            pcm[i] += amp * y * Envelope(t, length, 0.002f, length * 0.8f);
        }
    }

    /// <summary>Frequency of a note: semitones from A4 (440 Hz).</summary>
    public static float Note(int semitonesFromA4) => 440f * MathF.Pow(2, semitonesFromA4 / 12f);
}
