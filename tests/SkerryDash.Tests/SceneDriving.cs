using SkerryDash.Drive;
using SkerryDash.Platform;
using SkerryDash.Scenes;

namespace SkerryDash.Tests;

/// <summary>What the game-scene fixtures do the same way: start a run, crash it.</summary>
internal static class SceneDriving
{
    /// <summary>Taps whichever start-button variant the start screen shows.</summary>
    public static void TapStart(HeadlessHost host, GameSceneRefs refs)
    {
        foreach (var b in refs.StartButtons)
            if (b.activeInHierarchy) { host.Tap(b); return; }
        throw new InvalidOperationException("no start button shown");
    }

    /// <summary>Right turns before the gear flips face the car backwards from any heading.</summary>
    public static void CrashBackwards(HeadlessHost host, CarControl car)
    {
        for (int i = 0; i < 4 && car.gStat != GameStatus.Result; i++)
        {
            car.RightBtnPress();
            host.Step();
        }
        Assert.Equal(GameStatus.Result, car.gStat);
    }
}
