using SkerryDash.Drive;
using SkerryDash.Platform;

namespace SkerryDash.Online;

/// <summary>The Google network's ad units: the settings, or the network's published test units in developer mode.</summary>
public static class AdUnits
{
    public static bool DevMode => GameControl.current?.isDevMode ?? false;

    public static string Banner => Unit("banner");
    public static string Interstitial => Unit("interstitial");
    public static string Rewarded => Unit("rewarded");

    static string Unit(string kind) => Settings.GetString((DevMode ? SettingKeys.AdsGoogleTestUnits : SettingKeys.AdsGoogleUnits) + "." + kind);
}
