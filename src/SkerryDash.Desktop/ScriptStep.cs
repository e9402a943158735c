using SkerryDash.Platform;

namespace SkerryDash.Desktop;

/// <summary>One timed input: seconds since start, an action, a key or a window point (origin top left).</summary>
public readonly record struct ScriptStep(double At, ScriptAction Action, KeyCode Key, float X, float Y, int Line, string Text = "");
