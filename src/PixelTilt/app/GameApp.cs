using PixelTilt.Core;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Time;
using PixelTilt.Platform.Analytics;
using PixelTilt.Platform.Audio;
using PixelTilt.Platform.Host;
using PixelTilt.Platform.Input;
using PixelTilt.Platform.Store;

namespace PixelTilt.App;

/// <summary>Puts the game together: saved data, the scene, and the host that runs it.</summary>
public static class GameApp
{
    /// <summary>Exit code of an autoplay run whose gem books did not balance (the line saying how is on stderr).</summary>
    public const int AccountingFaultExit = 4;
    /// <summary>Pixels square; the window manager scales it for the title bar and task switcher.</summary>
    const int WindowIconSize = 64;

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

        SceneData sceneData;
        try
        {
            sceneData = SceneData.Load(options.scene ?? SceneData.BundledPath);
        }
        catch (SceneDataException e)
        {
            Console.Error.WriteLine($"PixelTilt: {e.Message}");
            return 1;
        }

        Action<string> report = msg => Console.Error.WriteLine(msg);
        var store = SqliteStore.Open(Path.Combine(dataDir, SqliteStore.FileName), report);
        try
        {
            GameDatas.store = store;
            GameAnalytics.service = new JsonLinesAnalytics(Path.Combine(dataDir, JsonLinesAnalytics.FileName), report);
            if (options.seed is int seed) GameRandom.Seed(seed);

            var world = new World();
            using var audio = options.headless ? new SilentAudioOutput() : AudioOutput.Open(report);
            var sounds = new SoundBank(audio) { enabled = GameDatas.soundFXSetting != 0 };
            GameSounds.RegisterAll(sounds);
            StarterScene scene;
            BlockStage blockStage;
            try
            {
                (scene, blockStage) = BuildScene(world, sceneData, dataDir, report, sounds);
            }
            catch (SceneDataException e)
            {
                Console.Error.WriteLine($"PixelTilt: {e.Message}");
                return 1;
            }
            // headless runs play silent by choice, not for want of a device
            scene.pauseMenu.soundAvailable = options.headless || audio.audible;
            IGameHost host = options.headless ? new HeadlessHost() : new WindowHost();
            var hostOptions = new HostOptions
            {
                frames = options.frames ?? (options.headless && !options.autoplay ? 1 : null),
                screenshotPath = options.screenshot,
                dataDir = dataDir,
                icon = options.headless ? null : UI.AppIcon.Draw(WindowIconSize),
            };
            Player.AutoPlayer? autoPlayer = null;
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
                    world.inputSource = autoPlayer = new Player.AutoPlayer(world);
                    levelLog = new LevelLog(world, scene, options.levels, Console.Out);
                    hostOptions.afterFrame = levelLog.AfterFrame;
                    hostOptions.shouldStop = () => levelLog.done;
                }
            }
            if (options.drop != null)
                world.inputSource = new DroppedFileInput(world.inputSource is NullInputSource && !options.headless ? new WindowInput() : world.inputSource, options.drop, 10);
            int code = host.Run(world, hostOptions);
            if (code == 0 && autoPlayer?.accountingFault != null) code = AccountingFaultExit;
            if (shot != null)
                Console.WriteLine(shot.takenAt > 0 ? $"shot: {options.shotAt} at frame {shot.takenAt}" : $"shot: {options.shotAt} not reached in {world.time.frameCount} frames");
            if (options.headless) PrintSummary(world, scene, store);
            if (autoPlayer != null)
            {
                var spawner = scene.levelController.gemSpawner;
                Console.WriteLine(spawner.ledger.Summary(spawner.gemList.Count) + (autoPlayer.accountingFault == null ? ", balanced" : ", NOT balanced"));
            }
            return code;
        }
        finally
        {
            GameDatas.store = new MemoryStore();
            GameAnalytics.service = new MemoryAnalytics();
            store.Dispose();
        }
    }

    /// <summary>
    /// The whole scene from the scene file: the picture mode, then the block stage. A key of the file that
    /// neither read is refused here, so the game never starts with a setting that does nothing.
    /// </summary>
    public static (StarterScene scene, BlockStage blockStage) BuildScene(World world, SceneData data, string? dataDir = null,
        Action<string>? report = null, SoundBank? sounds = null)
    {
        var scene = StarterScene.Build(world, data: data, dataDir: dataDir, report: report, sounds: sounds);
        var blockStage = BlockStage.Build(world, data, scene);
        data.RefuseUnusedKeys();
        return (scene, blockStage);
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
