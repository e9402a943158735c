using SkerryDash.Scenes;

namespace SkerryDash.Desktop.Sounds;

/// <summary>
/// The sounds of the start-up intro, synthesized in the manner of the run's effects: a small engine rolling
/// in and a bright two-note chime as the title lands. Levels match the other effects.
/// </summary>
internal static class EffectSounds
{
    const float Rate = SoundBook.SampleRate;

    public static void Register(SoundBook book)
    {
        var e = RunScreens.EffectClips;
        book.Add(e[6], RollIn);
        book.Add(e[7], TitleDrop);
    }

    /// <summary>A little engine coming closer: a buzzing low tone rising in pitch and loudness, over tyre hiss.</summary>
    static void RollIn(float[] pcm)
    {
        float len = pcm.Length / Rate;
        double phase = 0;
        for (int i = 0; i < pcm.Length; i++)
        {
            float t = i / Rate;
            float u = t / len;
            // The engine's firing rate climbs as the car speeds up, then eases off as it stops.
            float f = 55 + 70 * MathF.Sin(MathF.PI * MathF.Min(1, u * 1.15f)) + 6 * MathF.Sin(2 * MathF.PI * 9 * t);
            phase += f / Rate;
            double p = phase - Math.Floor(phase);
            // A narrow pulse with a soft edge: a buzzy, small engine.
            float s = (float)(p < 0.28 ? Math.Sin(Math.PI * p / 0.28) : -0.35);
            float env = MathF.Min(1, t / 0.12f) * MathF.Min(1, (len - t) / 0.3f) * (0.45f + 0.55f * MathF.Sin(MathF.PI * MathF.Min(1, u * 1.1f)));
            pcm[i] += 0.2f * env * s;
        }
        Synth.Noise(pcm, 0, len, 0.09f, 0.35f, seed: 21);
    }

    /// <summary>The title landing: a soft thump, then a bright rising fifth that rings out.</summary>
    static void TitleDrop(float[] pcm)
    {
        Bell(pcm, 0, 0.18f, 180, 90, 0.35f, 20);
        Bell(pcm, 0.04f, 0.5f, Synth.Note(3), Synth.Note(3), 0.2f, 6);      // C5
        Bell(pcm, 0.16f, 0.64f, Synth.Note(10), Synth.Note(10), 0.22f, 4.5f); // G5
        Bell(pcm, 0.16f, 0.64f, Synth.Note(22), Synth.Note(22), 0.05f, 7);   // G6, a sparkle on top
    }

    static void Bell(float[] pcm, float start, float length, float freqFrom, float freqTo, float amp, float decay)
    {
        int i0 = Math.Max(0, (int)(start * Rate)), i1 = Math.Min(pcm.Length, (int)((start + length) * Rate));
        double phase = 0;
        for (int i = i0; i < i1; i++)
        {
            float t = (i - i0) / Rate;
            float f = freqFrom * MathF.Pow(freqTo / freqFrom, t / length);
            phase += f / Rate;
            float env = MathF.Min(1, t / 0.003f) * MathF.Exp(-t * decay) * MathF.Min(1, (length - t) / 0.01f);
            pcm[i] += amp * env * (float)Math.Sin(2 * Math.PI * phase);
        }
    }
}
