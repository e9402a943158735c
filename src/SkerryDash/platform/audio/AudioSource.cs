namespace SkerryDash.Platform;

/// <summary>Plays one clip at a time with a volume and an optional loop.</summary>
public sealed class AudioSource : Behaviour
{
    AudioClip? _clip;
    float _volume = 1;
    bool _loop, _mute;
    internal double startedAt = -1;

    /// <summary>What makes the sound: the current world's host's backend (none: silent).</summary>
    public static IAudioBackend? Backend => World.Current?.host.Audio;

    public AudioClip? clip { get => _clip; set { _clip = value; } }
    public float volume { get => _volume; set { _volume = Mathf.Clamp01(value); Backend?.Update(this); } }
    public bool loop { get => _loop; set { _loop = value; Backend?.Update(this); } }
    public bool mute { get => _mute; set { _mute = value; Backend?.Update(this); } }
    public bool playOnAwake;
    /// <summary>Times Play was called (tests read it).</summary>
    public int playCount { get; private set; }

    public bool isPlaying
    {
        get
        {
            if (startedAt < 0 || _clip == null) return false;
            return _loop || Time.realTime - startedAt < _clip.length;
        }
    }

    public void Play()
    {
        if (_clip == null) return;
        startedAt = Time.realTime;
        playCount++;
        Backend?.Play(this);
    }

    public void PlayOneShot(AudioClip clip) { _clip = clip; Play(); }

    public void Stop()
    {
        if (startedAt < 0) return;
        startedAt = -1;
        Backend?.Stop(this);
    }

    public override void OnDisable() => Stop();

    protected internal override void OnCloned() { startedAt = -1; playCount = 0; }
}
