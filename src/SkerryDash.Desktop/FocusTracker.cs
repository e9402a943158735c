namespace SkerryDash.Desktop;

/// <summary>Turns the window's focus into pause and resume calls.</summary>
internal sealed class FocusTracker
{
    bool _hadFocus, _paused;

    /// <summary>True when the game must pause now, false when it must resume, null when nothing changed.</summary>
    public bool? Update(bool focused)
    {
        // Only a loss after having had focus pauses: a window that never got it (no window manager) runs on.
        if (focused) _hadFocus = true;
        bool paused = _hadFocus && !focused;
        if (paused == _paused) return null;
        _paused = paused;
        return paused;
    }
}
