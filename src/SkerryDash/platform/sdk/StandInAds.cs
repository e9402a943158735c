namespace SkerryDash.Platform;

// Stand-ins for the two ad networks, shaped like their SDKs: a request, a load that answers later with
// loaded or failed, a loaded or ready state, show, and events. What the stand-ins answer is read from the
// settings at each load or show ("ads.google.rewardedFill", "ads.vireo.ready", ...), so a user settings
// file or a test can make a network "not ready" or "no fill". On screen a video is a full-screen card with
// a countdown and a close button; headless, a test finishes, skips or fails it through StandInAds.

/// <summary>What the stand-ins answer, and the scripted endings of what is on screen.</summary>
[StaticState]
public static class StandInAds
{
    /// <summary>The video on screen, if any.</summary>
    public static StandInVideo? Video { get; internal set; }
    /// <summary>The interstitial on screen, if any.</summary>
    public static StandInCard? Interstitial { get; internal set; }
    /// <summary>Every banner that was loaded, newest last (tests read their size and place).</summary>
    public static readonly List<BannerView> Banners = new();

    /// <summary>What the stand-ins advertise (a house ad for the game itself); none: a plain card.</summary>
    public static HouseAd? House { get; set; }

    public static void ResetStatics() { Video = null; Interstitial = null; Banners.Clear(); House = null; }

    public static float LoadSeconds => Math.Max(0, Settings.GetFloat(SettingKeys.AdsLoadSeconds, 0.5f));
    public static float VideoSeconds => Math.Max(0, Settings.GetFloat(SettingKeys.AdsVideoSeconds, 5f));

    /// <summary>Plays the video on screen to its end and closes it (the player watched it).</summary>
    public static bool FinishVideo() { var v = Video; if (v == null) return false; v.Finish(); return true; }
    /// <summary>Closes the video on screen before its end.</summary>
    public static bool SkipVideo() { var v = Video; if (v == null) return false; v.End(VideoEnd.Skipped); return true; }
    /// <summary>The video on screen breaks off with an error.</summary>
    public static bool FailVideo() { var v = Video; if (v == null) return false; v.End(VideoEnd.Failed); return true; }
    /// <summary>Closes the interstitial on screen.</summary>
    public static bool CloseInterstitial() { var c = Interstitial; if (c == null) return false; c.Close(); return true; }
}
