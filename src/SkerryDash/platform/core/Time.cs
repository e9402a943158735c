namespace SkerryDash.Platform;

/// <summary>Frame time of the current world.</summary>
[StaticState]
public static class Time
{
    /// <summary>The longest real frame that counts: a longer hitch is taken as this.</summary>
    public const float MaxDelta = 1f / 3f;

    internal static double gameTime, realTime;
    public static float deltaTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    public static float timeScale { get; set; }
    public static int frameCount { get; internal set; }
    /// <summary>Game time since the world started (stops while the time scale is 0).</summary>
    public static float time => (float)gameTime;
    public static float unscaledTime => (float)realTime;
    public static float realtimeSinceStartup => (float)realTime;
    public static double timeAsDouble => gameTime;
    public static double realtimeAsDouble => realTime;

    public static void ResetStatics()
    {
        gameTime = 0; realTime = 0;
        deltaTime = 0; unscaledDeltaTime = 0;
        timeScale = 1; frameCount = 0;
    }

    static Time() => ResetStatics();

    internal static void Advance(float realDuration)
    {
        if (realDuration < 0 || float.IsNaN(realDuration)) realDuration = 0;
        var capped = MathF.Min(realDuration, MaxDelta);
        unscaledDeltaTime = capped;
        var scale = timeScale > 0 ? timeScale : 0; // a negative or NaN scale freezes
        deltaTime = capped * scale;
        realTime += realDuration;
        gameTime += deltaTime;
        frameCount++;
    }
}
