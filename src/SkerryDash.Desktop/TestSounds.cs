/*
 * Registers synthesised clips whose names and lengths must match the AudioClips that TestScene
 * creates.
 */
using SkerryDash.Desktop.Sounds;

namespace SkerryDash.Desktop;

/// <summary>Clips of the test scene.</summary>
internal static class TestSounds
{
    public static void Register(SoundBook book)
    {
        book.Add("test-beep", 0.25f, pcm => Synth.Tone(pcm, 0, 0.25f, 880, 660, 0.5f, Waveform.Square, 0.1f));
        book.Add("test-tune", 4f, pcm =>
        {
            // Sixteen notes, one every 0.25 s, span the 4 s clip exactly; adding or removing notes
            // means changing its length too.
            int[] notes = { 0, 4, 7, 12, 7, 4, 2, 5, 9, 5, 2, -1, 0, 4, 7, 0 };
            for (int i = 0; i < notes.Length; i++)
                Synth.Tone(pcm, i * 0.25f, 0.24f, Synth.Note(notes[i] + 3), Synth.Note(notes[i] + 3), 0.25f, Waveform.Triangle, 0.08f);
            for (int b = 0; b < 4; b++) Synth.Tone(pcm, b * 1f, 0.9f, Synth.Note(-21 + 3), Synth.Note(-21 + 3), 0.2f, Waveform.Sine, 0.3f);
        });
    }
}
