namespace PixelTilt.Platform.Store;

/// <summary>
/// Keeps one copy of the game per data folder: a file in the folder held open with an OS lock for as
/// long as the game runs. The OS lets go of it however the process ends, so a killed game never
/// leaves a stale lock behind (as a file of process ids would).
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "pixeltilt.lock";

    readonly FileStream file;

    DataFolderLock(FileStream file) => this.file = file;

    /// <summary>
    /// Takes the lock on <paramref name="dataDir"/>; false when another holder has it. FileShare.None
    /// is the lock: a share mode on Windows, an exclusive flock elsewhere. <paramref name="held"/> is
    /// null when the folder allows no lock file (read-only): the store reports that folder's trouble,
    /// and play goes on unguarded.
    /// </summary>
    public static bool TryAcquire(string dataDir, out DataFolderLock? held)
    {
        held = null;
        string path = Path.Combine(dataDir, FileName);
        foreach (var access in new[] { FileAccess.ReadWrite, FileAccess.Read })
        {
            try
            {
                var mode = access == FileAccess.Read ? FileMode.Open : FileMode.OpenOrCreate;
                held = new DataFolderLock(new FileStream(path, mode, access, FileShare.None));
                return true;
            }
            catch (IOException e) when (IsLockHeld(e))
            {
                return false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return true;
    }

    // A held lock is a sharing violation on Windows and EWOULDBLOCK (11 on Linux, 35 on macOS) from flock elsewhere.
    static bool IsLockHeld(IOException e) => OperatingSystem.IsWindows()
        ? (e.HResult & 0xFFFF) == 32
        : e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);

    public void Dispose() => file.Dispose();
}
