namespace SkerryDash.Platform;

public enum TweenDirection { Reverse = -1, Toggle = 0, Forward = 1 }

public enum TweenStyle { Once, Loop, PingPong }

public enum TweenMethod { Linear, EaseIn, EaseOut, EaseInOut, BounceIn, BounceOut }

/// <summary>
/// Animates one property of its object from <c>from</c> to <c>to</c>. Enabled, it advances after all
/// updates; a run that reaches its end disables the tweener and runs its finish callbacks.
/// </summary>
[StaticState]
public abstract class UITweener : Behaviour
{
    public static void ResetStatics() => current = null;
    /// <summary>The tweener whose finish callbacks are running.</summary>
    public static UITweener? current { get; private set; }

    public float duration = 1;
    public float delay;
    public TweenStyle style = TweenStyle.Once;
    public TweenMethod method = TweenMethod.Linear;
    /// <summary>Tween on real time, so popups animate while the game is frozen.</summary>
    public bool ignoreTimeScale = true;
    public int tweenGroup;
    public List<EventDelegate> onFinished = new();

    float _factor;
    float _amountPerDelta = 1;
    float _delayLeft;
    bool _started;
    internal UIPlayTween? _playedBy;

    public float tweenFactor { get => _factor; set => _factor = Mathf.Clamp01(value); }
    public TweenDirection direction => _amountPerDelta < 0 ? TweenDirection.Reverse : TweenDirection.Forward;

    protected internal override void OnCloned() { onFinished = new(onFinished); _started = false; }

    public override void OnEnable() { gameObject.world?.tweens.Add(this); _started = false; }
    public override void OnDisable() => gameObject.world?.tweens.Remove(this);

    public void PlayForward() => Play(true);
    public void PlayReverse() => Play(false);

    public void Play(bool forward)
    {
        _amountPerDelta = MathF.Abs(_amountPerDelta) * (forward ? 1 : -1);
        _started = false;
        enabled = true;
    }

    public void Toggle()
    {
        _amountPerDelta = -_amountPerDelta;
        _started = false;
        enabled = true;
    }

    /// <summary>Puts the tweener at the beginning of its current direction.</summary>
    public void ResetToBeginning()
    {
        _started = false;
        _factor = _amountPerDelta < 0 ? 1 : 0;
        Sample(_factor, false);
    }

    /// <summary>Applies the tween at a factor from 0 to 1.</summary>
    public void Sample(float factor, bool isFinished)
    {
        var t = Ease(Mathf.Clamp01(factor));
        OnUpdate(t, isFinished);
    }

    float Ease(float f) => method switch
    {
        TweenMethod.EaseIn => f * f,
        TweenMethod.EaseOut => 1 - (1 - f) * (1 - f),
        TweenMethod.EaseInOut => f < 0.5f ? 2 * f * f : 1 - 2 * (1 - f) * (1 - f),
        TweenMethod.BounceOut => Bounce(f),
        TweenMethod.BounceIn => 1 - Bounce(1 - f),
        _ => f,
    };

    static float Bounce(float v)
    {
        if (v < 1 / 2.75f) return 7.5625f * v * v;
        if (v < 2 / 2.75f) { v -= 1.5f / 2.75f; return 7.5625f * v * v + 0.75f; }
        if (v < 2.5f / 2.75f) { v -= 2.25f / 2.75f; return 7.5625f * v * v + 0.9375f; }
        v -= 2.625f / 2.75f; return 7.5625f * v * v + 0.984375f;
    }

    protected abstract void OnUpdate(float factor, bool isFinished);

    internal void Advance()
    {
        float dt = ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
        if (!_started) { _started = true; _delayLeft = delay; }
        if (_delayLeft > 0) { _delayLeft -= dt; if (_delayLeft > 0) return; dt = -_delayLeft; }
        float step = duration > 0 ? 1 / duration : 1000f;
        _factor += _amountPerDelta * step * dt;
        if (style == TweenStyle.Loop)
        {
            if (_factor > 1) _factor -= MathF.Floor(_factor);
        }
        else if (style == TweenStyle.PingPong)
        {
            if (_factor > 1) { _factor = 1 - (_factor - 1); _amountPerDelta = -_amountPerDelta; }
            else if (_factor < 0) { _factor = -_factor; _amountPerDelta = -_amountPerDelta; }
        }
        // The factor is a sum of float steps: a run whose time has come ends now, not a frame later.
        const float slack = 1e-5f;
        bool finished = style == TweenStyle.Once && (duration == 0 || (_amountPerDelta > 0 ? _factor >= 1 - slack : _factor <= slack));
        if (finished)
        {
            _factor = _amountPerDelta > 0 ? 1 : 0; // a finished run stands exactly at its end
            Sample(_factor, true);
            enabled = false;
            var before = current;
            current = this;
            EventDelegate.Execute(onFinished);
            current = before;
            return;
        }
        Sample(_factor, false);
    }
}

/// <summary>Moves the object's local position.</summary>
public sealed class TweenPosition : UITweener
{
    public Vector3 from, to;
    protected override void OnUpdate(float f, bool fin) => transform.localPosition = Vector3.Lerp(from, to, f);
}

/// <summary>Scales the object.</summary>
public sealed class TweenScale : UITweener
{
    public Vector3 from = Vector3.one, to = Vector3.one;
    protected override void OnUpdate(float f, bool fin) => transform.localScale = Vector3.Lerp(from, to, f);
}

/// <summary>Fades the widget or panel on the object.</summary>
public sealed class TweenAlpha : UITweener
{
    public float from = 1, to = 1;
    protected override void OnUpdate(float f, bool fin)
    {
        var r = GetComponent<UIRect>();
        if (r != null) r.alpha = from + (to - from) * f;
    }
}
