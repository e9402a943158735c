using SkerryDash.Platform;
using SkerryDash.State;

namespace SkerryDash.Online;

/// <summary>
/// Which achievements are complete: "AchievementData" → "complete" → the member's name holds "True" once
/// it is. Never saves.
/// </summary>
[StaticState]
public static class AchievementData
{
    public static readonly string category = "AchievementData";
    public static readonly string complete_key = "complete";

    /// <summary>One flag per <see cref="Achievementkey"/> value; built by <see cref="makeAchievementComplete"/>.</summary>
    public static List<bool> AchievementComplete { get; private set; } = null!;

    public static void ResetStatics() => AchievementComplete = null!;

    static AchievementData() => ResetStatics();

    /// <summary>Builds the flags anew from the save document.</summary>
    public static void makeAchievementComplete()
    {
        int count = EnumParser.enumCount<Achievementkey>();
        var flags = new List<bool>(count);
        for (int i = 0; i < count; i++)
            flags.Add(SaveData.getBool(category, complete_key, ((Achievementkey)i).ToString()));
        AchievementComplete = flags;
    }

    // The flags are read from the document on first need when nothing built them yet, so a check made
    // before the tracker started still sees the saved completions.
    static List<bool> Flags
    {
        get
        {
            if (AchievementComplete == null) makeAchievementComplete();
            return AchievementComplete!;
        }
    }

    public static void CompleteAchievement(Achievementkey _key)
    {
        var flags = Flags;
        int i = (int)_key;
        if (i < 0 || i >= flags.Count)
        {
            Debug.LogWarning("CompleteAchievement: " + i + " is not an achievement");
            return;
        }
        flags[i] = true;
        SaveData.setBool(category, complete_key, _key.ToString(), true);
    }

    public static bool completeCheck(Achievementkey _key)
    {
        var flags = Flags;
        int i = (int)_key;
        return i >= 0 && i < flags.Count && flags[i];
    }
}
