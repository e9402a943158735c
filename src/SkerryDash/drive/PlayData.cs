using SkerryDash.Platform;

namespace SkerryDash.Drive;

/// <summary>
/// The run record, in memory only until the save document exists (placeholder owned by the saved-state work).
/// </summary>
[StaticState]
public static class PlayData
{
    static int _maxDistance, _currentRandomBtn;
    static bool _tutorial;
    public static int currentDistance { get; set; }
    public static void ResetStatics() { _maxDistance = 0; _currentRandomBtn = 0; _tutorial = false; currentDistance = 0; }
    public static int MaxDistance { get => _maxDistance; set => _maxDistance = value; }
    public static bool TutorialCheck { get => _tutorial; set => _tutorial = value; }
    public static int currentRandomBtn { get => _currentRandomBtn; set => _currentRandomBtn = value; }
    public static void SetCurrentDistance(int d) => currentDistance = d;
    public static void GameEnd() => currentDistance = 0;
    public static bool CheckBest()
    {
        if (MaxDistance >= currentDistance) return false;
        MaxDistance = currentDistance;
        return true;
    }
}
