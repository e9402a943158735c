/*
 * Checks that DesktopHost.SavingOnFatal runs the quit save when the loop body throws, and still
 * lets the exception reach the caller. One headless host sets a best distance of 512 and fails; a
 * second host on the same folder must load that value. Console.Error belongs to the whole process,
 * so it is silenced only for the test and put back in the finally block.
 */
using SkerryDash.Drive;
using SkerryDash.Platform;
using SkerryDash.State;

namespace SkerryDash.Desktop.Tests;

/// <summary>A fault that ends the frame loop still saves what the player earned.</summary>
[Collection("Console")]
public class FatalFaultTests
{
    [Fact]
    public void A_fault_that_ends_the_loop_runs_the_quit_save_and_still_ends_the_program()
    {
        var dir = Path.Combine(Path.GetTempPath(), "skerry-fatal-" + Guid.NewGuid().ToString("N"));
        var err = Console.Error;
        Console.SetError(TextWriter.Null);
        try
        {
            using (var host = new HeadlessHost(dir))
            {
                host.Build(() => new GameObject("SaveData").AddComponent<SaveData>());
                host.Step();
                PlayData.MaxDistance = 512;
                Assert.Throws<OutOfMemoryException>(() => DesktopHost.SavingOnFatal(host.World, () => throw new OutOfMemoryException()));
                Assert.Contains("quit save", host.ConsoleLines);
            }
            using var next = new HeadlessHost(dir);
            next.Build(() => new GameObject("SaveData").AddComponent<SaveData>());
            next.Step();
            Assert.Equal(512, PlayData.MaxDistance);
        }
        finally
        {
            Console.SetError(err);
            Directory.Delete(dir, true);
        }
    }
}
