using System.Diagnostics;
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
            if (world.inputSource is NullInputSource) world.inputSource = new WindowInput(new RaylibWindowDevice());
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
