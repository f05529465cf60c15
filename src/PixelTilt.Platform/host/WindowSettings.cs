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
            // Read by hand: the reflection serializer's first use held the window's opening up by about 0.1 s.
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                report($"PixelTilt: ignoring '{path}': it holds no window settings.");
                return null;
            }
            var s = new WindowSettings();
            if (!TryRead(root, "x", s.x, out int x) || !TryRead(root, "y", s.y, out int y)
                || !TryRead(root, "width", s.width, out int width) || !TryRead(root, "height", s.height, out int height))
            {
                report($"PixelTilt: ignoring '{path}': a value in it is not a whole number.");
                return null;
            }
            (s.x, s.y, s.width, s.height) = (x, y, width, height);
            if (s.width is < 100 or > 16384 || s.height is < 100 or > 16384)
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

    /// <summary>The whole number under <paramref name="name"/>, or <paramref name="fallback"/> when there is none; false when it is something else.</summary>
    static bool TryRead(JsonElement root, string name, int fallback, out int value)
    {
        value = fallback;
        if (!root.TryGetProperty(name, out var v)) return true;
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value);
    }

    public void Save(string path, Action<string> report)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var tmp = path + ".tmp";
            using (var file = File.Create(tmp))
            using (var json = new Utf8JsonWriter(file))
            {
                json.WriteStartObject();
                json.WriteNumber("x", x);
                json.WriteNumber("y", y);
                json.WriteNumber("width", width);
                json.WriteNumber("height", height);
                json.WriteEndObject();
            }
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
