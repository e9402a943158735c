using SkerryDash.Platform;

namespace SkerryDash.Services;

/// <summary>The sound effects of the game.</summary>
public enum SfxEffect { popup = 0, timer = 1, start = 2, skid = 3, crash = 4, newRec = 5 }

#pragma warning disable CS8981 // the track enumeration keeps its lower-case name
/// <summary>The music tracks.</summary>
public enum music { none = 0, field = 1 }
#pragma warning restore CS8981

/// <summary>
/// Pooled sound effects. For now the least that keeps a run going: effects are only remembered, nothing
/// sounds; the audio work replaces this with the real pool.
/// </summary>
[StaticState]
public sealed class AudioSourcePool : Behaviour
{
    public static AudioSourcePool? current { get; private set; }
    /// <summary>The effects asked for, in order (tests read it).</summary>
    public static readonly List<SfxEffect> Played = new();

    public static void ResetStatics() { current = null; Played.Clear(); }

    public override void Awake() => current = this;

    public static void AudioPlay(SfxEffect effect) => Played.Add(effect);
}
