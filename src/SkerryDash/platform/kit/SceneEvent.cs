namespace SkerryDash.Platform;

/// <summary>
/// A notification whose listeners are wired up with the scene (an object's "on end" or "on frame" hook).
/// Raising it calls the listeners in the order they were added.
/// </summary>
public sealed class SceneEvent
{
    readonly List<EventDelegate> _listeners = new();

    public int listenerCount => _listeners.Count;
    public void AddListener(Action listener) => EventDelegate.Add(_listeners, listener);
    public void RemoveListener(Action listener) => EventDelegate.Remove(_listeners, listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public void Invoke() { if (_listeners.Count > 0) EventDelegate.Execute(_listeners); }
}
