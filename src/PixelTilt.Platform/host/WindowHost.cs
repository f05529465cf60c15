using System.Diagnostics;
using Raylib_cs;
using PixelTilt.Platform.Physics;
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

    /// <summary>True in the second start of a window that failed to open once: the first process still runs and waits for it.</summary>
    public static bool IsRetryStart => Environment.GetEnvironmentVariable(WindowStart.RetryMarker) != null;
    public const string NoDisplayMessage =
        "PixelTilt: no display found (DISPLAY is unset or cannot be opened); run it under xvfb-run, or use --headless.";

    /// <summary>Makes the renderer once the window exists; the scene renderer unless replaced.</summary>
    public Func<IWorldRenderer> createRenderer = () => new SceneRenderer();
    /// <summary>Wait for the display's refresh between frames (off for benchmarks).</summary>
    public bool vsync = true;
    /// <summary>Frames are paced to this rate whether or not the display waits for its refresh (a virtual display does not).</summary>
    public const int TargetFps = 60;
    /// <summary>While nothing moves, the kept frame is presented again once in this many frames.</summary>
    const int RepeatEvery = 15;

    /// <summary>The size the window asks for when it opens: the one kept in <paramref name="dataDir"/>, else the default.</summary>
    public static (int width, int height) OpeningSize(string? dataDir)
    {
        // a bad file is reported once, when the window itself reads it
        var saved = dataDir == null ? null : WindowSettings.Load(Path.Combine(dataDir, WindowSettings.FileName), _ => { });
        return (saved?.width ?? DefaultWidth, saved?.height ?? DefaultHeight);
    }

    public int Run(World world, HostOptions options)
    {
        if (!DisplayCheck.TryOpen(out var held))
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return 3;
        }
        var settingsPath = options.dataDir == null ? null : Path.Combine(options.dataDir, WindowSettings.FileName);
        var saved = settingsPath == null ? null : WindowSettings.Load(settingsPath, Console.Error.WriteLine);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        WindowStart.Install(); // Raylib goes on after GLFW fails to start and crashes: this catches it first
        if (world.inputSource is NullInputSource) GlfwMouseHook.Lookup(); // Raylib's library is loaded by now
        var flags = ConfigFlags.ResizableWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        try
        {
            Raylib.InitWindow(saved?.width ?? DefaultWidth, saved?.height ?? DefaultHeight, options.title);
        }
        finally
        {
            DisplayCheck.Close(held); // the window's own connection keeps the server from resetting now
        }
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

    static void SetIcon(Imaging.Texture2D icon)
    {
        var image = Raylib.LoadImageFromMemory(".png", icon.EncodeToPNG());
        Raylib.SetWindowIcon(image); // the window keeps its own copy
        Raylib.UnloadImage(image);
    }

    int Loop(World world, HostOptions options)
    {
        using var renderer = createRenderer();
        using var frame = new WindowFrame();
        // A screenshot is looked at closely and not for its frame rate: it gets the best smoothing.
        var antiAliasing = options.antiAliasing ?? (options.screenshotPath != null ? AntiAliasing.Msaa4 : null);
        if (antiAliasing is AntiAliasing forced) frame.Use(forced);
        frame.Prepare(); // while the scene may still be loading
        if (options.loading != null)
        {
            int loaded = options.loading.GetAwaiter().GetResult();
            if (loaded != 0) return loaded;
        }
        // Only once the scene is built: it may bring its own input (the autoplay player, a dropped file), and
        // choosing the window's while it is still being built lost that choice to a race about one start in four.
        if (world.inputSource is NullInputSource) world.inputSource = new WindowInput(new RaylibWindowDevice());
        var pacer = new FramePacer(TargetFps);
        var budget = new DrawBudget();
        var stats = options.stats;
        var idle = new IdleInput();
        string? overlay = null;
        bool showStats = false, stillDrawn = false;
        int shownAgo = 0;
        long runStart = Stopwatch.GetTimestamp(), last = runStart;
        int frames = 0;
        while (!Raylib.WindowShouldClose())
        {
            long start = Stopwatch.GetTimestamp();
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
            if (Raylib.IsKeyPressed(KeyboardKey.F3))
            {
                showStats = !showStats;
                stats ??= new FrameStats();
                overlay = showStats ? "measuring..." : null;
            }
            world.screen.Set(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            // The first frame has no previous one; give it a nominal step.
            float dt = frames == 0 ? 1f / 60f : (float)FrameStats.TicksToMs(start - last) / 1000f;
            world.Step(dt);
            frames++;
            bool lastFrame = options.frames is int n && frames >= n;
            if (options.screenshotWhen?.Invoke() == true) lastFrame = true;
            string? shot = lastFrame ? options.screenshotPath : null;
            if (showStats && stats!.count > 0 && frames % 30 == 0) overlay = stats.Recent().ToText().Replace("; ", "\n");
            long drawStart = Stopwatch.GetTimestamp();
            // Nothing moves and no input came: show the kept frame instead of drawing the world again.
            bool still = shot == null && idle.Check(world) && options.still?.Invoke() == true;
            bool drawn = !(still && stillDrawn && Repeat(frame, overlay, ref shownAgo));
            if (drawn)
            {
                if (!frame.Draw(world, renderer, shot, overlay, keep: still)) return 1;
                stillDrawn = still;
                shownAgo = 0;
            }
            else if (stats != null) stats.repeatedFrames++;
            long drawEnd = Stopwatch.GetTimestamp();
            if (frames == 1)
            {
                stats?.MarkFirstFrame();
                // The icon is not part of the first frame; made from the picture, it would hold that frame up.
                if (options.icon != null) SetIcon(options.icon);
                // Once the first screen is up, before any block can land: not on the start's critical path.
                PhysicsWarmUp.Start();
            }
            if (drawn && antiAliasing == null && budget.Add(FrameStats.TicksToMs(drawEnd - drawStart)) && frame.antiAliasing is AntiAliasing a && a != AntiAliasing.None)
            {
                frame.Use(AntiAliasingChoice.Cheaper(a));
                Console.Error.WriteLine($"PixelTilt: drawing takes over {DrawBudget.ShareMs:F1} ms a frame here; smoothing edges with {frame.antiAliasing} instead of {a}.");
            }
            options.afterFrame?.Invoke();
            if (lastFrame || world.quitRequested || options.shouldStop?.Invoke() == true)
            {
                Record(stats, world, runStart, start, drawStart, drawEnd, Stopwatch.GetTimestamp());
                break;
            }
            pacer.Wait(precise: !(still && stillDrawn));
            long end = Stopwatch.GetTimestamp();
            Record(stats, world, runStart, start, drawStart, drawEnd, end);
            last = start;
        }
        return 0;
    }

    /// <summary>
    /// A frame in which nothing moved: only input is read, and the kept image is put on screen again
    /// a few times a second (in case the window was uncovered); false when none is kept.
    /// </summary>
    static bool Repeat(WindowFrame frame, string? overlay, ref int shownAgo)
    {
        if (++shownAgo < RepeatEvery)
        {
            Raylib.PollInputEvents();
            return true;
        }
        shownAgo = 0;
        return frame.TryRepeat(overlay);
    }

    static void Record(FrameStats? stats, World world, long runStart, long start, long drawStart, long drawEnd, long end)
    {
        if (stats == null) return;
        double physics = FrameStats.TicksToMs(world.lastPhysicsTicks);
        stats.Record(FrameStats.TicksToMs(start - runStart) / 1000, FrameStats.TicksToMs(end - start),
            FrameStats.TicksToMs(drawStart - start) - physics, physics, FrameStats.TicksToMs(drawEnd - drawStart));
    }
}
