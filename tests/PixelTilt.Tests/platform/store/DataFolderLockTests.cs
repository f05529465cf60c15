/*
 * Checks that a folder's lock has one holder at a time: a second try returns false and null, and
 * disposing the holder lets the next try succeed.
 */
using PixelTilt.Platform.Store;
using Xunit;

namespace PixelTilt.Tests.Platform.Store;

public class DataFolderLockTests
{
    [Fact]
    public void SecondHolderIsRefusedUntilTheFirstLetsGo()
    {
        using var tmp = new TempFolder();
        Assert.True(DataFolderLock.TryAcquire(tmp.path, out var first));
        Assert.NotNull(first);
        Assert.False(DataFolderLock.TryAcquire(tmp.path, out var second));
        Assert.Null(second);
        first!.Dispose();
        Assert.True(DataFolderLock.TryAcquire(tmp.path, out var third));
        third!.Dispose();
    }
}
