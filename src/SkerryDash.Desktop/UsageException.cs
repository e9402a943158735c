namespace SkerryDash.Desktop;

/// <summary>A command line or script that cannot be used as it stands; its message is shown on one line.</summary>
public sealed class UsageException(string message) : Exception(message);
