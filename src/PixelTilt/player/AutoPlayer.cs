using System.Numerics;
using PixelTilt.Canvas;
using PixelTilt.Core;
using PixelTilt.Gems;
using PixelTilt.Platform.Physics;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Time;
using PixelTilt.Platform.Input;
using PixelTilt.Platform.UI;

namespace PixelTilt.Player;

/// <summary>
/// Plays like a person with a mouse, through the same input the window gives: clicks the menu buttons,
/// drags to tilt the board so the gems roll towards the empty holders, and steers the collect cup over
/// what is left. It reads the scene to aim, as a player reads the screen. Every frame it also checks
/// the gem books and reports, once, the first time they do not balance.
/// </summary>
public sealed class AutoPlayer : IInputSource
{
    readonly World world;
    Vector2 pointer;
    bool held;
    int cooldown;
    // Board phase: the holder aimed at and when to pick another.
    Vector3 aim;
    float aimUntil = -1f;
    // Collect phase: where the cup is being steered, moved smoothly like a hand would.
    Vector3 cupGoal;
    bool cupGoalSet;

    /// <summary>Seconds between choosing a new holder to roll the gems towards.</summary>
    public float aimPeriod = 1.6f;
    /// <summary>
    /// How fast the hand carries the cup, world units per second. Twice this made planet's game time 17 % shorter
    /// but its wall time 20 % longer headless (more halves in the cup each frame), so the hand keeps a person's pace.
    /// </summary>
    public float cupSpeed = 9f;

    /// <summary>The first gem-accounting fault seen, or null; an autoplay run ends with a failing exit code on it.</summary>
    public string? accountingFault;

    public AutoPlayer(World world) => this.world = world;

    public void Sample(InputState state, GameTime time)
    {
        CheckGems();
        Decide(time);
        state.SetPointerPosition(pointer);
        state.SetPointerHeld(held);
    }

    void CheckGems()
    {
        if (accountingFault != null) return;
        var spawner = GameManager.instance is { isDestroyed: false } gm ? gm.levelController?.gemSpawner : null;
        if (spawner == null || spawner.ledger.Check(spawner.gemList.Count) is not string fault) return;
        accountingFault = $"{fault} (frame {world.time.frameCount})";
        world.log($"PixelTilt: {accountingFault}");
    }

    void Decide(GameTime time)
    {
        var gm = GameManager.instance;
        if (gm == null || gm.isDestroyed) return;
        if (cooldown > 0) { cooldown--; return; }
        var ui = gm.uiManager;
        // The level-clear screen stands over a picture that is still in play (the state stays Playing).
        if (ui.gameOverMenu != null && ui.gameOverMenu.gameObject.activeInHierarchy)
        {
            Click(ui.gameOverMenu);
            return;
        }
        switch (gm.gameState)
        {
            case GameState.MainMenu:
                Click(ui.mainMenu);
                return;
            case GameState.LevelClear:
                Click(ui.gameOverMenu);
                return;
            case GameState.Playing:
                break;
            default:
                Lift();
                return;
        }
        var lc = gm.levelController;
        var canvas = lc.currentCanvas;
        if (canvas == null || lc.gemSpawner == null) { Lift(); return; }
        if (lc.levelStatus == 1) Tilt(gm, canvas, time);
        else if (lc.levelStatus == 3) Steer(gm, canvas, time);
        else
        {
            Lift();
            cupGoalSet = false;
            // Between the last colour and the final cut: the halves' gems are gathered now, not in a frame of the cut.
            if (canvas.isCanvasCompleted && cutGemsOf != canvas) GatherCutGems(canvas);
        }
    }

    void Lift()
    {
        if (held) { held = false; cooldown = 2; }
    }

    /// <summary>Presses and releases on the first usable button under <paramref name="screen"/>.</summary>
    void Click(RectTransform? screen)
    {
        if (held) { held = false; cooldown = 20; return; }
        if (screen == null || !screen.gameObject.activeInHierarchy) return;
        foreach (var b in screen.GetComponentsInChildren<Button>())
        {
            var rt = b.GetComponent<RectTransform>();
            if (!b.interactable || rt == null) continue;
            pointer = rt.screenRect.center;
            held = true;
            return;
        }
    }

    void Tilt(GameManager gm, CanvasBuilder canvas, GameTime time)
    {
        var pc = gm.playerController;
        var gems = gm.levelController.gemSpawner.gemList;
        if (gems.Count == 0) { Lift(); return; }
        var board = canvas.transform;
        float hw = canvas.canvasWidth / 2f, hh = canvas.canvasHeight / 2f;
        // Read in the board's own axes: the tilt turns about them. Only gems lying on the board count; one
        // falling past the edge or dropped back from the ground would drag the aim off the gems that can roll.
        var src = OnBoardCentre(board, gems, hw, hh, out var drift);
        if (time.time >= aimUntil || !HolderStillEmpty(canvas, aim))
        {
            aim = PickHolder(canvas, src is Vector3 c0 ? board.TransformPoint(c0) : board.position);
            aimUntil = time.time + aimPeriod;
        }
        var target = board.InverseTransformPoint(aim);
        var d = src is Vector3 s ? target - s : Vector3.Zero;
        d.Y = 0f;
        // Tilt towards the aim, more the farther it is; gentler when the aim is near the frame, where a fast
        // stream of gems would jump it.
        float edge = MathF.Min(hw - MathF.Abs(target.X), hh - MathF.Abs(target.Z));
        float limit = pc.maxTileAngle * Math.Clamp(0.45f + 0.2f * edge, 0.45f, 1f);
        // Past the distance that already asks for the full tilt, farther asks for no more; then less tilt the faster
        // the gems roll towards the aim. On a big board a full tilt held over tens of cells sent them over the
        // frame, to fall off and be dropped back in the middle again and again.
        float reach = limit / gain, far = d.Length();
        if (far > reach) d *= reach / far;
        d -= damping * drift;
        float wantX = Math.Clamp(d.Z * gain, -limit, limit);
        float wantZ = Math.Clamp(-d.X * gain, -limit, limit);
        var e = pc.borderTrans.localEulerAngles;
        float errX = wantX - EulerMath.Signed(e.X);
        float errZ = wantZ - EulerMath.Signed(e.Z);
        float r = pc.maxDragRadius;
        var push = new Vector2(Math.Clamp(-errZ / 6f, -1f, 1f), Math.Clamp(errX / 6f, -1f, 1f)) * (r * 0.95f);
        if (push.Length() > r * 0.95f) push = Vector2.Normalize(push) * r * 0.95f;
        var home = new Vector2(world.screen.width * 0.5f, world.screen.height * 0.35f);
        if (!held)
        {
            pointer = home;
            held = true;
            return;
        }
        pointer = new Vector2(pc.currentDragCenter.X, pc.currentDragCenter.Y) + push;
    }

    /// <summary>Degrees of tilt per world unit between the gems and the aim.</summary>
    public float gain = 6f;
    /// <summary>Seconds: the gems' mean velocity times this is taken off their distance to the aim before the tilt is chosen.</summary>
    public float damping = 0.6f;

    /// <summary>
    /// Board-local centre of the gems lying on the board, or null when none does; <paramref name="drift"/> is their
    /// mean velocity in the board's axes, units per second.
    /// </summary>
    static Vector3? OnBoardCentre(Transform board, List<Transform> gems, float hw, float hh, out Vector3 drift)
    {
        var sum = Vector3.Zero;
        var vel = Vector3.Zero;
        int n = 0;
        foreach (var g in gems)
        {
            var l = board.InverseTransformPoint(g.position);
            if (l.Y < -0.5f || l.Y > 2f || MathF.Abs(l.X) > hw || MathF.Abs(l.Z) > hh) continue;
            sum += l;
            var rb = g.GetComponent<Rigidbody>();
            if (rb != null) vel += rb.velocity;
            n++;
        }
        drift = n == 0 ? Vector3.Zero : board.InverseTransformDirection(vel / n);
        drift.Y = 0f;
        return n == 0 ? null : sum / n;
    }

    static bool HolderStillEmpty(CanvasBuilder canvas, Vector3 at)
    {
        if (!canvas.cellContainerDict.TryGetValue(canvas.curActionColor, out var list)) return false;
        foreach (var c in list)
            if (!c.hasPlaced && c.gameObject.activeInHierarchy && Vector3.DistanceSquared(c.transform.position, at) < 1e-4f) return true;
        return false;
    }

    static Vector3 PickHolder(CanvasBuilder canvas, Vector3 from)
    {
        if (!canvas.cellContainerDict.TryGetValue(canvas.curActionColor, out var list)) return canvas.transform.position;
        // Mostly the nearest empty holder, now and then another, so a clump stuck between cells breaks up.
        CellContainer? best = null;
        float bestD = float.MaxValue;
        int open = 0;
        foreach (var c in list)
        {
            if (c.hasPlaced || !c.gameObject.activeInHierarchy) continue;
            open++;
            float dd = Vector3.DistanceSquared(c.transform.position, from);
            if (dd < bestD) { bestD = dd; best = c; }
        }
        if (best == null) return canvas.transform.position;
        if (open > 1 && GameRandom.Value < 0.3f)
        {
            int k = GameRandom.Range(0, open);
            foreach (var c in list)
            {
                if (c.hasPlaced || !c.gameObject.activeInHierarchy) continue;
                if (k-- == 0) return c.transform.position;
            }
        }
        return best.transform.position;
    }

    void Steer(GameManager gm, CanvasBuilder canvas, GameTime time)
    {
        var pc = gm.playerController;
        var frame = pc.collectCup.parent;
        if (frame == null || pc.cleanerMoveFactor <= 0f) return;
        var target = NextTarget(gm, canvas, pc.cleanerHandler.centerTrans.position);
        if (target is not Vector3 t) return;
        var local = frame.InverseTransformPoint(t);
        if (!held)
        {
            pointer = new Vector2(world.screen.width * 0.5f, world.screen.height * 0.5f);
            held = true;
            cupGoal = pc.collectCup.localPosition;
            cupGoalSet = true;
            return;
        }
        if (!cupGoalSet) { cupGoal = pc.collectCup.localPosition; cupGoalSet = true; }
        var want = new Vector3(local.X, cupGoal.Y, local.Z);
        var step = want - cupGoal;
        float max = cupSpeed * time.deltaTime;
        if (step.Length() > max) step = Vector3.Normalize(step) * max;
        cupGoal += step;
        var start = pc.cleanerStartPos;
        float k = 1f / pc.cleanerMoveFactor;
        pointer = new Vector2(pc.startTapPos.X + (cupGoal.X - start.X) * k, pc.startTapPos.Y + (cupGoal.Z - start.Z) * k);
    }

    /// <summary>Gems under the cells when the final cut began: gathered once, not walked from the tree every frame.</summary>
    readonly List<GemController> cutGems = new();
    CanvasBuilder? cutGemsOf;

    /// <summary>The nearest gem (or, after the final cut, flying half over the board) to the cup's centre.</summary>
    Vector3? NextTarget(GameManager gm, CanvasBuilder canvas, Vector3 from)
    {
        Vector3? best = null;
        float bestD = float.MaxValue;
        void Consider(Vector3 p)
        {
            var flat = new Vector3(p.X - from.X, 0f, p.Z - from.Z);
            float d = flat.LengthSquared();
            if (d < bestD) { bestD = d; best = p; }
        }
        if (gm.playerController.isFinalSplting) return NextInSweep(canvas, from);
        else
        {
            cutGemsOf = null;
            foreach (var g in gm.levelController.gemSpawner.gemList) Consider(g.position);
        }
        return best;
    }

    /// <summary>Width of a sweep's row, world units: a little under the cup's reach across, so rows overlap.</summary>
    public float sweepRow = 2f;
    /// <summary>How far ahead of the cup, along its row, the hand aims.</summary>
    const float SweepLead = 2f;
    int sweepLane;
    int sweepDirection = 1;

    /// <summary>
    /// After the final cut the halves lie all over the picture: the cup sweeps it row by row at the hand's quick
    /// pace, as a person would, turning at each row's end; what that leaves behind is fetched nearest first.
    /// </summary>
    Vector3? NextInSweep(CanvasBuilder canvas, Vector3 from)
    {
        if (cutGemsOf != canvas) GatherCutGems(canvas);
        float hw = canvas.canvasWidth / 2f, hh = canvas.canvasHeight / 2f;
        int lanes = Math.Max(1, (int)MathF.Ceiling((2f * hh + 1f) / sweepRow));
        Vector3? nearest = null;
        float aheadFar = -1f, nearestSq = float.MaxValue;
        int nextLane = int.MaxValue;
        foreach (var g in cutGems)
        {
            if (g.isDestroyed || !g.isSplited || !g.halfGemRigid.gameObject.activeInHierarchy) continue;
            var p = g.halfGemRigid.transform.position;
            if (MathF.Abs(p.X) > hw + 0.5f || MathF.Abs(p.Z - hh) > hh + 0.5f) continue;
            float d = new Vector3(p.X - from.X, 0f, p.Z - from.Z).LengthSquared();
            if (d < nearestSq) { nearestSq = d; nearest = p; }
            // Rows are counted from the board's near edge (z = -0.5).
            int lane = Math.Clamp((int)((p.Z + 0.5f) / sweepRow), 0, lanes - 1);
            if (lane == sweepLane && sweepDirection * (p.X - from.X) >= 0f) aheadFar = MathF.Max(aheadFar, sweepDirection * (p.X - from.X));
            else if (lane > sweepLane && lane < nextLane) nextLane = lane;
        }
        // Along the row's middle, a little ahead of the cup, while any half lies ahead in it: what is in reach is
        // pulled in on the way.
        if (aheadFar >= 0f)
            return new Vector3(from.X + sweepDirection * MathF.Min(aheadFar, SweepLead), from.Y, (sweepLane + 0.5f) * sweepRow - 0.5f);
        if (nextLane != int.MaxValue)
        {
            sweepLane = nextLane;
            sweepDirection = -sweepDirection;
            return new Vector3(from.X, from.Y, (sweepLane + 0.5f) * sweepRow - 0.5f);
        }
        sweepLane = lanes; // every row swept
        return nearest;
    }

    void GatherCutGems(CanvasBuilder canvas)
    {
        cutGemsOf = canvas;
        sweepLane = 0;
        sweepDirection = 1;
        cutGems.Clear();
        if (canvas.cellParent != null) canvas.cellParent.GetComponentsInChildren(cutGems, includeInactive: true);
        if (canvas.doneCellParent != null) canvas.doneCellParent.GetComponentsInChildren(cutGems, includeInactive: true);
    }
}
