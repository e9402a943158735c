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
    // The frame passes' steps, each with the routine object it last ran in, so that starting a pass makes
    // nothing. They take turns: a hand-over starts the next pass from inside the step of the pass that
    // ends, whose routine is not over yet. A callback that starts a pass inside a new pass's first step
    // takes one more.
    FrameSteps[] _steps = Array.Empty<FrameSteps>();
    int _lastSteps = -1;
    // Frame waits by duration, one for each the animator has used (a hand-over changes it).
    WaitForSeconds[] _waits = Array.Empty<WaitForSeconds>();
    int _waitCount, _nextWaitSlot;
    const int MaxWaits = 8;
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
        // The template's steps step the template.
        _steps = Array.Empty<FrameSteps>();
        _lastSteps = -1;
        _waits = Array.Empty<WaitForSeconds>();
        _waitCount = _nextWaitSlot = 0;
    }

    /// <summary>
    /// Makes ahead what playing takes (the passes' steps and routine objects, a frame wait for each
    /// animation at the current speed), so that an animator first shown later (the crash's puff at a game
    /// over) makes nothing as it starts, loops or hands over.
    /// </summary>
    public void PrepareToPlay()
    {
        while (_steps.Length < 2) GrowSteps();
        foreach (var s in _steps)
        {
            if (s.routine != null || !s.IsFree) continue;
            s.Restart(gen: -1, idle: true); // ends at once; its routine object is there to start again
            s.routine = StartCoroutine(s, null);
        }
        if (anims == null) return;
        foreach (var a in anims)
        {
            if (a == null) continue;
            var seconds = AnimationSpeed != 1 && AnimationSpeed > 0 ? a.frameRate / AnimationSpeed : a.frameRate;
            if (float.IsFinite(seconds) && seconds >= 0) WaitOf(seconds);
        }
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
        var steps = FreeSteps();
        steps.Restart(gen, idle: false);
        var co = StartCoroutine(steps, steps.routine);
        steps.routine = co;
        if (gen == _generation && !co.isDone) animFrame = co;
    }

    // The next free steps after the last used: a pass stopped and started again from outside runs in the
    // other routine object, so a routine waiting on the stopped one sees it end.
    FrameSteps FreeSteps()
    {
        int n = _steps.Length;
        for (int k = 1; k <= n; k++)
        {
            int i = (_lastSteps + k) % n;
            if (!_steps[i].IsFree) continue;
            _lastSteps = i;
            return _steps[i];
        }
        GrowSteps();
        _lastSteps = n;
        return _steps[n];
    }

    void GrowSteps()
    {
        int n = _steps.Length;
        var grown = new FrameSteps[n == 0 ? 2 : n + 1];
        Array.Copy(_steps, grown, n);
        for (int i = n; i < grown.Length; i++) grown[i] = new FrameSteps(this);
        _steps = grown;
    }

    /// <summary>
    /// One frame pass as a routine: each step shows the current frame and waits one frame duration; past the
    /// last frame it calls the end callbacks, then loops, rests or hands over. Started again for every pass.
    /// </summary>
    sealed class FrameSteps : IEnumerator
    {
        readonly SpriteAnimator _animator;
        public Coroutine? routine;
        int _gen;
        bool _over, _inStep;
        object? _current;

        public FrameSteps(SpriteAnimator animator) => _animator = animator;

        /// <summary>Neither stepping (its pass may be ending in a hand-over) nor running.</summary>
        public bool IsFree => !_inStep && (routine == null || routine.isDone);

        public void Restart(int gen, bool idle)
        {
            _gen = gen;
            _over = idle;
            _current = null;
        }

        public object? Current => _current;

        public bool MoveNext()
        {
            if (_over) return false;
            _inStep = true;
            try
            {
                _over = !_animator.Step(_gen, out _current);
                return !_over;
            }
            finally { _inStep = false; }
        }

        public void Reset() => throw new NotSupportedException();
    }

    // One step of the pass started as generation gen; false when the pass is over.
    bool Step(int gen, out object? wait)
    {
        wait = null;
        if (currentFrame > maxFrame)
        {
            _animEndEvent?.Invoke();
            if (gen != _generation) return false; // the callback started or stopped an animation
            _AnimAndVireoEvent?.Invoke();
            if (gen != _generation) return false;
            // An animation without frames would end again every frame: it plays one pass only.
            if (loop && sprites.Length > 0) currentFrame = 0;
            else
            {
                animFrame = null;
                _generation++;
                currentFrame = maxFrame;
                if (deactiveOnAnimEnd) gameObject.SetActive(false);
                if (!string.IsNullOrEmpty(nextAnimKey)) SetAnim(nextAnimKey);
                return false;
            }
        }
        if (currentFrame <= maxFrame) setSprite(currentFrame);
        if (gen != _generation) return false;
        currentFrame++;
        wait = FrameWait();
        return true;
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
        return WaitOf(seconds);
    }

    WaitForSeconds WaitOf(float seconds)
    {
        for (int i = 0; i < _waitCount; i++)
            if (_waits[i].seconds == seconds) return _waits[i];
        var wait = new WaitForSeconds(seconds);
        if (_waitCount < MaxWaits)
        {
            if (_waitCount == _waits.Length) Array.Resize(ref _waits, Math.Max(2, _waitCount * 2));
            _waits[_waitCount++] = wait;
        }
        else
        {
            // Speeds that keep changing: the oldest make room.
            _waits[_nextWaitSlot] = wait;
            _nextWaitSlot = (_nextWaitSlot + 1) % MaxWaits;
        }
        return wait;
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
