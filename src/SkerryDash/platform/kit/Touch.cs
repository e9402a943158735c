/*
 * Turns the raw touches and keys of a frame into calls on the components of the object they hit.
 * Dispatch handles the touches first and the bound keys after them. A touch is tied to the object
 * picked when it began: later drags, the release and the click go to that object, wherever the
 * finger is by then. UICamera holds the shared state, written before the handlers run so that they
 * can read it.
 */
namespace SkerryDash.Platform;

/// <summary>What the kit knows about touches: the selected object and the last touch.</summary>
[StaticState]
public static class UICamera
{
    /// <summary>The object last pressed (a widget or a world collider's object).</summary>
    public static GameObject? selectedObject { get; set; }
    /// <summary>The object under the current touch.</summary>
    public static GameObject? hoveredObject { get; internal set; }
    /// <summary>
    /// -1 until the first touch is handled; it keeps the last finger's id after that finger lifts.
    /// </summary>
    public static int currentTouchID { get; internal set; }
    public static Vector2 lastTouchPosition { get; internal set; }
    /// <summary>Screen pixels a touch must travel before it counts as a drag.</summary>
    public static float dragThreshold { get; set; }

    static UICamera() => ResetStatics();

    public static void ResetStatics()
    {
        selectedObject = null; hoveredObject = null; currentTouchID = -1;
        lastTouchPosition = Vector2.zero; dragThreshold = 12;
    }
}

/// <summary>Turns the frame's touches and keys into widget and world-collider notifications.</summary>
internal sealed class TouchDispatcher
{
    /// <summary>
    /// UIButton adds itself when enabled and removes itself when disabled, so the order is that of
    /// enabling, which settles ties in Pick.
    /// </summary>
    internal readonly List<UIButton> buttons = new();
    readonly List<Collider2D> _hits = new();
    readonly List<UIButton> _bound = new(32); // room ahead: the first key press must not grow it

    sealed class Finger
    {
        public GameObject? target;
        public Vector2 start, last;
        public bool dragging;
    }

    // Room ahead for two fingers down at once, and the fingers themselves, kept once lifted: a touch
    // makes nothing, the first one of a run included.
    readonly Dictionary<int, Finger> _fingers = new(4);
    readonly Stack<Finger> _freeFingers = new(new[] { new Finger(), new Finger() });
    /// <summary>
    /// Set by each Pick call, so it must be read before the next one.
    /// </summary>
    bool _pickedWidget;

    enum Note { PressDown, PressUp, Click, DragStart, Drag, DragOver, DragEnd }

    public void Dispatch(FrameInput input)
    {
        foreach (var t in input.touches) Handle(t);
        Keys(input);
    }

    void Keys(FrameInput input)
    {
        if (input.keysDown.Count == 0 && input.keysUp.Count == 0) return;
        _bound.Clear();
        // Handlers may enable or disable buttons, which changes the list being walked; the sends
        // therefore go through this copy.
        foreach (var b in buttons) if (b.keyBindings.Length > 0 && b.isEnabled) _bound.Add(b);
        foreach (var b in _bound)
        {
            // Checked again because the handler of an earlier button may have switched this one
            // off.
            if (!b.isActiveAndEnabled) continue;
            foreach (var k in b.keyBindings)
            {
                // One press is enough, even when two of the button's keys go down in the same
                // frame.
                if (input.keysDown.Contains(k)) { UICamera.selectedObject = b.gameObject; Send(b.gameObject, Note.PressDown); break; }
            }
        }
        // Runs after the presses, so a key that goes down and up within one frame still gives
        // press, release and click. Of two held keys the first one released ends the press; the
        // second then finds isPressed false.
        foreach (var b in _bound)
        {
            if (!b.isActiveAndEnabled || !b.isPressed) continue;
            foreach (var k in b.keyBindings)
            {
                if (input.keysUp.Contains(k)) { Send(b.gameObject, Note.PressUp); Send(b.gameObject, Note.Click); break; }
            }
        }
    }

    void Handle(Touch t)
    {
        UICamera.currentTouchID = t.fingerId;
        UICamera.lastTouchPosition = t.position;
        Input._lastMouse = t.position;
        switch (t.phase)
        {
            case TouchPhase.Began:
            {
                var target = Pick(t.position);
                if (!_fingers.TryGetValue(t.fingerId, out var f))
                {
                    f = _freeFingers.Count > 0 ? _freeFingers.Pop() : new Finger();
                    _fingers[t.fingerId] = f;
                }
                f.target = target;
                f.start = f.last = t.position;
                f.dragging = false;
                UICamera.hoveredObject = target;
                // A touch that hit no widget selects the UI root: the world's touch components take only those.
                UICamera.selectedObject = _pickedWidget ? target : UIRoot.current?.gameObject ?? target;
                if (target != null) Send(target, Note.PressDown);
                break;
            }
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
            {
                if (!_fingers.TryGetValue(t.fingerId, out var f)) break;
                // Measured from the last handled position, so it must be taken before that
                // position is overwritten.
                var delta = t.position - f.last;
                f.last = t.position;
                if (f.target == null) break;
                if (!f.dragging)
                {
                    var d = t.position - f.start;
                    // Compares squares to spare a root, and measures from the start point, not
                    // along the path. With a threshold of 12 the limit is 144: a move of (9, 8)
                    // gives 145 and starts a drag, (8, 8) gives 128 and does not.
                    if (d.x * d.x + d.y * d.y >= UICamera.dragThreshold * UICamera.dragThreshold)
                    {
                        f.dragging = true;
                        Send(f.target, Note.DragStart);
                    }
                }
                if (f.dragging)
                {
                    // The first drag step carries only this frame's movement, not the distance
                    // covered before the threshold was reached.
                    SendDrag(f.target, delta);
                    var over = Pick(t.position);
                    UICamera.hoveredObject = over;
                    if (over != null && over != f.target) SendOver(over, f.target);
                }
                break;
            }
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
            {
                if (!_fingers.Remove(t.fingerId, out var f)) break;
                // Copied out because the record goes back to the pool before the handlers run;
                // clearing its target keeps the pool from holding on to the object.
                var target = f.target;
                bool dragging = f.dragging;
                f.target = null;
                _freeFingers.Push(f);
                if (target == null) break;
                // Picked before the release is sent, so a release handler that hides or moves the
                // button cannot change whether this counts as a click.
                var over = Pick(t.position);
                Send(target, Note.PressUp);
                // A drag ends without a click, even over its own target; a cancelled touch gets
                // only the release.
                if (dragging) Send(target, Note.DragEnd);
                else if (t.phase == TouchPhase.Ended && over == target) Send(target, Note.Click);
                break;
            }
        }
    }

    /// <summary>The top-most button under a screen point, else the first world collider under it.</summary>
    internal GameObject? Pick(Vector2 screen)
    {
        _pickedWidget = false;
        var root = UIRoot.current;
        if (root != null)
        {
            var ui = root.ScreenToUI(screen);
            UIButton? best = null;
            long bestDepth = long.MinValue;
            foreach (var b in buttons)
            {
                if (!b.isActiveAndEnabled || !b.hitRect.Contains(ui)) continue;
                var d = b.pickDepth;
                // Panel depth fills the upper 32 bits: panel 1 with widget 0 gives 4294967296 and
                // beats panel 0 with widget 500. On equal depth the button later in the list wins.
                // A button with isEnabled false is still picked and covers what lies below it.
                if (best == null || d >= bestDepth) { best = b; bestDepth = d; }
            }
            if (best != null) { _pickedWidget = true; return best.gameObject; }
        }
        var cam = Camera.main;
        if (cam == null) return null;
        var world = cam.ScreenToWorldPoint(new Vector3(screen.x, screen.y, 0));
        _hits.Clear();
        World.Current?.physics.OverlapPoint(new Vector2(world.x, world.y), _hits);
        return _hits.Count > 0 ? _hits[0].gameObject : null;
    }

    static void Send(GameObject go, Note note) => Deliver(go, note, default, null);
    static void SendDrag(GameObject go, Vector2 delta) => Deliver(go, Note.Drag, delta, null);
    static void SendOver(GameObject go, GameObject dragged) => Deliver(go, Note.DragOver, default, dragged);

    static void Deliver(GameObject go, Note note, Vector2 delta, GameObject? dragged)
    {
        var comps = go.components;
        // Walks by index and reads the count anew, so a handler may add components to the object
        // during the walk.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.isActiveAndEnabled) continue;
            // Caught per component: a handler that throws is reported, and the remaining
            // components still get the note.
            try
            {
                switch (note)
                {
                    case Note.PressDown: b.OnPress(true); break;
                    case Note.PressUp: b.OnPress(false); break;
                    case Note.Click: b.OnClick(); break;
                    case Note.DragStart: b.OnDragStart(); break;
                    case Note.Drag: b.OnDrag(delta); break;
                    case Note.DragOver: b.OnDragOver(dragged!); break;
                    case Note.DragEnd: b.OnDragEnd(); break;
                }
            }
            catch (Exception e) when (FaultLog.Catchable(e)) { World.FaultInCurrent(e, b, "On" + note); }
        }
    }
}
