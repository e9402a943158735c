using SkerryDash.Scenes;

namespace SkerryDash.Desktop.Sounds;

/// <summary>
/// The six effects and the looping field tune, synthesized. Levels stay well below full scale so that a
/// handful of effects over the music do not clip.
/// </summary>
internal static class RunSounds
{
    const float Rate = SoundBook.SampleRate;

    public static void Register(SoundBook book)
    {
        var e = RunScreens.EffectClips;
        book.Add(e[0], Pop);
        book.Add(e[1], Tick);
        book.Add(e[2], StartChime);
        book.Add(e[3], Skid);
        book.Add(e[4], Crash);
        book.Add(e[5], Fanfare);
        book.Add(RunScreens.FieldTune, FieldTune);
    }

    /// <summary>A sine with an exponential decay, gliding in pitch; adds into the buffer.</summary>
    static void Bell(float[] pcm, float start, float length, float freqFrom, float freqTo, float amp, float decay, float attack = 0.003f)
    {
        int i0 = Math.Max(0, (int)(start * Rate)), i1 = Math.Min(pcm.Length, (int)((start + length) * Rate));
        double phase = 0;
        for (int i = i0; i < i1; i++)
        {
            float t = (i - i0) / Rate;
            float f = freqFrom * MathF.Pow(freqTo / freqFrom, t / length);
            phase += f / Rate;
            float env = MathF.Min(1, t / attack) * MathF.Exp(-t * decay) * MathF.Min(1, (length - t) / 0.01f);
            pcm[i] += amp * env * (float)Math.Sin(2 * Math.PI * phase);
        }
    }

    /// <summary>A soft pop: a short sine dropping fast in pitch.</summary>
    static void Pop(float[] pcm)
    {
        Bell(pcm, 0, 0.14f, 760, 240, 0.42f, 28, 0.002f);
        Bell(pcm, 0, 0.05f, 1500, 600, 0.08f, 60, 0.001f);
    }

    /// <summary>A clock tick: a very short woody click.</summary>
    static void Tick(float[] pcm)
    {
        Bell(pcm, 0, 0.05f, 2100, 1900, 0.32f, 90, 0.0005f);
        Bell(pcm, 0, 0.08f, 900, 850, 0.16f, 60, 0.0005f);
        Synth.Noise(pcm, 0, 0.012f, 0.12f, 0.6f, seed: 5);
    }

    /// <summary>A start chime: three rising bell notes, the last one held.</summary>
    static void StartChime(float[] pcm)
    {
        float[] notes = { Synth.Note(3), Synth.Note(7), Synth.Note(10 + 5) }; // C5, E5, A5
        Bell(pcm, 0.00f, 0.30f, notes[0], notes[0], 0.22f, 9);
        Bell(pcm, 0.09f, 0.30f, notes[1], notes[1], 0.22f, 9);
        Bell(pcm, 0.18f, 0.52f, notes[2], notes[2], 0.26f, 5);
        Bell(pcm, 0.18f, 0.52f, notes[2] * 2, notes[2] * 2, 0.06f, 8);
    }

    /// <summary>A tyre skid: a wavering squeal over road hiss.</summary>
    static void Skid(float[] pcm)
    {
        float len = 0.45f;
        int n = Math.Min(pcm.Length, (int)(len * Rate));
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / Rate;
            float f = 1250 - 380 * (t / len) + 40 * MathF.Sin(2 * MathF.PI * 23 * t);
            phase += f / Rate;
            float env = MathF.Min(1, t / 0.02f) * MathF.Min(1, (len - t) / 0.15f);
            // A little square in the squeal makes it rubbery rather than pure.
            var s = (float)Math.Sin(2 * Math.PI * phase);
            s = 0.8f * s + 0.2f * MathF.Sign(s);
            pcm[i] += 0.12f * env * s;
        }
        Synth.Noise(pcm, 0, len, 0.2f, 0.5f, seed: 11);
    }

    /// <summary>A crash: a low thump and a burst of crunching noise dying away.</summary>
    static void Crash(float[] pcm)
    {
        Bell(pcm, 0, 0.5f, 140, 38, 0.55f, 7, 0.001f);
        Synth.Noise(pcm, 0, 0.9f, 0.5f, 0.22f, seed: 3);
        Synth.Noise(pcm, 0.03f, 0.35f, 0.22f, 0.7f, seed: 4);
        // Bits of glass and metal.
        Bell(pcm, 0.05f, 0.25f, 2600, 2400, 0.05f, 18);
        Bell(pcm, 0.11f, 0.25f, 3300, 3100, 0.04f, 20);
    }

    /// <summary>A short fanfare: G4 C5 E5, then a held G5 chord.</summary>
    static void Fanfare(float[] pcm)
    {
        void Brass(float start, float len, int semis, float amp)
        {
            float f = Synth.Note(semis);
            Synth.Tone(pcm, start, len, f, f, amp, Waveform.Square, release: 0.08f);
            Synth.Tone(pcm, start, len, f * 2, f * 2, amp * 0.35f, Waveform.Triangle, release: 0.08f);
        }
        Brass(0.00f, 0.15f, -2, 0.07f);
        Brass(0.16f, 0.15f, 3, 0.07f);
        Brass(0.32f, 0.15f, 7, 0.07f);
        Brass(0.50f, 0.85f, 10, 0.07f);
        Brass(0.50f, 0.85f, 7, 0.045f);
        Brass(0.50f, 0.85f, 3, 0.04f);
    }

    /// <summary>
    /// The field tune: 8 bars at 120 beats a minute in C major, bass, a plucked melody and a soft
    /// hi-hat. Every note ends inside the 16 s, so the loop joins without a click.
    /// </summary>
    static void FieldTune(float[] pcm)
    {
        const float beat = 0.5f;
        // Chords per bar (root semitones from A4): C, Am, F, G, C, Am, F, G.
        int[] roots = { -9, -12, -16, -14, -9, -12, -16, -14 };
        int[][] chords = { new[] { 0, 4, 7 }, new[] { 0, 3, 7 }, new[] { 0, 4, 7 }, new[] { 0, 4, 7 } };
        for (int bar = 0; bar < 8; bar++)
        {
            float t0 = bar * 4 * beat;
            int root = roots[bar];
            // Bass on beats 1 and 3, a fifth on 2 and 4.
            for (int b = 0; b < 4; b++)
            {
                int semis = root - 12 + (b % 2 == 1 ? 7 : 0);
                float f = Synth.Note(semis);
                Synth.Tone(pcm, t0 + b * beat, beat * 0.9f, f, f, 0.16f, Waveform.Triangle, release: 0.12f);
            }
            // Off-beat chord plucks.
            var chord = chords[bar % 4];
            for (int b = 0; b < 4; b++)
                foreach (var iv in chord)
                    Bell(pcm, t0 + b * beat + beat / 2, beat * 0.45f, Synth.Note(root + iv), Synth.Note(root + iv), 0.035f, 9);
            // Hi-hat on every eighth.
            for (int k = 0; k < 8; k++) Synth.Noise(pcm, t0 + k * beat / 2, 0.04f, k % 2 == 0 ? 0.05f : 0.03f, 0.9f, seed: 100 + k);
        }
        // Melody: (start beat, length in beats, semitones from A4); a light, sunny line.
        (float at, float len, int semis)[] melody =
        {
            (0, 1, 7), (1, 0.5f, 10), (1.5f, 0.5f, 12), (2, 1.5f, 14), (3.5f, 0.5f, 12),
            (4, 1, 12), (5, 1, 10), (6, 2, 7),
            (8, 1, 3), (9, 0.5f, 5), (9.5f, 0.5f, 7), (10, 1.5f, 8), (11.5f, 0.5f, 7),
            (12, 1, 5), (13, 1, 7), (14, 2, 10),
            (16, 1, 7), (17, 0.5f, 10), (17.5f, 0.5f, 12), (18, 1.5f, 14), (19.5f, 0.5f, 15),
            (20, 1, 14), (21, 1, 12), (22, 2, 10),
            (24, 1, 8), (25, 1, 7), (26, 1, 5), (27, 1, 7),
            (28, 1, 10), (29, 1, 7), (30, 1.5f, 5), (31.5f, 0.4f, 3),
        };
        foreach (var (at, len, semis) in melody)
        {
            float f = Synth.Note(semis);
            float start = at * beat, dur = len * beat * 0.95f;
            Bell(pcm, start, dur, f, f, 0.10f, 2.2f, 0.006f);
            Synth.Tone(pcm, start, dur, f * 2, f * 2, 0.018f, Waveform.Triangle, release: 0.1f);
        }
        // Under the effects: the tune plays at full source volume, so it is mixed down here.
        for (int i = 0; i < pcm.Length; i++) pcm[i] *= 0.7f;
    }
}
