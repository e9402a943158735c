using System.Collections;
using SkerryDash.Platform;
using SkerryDash.State;

namespace SkerryDash.Services;

/// <summary>The sound effects of the game; a value indexes <see cref="AudioSourcePool.SfxEffectClips"/>.</summary>
public enum SfxEffect
{
    popup = 0, timer = 1, start = 2, skid = 3, crash = 4, newRec = 5,
    /// <summary>The start-up effect: the car rolling in.</summary>
    rollIn = 6,
    /// <summary>The start-up effect: the title landing.</summary>
    titleDrop = 7,
}

#pragma warning disable CS8981 // the track enumeration keeps its lower-case name
/// <summary>The music tracks.</summary>
public enum music { none = 0, field = 1 }

#pragma warning restore CS8981

/// <summary>
/// Sound effects through a fixed pool of sources used in strict rotation, and the background music on a
/// source of its own with a fade when it changes. Honours the profile's effects and music switches.
/// </summary>
[StaticState]
public sealed class AudioSourcePool : Behaviour
{
    public static AudioSourcePool? current { get; private set; }
    /// <summary>While set, music requests are ignored.</summary>
    public static bool musicLock;
    /// <summary>Raised when an effect starts on a source (tests and tools listen).</summary>
    public static event Action<SfxEffect>? EffectPlayed;
    /// <summary>The effects asked for, in order, whether or not they sounded (tests read it; the oldest are dropped past a few thousand).</summary>
    // Made at its full size: growing it during a run would allocate.
    public static readonly List<SfxEffect> Played = new(PlayedLimit);
    const int PlayedLimit = 4096;

    public static void ResetStatics()
    {
        current = null;
        musicLock = false;
        EffectPlayed = null;
        Played.Clear();
    }

    public int pooledCount = 15;
    public AudioSource audioObject = null!;
    public List<AudioSource> PooledItems = new();
    public AudioClip[] SfxEffectClips = Array.Empty<AudioClip>();
    public float EffectVolume = 1;
    public Transform ParentTransform = null!;
    public AudioSource BGMSource = null!;
    public AudioClip? FieldMusic;
    public music _music = music.none;
    public int audioSourceIndex;
    public AudioClip? _currentAudioClip;
    public bool _fadeOut = true;
    public bool _nowMusicChange;

    static readonly WaitForSeconds FadeStep = new(0.1f);

    public override void Awake()
    {
        current = this;
        ParentTransform = transform;
        GameData.musicSwitched = MusicOnOff;
    }

    public override void Start()
    {
        PooledItems = new List<AudioSource>(pooledCount);
        for (int i = 0; i < pooledCount; i++)
        {
            var copy = GameObject.Instantiate(audioObject.gameObject, ParentTransform);
            copy.transform.localPosition = Vector3.zero;
            copy.transform.localEulerAngles = Vector3.zero;
            copy.SetActive(true);
            var source = copy.GetComponent<AudioSource>()!;
            source.volume = EffectVolume;
            PooledItems.Add(source);
        }
        PlayBGM(music.field);
    }

    // Entry points ------------------------------------------------------------------------

    /// <summary>Plays an effect once.</summary>
    public static void AudioPlay(SfxEffect effect) => AudioPlay(effect, 0, 0);

    /// <summary>Plays an effect <paramref name="count"/> times, <paramref name="interval"/> seconds of game time apart.</summary>
    public static void AudioPlay(SfxEffect effect, int count, float interval)
    {
        if (Played.Count >= PlayedLimit) Played.RemoveRange(0, PlayedLimit / 2);
        Played.Add(effect);
        current?._AudioPlay(effect, count, interval);
    }

    /// <summary>Selects the background music.</summary>
    public static void PlayBGM(music __music) => current?._PlayBGM(__music);

    /// <summary>Switches the music off (true) or on (false).</summary>
    public static void MusicOnOff(bool Off) => current?._MusicOnOff(Off);

    // Effects -----------------------------------------------------------------------------

    public void _AudioPlay(SfxEffect effect, int count, float interval)
    {
        int i = (int)effect;
        if (i < 0 || i >= SfxEffectClips.Length || SfxEffectClips[i] == null) return;
        actualPlay(SfxEffectClips[i], count, interval);
    }

    public void actualPlay(AudioClip clip, int count, float interval)
    {
        if (count <= 0) PlayAudioClip(clip);
        else StartCoroutine(PlayAudio(clip, count, interval));
    }

    /// <summary>The repeat: plays, then waits the interval in game time, <paramref name="count"/> times.</summary>
    public IEnumerator PlayAudio(AudioClip clip, int count, float interval)
    {
        var wait = new WaitForSeconds(interval);
        for (int i = 0; i < count; i++)
        {
            PlayAudioClip(clip);
            yield return wait;
        }
    }

    public void PlayAudioClip(AudioClip clip)
    {
        if (GameData.sfxOff) return;
        if (PooledItems.Count == 0) return; // not built yet: nothing to play on
        var source = getAudioSouce();
        source.clip = clip;
        source.Play();
        var effect = Array.IndexOf(SfxEffectClips, clip);
        if (effect >= 0) EffectPlayed?.Invoke((SfxEffect)effect);
    }

    public AudioSource getAudioSouce()
    {
        audioSourceIndex++;
        if (audioSourceIndex >= PooledItems.Count) audioSourceIndex = 0;
        return PooledItems[audioSourceIndex];
    }

    // Music -------------------------------------------------------------------------------

    AudioClip? ClipOf(music m) => m == music.field ? FieldMusic : null;

    public void _PlayBGM(music __music)
    {
        if (musicLock) return;
        if (_music == music.none)
        {
            _music = __music;
            _currentAudioClip = ClipOf(__music);
            // A player who switched the music off keeps it off across restarts.
            if (GameData.musicOff)
            {
                BGMSource.clip = _currentAudioClip;
                BGMSource.volume = 0;
            }
            else bgmPlay();
        }
        else if (__music != _music)
        {
            _music = __music;
            MusicChange();
        }
    }

    public void bgmPlay()
    {
        BGMSource.clip = _currentAudioClip;
        BGMSource.Play();
    }

    public void MusicChange()
    {
        var clip = ClipOf(_music);
        if (GameData.musicOff)
        {
            _currentAudioClip = clip;
            BGMSource.clip = clip;
            return;
        }
        _fadeOut = true;
        _nowMusicChange = true;
        _currentAudioClip = clip;
        StartCoroutine(_musicChange());
    }

    /// <summary>The fade: down by 0.1 every 0.1 s, the new clip, then up by 0.1 to full volume.</summary>
    public IEnumerator _musicChange()
    {
        while (_nowMusicChange)
        {
            if (_fadeOut)
            {
                BGMSource.volume -= 0.1f;
                if (BGMSource.volume < 0.1f)
                {
                    _fadeOut = false;
                    bgmPlay();
                }
            }
            else
            {
                BGMSource.volume += 0.1f;
                if (BGMSource.volume >= 1f)
                {
                    _nowMusicChange = false;
                    yield break;
                }
            }
            yield return FadeStep;
        }
    }

    public void _MusicOnOff(bool Off)
    {
        if (Off)
        {
            // A fade running now would start the music again: end it.
            _nowMusicChange = false;
            BGMSource.Stop();
            BGMSource.volume = 0;
        }
        else
        {
            BGMSource.clip = _currentAudioClip;
            BGMSource.Play();
            BGMSource.volume = 1;
        }
    }
}
