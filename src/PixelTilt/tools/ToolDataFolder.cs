namespace PixelTilt.Tools;

/// <summary>
/// Where the tools keep their files: the folder given with --data-dir, otherwise the user's data
/// folder (XDG_DATA_HOME or ~/.local/share on Linux, local application data elsewhere) + PixelTilt.
/// Kept here until the game's own data-folder helper takes over.
/// </summary>
static class ToolDataFolder
{
    public const string AppFolder = "PixelTilt";

    public static string Resolve(string? dataDir)
    {
        if (!string.IsNullOrEmpty(dataDir)) return Path.GetFullPath(dataDir);
        string baseDir;
        if (OperatingSystem.IsLinux())
        {
            // A relative XDG_DATA_HOME is invalid by the XDG rules and is ignored.
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        else
        {
            baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        }
        return Path.Combine(baseDir, AppFolder);
    }
}

/// <summary>A designer's tool was given something it cannot work with; the message says what and how to fix it.</summary>
public sealed class ToolException(string message, Exception? inner = null) : Exception(message, inner);
