using System.Runtime.InteropServices;

namespace SkerryDash.Desktop;

/// <summary>
/// Caps glibc's malloc arenas. The runtime's and the start's workers each get an arena of their own when
/// they allocate at once, and each keeps megabytes resident that the game never needs again.
/// </summary>
internal static class MallocArenas
{
    const int ArenaMax = -8; // M_ARENA_MAX
    // Two: the frame thread's and one the workers share; a single one saved no more.
    const int Count = 2;

    [DllImport("libc", EntryPoint = "mallopt")]
    static extern int MallOpt(int param, int value);

    public static void Limit()
    {
        if (!OperatingSystem.IsLinux()) return;
        // glibc's own call; elsewhere (musl) it is missing or does nothing, and nothing changes.
        try { _ = MallOpt(ArenaMax, Count); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
