/*
 * Checks on Linux that NativeFolder.Flush returns true for an existing folder and false for a
 * missing one; elsewhere the test returns early and passes.
 */
namespace SkerryDash.Desktop.Tests;

public class NativeFolderTests
{
    [Fact]
    public void A_real_folder_is_flushed_and_a_missing_one_is_reported()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("skerry-fsync-").FullName;
        try
        {
            Assert.True(NativeFolder.Flush(dir));
            Assert.False(NativeFolder.Flush(Path.Combine(dir, "missing")));
        }
        finally { Directory.Delete(dir, true); }
    }
}
