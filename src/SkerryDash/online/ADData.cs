using SkerryDash.Platform;
using SkerryDash.State;

namespace SkerryDash.Online;

/// <summary>
/// The ad record over the "ADData" category: the rotation counts of the two video networks, the play time
/// of the last interstitial and the review-request flag. Each value is read once and written through on
/// every change; the record never saves.
/// </summary>
[StaticState]
public static class ADData
{
    public static readonly string category = "ADData";
    public static readonly string VireoAdShowCount_key = "VireoAdShowCount";
    public static readonly string GoogleAdShow_key = "GoogleAdShow";
    public static readonly string InterstitialShowTime_key = "InterstitialShowTime";
    public static readonly string reviewRequest_key = "reviewRequest";
    public static readonly string getFreeCoinTime_key = "getFreeCoinTime";

    static int _vireoAdShowCount, _googleAdShow, _interstitialShowTime, _getFreeCoinTime;
    static bool _reviewRequest;
    static int _reviewRequestCheck;

    public static void ResetStatics()
    {
        _vireoAdShowCount = -1;
        _googleAdShow = -1;
        _interstitialShowTime = -1;
        _getFreeCoinTime = -1;
        _reviewRequest = false;
        _reviewRequestCheck = -1;
    }

    static ADData() => ResetStatics();

    // A stored negative value (a damaged document) would read as "not read yet" again and again; it
    // counts as 0 instead.
    static int Read(ref int cache, string key)
    {
        if (cache < 0) cache = Math.Max(0, SaveData.getInt(category, key));
        return cache;
    }

    static void Write(ref int cache, string key, int value)
    {
        cache = Math.Max(0, value);
        SaveData.setInt(category, key, cache);
    }

    /// <summary>Paid-out videos of the second network since the rotation last reset.</summary>
    public static int VireoAdShowCount { get => Read(ref _vireoAdShowCount, VireoAdShowCount_key); set => Write(ref _vireoAdShowCount, VireoAdShowCount_key, value); }

    /// <summary>Paid-out videos of the Google network since the rotation last reset.</summary>
    public static int GoogleAdShow { get => Read(ref _googleAdShow, GoogleAdShow_key); set => Write(ref _googleAdShow, GoogleAdShow_key, value); }

    /// <summary>The play time in seconds at which the last interstitial opened.</summary>
    public static int InterstitialShowTime { get => Read(ref _interstitialShowTime, InterstitialShowTime_key); set => Write(ref _interstitialShowTime, InterstitialShowTime_key, value); }

    /// <summary>Kept for a free-gold timer; nothing in this game uses it.</summary>
    public static int getFreeCoinTime { get => Read(ref _getFreeCoinTime, getFreeCoinTime_key); set => Write(ref _getFreeCoinTime, getFreeCoinTime_key, value); }

    /// <summary>The review request has been shown.</summary>
    public static bool reviewRequest
    {
        get
        {
            if (_reviewRequestCheck < 0)
            {
                _reviewRequestCheck = 1;
                _reviewRequest = SaveData.getBool(category, reviewRequest_key);
            }
            return _reviewRequest;
        }
        set
        {
            _reviewRequestCheck = 1;
            _reviewRequest = value;
            SaveData.setBool(category, reviewRequest_key, value);
        }
    }
}
