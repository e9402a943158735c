using SkerryDash.Platform;

namespace SkerryDash.Services;

/// <summary>Plays an effect when its object is shown, optionally after a delay and repeated.</summary>
public sealed class AudioPlay : Behaviour
{
    public SfxEffect sfxEffect;
    public int count;
    public float interval;
    public float delay;
    public bool PlayOnEnable = true;

    public override void OnEnable()
    {
        if (!PlayOnEnable) return;
        if (delay > 0) Invoke(PlayAudio, delay);
        else PlayAudio();
    }

    public void PlayAudio()
    {
        if (count > 0 && interval > 0) AudioSourcePool.AudioPlay(sfxEffect, count, interval);
        else AudioSourcePool.AudioPlay(sfxEffect);
    }
}
