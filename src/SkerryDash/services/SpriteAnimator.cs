using System.Collections;
using System.Globalization;
using SkerryDash.Platform;

namespace SkerryDash.Services;

/// <summary>
/// Plays frame-by-frame animations on its object, through the object's sprite renderer or through its UI
/// sprite widget. Animations are named; a pass shows one picture every <see cref="frameRate"/> seconds of
/// game time, loops or rests on its last picture, and may hand over to another animation.
/// </summary>
public sealed class SpriteAnimator : Behaviour
{
    /// <summary>One named animation, set up with the scene.</summary>
    public sealed class OrbAnimation
    {
        public string key = "";
        /// <summary>The pictures, by frame number.</summary>
        public Sprite[] sprites = Array.Empty<Sprite>();
        /// <summary>Frame numbers at which the picture changes; empty means every frame.</summary>
        public int[] keyframe = Array.Empty<int>();
        public bool loop;
        /// <summary>Seconds per frame.</summary>
        public float frameRate = 0.1f;
        /// <summary>Animation started when a pass that does not loop ends; empty for none.</summary>
        public string nextAnimKey = "";
        public Action? animEndEvent;
        public SceneEvent? AnimAndVireoEvent;
        public SceneEvent? EveryFrameVireoEvent;

        internal OrbAnimation Copy() => (OrbAnimation)MemberwiseClone();
    }

    /// <summary>Frame duration used in place of one that is not a usable number of seconds.</summary>
    public const float DefaultFrameRate = 0.1f;

    public string defaultAnimKey = "";
    public OrbAnimation[] anims = Array.Empty<OrbAnimation>();

    // The working copy of the animation being played.
    public Sprite[] sprites = Array.Empty<Sprite>();
    public int[] keyframe = Array.Empty<int>();
    public bool loop = true;
    public float _frameRate = DefaultFrameRate;
    public string nextAnimKey = "";
    public Action? _animEndEvent;
    public SceneEvent? _AnimAndVireoEvent;
    public SceneEvent? _EveryFrameVireoEvent;

    public SpriteRenderer? spriteRenderer;
    public UISprite? spriteUI;
    public bool animationStartOnEnabled;
    public bool deactiveOnAnimEnd;
    public Coroutine? animFrame;
    public int currentFrame;
    public int maxFrame;
    public float AnimationSpeed = 1;
    public bool useKit;
    public Transform? __transform;

    public Transform _transform => __transform ??= transform;

    // A routine replaced or stopped from inside one of its own callbacks must not go on.
    int _generation;
    WaitForSeconds? _wait;
    float _waitSeconds = float.NaN;
    bool _warnedRate, _warnedTarget, _warnedFrame;
    readonly HashSet<string> _warnedEmpty = new(StringComparer.Ordinal);

    /// <summary>Seconds per frame at the current speed.</summary>
    public float frameRate
    {
        get => AnimationSpeed != 1 && AnimationSpeed > 0 ? _frameRate / AnimationSpeed : _frameRate;
        set => _frameRate = value;
    }

    protected internal override void OnCloned()
    {
        // A copy's animations are its own: changing its pictures must not change the template's.
        var copies = new OrbAnimation[anims.Length];
        for (int i = 0; i < anims.Length; i++) copies[i] = anims[i]?.Copy()!;
        anims = copies;
        animFrame = null;
        _wait = null;
        _waitSeconds = float.NaN;
    }

    public override void OnEnable()
    {
        SetSpriteObject();
        if (animationStartOnEnabled) SetAnim(defaultAnimKey);
    }

    public override void OnDisable() => stopAnim();

    /// <summary>Finds the drawing target: the UI sprite widget when <see cref="useKit"/> is set, else the sprite renderer.</summary>
    public void SetSpriteObject()
    {
        if (useKit && spriteUI == null)
        {
            spriteUI = GetComponent<UISprite>();
            if (spriteUI == null)
            {
                useKit = false;
                spriteRenderer = GetComponent<SpriteRenderer>();
            }
        }
        if (!useKit && spriteRenderer == null)
        {
            spriteRenderer = GetComponent<SpriteRenderer>();
            if (spriteRenderer == null)
            {
                useKit = true;
                spriteUI = GetComponent<UISprite>();
            }
        }
    }

    /// <summary>Starts the animation named <paramref name="key"/>; an empty or unknown key plays the first one.</summary>
    public void SetAnim(string key)
    {
        if (!gameObject.activeInHierarchy) return;
        stopAnim();
        if (!setOrbAnimation(key)) return;
        currentFrame = 0;
        maxFrame = keyframe is { Length: > 0 } ? keyframe[^1] : sprites.Length - 1;
        StartRoutine();
    }

    /// <summary>Starts the animation named by the text form of <paramref name="key"/> (an enumeration member, say).</summary>
    public void SetAnim(object key) => SetAnim(key?.ToString() ?? "");

    /// <summary>Copies the animation named <paramref name="key"/> (or the first one) into the working fields; false when there is none.</summary>
    public bool setOrbAnimation(string key)
    {
        if (anims == null || anims.Length == 0 || anims[0] == null)
        {
            Debug.LogWarning($"SpriteAnimator on {gameObject.name}: no animations to play");
            return false;
        }
        var a = Find(key) ?? anims[0];
        sprites = a.sprites ?? Array.Empty<Sprite>();
        keyframe = a.keyframe ?? Array.Empty<int>();
        loop = a.loop;
        _frameRate = a.frameRate;
        nextAnimKey = a.nextAnimKey ?? "";
        _animEndEvent = a.animEndEvent;
        _AnimAndVireoEvent = a.AnimAndVireoEvent;
        _EveryFrameVireoEvent = a.EveryFrameVireoEvent;
        if (sprites.Length == 0 && _warnedEmpty.Add(a.key ?? ""))
            Debug.LogWarning($"SpriteAnimator on {gameObject.name}: animation '{a.key}' has no frames; its pass ends at once");
        return true;
    }

    OrbAnimation? Find(string key)
    {
        if (string.IsNullOrEmpty(key) || anims == null) return null;
        foreach (var a in anims) if (a != null && a.key == key) return a;
        return null;
    }

    /// <summary>Starts the frame routine from <see cref="currentFrame"/> (after <see cref="stopAnim"/>).</summary>
    public void playAnim()
    {
        if (!gameObject.activeInHierarchy || animFrame != null) return; // never two routines on one animator
        StartRoutine();
    }

    /// <summary>Stops the frame routine; the picture and <see cref="currentFrame"/> stay.</summary>
    public void stopAnim()
    {
        _generation++;
        if (animFrame != null)
        {
            StopCoroutine(animFrame);
            animFrame = null;
        }
    }

    public void resetOnPlay() => currentFrame = 0;

    void StartRoutine()
    {
        int gen = ++_generation;
        var co = StartCoroutine(FrameRoutine(gen));
        if (gen == _generation && !co.isDone) animFrame = co;
    }

    IEnumerator FrameRoutine(int gen)
    {
        while (true)
        {
            if (currentFrame > maxFrame)
            {
                _animEndEvent?.Invoke();
                if (gen != _generation) yield break; // the callback started or stopped an animation
                _AnimAndVireoEvent?.Invoke();
                if (gen != _generation) yield break;
                // An animation without frames would end again every frame: it plays one pass only.
                if (loop && sprites.Length > 0) currentFrame = 0;
                else
                {
                    animFrame = null;
                    _generation++;
                    currentFrame = maxFrame;
                    if (deactiveOnAnimEnd) gameObject.SetActive(false);
                    if (!string.IsNullOrEmpty(nextAnimKey)) SetAnim(nextAnimKey);
                    yield break;
                }
            }
            if (currentFrame <= maxFrame) setSprite(currentFrame);
            if (gen != _generation) yield break;
            currentFrame++;
            yield return FrameWait();
        }
    }

    WaitForSeconds FrameWait()
    {
        var seconds = frameRate;
        if (!float.IsFinite(seconds) || seconds < 0)
        {
            if (!_warnedRate)
            {
                _warnedRate = true;
                Debug.LogWarning($"SpriteAnimator on {gameObject.name}: frame duration {seconds.ToString(CultureInfo.InvariantCulture)} s is not usable; {DefaultFrameRate.ToString(CultureInfo.InvariantCulture)} s is used");
            }
            seconds = DefaultFrameRate;
        }
        // One wait object per animator while the duration stays: a running animation allocates nothing.
        if (_wait == null || seconds != _waitSeconds)
        {
            _wait = new WaitForSeconds(seconds);
            _waitSeconds = seconds;
        }
        return _wait;
    }

    /// <summary>Shows frame <paramref name="f"/>; a negative frame hides the object.</summary>
    public void setSprite(int f)
    {
        if (f < 0)
        {
            gameObject.SetActive(false);
            return;
        }
        bool change = keyframe is { Length: > 0 } ? Array.IndexOf(keyframe, f) >= 0 : f < sprites.Length;
        if (!change) return;
        if (f >= sprites.Length)
        {
            if (!_warnedFrame)
            {
                _warnedFrame = true;
                Debug.LogWarning($"SpriteAnimator on {gameObject.name}: keyframe {f} has no picture ({sprites.Length} sprites); the picture stays");
            }
            return;
        }
        var picture = sprites[f];
        if (useKit)
        {
            if (spriteUI != null) spriteUI.sprite = picture;
            else WarnNoTarget();
        }
        else if (spriteRenderer != null)
        {
            spriteRenderer.sprite = picture;
            _EveryFrameVireoEvent?.Invoke();
        }
        else WarnNoTarget();
    }

    void WarnNoTarget()
    {
        if (_warnedTarget) return;
        _warnedTarget = true;
        Debug.LogWarning($"SpriteAnimator on {gameObject.name}: no sprite renderer or sprite widget to draw on");
    }

    /// <summary>Sets the end callback of the first animation named by the text form of <paramref name="key"/>.</summary>
    public void SetAnimEndAction(object key, Action? animEndAction)
    {
        var a = Find(key?.ToString() ?? "");
        if (a != null) a.animEndEvent = animEndAction;
    }

    /// <summary>Gives the animation named <paramref name="key"/> a copy of new pictures, every frame a key frame.</summary>
    public void setSpriteAnim(string key, Sprite[] _sprites, Action? animEnd)
    {
        var a = Find(key);
        if (a == null) return;
        a.sprites = (Sprite[])(_sprites ?? Array.Empty<Sprite>()).Clone();
        a.animEndEvent = animEnd;
        a.keyframe = Array.Empty<int>();
        if (key == defaultAnimKey) sprites = a.sprites;
    }

    /// <summary>Gives the animation named <paramref name="key"/> the given pictures (not copied), key frames and frame duration.</summary>
    public void setSpriteAnim(string key, Sprite[] _sprites, int[] keyframe, float framerate, Action? animEnd)
    {
        var a = Find(key);
        if (a == null) return;
        a.sprites = _sprites ?? Array.Empty<Sprite>();
        a.animEndEvent = animEnd;
        a.keyframe = keyframe ?? Array.Empty<int>();
        a.frameRate = framerate;
        if (key == defaultAnimKey) sprites = a.sprites;
    }

    /// <summary>Every animation named <paramref name="key"/> gets the key frames 0 .. its sprites − 1.</summary>
    public void SetDefalutsKeyFrame(string key)
    {
        if (anims == null) return;
        foreach (var a in anims)
        {
            if (a == null || a.key != key) continue;
            var n = a.sprites?.Length ?? 0;
            var frames = new int[n];
            for (int i = 0; i < n; i++) frames[i] = i;
            a.keyframe = frames;
        }
    }
}
