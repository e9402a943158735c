using SkerryDash.Desktop.Sounds;
using SkerryDash.Scenes;
using SkerryDash.Services;

namespace SkerryDash.Desktop.Tests;

/// <summary>Every sound effect the game can ask for has its clip in the table, and the sound book makes that clip.</summary>
[Collection("Console")]
public class EffectSoundsTests
{
    [Fact]
    public void EveryEffectHasASynthesizedClipInValueOrder()
    {
        var effects = Enum.GetValues<SfxEffect>();
        Assert.Equal(effects.Select((e, i) => i), effects.Select(e => (int)e)); // values index the clip table
        Assert.Equal(effects.Length, RunScreens.EffectClips.Length);
        var book = SoundBook.CreateDefault();
        foreach (var e in effects)
        {
            var (name, seconds) = RunScreens.EffectClips[(int)e];
            Assert.True(book.Has(name), $"{e}: no synthesizer for '{name}'");
            Assert.Equal((int)(seconds * SoundBook.SampleRate), book.Synthesize(name).Length);
        }
    }
}
