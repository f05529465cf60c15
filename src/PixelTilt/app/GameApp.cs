using PixelTilt.Core;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Time;
using PixelTilt.Platform.Analytics;
using PixelTilt.Platform.Audio;
using PixelTilt.Platform.Host;
using PixelTilt.Platform.Store;

namespace PixelTilt.App;

/// <summary>Puts the game together: saved data, the scene, and the host that runs it.</summary>
public static class GameApp
{
    public static int Run(GameOptions options)
    {
        // Say it before anything else starts (the sound device prints its own lines).
        if (!options.headless && !DisplayCheck.HasDisplay())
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

        if (!DataFolderLock.TryAcquire(dataDir, out var folderLock))
        {
            Console.Error.WriteLine($"PixelTilt: another copy of the game is running on the data folder '{dataDir}'. " +
                "Close it first, or give this one another folder with --data-dir DIR.");
            return 1;
        }
        using var heldLock = folderLock;

        SceneData sceneData;
        try
        {
            sceneData = SceneData.Load(SceneData.BundledPath);
        }
        catch (SceneDataException e)
        {
            Console.Error.WriteLine($"PixelTilt: {e.Message}");
            return 1;
        }

        Action<string> report = msg => Console.Error.WriteLine(msg);
        var store = SqliteStore.Open(Path.Combine(dataDir, SqliteStore.FileName), report, CommitMarker());
        try
        {
            GameDatas.store = store;
            GameAnalytics.service = new JsonLinesAnalytics(Path.Combine(dataDir, JsonLinesAnalytics.FileName), report);
            GameDatas.RepairSavedValues(report);
            GameAnalytics.LogPendingFinish(); // a finish saved just before the last session was killed
            if (options.seed is int seed) GameRandom.Seed(seed);

            var world = new World();
            using var audio = options.headless ? new SilentAudioOutput() : AudioOutput.Open(report);
            var sounds = new SoundBank(audio) { enabled = GameDatas.soundFXSetting != 0 };
            GameSounds.RegisterAll(sounds);
            StarterScene scene;
            BlockStage blockStage;
            try
            {
                scene = StarterScene.Build(world, data: sceneData, dataDir: dataDir, report: report, sounds: sounds);
                blockStage = BlockStage.Build(world, sceneData, scene);
            }
            catch (SceneDataException e)
            {
                Console.Error.WriteLine($"PixelTilt: {e.Message}");
                return 1;
            }
            IGameHost host = options.headless ? new HeadlessHost() : new WindowHost();
            var hostOptions = new HostOptions
            {
                frames = options.frames ?? (options.headless && !options.autoplay ? 1 : null),
                screenshotPath = options.screenshot,
                dataDir = dataDir,
            };
            var shot = options.shotAt == null ? null : new UI.ScreenshotPhase(options.shotAt);
            if (shot != null) hostOptions.screenshotWhen = shot.Due;
            if (options.mode == "blocks")
            {
                if (!blockStage.StartFromCommandLine(world, options, hostOptions)) return 1;
            }
            else
            {
                LevelLog? levelLog = null;
                if (options.autoplay)
                {
                    world.inputSource = new Player.AutoPlayer(world);
                    levelLog = new LevelLog(world, scene, options.levels, Console.Out);
                    hostOptions.afterFrame = levelLog.AfterFrame;
                    hostOptions.shouldStop = () => levelLog.done;
                }
            }
            int code = host.Run(world, hostOptions);
            if (shot != null)
                Console.WriteLine(shot.takenAt > 0 ? $"shot: {options.shotAt} at frame {shot.takenAt}" : $"shot: {options.shotAt} not reached in {world.time.frameCount} frames");
            if (options.headless) PrintSummary(world, scene, store);
            return code;
        }
        finally
        {
            GameDatas.store = new MemoryStore();
            GameAnalytics.service = new MemoryAnalytics();
            store.Dispose();
        }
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
