using PixelTilt.Core;
using PixelTilt.App;
using PixelTilt.Platform.Scene;

namespace PixelTilt.Bench;

/// <summary>Counts the world's reported errors and phases that stand still; one per scene.</summary>
public sealed class StuckWatch(World world, StarterScene scene, bool boardPhaseCounts)
{
    // The board phase (level status 1) waits on the player's tilting: under random input a minute
    // without a catch is the player, not the game, so only the autoplay soak counts it.
    public int errors, stuck, unaccounted;
    public string? firstError, firstStuck, firstUnaccounted;
    (int status, GameState state, int progress, int gems) last;
    double since;
    bool reported;

    public void Install() => world.log = msg =>
    {
        errors++;
        firstError ??= msg;
    };

    public void AfterFrame()
    {
        var lc = scene.levelController;
        var canvas = lc.currentCanvas;
        var now = (lc.levelStatus, scene.gameManager.gameState, canvas?.canvasProgress ?? -1, lc.gemSpawner.gemList.Count);
        // Every gem handed out is in play, placed, collected, pooled or split, every frame.
        if (lc.gemSpawner.ledger.Check(lc.gemSpawner.gemList.Count) is string books)
        {
            unaccounted++;
            firstUnaccounted ??= $"{books} at frame {world.time.frameCount}";
        }
        double t = world.time.timeAsDouble;
        if (now != last) { last = now; since = t; reported = false; return; }
        // Under random input the collect phase waits on the player too, as long as every gem lies on the
        // board where the cup can reach it; one hanging in the air, off the board or switched off is the game's.
        bool waitsOnPlayer = !boardPhaseCounts && (now.levelStatus == 1 || (now.levelStatus == 3 && canvas != null && AllWithinReach(lc, canvas)));
        if (!reported && !waitsOnPlayer && now.Item4 > 0 && t - since > SessionWatch.StuckSeconds)
        {
            reported = true;
            stuck++;
            firstStuck ??= $"fall trigger {(world.roots.Any(r => r.GetComponent<PixelTilt.Gems.FallResetTrigger>() is { } f && f.isActiveAndEnabled) ? "on" : "off")}, status {now.levelStatus}, state {now.gameState}, colour {now.Item3}, {now.Item4} gems listed, for {t - since:F0} s at frame {world.time.frameCount}; first gems: "
                + string.Join(", ", lc.gemSpawner.gemList.Take(3).Select(g => $"{g.position} {(g.gameObject.activeInHierarchy ? "on" : "off")}{(g.GetComponent<PixelTilt.Platform.Physics.Rigidbody>()?.isKinematic == true ? " kinematic" : "")}{(g.GetComponent<PixelTilt.Platform.Physics.Rigidbody>()?.IsSleeping() == true ? " asleep" : "")}"
                    + $"{(g.GetComponent<PixelTilt.Platform.Physics.Collider>() is { } col ? (col.enabled ? (col.isTrigger ? " trigger" : "") : " collider off") : "")} under {g.parent?.name ?? "root"}"));
        }
    }

    static bool AllWithinReach(PixelTilt.Level.LevelController lc, PixelTilt.Canvas.CanvasBuilder canvas)
    {
        float halfWidth = canvas.canvasWidth / 2f, depth = canvas.canvasHeight;
        var origin = canvas.transform.position;
        foreach (var g in lc.gemSpawner.gemList)
        {
            var p = g.position - origin;
            bool onBoard = g.gameObject.activeInHierarchy && MathF.Abs(p.X) <= halfWidth && p.Z >= -depth / 2f && p.Z <= depth / 2f && p.Y > -0.5f && p.Y < 2f;
            if (!onBoard) return false;
        }
        return true;
    }
}
