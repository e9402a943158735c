namespace SkerryDash.Platform;

/// <summary>
/// Every key the code reads from the settings, in one place; each one exists in Resources/settings.json
/// (a test checks), so a missing one is a fault the settings warn about once. Keys that end a group are
/// joined with a member name at the call ("gameService.android.achievements" + "." + name).
/// </summary>
public static class SettingKeys
{
    // Stand-in ad networks and the game's ad units.
    public const string AdsLoadSeconds = "ads.loadSeconds";
    public const string AdsVideoSeconds = "ads.videoSeconds";
    public const string AdsGoogleBannerFill = "ads.google.bannerFill";
    public const string AdsGoogleInterstitialFill = "ads.google.interstitialFill";
    public const string AdsGoogleRewardedFill = "ads.google.rewardedFill";
    public const string AdsGoogleUnits = "ads.google.units";
    public const string AdsGoogleTestUnits = "ads.google.testUnits";
    public const string AdsVireoGameId = "ads.vireo.gameId";
    public const string AdsVireoPlacements = "ads.vireo.placements";
    public const string AdsVireoReady = "ads.vireo.ready";
    public const string AdsVireoFailShow = "ads.vireo.failShow";

    // The phone's game service and its stand-in.
    public const string GameServiceSignIn = "gameService.signIn";
    public const string GameServiceAnswerSeconds = "gameService.answerSeconds";
    public const string GameServiceUserName = "gameService.userName";
    public const string GameServiceUserId = "gameService.userId";
    public const string GameServiceDefaultLeaderboard = "gameService.defaultLeaderboard";
    public const string GameServiceAndroidLeaderboard = "gameService.android.leaderboard";
    public const string GameServiceAndroidAchievements = "gameService.android.achievements";
    public const string GameServiceIosLeaderboard = "gameService.ios.leaderboard";

    // Store and social pages; a social page has an "app" link and a "web" address.
    public const string StoreAndroidApp = "store.android.app";
    public const string StoreAndroidWeb = "store.android.web";
    public const string StoreIosApp = "store.ios.app";
    public const string StoreIosWeb = "store.ios.web";
    public const string SocialFacebook = "social.facebook";
    public const string SocialTwitter = "social.twitter";
    public const string SocialInstagram = "social.instagram";
    public const string SocialInstalledApps = "social.installedApps";

    // The makers' server.
    public const string WebAddress = "web.address";
    public const string WebTestAddress = "web.testAddress";
    public const string WebTimeOut = "web.timeOut";
    public const string WebMaxAnswerBytes = "web.maxAnswerBytes";

    // Cipher material and check values.
    public const string CipherAesFragments = "cipher.aes.fragments";
    public const string CipherAesKeyIndexes = "cipher.aes.keyIndexes";
    public const string CipherAes256 = "cipher.aes256";
    public const string CipherAes256Holders = "cipher.aes256.holders";
    public const string CipherShadowMask = "cipher.shadowMask";
    public const string CipherCheckValue = "cipher.checkValue";
    public const string CipherCheckValueScale = "cipher.checkValue.scale";
    public const string CipherCheckValueOffset = "cipher.checkValue.offset";
    public const string CipherAuditCheck = "cipher.auditCheck";
    public const string CipherAuditCheckScale = "cipher.auditCheck.scale";
    public const string CipherAuditCheckOffset = "cipher.auditCheck.offset";
    public const string CipherAuditCheckFactor = "cipher.auditCheck.factor";
}
