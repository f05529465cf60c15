/*
 * Checks how DataFolder.Resolve picks the data folder: a given path is created and returned
 * unchanged, a path that cannot be created gives a DataFolderException, and null falls back to the
 * system's usual place.
 */
using PixelTilt.Platform.Store;
using Xunit;

namespace PixelTilt.Tests.Platform.Store;

public class DataFolderTests
{
    [Fact]
    public void OverrideIsCreatedAndUsedAsIs()
    {
        using var tmp = new TempFolder();
        string wanted = Path.Combine(tmp.path, "a", "b");
        Assert.Equal(wanted, DataFolder.Resolve(wanted));
        Assert.True(Directory.Exists(wanted));
    }

    [Fact]
    public void FolderThatCannotBeCreatedIsOneClearError()
    {
        using var tmp = new TempFolder();
        // A plain file stands where a parent folder is needed, so creating the folder fails
        // whatever rights the user has.
        File.WriteAllText(tmp.File("plain-file"), "");
        string wanted = Path.Combine(tmp.path, "plain-file", "data");
        var e = Assert.Throws<DataFolderException>(() => DataFolder.Resolve(wanted));
        Assert.Contains(wanted, e.Message);
        Assert.Contains("--data-dir", e.Message);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LinuxFollowsXdgDataHomeOnlyWhenAbsolute(bool absolute)
    {
        // On other systems the test returns here and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        using var tmp = new TempFolder();
        string? saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string? savedHome = Environment.GetEnvironmentVariable("HOME");
        try
        {
            // Both variables belong to the whole process, so they point into the temp folder only
            // until the finally block puts them back.
            Environment.SetEnvironmentVariable("HOME", tmp.path);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", absolute ? Path.Combine(tmp.path, "xdg") : "relative/xdg");
            string expected = absolute
                ? Path.Combine(tmp.path, "xdg", "PixelTilt")
                : Path.Combine(tmp.path, ".local", "share", "PixelTilt");
            Assert.Equal(expected, DataFolder.Resolve(null));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
            Environment.SetEnvironmentVariable("HOME", savedHome);
        }
    }
}
