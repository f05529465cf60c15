using System.Diagnostics;

namespace PixelTilt.Tests.Platform.Store;

/// <summary>A fresh folder under the system's temp folder, deleted on dispose.</summary>
public sealed class TempFolder : IDisposable
{
    public readonly string path = Directory.CreateTempSubdirectory("pixeltilt-test-").FullName;

    public string File(string name) => Path.Combine(path, name);

    public void Dispose()
    {
        try { Directory.Delete(path, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>
/// Makes a folder refuse new files for as long as it lives. Permission bits do not stop root, so
/// as root the folder is made immutable instead.
/// </summary>
public sealed class ReadOnlyFolder : IDisposable
{
    readonly string dir;
    readonly bool asRoot;

    ReadOnlyFolder(string dir, bool asRoot) { this.dir = dir; this.asRoot = asRoot; }

    /// <summary>Null when this machine gives no way to make the folder read-only.</summary>
    public static ReadOnlyFolder? TryMake(string dir)
    {
        if (OperatingSystem.IsWindows()) return null;
        bool root = Environment.UserName == "root";
        if (root) { if (!Run("chattr", "+i", dir)) return null; }
        else File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        var handle = new ReadOnlyFolder(dir, root);
        string probe = Path.Combine(dir, "probe");
        try
        {
            System.IO.File.WriteAllText(probe, "");
            System.IO.File.Delete(probe);
            handle.Dispose();
            return null; // still writable
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return handle;
        }
    }

    public void Dispose()
    {
        if (OperatingSystem.IsWindows()) return;
        if (asRoot) Run("chattr", "-i", dir);
        else File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    static bool Run(string exe, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(exe) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
