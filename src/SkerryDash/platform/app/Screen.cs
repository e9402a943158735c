namespace SkerryDash.Platform;

/// <summary>Screen size in pixels and density in dots per inch, as the current world's host reports them.</summary>
public static class Screen
{
    public static int width => World.Current?.host.ScreenWidth ?? DefaultWidth;
    public static int height => World.Current?.host.ScreenHeight ?? DefaultHeight;
    public static float dpi => World.Current?.host.ScreenDpi ?? DefaultDpi;

    // Outside a world (nothing of the game runs there) a phone-shaped screen.
    const int DefaultWidth = 540, DefaultHeight = 960;
    const float DefaultDpi = 96;
}
