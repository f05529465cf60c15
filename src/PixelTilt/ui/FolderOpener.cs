using System.ComponentModel;
using System.Diagnostics;

namespace PixelTilt.UI;

/// <summary>
/// Opens a folder in the system's file manager: the platform's opener started with the path as its one
/// argument, never through a shell, so no character of the path is read as a command.
/// </summary>
public sealed class FolderOpener
{
    /// <summary>
    /// Starts a program and returns a poll of its exit code (null while it runs). Tests put in their own;
    /// a missing program throws <see cref="Win32Exception"/>.
    /// </summary>
    public Func<ProcessStartInfo, Func<int?>> start = StartProcess;

    /// <summary>xdg-open on Linux, explorer on Windows, open on macOS.</summary>
    public static string OpenerProgram =>
        OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    Func<int?>? running;

    /// <summary>Makes the folder if it is missing and starts the opener on it; returns null when it started, else the line that says why not.</summary>
    public string? Open(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"Cannot make the folder: {e.Message}";
        }
        var info = new ProcessStartInfo(OpenerProgram) { UseShellExecute = false };
        info.ArgumentList.Add(folder);
        try
        {
            running = start(info);
            return null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            running = null;
            return Failed(e.Message);
        }
    }

    /// <summary>Asked each frame after <see cref="Open"/>: the line to show once the opener has ended in failure, else null.</summary>
    public string? Poll()
    {
        if (running?.Invoke() is not int code) return null;
        running = null;
        // explorer ends with 1 even when it opened the folder
        return code == 0 || OperatingSystem.IsWindows() ? null : Failed($"it ended with code {code}");
    }

    static string Failed(string why) => $"Could not open the folder with {OpenerProgram} ({why}); the path above is where your pictures go.";

    static Func<int?> StartProcess(ProcessStartInfo info)
    {
        var p = Process.Start(info) ?? throw new InvalidOperationException("it did not start");
        return () =>
        {
            if (!p.HasExited) return null;
            int code = p.ExitCode;
            p.Dispose();
            return code;
        };
    }
}
