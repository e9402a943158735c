namespace SkerryDash.Platform;

/// <summary>
/// Plays the tweeners of a target (and its children). When every one of them finished, its finish
/// callbacks run: one-shot ones are removed after they ran, and a callback added during the pass runs in it.
/// </summary>
public sealed class UIPlayTween : Behaviour
{
    public GameObject? tweenTarget;
    public bool includeChildren;
    public int tweenGroup;
    public bool resetOnPlay;
    public List<EventDelegate> onFinished = new();

    readonly List<UITweener> _playing = new();
    int _active;

    protected internal override void OnCloned() { onFinished = new(onFinished); _playing.Clear(); _active = 0; }

    public void Play(bool forward)
    {
        var target = tweenTarget ?? gameObject;
        var list = new List<UITweener>();
        if (includeChildren) target.GetComponentsInChildren(list, true);
        else foreach (var c in target.components) if (c is UITweener t) list.Add(t);
        _playing.Clear();
        _active = 0;
        foreach (var tw in list)
        {
            if (tw.tweenGroup != tweenGroup) continue;
            _playing.Add(tw);
            if (!tw.onFinished.Exists(d => d.callback == (Action)OnTweenFinished))
                EventDelegate.Add(tw.onFinished, OnTweenFinished);
            tw.Play(forward);
            if (resetOnPlay) tw.ResetToBeginning();
            _active++;
        }
        if (_active == 0) EventDelegate.Execute(onFinished);
    }

    void OnTweenFinished()
    {
        if (_active <= 0) return;
        if (--_active == 0) EventDelegate.Execute(onFinished);
    }
}
