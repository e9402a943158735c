namespace SkerryDash.Desktop.Sounds;

/// <summary>
/// The game's clips. Add one line per clip the game scene names:
/// <c>book.Add("crash", 0.6f, pcm =&gt; { Synth.Noise(pcm, 0, 0.6f, 0.8f); });</c>
/// writing mono float samples at 44.1 kHz.
/// </summary>
internal static class GameSounds
{
    public static void Register(SoundBook book)
    {
        _ = book;
    }
}
