using SkerryDash.Platform;

namespace SkerryDash.Desktop;

/// <summary>Feeds a script into the frame input as its times come; a press lasts one frame.</summary>
internal sealed class ScriptPlayer
{
    readonly Script _script;
    int _next;
    // Room ahead: a script measured by the frame report must not allocate at its first key or click.
    readonly List<KeyCode> _keysToRelease = new(16);
    readonly List<Vector2> _touchesToRelease = new(16);
    Vector2? _held;

    public ScriptPlayer(Script script) => _script = script;

    public bool Done => _next >= _script.Steps.Count && _keysToRelease.Count == 0 && _touchesToRelease.Count == 0;

    /// <summary>Adds this frame's scripted input. <paramref name="windowHeight"/> flips y to the engine's lower-left origin.</summary>
    public void Feed(double elapsed, FrameInput input, int windowHeight)
    {
        foreach (var k in _keysToRelease) input.KeyUp(k);
        _keysToRelease.Clear();
        foreach (var p in _touchesToRelease) input.AddTouch(0, p, TouchPhase.Ended);
        bool releasedNow = _touchesToRelease.Count > 0;
        _touchesToRelease.Clear();
        while (_next < _script.Steps.Count && _script.Steps[_next].At <= elapsed)
        {
            var s = _script.Steps[_next];
            // One touch phase per frame: a click right after a release waits for the next frame.
            if (releasedNow && s.Action is ScriptAction.Down or ScriptAction.Click) break;
            _next++;
            var p = new Vector2(s.X, windowHeight - s.Y);
            switch (s.Action)
            {
                case ScriptAction.Key:
                    input.KeyDown(s.Key);
                    _keysToRelease.Add(s.Key);
                    break;
                case ScriptAction.Type:
                    input.typed.Append(s.Text);
                    break;
                case ScriptAction.Down:
                    input.AddTouch(0, p, TouchPhase.Began);
                    _held = p;
                    break;
                case ScriptAction.Move:
                    if (_held is { } h) input.AddTouch(0, p, TouchPhase.Moved, p - h);
                    _held = p;
                    break;
                case ScriptAction.Up:
                    input.AddTouch(0, p, TouchPhase.Ended);
                    _held = null;
                    break;
                case ScriptAction.Click:
                    input.AddTouch(0, p, TouchPhase.Began);
                    _touchesToRelease.Add(p);
                    return;
            }
        }
    }
}
