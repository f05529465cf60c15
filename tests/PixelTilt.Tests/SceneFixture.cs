using PixelTilt.App;
using PixelTilt.Blocks;
using PixelTilt.Canvas;
using PixelTilt.Core;
using PixelTilt.Gems;
using PixelTilt.Level;
using PixelTilt.Platform.Analytics;
using PixelTilt.Platform.Audio;
using PixelTilt.Platform.Imaging;
using PixelTilt.Platform.Input;
using PixelTilt.Platform.Physics;
using PixelTilt.Platform.Render;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Store;
using PixelTilt.Platform.Time;
using PixelTilt.Player;
using PixelTilt.UI;

namespace PixelTilt.Tests;

/// <summary>
/// The real game scene from the bundled scene file, built over a fake store, analytics and silent sound, and
/// advanced to its first frame:
/// <code>using var s = SceneFixture.Build(b => b.Picture(pic).Saved(GameDatas.PlayerLevelKey, 3).Seed(7));</code>
/// Without options it is the game as it starts: one level per bundled picture, a 540 × 960 screen, seed 1,
/// scripted input with nothing queued, no block stage. Dispose puts back the store and the analytics it
/// replaced, leaves the random generator unseeded as the game starts it, and frees the physics world.
/// </summary>
public sealed partial class SceneFixture : IDisposable
{
    /// <summary>What to build; each call returns the options, so they read as one chain.</summary>
    public sealed class Options
    {
        internal int? levels;
        internal Texture2D? picture;
        internal (float width, float height)? board;
        internal Action<LevelController>? configure;
        internal readonly List<(string key, int value)> saved = new();
        internal (int width, int height) screen = (540, 960);
        internal int seed = 1;
        internal bool blockStage, autoplay, inPlay, debug, strict = true;
        internal Texture2D? stagePicture;
        internal string? stageAssets, dataDir;
        internal Action<string>? report, log;
        internal IAnalytics? analytics;

        /// <summary>That many levels, made from the bundled pictures in order (repeated when there are fewer).</summary>
        public Options Levels(int count) { levels = count; return this; }
        /// <summary>The first level's picture; without <see cref="Levels"/> it is the only level.</summary>
        public Options Picture(Texture2D texture) { picture = texture; return this; }
        /// <summary>
        /// The only level is a two-colour picture (<see cref="TestPictures.TwoColours"/>) whose canvas, frame
        /// included, is <paramref name="width"/> by <paramref name="height"/> world units.
        /// </summary>
        public Options Board(float width, float height) { board = (width, height); return this; }
        /// <summary>Changes the level controller (a debug override, extra components on the templates) before it wakes.</summary>
        public Options Configure(Action<LevelController> change) { configure += change; return this; }
        /// <summary>A saved value the game finds at start-up (keys of <see cref="GameDatas"/>).</summary>
        public Options Saved(string key, int value) { saved.Add((key, value)); return this; }
        /// <summary>The screen in pixels.</summary>
        public Options Screen(int width, int height) { screen = (width, height); return this; }
        /// <summary>The screen at the UI's reference resolution, where a UI unit is a pixel.</summary>
        public Options ReferenceScreen() => Screen(1080, 1920);
        /// <summary>The game's random generator starts from this seed.</summary>
        public Options Seed(int value) { seed = value; return this; }
        /// <summary>Adds the block stage to the scene, as the game does when its mode is offered.</summary>
        public Options BlockStage(bool on = true) { blockStage = on; return this; }
        /// <summary>The block stage, with this picture in place of the bundled one.</summary>
        public Options StagePicture(Texture2D texture) { stagePicture = texture; return BlockStage(); }
        /// <summary>The block stage, reading its textures from this folder.</summary>
        public Options StageAssets(string dir) { stageAssets = dir; return BlockStage(); }
        /// <summary>The data folder the players' level pictures are read from.</summary>
        public Options DataDir(string dir) { dataDir = dir; return this; }
        /// <summary>Where the scene's build reports pictures it left out (the console otherwise).</summary>
        public Options Report(Action<string> to) { report = to; return this; }
        /// <summary>Where the world reports problems during play.</summary>
        public Options Log(Action<string> to) { log = to; return this; }
        /// <summary>A component's exception is reported and play goes on, as in the game, instead of failing the test.</summary>
        public Options Lenient() { strict = false; return this; }
        /// <summary>Analytics go to this service instead of <see cref="SceneFixture.analytics"/>.</summary>
        public Options Analytics(IAnalytics service) { analytics = service; return this; }
        /// <summary>The built-in player gives the input, from the first frame on.</summary>
        public Options Autoplay() { autoplay = true; return this; }
        /// <summary>
        /// After the first frame, play as after the start button but with no cover peeled: the main menu
        /// hidden, the state Playing, and the current colour's holders switched off so that gems a test puts
        /// on the board stay free (<see cref="OpenHolders"/> switches them on again).
        /// </summary>
        public Options InPlay() { inPlay = true; return this; }

        /// <summary>The testers' keys M, G and P work, as with --debug.</summary>
        public Options Debug() { debug = true; return this; }
    }

    public readonly TestWorld tw = new();
    public readonly MemoryStore store = new();
    public readonly MemoryAnalytics analytics = new();
    /// <summary>The world's input unless the autoplay drives it.</summary>
    public readonly ScriptedInput input = new();
    /// <summary>Counts the sounds played.</summary>
    public readonly SilentAudioOutput audio = new();
    public readonly SoundBank sounds;
    public readonly SceneData data = SceneData.Load(SceneData.BundledPath);
    public readonly StarterScene scene = null!;
    readonly BlockStage? blockStage;
    /// <summary>The gems' material while in play (<see cref="Options.InPlay"/>).</summary>
    public readonly Material gemMat = new("TestGem") { color = Color.Red };

    readonly IKeyValueStore oldStore = GameDatas.store;
    readonly IAnalytics oldAnalytics = GameAnalytics.service;

    public static SceneFixture Build(Action<Options>? options = null)
    {
        var o = new Options();
        options?.Invoke(o);
        return new SceneFixture(o);
    }

    SceneFixture(Options o)
    {
        sounds = new SoundBank(audio);
        try
        {
            GameDatas.store = store;
            GameAnalytics.service = o.analytics ?? analytics;
            GameRandom.Seed(o.seed);
            DebugKeys.enabled = o.debug;
            foreach (var (key, value) in o.saved) store.SetInt(key, value);
            GameSounds.RegisterAll(sounds);
            world.screen.Set(o.screen.width, o.screen.height);
            world.strict = o.strict;
            if (o.log != null) world.log = o.log;
            world.inputSource = o.autoplay ? new AutoPlayer(world) : input;
            var picture = o.board is var (w, h) ? BoardPicture(w, h) : o.picture;
            Action<LevelController>? configure = picture == null ? null
                : lc => lc.patternPrefabs[0].GetComponent<CanvasBuilder>()!.pattern = picture;
            configure += o.configure;
            int? levels = o.levels ?? (picture != null ? 1 : null);
            scene = StarterScene.Build(world, levels, configure, data, o.dataDir, o.report, sounds);
            if (o.blockStage)
            {
                blockStage = BlockStage.Build(world, data, scene, o.stageAssets);
                if (o.stagePicture != null) blockStage.builder.pattern = o.stagePicture;
            }
            tw.Frames(1);
            if (o.inPlay) StartPlaying();
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>The two-colour picture whose canvas, with its frame on each side, is the given size in world units.</summary>
    Texture2D BoardPicture(float width, float height)
    {
        float cell = data.Section("canvas").Float("cellSize"), frame = data.Section("canvas").Float("frameWidth");
        return TestPictures.TwoColours((int)MathF.Round((width - 2f * frame) / cell), (int)MathF.Round((height - 2f * frame) / cell));
    }

    void StartPlaying()
    {
        foreach (var holder in canvas.activeCells) holder.gameObject.SetActive(false);
        ui.mainMenu.gameObject.SetActive(false);
        gm.gameState = GameState.Playing;
        lc.levelStatus = 1;
        spawner.gemMaterial = gemMat;
    }

    public World world => tw.world;
    public GameManager gm => scene.gameManager;
    public GameState state => gm.gameState;
    public LevelController lc => scene.levelController;
    /// <summary>The live picture canvas.</summary>
    public CanvasBuilder canvas => lc.currentCanvas;
    public PlayerController pc => scene.playerController;
    public GemSpawner spawner => lc.gemSpawner;
    public CleanerHandler cleaner => pc.cleanerHandler;
    public UIManager ui => scene.uiManager;
    /// <summary>The block stage (<see cref="Options.BlockStage"/>).</summary>
    public BlockStage stage => blockStage ?? throw new InvalidOperationException("the scene was built without the block stage");
    public PatternBuilder builder => stage.builder;
    public WallController walls => stage.walls;

    public void Dispose()
    {
        GameDatas.store = oldStore;
        GameAnalytics.service = oldAnalytics;
        DebugKeys.enabled = false;
        // The seed was this test's; what runs next must not lean on where this one left the sequence.
        GameRandom.Seed(Random.Shared.Next());
        if (world.physics != null) world.Physics().Dispose();
    }
}
