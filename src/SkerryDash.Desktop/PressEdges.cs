using Raylib_cs;
using SkerryDash.Platform;
using KeyCode = SkerryDash.Platform.KeyCode;

namespace SkerryDash.Desktop;

/// <summary>
/// Turns raylib's per-frame button states into the frame's key presses and releases. A key that went
/// down and up between two polls shows neither as pressed nor as down; raylib's queue of pressed keys
/// still has it, so it goes down in this frame and up in the next: every press counts.
/// </summary>
internal sealed class PressEdges
{
    readonly HashSet<KeyCode> _upNext = new(16); // room ahead: the first press must not grow it

    /// <summary>First in a frame: the releases owed from the last frame's quick presses.</summary>
    public void Begin(FrameInput input)
    {
        foreach (var k in _upNext) input.KeyUp(k);
        _upNext.Clear();
    }

    /// <summary>One source of <paramref name="key"/>: pressed this frame (seen or queued), down now, released this frame.</summary>
    public void Feed(FrameInput input, KeyCode key, bool pressed, bool down, bool released)
    {
        if (pressed)
        {
            input.KeyDown(key);
            if (!down) _upNext.Add(key);
        }
        else if (released) input.KeyUp(key);
    }
}
