using SkerryDash.Platform;

namespace SkerryDash.Desktop;

/// <summary>Everything the command line chose, checked before any window opens.</summary>
public sealed class HostOptions
{
    public string DataDir { get; set; } = "";
    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Android;
    public string Language { get; set; } = "en-US";
    public int WindowWidth { get; set; } = 540;
    public int WindowHeight { get; set; } = 960;
    public bool Dev { get; set; }
    public bool ShowLog { get; set; }
    public double? ExitAfter { get; set; }
    public string? Screenshot { get; set; }
    public Script? Script { get; set; }
    public bool Autopilot { get; set; }
    public bool TestScene { get; set; }
    public bool Gallery { get; set; }
    public int? BenchFrames { get; set; }
    public bool FrameReport { get; set; }
    public Dictionary<string, string> Switches { get; } = new();
    /// <summary>The user's settings file that overrides the packaged settings (it need not exist).</summary>
    public string SettingsFile { get; set; } = DataRoot.UserSettingsFile();
    /// <summary>Warnings about options that were replaced by a safe default; printed once each before the game starts.</summary>
    public List<string> Warnings { get; } = new();
}
