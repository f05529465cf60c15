using PixelTilt.Core;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Time;
using PixelTilt.Platform.Analytics;
using PixelTilt.Platform.Audio;
using PixelTilt.Platform.Host;
using PixelTilt.Platform.Imaging;
using PixelTilt.Platform.Input;
using PixelTilt.Platform.Physics;
using PixelTilt.Platform.Store;

namespace PixelTilt.App;

/// <summary>Puts the game together: saved data, the scene, and the host that runs it.</summary>
public static class GameApp
{
    /// <summary>Exit code of an autoplay run whose gem books did not balance (the line saying how is on stderr).</summary>
    public const int AccountingFaultExit = 4;
    /// <summary>Pixels square; the window manager scales it for the title bar and task switcher.</summary>
    const int WindowIconSize = 64;

    /// <summary>Left out of the compiling warm-up: the loading threads run these themselves at the same time (physics has its own warm-up).</summary>
    static readonly string[] LoadedAlongside = ["PixelTilt.Platform.Store", "PixelTilt.Platform.Physics", "PixelTilt.Platform.Imaging"];

    public static int Run(GameOptions options)
    {
        // The window's first frame compiles what it runs; most of that is done beside the window's opening.
        if (!options.headless) JitWarmUp.Start([typeof(GameApp).Assembly, typeof(World).Assembly], LoadedAlongside);
        // Say it before anything else starts (the sound device prints its own lines).
        if (!options.headless && !DisplayCheck.Reserve())
        {
            Console.Error.WriteLine(WindowHost.NoDisplayMessage);
            return 3;
        }
        string dataDir;
        try
        {
            dataDir = DataFolder.Resolve(options.dataDir);
        }
        catch (DataFolderException e)
        {
            Console.Error.WriteLine($"PixelTilt: {e.Message}");
            return 1;
        }

        // A window start that failed once runs again as our own child, while this process holds the lock for it.
        DataFolderLock? heldLock = null;
        if (!WindowHost.IsRetryStart && !DataFolderLock.TryAcquire(dataDir, out heldLock))
        {
            Console.Error.WriteLine($"PixelTilt: another copy of the game is running on the data folder '{dataDir}'. " +
                "Close it first, or give this one another folder with --data-dir DIR.");
            return 1;
        }
        using var lockScope = heldLock;

        Action<string> report = msg => Console.Error.WriteLine(msg);
        IKeyValueStore OpenStore() => SqliteStore.Open(Path.Combine(dataDir, SqliteStore.FileName), report, CommitMarker(), GameDatas.Merge);
        SceneData ReadScene() => SceneData.Load(options.scene ?? SceneData.BundledPath);
        // The store, the scene file and the pictures need neither the window nor one another: in the window they
        // are read side by side while it opens (the store's first use alone takes longer than the rest).
        var storeOpening = options.headless ? null : Task.Run(OpenStore);
        var sceneReading = options.headless ? null : Task.Run(ReadScene);
        var picturesReading = options.headless ? null : Task.Run(() => StarterScene.ReadPictures(dataDir));
        var world = new World();
        IGameHost host = options.headless ? new HeadlessHost() : new WindowHost();
        StarterScene? scene = null;
        IKeyValueStore? store = null;
        IAudioOutput audio = new SilentAudioOutput();
        var hostOptions = new HostOptions
        {
            frames = options.frames ?? (options.headless && !options.autoplay ? 1 : null),
            screenshotPath = options.screenshot,
            dataDir = dataDir,
            stats = options.stats ? new FrameStats() : null,
            antiAliasing = options.antiAliasing,
            // Menu and pause: nothing moves until a tween, a routine or input starts something.
            still = () => world.time.timeScale == 0
                || (scene!.gameManager.gameState == GameState.MainMenu && world.tweens.count == 0 && world.routines.count == 0),
        };
        var shot = options.shotAt == null ? null : new UI.ScreenshotPhase(options.shotAt);
        if (shot != null) hostOptions.screenshotWhen = shot.Due;
        Player.AutoPlayer? autoPlayer = null;

        // Nothing here needs the window: in the window it is all done while the window opens.
        int Load()
        {
            var warm = options.headless ? Task.CompletedTask : Task.Run(PhysicsWarmUp.Prime);
            try
            {
                return Build();
            }
            finally
            {
                warm.Wait(); // the world's own physics starts only after the warm-up's is done
            }
        }

        int Build()
        {
            SceneData sceneData;
            try
            {
                sceneData = sceneReading?.GetAwaiter().GetResult() ?? ReadScene();
            }
            catch (SceneDataException e)
            {
                Console.Error.WriteLine($"PixelTilt: {e.Message}");
                return 1;
            }
            if (options.seed is int seed) GameRandom.Seed(seed);
            DebugKeys.enabled = options.debug;

            // The scene is built from no saved value but the coin count, shown again below: it is built while the store opens.
            var sounds = new SoundBank(audio);
            GameSounds.RegisterAll(sounds);
            BlockStage blockStage;
            try
            {
                (scene, blockStage) = BuildScene(world, sceneData, dataDir, report, sounds, picturesReading?.GetAwaiter().GetResult());
            }
            catch (SceneDataException e)
            {
                Console.Error.WriteLine($"PixelTilt: {e.Message}");
                return 1;
            }
            store = storeOpening?.GetAwaiter().GetResult() ?? OpenStore();
            GameDatas.store = store;
            GameAnalytics.service = new JsonLinesAnalytics(Path.Combine(dataDir, JsonLinesAnalytics.FileName), report);
            GameDatas.RepairSavedValues(report);
            GameAnalytics.LogPendingFinish(); // a finish saved just before the last session was killed
            sounds.enabled = GameDatas.soundFXSetting != 0;
            scene.uiManager.UpdateCoinNum();
            // headless runs play silent by choice, not for want of a device
            scene.pauseMenu.soundAvailable = options.headless || audio.audible;
            if (options.mode == "blocks")
            {
                if (!blockStage.StartFromCommandLine(world, options, hostOptions)) return 1;
            }
            else if (options.autoplay)
            {
                world.inputSource = autoPlayer = new Player.AutoPlayer(world);
                var levelLog = new LevelLog(world, scene, options.levels, Console.Out);
                hostOptions.afterFrame = levelLog.AfterFrame;
                hostOptions.shouldStop = () => levelLog.done;
            }
            if (options.drop != null)
            {
                var own = world.inputSource;
                world.inputSource = new DroppedFileInput(() => own is NullInputSource && !options.headless ? new WindowInput(new RaylibWindowDevice()) : own, options.drop, 10);
            }
            if (!options.headless)
            {
                // The first frame would build the level and lay out the menu; done here, it is ready when the window is.
                // Laid out for the size the window asks for: one that opens otherwise re-fits in its first frame.
                var (width, height) = WindowHost.OpeningSize(dataDir);
                world.screen.Set(width, height);
                world.StartAhead();
                // made from the picture, it is not needed before the first frame is shown
                hostOptions.icon = UI.AppIcon.Draw(WindowIconSize);
            }
            return 0;
        }

        try
        {
            int code;
            try
            {
                if (options.headless)
                {
                    code = Load();
                    if (code != 0) return code;
                }
                else
                {
                    // The sound device opens here, not beside the window: Raylib's start-up is not to be run on two threads at once.
                    audio = AudioOutput.Open(report);
                    hostOptions.loading = Task.Run(Load);
                }
                code = host.Run(world, hostOptions);
            }
            finally
            {
                // A window that could not open never waited for the scene; it must be built before the store closes.
                hostOptions.loading?.ContinueWith(_ => { }).Wait();
                // A scene file that could not be read left the store opened beside it unused; it is closed all the same.
                if (store == null && storeOpening != null)
                {
                    storeOpening.ContinueWith(_ => { }).Wait();
                    if (storeOpening.IsCompletedSuccessfully) store = storeOpening.Result;
                }
                audio.Dispose();
            }
            if (scene == null || store == null) return code;
            if (code == 0 && autoPlayer?.accountingFault != null) code = AccountingFaultExit;
            if (shot != null)
                Console.WriteLine(shot.takenAt > 0 ? $"shot: {options.shotAt} at frame {shot.takenAt}" : $"shot: {options.shotAt} not reached in {world.time.frameCount} frames");
            if (options.headless) PrintSummary(world, scene, store);
            if (autoPlayer != null)
            {
                var spawner = scene.levelController.gemSpawner;
                Console.WriteLine(spawner.ledger.Summary(spawner.gemList.Count) + (autoPlayer.accountingFault == null ? ", balanced" : ", NOT balanced"));
            }
            if (hostOptions.stats != null) PrintStats(hostOptions.stats);
            return code;
        }
        finally
        {
            GameDatas.store = new MemoryStore();
            GameAnalytics.service = new MemoryAnalytics();
            store?.Dispose();
        }
    }

    /// <summary>
    /// The whole scene from the scene file: the picture mode, then the block stage. A key of the file that
    /// neither read is refused here, so the game never starts with a setting that does nothing.
    /// </summary>
    public static (StarterScene scene, BlockStage blockStage) BuildScene(World world, SceneData data, string? dataDir = null,
        Action<string>? report = null, SoundBank? sounds = null, LevelPictureSet? pictures = null)
    {
        var scene = StarterScene.Build(world, data: data, dataDir: dataDir, report: report, sounds: sounds, pictures: pictures);
        var blockStage = BlockStage.Build(world, data, scene);
        data.RefuseUnusedKeys();
        return (scene, blockStage);
    }

    /// <summary>Environment variable for the kill storm: after each commit print "commit KEYS" and pause this many milliseconds.</summary>
    public const string CommitHookVariable = "PIXELTILT_COMMIT_HOOK";

    /// <summary>
    /// Hidden hook for the kill storm: a line after each store commit, then a pause, so a kill can land
    /// between the commit and whatever the game does next.
    /// </summary>
    static Action<string>? CommitMarker()
    {
        string? value = Environment.GetEnvironmentVariable(CommitHookVariable);
        if (string.IsNullOrEmpty(value) || !int.TryParse(value, out int pauseMs) || pauseMs < 0) return null;
        return keys =>
        {
            Console.Out.WriteLine($"commit {keys}");
            Console.Out.Flush();
            if (pauseMs > 0) Thread.Sleep(pauseMs);
        };
    }

    static void PrintStats(FrameStats stats)
    {
        if (stats.firstFrameMs is double first) Console.WriteLine($"first frame: {first:F0} ms after start");
        if (stats.repeatedFrames > 0) Console.WriteLine($"frames shown again, nothing having moved: {stats.repeatedFrames}");
        Console.WriteLine("stats: " + stats.Summarize().ToText());
        // The first second builds the level and warms up the JIT; hitches are counted after it.
        Console.WriteLine("stats after 1 s: " + stats.Summarize(fromSecond: 1).ToText());
        Console.WriteLine("slowest after 1 s:\n" + stats.Slowest(8, fromSecond: 1));
    }

    static void PrintSummary(World world, StarterScene scene, IKeyValueStore store)
    {
        Console.WriteLine($"frames: {world.time.frameCount}");
        Console.WriteLine($"state: {scene.gameManager.gameState}");
        var canvas = scene.levelController.currentCanvas;
        if (canvas == null)
        {
            Console.WriteLine("level: none");
        }
        else
        {
            int index = Array.FindIndex(scene.canvasTemplates, t => t.name == canvas.gameObject.name);
            Console.WriteLine($"level: template {index} ({canvas.gameObject.name}) of {scene.canvasTemplates.Length}, player level {GameDatas.playerLevel}");
            if (canvas.isCanvasCompleted)
                Console.WriteLine($"canvas: {canvas.patternWidth} x {canvas.patternHeight} cells, {canvas.colorListByNum.Count} colours, all done");
            else
                Console.WriteLine($"canvas: {canvas.patternWidth} x {canvas.patternHeight} cells, {canvas.colorListByNum.Count} colours, colour {canvas.canvasProgress + 1} next, "
                    + $"cover over {canvas.activeCellCount} cells{(canvas.remainCover != null ? " and the rest under the remaining cover" : "")}");
        }
        Console.WriteLine("saved: " + string.Join(" ", GameDatas.Keys.Select(k => $"{k.key}={store.GetInt(k.key, k.defaultValue)}")));
        Console.WriteLine($"store: {store.location}");
    }
}
