namespace SkerryDash.Platform;

/// <summary>
/// Plays the tweeners of a target (and its children). When every one of them finished, its finish
/// callbacks run: one-shot ones are removed after they ran, and a callback added during the pass runs in it.
/// A play with nothing to animate finishes in the frame's tween pass, not inside the call.
/// </summary>
public sealed class UIPlayTween : Behaviour
{
    public GameObject? tweenTarget;
    public bool includeChildren;
    public int tweenGroup;
    public bool resetOnPlay;
    /// <summary>An inactive target is activated before a forward play.</summary>
    public EnableCondition ifDisabledOnPlay;
    /// <summary>The target is deactivated once a reverse play has finished (after the finish callbacks).</summary>
    public DisableCondition disableWhenFinished;
    public List<EventDelegate> onFinished = new();

    readonly List<UITweener> _found = new();
    int _active;
    bool _forward;
    internal bool _finishPending;

    /// <summary>True from a play until its finish callbacks have run.</summary>
    public bool isPlaying => _active > 0 || _finishPending;

    protected internal override void OnCloned() { onFinished = new(onFinished); _active = 0; _finishPending = false; }

    public void Play(bool forward)
    {
        var target = tweenTarget ?? gameObject;
        _forward = forward;
        if (forward && ifDisabledOnPlay == EnableCondition.EnableThenPlay && !target.activeSelf) target.SetActive(true);
        _found.Clear();
        if (includeChildren) target.GetComponentsInChildren(_found, true);
        else
        {
            var comps = target.components;
            for (int i = 0; i < comps.Count; i++) if (comps[i] is UITweener t) _found.Add(t);
        }
        _active = 0;
        for (int i = 0; i < _found.Count; i++)
        {
            var tw = _found[i];
            if (tw.tweenGroup != tweenGroup) continue;
            if (!HasCallback(tw.onFinished)) EventDelegate.Add(tw.onFinished, OnTweenFinished);
            tw.Play(forward);
            if (resetOnPlay) tw.ResetToBeginning();
            // A tweener on an inactive object would never finish: it jumps to its end and is not waited for;
            // nor are looping ones, which never finish.
            if (!tw.isActiveAndEnabled)
            {
                tw.tweenFactor = forward ? 1 : 0;
                tw.Sample(tw.tweenFactor, true);
                tw.enabled = false;
                continue;
            }
            if (tw.style != TweenStyle.Once) continue;
            tw._playedBy = this;
            _active++;
        }
        _found.Clear();
        if (_active == 0 && !_finishPending)
        {
            _finishPending = true;
            (gameObject.world ?? World.Current)?.playFinishes.Add(this);
        }
    }

    bool HasCallback(List<EventDelegate> list)
    {
        for (int i = 0; i < list.Count; i++) if (list[i].callback == (Action)OnTweenFinished) return true;
        return false;
    }

    void OnTweenFinished()
    {
        var tw = UITweener.current;
        if (tw != null && tw._playedBy != this) return; // played since by another player
        if (_active <= 0) return;
        if (--_active == 0) Finish();
    }

    /// <summary>Runs the finish pass of a play that had nothing to animate.</summary>
    internal void FinishPending()
    {
        if (!_finishPending) return;
        _finishPending = false;
        if (_active == 0) Finish();
    }

    void Finish()
    {
        EventDelegate.Execute(onFinished);
        // A callback may have played it forward again; then the target stays.
        if (!_forward && _active == 0 && !_finishPending && disableWhenFinished == DisableCondition.DisableAfterReverse)
            (tweenTarget ?? gameObject).SetActive(false);
    }
}
