namespace SkerryDash.Platform;

/// <summary>What makes the sound; headless, nothing does.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source);
    void Stop(AudioSource source);
    void Update(AudioSource source);
}
