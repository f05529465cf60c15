using System.Numerics;
using System.Text.Json;
using Raylib_cs;

namespace PixelTilt.Platform.Host;

/// <summary>The window's size and place, kept between runs in a small JSON file in the data folder.</summary>
public sealed class WindowSettings
{
    public const string FileName = "window.json";
    public int x { get; set; }
    public int y { get; set; }
    public int width { get; set; } = WindowHost.DefaultWidth;
    public int height { get; set; } = WindowHost.DefaultHeight;

    /// <summary>The saved settings, or none when the file is missing, unreadable or out of range (reported once).</summary>
    public static WindowSettings? Load(string path, Action<string> report)
    {
        if (!File.Exists(path)) return null;
        try
        {
            var s = JsonSerializer.Deserialize<WindowSettings>(File.ReadAllText(path));
            if (s == null || s.width is < 100 or > 16384 || s.height is < 100 or > 16384)
            {
                report($"PixelTilt: ignoring '{path}': the window size in it is out of range.");
                return null;
            }
            return s;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            report($"PixelTilt: ignoring '{path}': {e.Message}");
            return null;
        }
    }

    public void Save(string path, Action<string> report)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(this));
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            report($"PixelTilt: could not save the window's place to '{path}': {e.Message}");
        }
    }

    /// <summary>The saved top-left corner lies on a monitor connected now (a window is not put off-screen).</summary>
    internal bool IsOnSomeMonitor()
    {
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            Vector2 p = Raylib.GetMonitorPosition(i);
            int mw = Raylib.GetMonitorWidth(i), mh = Raylib.GetMonitorHeight(i);
            if (x >= p.X && y >= p.Y && x < p.X + mw - 40 && y < p.Y + mh - 40) return true;
        }
        return false;
    }
}
