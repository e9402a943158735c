namespace SkerryDash.Desktop;

/// <summary>What a script line does.</summary>
public enum ScriptAction { Key, Down, Up, Move, Click, Type }
