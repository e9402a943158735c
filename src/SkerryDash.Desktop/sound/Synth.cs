namespace SkerryDash.Desktop.Sounds;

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
