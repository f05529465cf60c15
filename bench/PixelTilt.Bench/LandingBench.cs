/*
 * Plays the bundled levels with the autoplay input source and reports how many gems cross the
 * walls soon after each drop. Run puts its own store and analytics in place before building the
 * scene, then steps the world at 1/60 s and spots a release when the spawner's gem controllers
 * fall to zero. From that frame it tests the drop's gems against the board's rectangle until the
 * watch time runs out or another drop begins. The local function Count folds a drop's escaped gems
 * into the level's total, which is printed per level and summed at the end.
 */
using System.Numerics;
using PixelTilt.App;
using PixelTilt.Core;
using PixelTilt.Platform.Analytics;
using PixelTilt.Platform.Input;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Time;
using PixelTilt.Platform.Store;
using PixelTilt.Player;

namespace PixelTilt.Bench;

/// <summary>
/// Where each colour's block of gems lands: a headless autoplay run of the bundled levels, watching every gem of
/// each drop for its first seconds and counting those that get beyond the board's walls (in the board's own frame,
/// so a tilt does not count) before the player has had time to tip them out.
/// </summary>
public sealed class LandingBench : IBenchmark
{
    public string name => "landing";
    public string description => "gems of each block drop that leave the board's walls in their first 6 s; args: [levels=6] [first level=1] [seed=1] [flat: no tilt while watching]";

    const float Watch = 6f;

    public void Run(string[] args)
    {
        int levels = args.Length > 0 ? int.Parse(args[0]) : 6;
        GameDatas.store = new MemoryStore();
        GameAnalytics.service = new MemoryAnalytics();
        // The level and the random seed are both set before StarterScene.Build, so whatever the
        // build reads or draws already follows the arguments.
        if (args.Length > 1) GameDatas.playerLevel = int.Parse(args[1]);
        GameRandom.Seed(args.Length > 2 ? int.Parse(args[2]) : 1);
        var world = new World();
        var scene = StarterScene.Build(world, data: SceneData.Load(SceneData.BundledPath), report: _ => { });
        var player = new AutoPlayer(world);
        IInputSource idle = new NullInputSource();
        bool flat = args.Length > 3 && args[3] == "flat";
        world.inputSource = player;
        const float dt = 1f / 60f;
        world.Step(dt);
        var ui = scene.uiManager;
        var lc = scene.levelController;
        var spawner = lc.gemSpawner;

        int allDrops = 0, allGems = 0, allOut = 0, worst = 0;
        for (int level = 0; level < levels; level++)
        {
            var canvas = lc.currentCanvas;
            int drops = 0, gems = 0, outside = 0;
            var watched = new List<Transform>();
            // A set, so a gem that strays out, rolls back and strays again counts once per drop.
            var gone = new HashSet<Transform>();
            float watchLeft = 0f;
            bool hanging = false;
            // The cap is 72,000 frames, 20 simulated minutes, so a level that never finishes
            // cannot hang the run.
            for (int frame = 0; frame < 60 * 60 * 20 && !ui.gameOverMenu.gameObject.activeSelf; frame++)
            {
                world.Step(dt);
                bool nowHanging = spawner.gemControllers.Count > 0;
                if (hanging && !nowHanging)
                {
                    // released this frame: watch the whole block
                    Count();
                    // Count has just closed the previous drop, whose watch may still have been
                    // running; only then may its gems be replaced.
                    watched.Clear();
                    gone.Clear();
                    watched.AddRange(spawner.gemList);
                    watchLeft = Watch;
                    drops++;
                    gems += watched.Count;
                }
                hanging = nowHanging;
                world.inputSource = flat && watchLeft > 0f ? idle : player;
                if (watchLeft <= 0f) continue;
                watchLeft -= dt;
                // Taken afresh each frame because the board tilts. Height is ignored: on a board
                // 20 wide, hw is 10 and a gem centre at X 10.2 is out.
                var toBoard = canvas.transform.worldToLocalMatrix;
                float hw = canvas.canvasWidth / 2f, hh = canvas.canvasHeight / 2f;
                foreach (var g in watched)
                {
                    if (g.isDestroyed || !g.gameObject.activeInHierarchy) continue;
                    var p = Vector3.Transform(g.position, toBoard);
                    if (MathF.Abs(p.X) > hw || MathF.Abs(p.Z) > hh) gone.Add(g);
                }
                if (watchLeft <= 0f) Count();
            }
            Count();
            allDrops += drops; allGems += gems; allOut += outside;
            Console.WriteLine($"{canvas.gameObject.name} {canvas.patternWidth}x{canvas.patternHeight}: {drops} drops, {gems} gems, {outside} beyond the walls within {Watch:0} s");
            for (int i = 0; i < 60 * 10 && lc.currentCanvas == canvas; i++) world.Step(dt); // next level

            void Count()
            {
                // Emptying the set below makes repeat calls harmless, so the end of the watch, the
                // next release and the end of the level can all call this.
                if (gone.Count == 0) return;
                outside += gone.Count;
                worst = Math.Max(worst, gone.Count);
                gone.Clear();
            }
        }
        Console.WriteLine($"all: {allDrops} drops, {allGems} gems, {allOut} beyond the walls ({100.0 * allOut / Math.Max(1, allGems):F1} %), most in one drop {worst}");
    }
}
