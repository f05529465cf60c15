namespace PixelTilt.Platform.Store;

/// <summary>The folder that holds saved progress and analytics.</summary>
public static class DataFolder
{
    public const string AppFolderName = "PixelTilt";

    /// <summary>
    /// The data folder, created if missing: <paramref name="overrideDir"/> when given, else
    /// $XDG_DATA_HOME/PixelTilt (or ~/.local/share/PixelTilt) on Linux and the local application-data
    /// folder elsewhere.
    /// </summary>
    /// <exception cref="DataFolderException">The folder cannot be created.</exception>
    public static string Resolve(string? overrideDir)
    {
        string dir = overrideDir ?? DefaultFolder();
        try
        {
            dir = Path.GetFullPath(dir);
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new DataFolderException(
                $"cannot create the data folder '{dir}': {e.Message} Choose another folder with --data-dir DIR.");
        }
        return dir;
    }

    /// <summary>Where the data folder is, without creating it.</summary>
    public static string Locate(string? overrideDir) => Path.GetFullPath(overrideDir ?? DefaultFolder());

    /// <summary>Like <see cref="Resolve"/>, but null when the folder cannot be created (for things that can do without it).</summary>
    public static string? TryResolve(string? overrideDir)
    {
        try { return Resolve(overrideDir); }
        catch (DataFolderException) { return null; }
    }

    static string DefaultFolder()
    {
        if (OperatingSystem.IsLinux())
        {
            // XDG says a relative XDG_DATA_HOME is invalid and must be ignored.
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            string baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(baseDir, AppFolderName);
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolderName);
    }
}
