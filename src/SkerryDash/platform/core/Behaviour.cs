using System.Collections;

namespace SkerryDash.Platform;

/// <summary>
/// A component with callbacks. Each callback is called only when a subclass overrides it.
/// </summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;
    internal bool awoken, started, enabledCalled;
    internal int wakeOrder;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            gameObject?.world?.OnBehaviourEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && gameObject != null && gameObject._activeInHierarchy;

    internal override Component CloneForInstantiate()
    {
        var b = (Behaviour)base.CloneForInstantiate();
        // The copy is a new behaviour: it wakes, enables and starts on its own.
        b.awoken = false; b.started = false; b.enabledCalled = false; b.wakeOrder = 0;
        return b;
    }

    // Callbacks -----------------------------------------------------------------------------
    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnTriggerEnter2D(Collider2D other) { }
    public virtual void OnTriggerExit2D(Collider2D other) { }
    public virtual void OnApplicationPause(bool paused) { }
    public virtual void OnApplicationQuit() { }

    // Touch notifications for widgets and world colliders on this object.
    public virtual void OnPress(bool isPressed) { }
    public virtual void OnClick() { }
    public virtual void OnDragStart() { }
    public virtual void OnDrag(Vector2 delta) { }
    public virtual void OnDragOver(GameObject dragged) { }
    public virtual void OnDragEnd() { }

    // Scheduled calls -------------------------------------------------------------------------
    World W => gameObject?.world ?? World.Current ?? throw new InvalidOperationException("no world");

    /// <summary>Calls <paramref name="call"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(Action call, float delay) => W.scheduler.Add(this, call, delay, -1);

    /// <summary>Calls <paramref name="call"/> after <paramref name="delay"/>, then every <paramref name="interval"/> seconds of game time.</summary>
    public void InvokeRepeating(Action call, float delay, float interval)
    {
        if (interval <= 0) throw new ArgumentOutOfRangeException(nameof(interval), "a repeat interval must be positive");
        W.scheduler.Add(this, call, delay, interval);
    }

    public void CancelInvoke() => W.scheduler.Cancel(this, null);
    public void CancelInvoke(Action call) => W.scheduler.Cancel(this, call);
    public bool IsInvoking() => W.scheduler.IsInvoking(this, null);
    public bool IsInvoking(Action call) => W.scheduler.IsInvoking(this, call);

    // Routines ----------------------------------------------------------------------------
    /// <summary>Starts a routine; it runs at once up to its first wait.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => W.routines.Start(this, routine);

    /// <summary>
    /// Starts a routine in <paramref name="spent"/>, a routine object of this behaviour that has ended, so
    /// that a routine started again and again (an animation's frames) makes no new one; a new object when
    /// <paramref name="spent"/> is null, still running or another's. Whoever still holds the spent object
    /// sees it running again.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine, Coroutine? spent) => W.routines.Start(this, routine, spent);
    public void StopCoroutine(Coroutine? routine) { if (routine != null) W.routines.Stop(routine); }
    public void StopAllCoroutines() => W.routines.StopAll(this);
}
