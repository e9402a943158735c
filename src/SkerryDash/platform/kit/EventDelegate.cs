namespace SkerryDash.Platform;

/// <summary>A callback in a notification list; a one-shot one is removed after it ran.</summary>
public sealed class EventDelegate
{
    public EventDelegate(Action callback, bool oneShot = false) { this.callback = callback; this.oneShot = oneShot; }
    public Action callback { get; }
    public bool oneShot { get; }

    public static EventDelegate Add(List<EventDelegate> list, Action callback, bool oneShot = false)
    {
        var d = new EventDelegate(callback, oneShot);
        list.Add(d);
        return d;
    }

    public static void Set(List<EventDelegate> list, Action callback) { list.Clear(); Add(list, callback); }

    public static bool Remove(List<EventDelegate> list, Action callback)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].callback == callback) { list.RemoveAt(i); return true; }
        return false;
    }

    /// <summary>
    /// Runs every callback in order. A callback added while the list runs is run in the same pass;
    /// one-shot callbacks are removed once they ran.
    /// </summary>
    public static void Execute(List<EventDelegate> list)
    {
        int i = 0;
        while (i < list.Count)
        {
            var d = list[i];
            d.callback();
            // The callback may have changed the list: go on after wherever it now stands.
            int at = i < list.Count && list[i] == d ? i : list.IndexOf(d);
            if (at < 0) continue; // it removed itself; what followed it now stands at i
            if (d.oneShot) { list.RemoveAt(at); i = at; }
            else i = at + 1;
        }
    }
}
