namespace SkerryDash.Platform;

/// <summary>An ad request (the stand-in carries nothing).</summary>
public sealed class AdRequest
{
    public sealed class Builder { public AdRequest Build() => new(); }
}

public sealed class AdFailedToLoadEventArgs : EventArgs
{
    public string Message { get; init; } = "";
}

/// <summary>The reward a rewarded video grants.</summary>
public sealed class Reward : EventArgs
{
    public string Type { get; init; } = "continue";
    public double Amount { get; init; } = 1;
}

/// <summary>A banner size in banner units (density-independent pixels).</summary>
public sealed class AdSize
{
    public AdSize(int width, int height) { Width = width; Height = height; }
    public int Width { get; }
    public int Height { get; }
    public static readonly AdSize Banner = new(320, 50);
}

public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

/// <summary>How a video on screen ended.</summary>
public enum VideoEnd { Watched, Skipped, Failed }

/// <summary>The second network's show result.</summary>
public enum ShowResult { Failed, Skipped, Finished }

public sealed class ShowOptions
{
    public Action<ShowResult>? resultCallback { get; set; }
}
