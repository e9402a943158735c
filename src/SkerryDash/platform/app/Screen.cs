namespace SkerryDash.Platform;

/// <summary>Screen size in pixels and density in dots per inch.</summary>
[StaticState]
public static class Screen
{
    public static int width { get; set; }
    public static int height { get; set; }
    public static float dpi { get; set; }

    public static void ResetStatics() { width = 540; height = 960; dpi = 96; }
    static Screen() => ResetStatics();
}
