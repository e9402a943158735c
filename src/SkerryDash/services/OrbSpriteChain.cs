using System.Collections;
using System.Globalization;
using SkerryDash.Drive;
using SkerryDash.Platform;
using SkerryDash.Text;

namespace SkerryDash.Services;

/// <summary>How a chain part plays its tween.</summary>
public sealed class TweenOption
{
    public float duration;
    public float delay;
    /// <summary>Toggle the tween's direction instead of playing it forward.</summary>
    public bool reverse;
    /// <summary>Put the object at the tween's start position before the effect starts.</summary>
    public bool TweenReset;
}

/// <summary>One part of a chained effect: an object shown and hidden at set moments, with an animation and a tween.</summary>
public sealed class SpriteChainObject
{
    public SpriteAnimator? spriteAnim;
    public GameObject? animObject;
    /// <summary>Seconds after the start at which the part is shown.</summary>
    public float thisAnimFireTime;
    /// <summary>Seconds after the start at which the part is hidden; 0 or less: it stays until the end.</summary>
    public float thisAnimDeactiveTime;
    /// <summary>Never show or hide <see cref="animObject"/>: the part only animates.</summary>
    public bool animObjectActiveNone;
    public UITweener? Tweener;
    public bool useTweenOption;
    public TweenOption tweenOption = new();
}

/// <summary>A sound of a chained effect.</summary>
public sealed class SoundChainObject
{
    public float soundFireTime;
    public SfxEffect soundSfx;
}

/// <summary>
/// A timed effect of several parts: objects that appear and disappear at set moments (each may restart a
/// sprite animation and play a tween), sounds at set moments and an end that hides the parts and calls
/// back. Once <see cref="enableForcedEndTime"/> has passed a touch ends it early. All times are game time.
/// </summary>
public sealed class OrbSpriteChain : Behaviour
{
    public SpriteChainObject[] chainObjects = Array.Empty<SpriteChainObject>();
    public SoundChainObject[] soundObjects = Array.Empty<SoundChainObject>();
    public float animChainEndTime;
    /// <summary>Seconds after the start from which a touch ends the effect; 0 or less: never.</summary>
    public float enableForcedEndTime;
    /// <summary>Developer builds: start again at the end instead of ending.</summary>
    public bool loop;
    /// <summary>Developer builds: start the effect when the component starts.</summary>
    public bool testAnimPlayForDev;
    public bool canForcedEnd;
    public bool nowEvent;
    public Action? EffectEndAction;
    /// <summary>Developer builds: show a running seconds counter (once per component).</summary>
    public bool ShowSecLog;
    public OrbLabel? ShowSecLabel;
    public float currentSec;
    public bool nowEffectShow;

    static readonly WaitForSeconds Tenth = new(0.1f);
    Action? _end, _forcedEnd;
    Action EndCall => _end ??= animChainEnd;
    Action ForcedEndCall => _forcedEnd ??= setForcedEnd;

    static bool DevBuild => GameControl.current?.isDevMode ?? false;

    public override void OnEnable() => nowEffectShow = true;

    public override void Start()
    {
        if (DevBuild && testAnimPlayForDev) AnimChainPlay(null);
    }

    /// <summary>Starts the effect; <paramref name="_EffectEndAction"/> is called when it ends.</summary>
    public void AnimChainPlay(Action? _EffectEndAction)
    {
        if (!gameObject.activeInHierarchy) return;

        if (ShowSecLabel != null)
        {
            if (DevBuild)
            {
                ShowSecLabel.gameObject.SetActive(true);
                StartCounter();
            }
            else ShowSecLabel.gameObject.SetActive(false);
        }

        // A new start replaces the old end: the old schedule would cut the new run short.
        CancelInvoke(EndCall);
        CancelInvoke(ForcedEndCall);
        nowEvent = true;
        EffectEndAction = _EffectEndAction;
        canForcedEnd = false;

        foreach (var part in chainObjects ?? Array.Empty<SpriteChainObject>())
        {
            if (part == null) continue;
            if (part.useTweenOption && part.tweenOption is { TweenReset: true } && part.Tweener is TweenPosition tp)
                (part.animObject ?? tp.gameObject).transform.localPosition = tp.from;
            var p = part;
            Invoke(() => Appear(p), Seconds(part.thisAnimFireTime, "thisAnimFireTime"));
            var off = Seconds(part.thisAnimDeactiveTime, "thisAnimDeactiveTime");
            if (off > 0) Invoke(() => Disappear(p), off);
        }
        foreach (var sound in soundObjects ?? Array.Empty<SoundChainObject>())
        {
            if (sound == null) continue;
            var sfx = sound.soundSfx;
            Invoke(() => AudioSourcePool.AudioPlay(sfx), Seconds(sound.soundFireTime, "soundFireTime"));
        }
        Invoke(EndCall, Seconds(animChainEndTime, "animChainEndTime"));
        var forced = Seconds(enableForcedEndTime, "enableForcedEndTime");
        if (forced > 0) Invoke(ForcedEndCall, forced);
    }

    /// <summary>A time of the scene as a delay: one that is not a number of seconds counts as 0, with a warning.</summary>
    float Seconds(float t, string what)
    {
        if (float.IsFinite(t)) return t;
        Debug.LogWarning($"OrbSpriteChain on {gameObject.name}: {what} {t.ToString(CultureInfo.InvariantCulture)} is not a number of seconds; 0 is used");
        return 0;
    }

    void Appear(SpriteChainObject part)
    {
        if (!part.animObjectActiveNone && part.animObject != null) part.animObject.SetActive(true);
        if (part.spriteAnim != null)
        {
            part.spriteAnim.resetOnPlay();
            part.spriteAnim.SetAnim(part.spriteAnim.defaultAnimKey);
        }
        var tw = part.Tweener;
        if (tw == null) return;
        if (part.useTweenOption && part.tweenOption != null)
        {
            var o = part.tweenOption;
            if (float.IsFinite(o.duration) && o.duration >= 0) tw.duration = o.duration;
            else Debug.LogWarning($"OrbSpriteChain on {gameObject.name}: tween duration {o.duration.ToString(CultureInfo.InvariantCulture)} is not usable; the tween keeps {tw.duration.ToString(CultureInfo.InvariantCulture)} s");
            tw.delay = float.IsFinite(o.delay) && o.delay > 0 ? o.delay : 0;
            if (o.reverse) tw.Toggle();
            else
            {
                if (tw.direction == TweenDirection.Forward) tw.ResetToBeginning();
                tw.PlayForward();
            }
        }
        else tw.PlayForward();
    }

    static void Disappear(SpriteChainObject part)
    {
        if (!part.animObjectActiveNone && part.animObject != null) part.animObject.SetActive(false);
    }

    public void setForcedEnd() => canForcedEnd = true;

    /// <summary>The player touched the effect: once skippable, it ends now.</summary>
    public void Touched()
    {
        if (!canForcedEnd) return;
        canForcedEnd = false;
        CancelInvoke(EndCall);
        animChainEnd();
    }

    /// <summary>Ends the effect: hides the parts and calls back (in developer builds with <see cref="loop"/>, starts again).</summary>
    public void animChainEnd()
    {
        if (!nowEvent) return;
        nowEvent = false;
        if (DevBuild && loop)
        {
            AnimChainPlay(EffectEndAction);
            return;
        }
        foreach (var part in chainObjects ?? Array.Empty<SpriteChainObject>())
            if (part != null) Disappear(part);
        EffectEndAction?.Invoke();
    }

    void StartCounter()
    {
        currentSec = 0;
        if (!ShowSecLog || ShowSecLabel == null) return;
        ShowSecLog = false;
        StartCoroutine(CountSeconds());
    }

    IEnumerator CountSeconds()
    {
        while (nowEffectShow)
        {
            currentSec += 0.1f;
            if (ShowSecLabel != null) ShowSecLabel.text = currentSec.ToString("N1", CultureInfo.InvariantCulture);
            yield return Tenth;
        }
    }

    public override void OnDisable()
    {
        nowEffectShow = false;
        CancelInvoke();
        StopAllCoroutines();
        foreach (var part in chainObjects ?? Array.Empty<SpriteChainObject>())
        {
            if (part == null) continue;
            var tw = part.Tweener;
            if (tw != null)
            {
                if (tw.direction == TweenDirection.Reverse) tw.Toggle();
                tw.ResetToBeginning();
                tw.enabled = false; // last: toggling a tween enables it
            }
            Disappear(part);
        }
        // A disabled effect is over: a later end or touch must not call back.
        nowEvent = false;
        canForcedEnd = false;
    }
}
