using System.Collections;
using SkerryDash.Platform;

namespace SkerryDash.UI;

/// <summary>
/// Tells a short press from a long press on a widget, and keeps presses from acting while a drag goes on
/// (and for half a second after it).
/// </summary>
public sealed class TouchEventTrigger : Behaviour
{
    public const float DragRestSeconds = 0.5f;
    const float Step = 0.1f;
    static readonly WaitForSeconds StepWait = new(Step);

    public float longTouchTime = 1;
    public Action? shortTouchAction;
    public Action? longTouchAction;
    /// <summary>The press-timing routine, made on the first press and reused.</summary>
    public IEnumerator? checkTouchTime;
    public float checkSum;
    public bool nowDrag;
    public bool nowPress;

    Coroutine? _timing;
    PressTiming? _routine;

    protected internal override void OnCloned() { checkTouchTime = null; _routine = null; _timing = null; }

    // The kit's notifications of the widget.
    public override void OnPress(bool isPressed)
    {
        if (isPressed) OnPress(); else OnRelease();
    }

    public override void OnDragOver(GameObject dragged) => OnDragOver();

    /// <summary>The kit tells the dragged widget when its drag ends; that is its last drag-over.</summary>
    public override void OnDragEnd() => OnDragOver();

    public void OnPress()
    {
        if (nowPress || nowDrag) return;
        nowPress = true;
        checkSum = 0;
        _routine ??= new PressTiming(this);
        checkTouchTime ??= _routine;
        StopTiming();
        _routine.Reset();
        _timing = StartCoroutine(_routine);
    }

    public void OnRelease()
    {
        nowPress = false;
        if (nowDrag) return;
        StopTiming();
        if (checkSum < longTouchTime) shortTouchAction?.Invoke();
    }

    public override void OnDragStart()
    {
        // An earlier drag's rest must not end this drag.
        CancelInvoke(DragOverWait);
        nowDrag = true;
        checkSum = 0;
        StopTiming();
    }

    /// <summary>Presses stay ignored until the rest after the last drag-over: each one starts it again.</summary>
    public void OnDragOver()
    {
        CancelInvoke(DragOverWait);
        Invoke(DragOverWait, DragRestSeconds);
    }

    public void DragOverWait() => nowDrag = false;

    void StopTiming()
    {
        if (_timing != null) StopCoroutine(_timing);
        _timing = null;
    }

    /// <summary>Adds 0.1 s each step of 0.1 s of game time; at the long-press time runs the long action and ends.</summary>
    sealed class PressTiming : IEnumerator
    {
        readonly TouchEventTrigger _owner;
        public PressTiming(TouchEventTrigger owner) => _owner = owner;
        public object? Current => StepWait;
        public void Reset() { }

        public bool MoveNext()
        {
            _owner.checkSum += Step;
            if (_owner.checkSum >= _owner.longTouchTime)
            {
                _owner._timing = null;
                _owner.longTouchAction?.Invoke();
                return false;
            }
            return true;
        }
    }
}
