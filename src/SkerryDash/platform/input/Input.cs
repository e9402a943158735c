namespace SkerryDash.Platform;

public enum KeyCode
{
    None, Escape, Return, Space, Backspace, Tab, LeftArrow, RightArrow, UpArrow, DownArrow,
    LeftAlt, RightAlt, LeftShift, RightShift, LeftControl, RightControl, F1, F11, F12,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One touch; positions are screen pixels with the origin at the lower left.</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
}

/// <summary>What the host hands over for one frame. Reused from frame to frame.</summary>
public sealed class FrameInput
{
    // Made with room for a few fingers and keys at once: the first press, perhaps in a run, must not grow them.
    const int Room = 16;
    public readonly List<Touch> touches = new(Room);
    public readonly HashSet<KeyCode> keysDown = new(Room);
    public readonly HashSet<KeyCode> keysHeld = new(Room);
    public readonly HashSet<KeyCode> keysUp = new(Room);
    /// <summary>Text typed (or pasted) in this frame, for text fields.</summary>
    public readonly System.Text.StringBuilder typed = new();

    public void Clear()
    {
        touches.Clear(); keysDown.Clear(); keysUp.Clear(); typed.Clear();
    }

    public void KeyDown(KeyCode k) { keysDown.Add(k); keysHeld.Add(k); }
    public void KeyUp(KeyCode k) { keysUp.Add(k); keysHeld.Remove(k); }
    public void AddTouch(int id, Vector2 pos, TouchPhase phase, Vector2 delta = default) =>
        touches.Add(new Touch { fingerId = id, position = pos, phase = phase, deltaPosition = delta });
}

/// <summary>The input of the current frame.</summary>
[StaticState]
public static class Input
{
    static FrameInput _frame = null!;
    internal static Vector2 _lastMouse;
    public static void ResetStatics() { _frame = new FrameInput(); _lastMouse = Vector2.zero; }
    static Input() => ResetStatics();
    internal static void Use(FrameInput frame) => _frame = frame;

    public static int touchCount => _frame.touches.Count;
    public static Touch GetTouch(int index) => _frame.touches[index];
    public static bool GetKeyDown(KeyCode k) => _frame.keysDown.Contains(k);
    public static bool GetKey(KeyCode k) => _frame.keysHeld.Contains(k);
    public static bool GetKeyUp(KeyCode k) => _frame.keysUp.Contains(k);
    /// <summary>Some key went down in this frame.</summary>
    public static bool anyKeyDown => _frame.keysDown.Count > 0;
    /// <summary>The text typed in this frame ("" when none).</summary>
    public static string inputString => _frame.typed.Length == 0 ? "" : _frame.typed.ToString();
    /// <summary>The device's back key (Escape on a desktop).</summary>
    public static bool backKeyDown => _frame.keysDown.Contains(KeyCode.Escape);
    public static bool GetMouseButtonDown(int button)
    {
        if (button != 0) return false;
        foreach (var t in _frame.touches) if (t.fingerId == 0 && t.phase == TouchPhase.Began) return true;
        return false;
    }
    public static bool GetMouseButtonUp(int button)
    {
        if (button != 0) return false;
        foreach (var t in _frame.touches) if (t.fingerId == 0 && t.phase is TouchPhase.Ended or TouchPhase.Canceled) return true;
        return false;
    }
    public static Vector2 mousePosition
    {
        get { foreach (var t in _frame.touches) if (t.fingerId == 0) return t.position; return _lastMouse; }
    }
}
