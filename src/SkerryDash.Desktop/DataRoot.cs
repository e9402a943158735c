/*
 * Works out per-system folder and file paths from the environment and the user's special folders;
 * it only composes strings and creates nothing on disk.
 */
namespace SkerryDash.Desktop;

/// <summary>The default data root of each desktop system.</summary>
public static class DataRoot
{
    /// <summary>
    /// The user's settings file: "$XDG_CONFIG_HOME/skerry-dash/settings.json" (else
    /// "~/.config/skerry-dash/settings.json") on Linux, beside the data on Windows and macOS.
    /// </summary>
    public static string UserSettingsFile()
    {
        // Built on Default(), so changing the data root on these two systems moves the settings
        // file with it.
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return Path.Combine(Default(), "settings.json");
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        // A relative value counts as unset, since it would make the path depend on the working
        // directory.
        var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(baseDir, "skerry-dash", "settings.json");
    }

    public static string Default()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "SkerryDash");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "SkerryDash");
        // Reached on every system other than Windows and macOS: "/srv/d" gives
        // "/srv/d/skerry-dash", while "d" or unset gives "~/.local/share/skerry-dash".
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(baseDir, "skerry-dash");
    }
}
