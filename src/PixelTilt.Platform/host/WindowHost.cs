using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Raylib_cs;
using PixelTilt.Platform.Render;

using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Input;

namespace PixelTilt.Platform.Host;

/// <summary>
/// Runs the frame loop in a resizable desktop window with vsync and multisampling: input from the
/// window, one <see cref="World.Step"/> per frame at the real frame time, then the renderer draws.
/// Remembers the window's size and place in the data folder, F11 toggles fullscreen, Esc is left
/// to the game.
/// </summary>
public sealed class WindowHost : IGameHost
{
    public const int DefaultWidth = 540, DefaultHeight = 960;
    public const string NoDisplayMessage =
        "PixelTilt: no display found (DISPLAY is unset or cannot be opened); run it under xvfb-run, or use --headless.";

    /// <summary>Makes the renderer once the window exists; the scene renderer unless replaced.</summary>
    public Func<IWorldRenderer> createRenderer = () => new SceneRenderer();
    /// <summary>Wait for the display's refresh between frames (off for benchmarks).</summary>
    public bool vsync = true;

    public int Run(World world, HostOptions options)
    {
        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return 3;
        }
        var settingsPath = options.dataDir == null ? null : Path.Combine(options.dataDir, WindowSettings.FileName);
        var saved = settingsPath == null ? null : WindowSettings.Load(settingsPath, Console.Error.WriteLine);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(saved?.width ?? DefaultWidth, saved?.height ?? DefaultHeight, options.title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return 3;
        }
        int code = 0;
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null); // Esc belongs to the game (pause), not to closing
            Raylib.SetWindowMinSize(180, 320);
            if (saved != null && saved.IsOnSomeMonitor()) Raylib.SetWindowPosition(saved.x, saved.y);
            if (world.inputSource is NullInputSource) world.inputSource = new WindowInput();
            code = Loop(world, options);
            if (settingsPath != null && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
            {
                var pos = Raylib.GetWindowPosition();
                new WindowSettings { x = (int)pos.X, y = (int)pos.Y, width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight() }
                    .Save(settingsPath, Console.Error.WriteLine);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return code;
    }

    int Loop(World world, HostOptions options)
    {
        using var renderer = createRenderer();
        using var frame = new WindowFrame();
        var clock = Stopwatch.StartNew();
        double last = 0;
        int frames = 0;
        while (!Raylib.WindowShouldClose())
        {
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
            world.screen.Set(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            double now = clock.Elapsed.TotalSeconds;
            // The first frame has no previous one; give it a nominal step.
            float dt = frames == 0 ? 1f / 60f : (float)(now - last);
            last = now;
            world.Step(dt);
            frames++;
            bool lastFrame = options.frames is int n && frames >= n;
            if (options.screenshotWhen?.Invoke() == true) lastFrame = true;
            string? shot = lastFrame ? options.screenshotPath : null;
            if (!frame.Draw(world, renderer, shot)) return 1;
            options.afterFrame?.Invoke();
            if (lastFrame || world.quitRequested || options.shouldStop?.Invoke() == true) break;
        }
        return 0;
    }
}

/// <summary>One drawn frame: into our multisampled target, resolved to the window, optionally saved.</summary>
internal sealed class WindowFrame : IDisposable
{
    MultisampleTarget? msaa;
    bool triedMsaa;

    /// <summary>Draws the world; false when a screenshot was asked for and could not be written.</summary>
    public bool Draw(World world, IWorldRenderer renderer, string? screenshotPath)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (!triedMsaa)
        {
            triedMsaa = true;
            msaa = MultisampleTarget.TryCreate(w, h);
            if (msaa == null) Console.Error.WriteLine("PixelTilt: multisampling is not available here; drawing without it.");
        }
        Raylib.BeginDrawing();
        if (msaa != null && msaa.Resize(w, h)) msaa.Bind();
        renderer.Draw(world);
        if (msaa != null) msaa.Resolve(w, h);
        bool ok = true;
        if (screenshotPath != null) ok = Screenshot.Save(screenshotPath);
        Raylib.EndDrawing();
        return ok;
    }

    public void Dispose() => msaa?.Dispose();
}

/// <summary>Saves what the window shows (its back buffer, after the frame is drawn) as PNG.</summary>
public static class Screenshot
{
    public static bool Save(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(img, full);
            Raylib.UnloadImage(img);
            if (!ok) Console.Error.WriteLine($"PixelTilt: could not write the screenshot '{full}' (the name must end in .png).");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"PixelTilt: could not write the screenshot '{path}': {e.Message}");
            return false;
        }
    }
}

/// <summary>
/// Whether an X display can be opened. Raylib crashes inside its GL set-up when there is none,
/// so the host asks libX11 first and prints its own message.
/// </summary>
public static class DisplayCheck
{
    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);

    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux()) return true; // other desktops always have one
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return false;
            XCloseDisplay(d);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}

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
