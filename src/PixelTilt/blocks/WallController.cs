/*
 * Surrounds the block pattern with two layers of walls and breaks the front layer into fragments
 * that are blown apart twice. UpdateWallPos must come first: it sizes and shows the walls, then
 * has PrepareFragments fill the four fragment managers. DoWallsExplode(0) hides the shatter walls,
 * throws the fragments and schedules ResetFragments, which gathers the same fragments at the plain
 * walls. DoWallsExplode(1) then hides the plain walls and throws those fragments again.
 * ClearFrameFragments deletes the latest fracture of each shatter wall.
 */
using System.Numerics;
using PixelTilt.Core;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Fracture;

namespace PixelTilt.Blocks;

/// <summary>
/// The eight walls around the blocks: a shatter wall and a plain wall one layer farther back on
/// each side. Sizes and places them from the builder's extents, fractures the shatter walls ahead
/// of play, and blows the fragments apart at the start of play and at the clear.
/// </summary>
public sealed class WallController : Behaviour
{
    public MeshFracture leftWallShatter = null!;
    public MeshFracture rightWallShatter = null!;
    public MeshFracture topWallShatter = null!;
    public MeshFracture bottomWallShatter = null!;
    /// <summary>
    /// PrepareFragments overwrites these four with the managers of the newest fracture; the
    /// explosions and the reset work on whatever they hold.
    /// </summary>
    public FragmentsManager leftFragmentManager = null!;
    public FragmentsManager rightFragmentManager = null!;
    public FragmentsManager topFragmentManager = null!;
    public FragmentsManager bottomFragmentManager = null!;
    public Transform leftWall = null!;
    public Transform rightWall = null!;
    public Transform topWall = null!;
    public Transform bottomWall = null!;
    /// <summary>Force of every wall explosion, force units. From scene.json (blocks.frameExplosionForce).</summary>
    public float frameExplosionForce;
    /// <summary>Reach of every wall explosion, world units. From scene.json (blocks.frameExplosionRadius).</summary>
    public float frameExplosionRadius;

    public void UpdateWallPos(PatternBuilder patternBuilder)
    {
        var pb = patternBuilder;
        float s = pb.blockSize;
        float width = s * pb.patternWidth, height = s * pb.patternHeight;
        float sw = pb.sideFrameWidth, tf = pb.topFrameHeight, bf = pb.bottomFrameHeight;
        float bh = pb.blockHeight, hw = pb.currentLevelHalfWidth;
        var origin = pb.transform.position;

        // Each centre lies half a wall outside the pattern's edge, so the inner face touches it:
        // with width 10 and sw 2, x is -5 - 1 = -6, and a mesh one unit across spans -7 to -5. In
        // z the shatter layer is centred at -bh/2 and the plain one at +bh/2, so they meet at the
        // origin's z.
        Place(leftWallShatter.transform, new Vector3(sw, height, bh), origin + new Vector3(-width * 0.5f - sw * 0.5f, 0, -bh * 0.5f));
        Place(rightWallShatter.transform, new Vector3(sw, height, bh), origin + new Vector3(width * 0.5f + sw * 0.5f, 0, -bh * 0.5f));
        // Top and bottom walls take their length from currentLevelHalfWidth, not from the
        // pattern's width.
        Place(topWallShatter.transform, new Vector3(2 * hw, tf, bh), origin + new Vector3(0, height * 0.5f + tf * 0.5f, -bh * 0.5f));
        Place(bottomWallShatter.transform, new Vector3(2 * hw, bf, bh), origin + new Vector3(0, -height * 0.5f - bf * 0.5f, -bh * 0.5f));
        Place(leftWall, new Vector3(sw, height, bh), origin + new Vector3(-width * 0.5f - sw * 0.5f, 0, bh * 0.5f));
        Place(rightWall, new Vector3(sw, height, bh), origin + new Vector3(width * 0.5f + sw * 0.5f, 0, bh * 0.5f));
        Place(topWall, new Vector3(2 * hw, tf, bh), origin + new Vector3(0, height * 0.5f + tf * 0.5f, bh * 0.5f));
        Place(bottomWall, new Vector3(2 * hw, bf, bh), origin + new Vector3(0, -height * 0.5f - bf * 0.5f, bh * 0.5f));
        PrepareFragments();
    }

    static void Place(Transform wall, Vector3 scale, Vector3 position)
    {
        // DoWallsExplode leaves walls inactive, so each placement has to switch them on again.
        wall.gameObject.SetActive(true);
        wall.localScale = scale;
        wall.position = position;
    }

    public void PrepareFragments()
    {
        leftFragmentManager = DoWallShatter(leftWallShatter, false)!;
        // A side that yields no fragments ends the run; the sides after it keep the managers they
        // already had.
        if (leftFragmentManager == null) return;
        rightFragmentManager = DoWallShatter(rightWallShatter, false)!;
        if (rightFragmentManager == null) return;
        topFragmentManager = DoWallShatter(topWallShatter, false)!;
        if (topFragmentManager == null) return;
        // Only the bottom set is initialised with gravity.
        bottomFragmentManager = DoWallShatter(bottomWallShatter, true)!;
    }

    FragmentsManager? DoWallShatter(MeshFracture wallShatter, bool useGravity)
    {
        wallShatter.Fracture();
        if (wallShatter.fragmentRoots.Count == 0) return null;
        // The last root is taken as the result of the Fracture call above. The set goes inactive
        // here, and nothing in this class activates it again.
        var set = wallShatter.fragmentRoots[^1];
        var manager = set.AddComponent<FragmentsManager>();
        set.SetActive(false);
        manager.Initialize(useGravity);
        return manager;
    }

    /// <summary>Index 0 at the start of play (shatter walls go), 1 at the clear (plain walls go too).</summary>
    public void DoWallsExplode(int index)
    {
        // Any index other than 0 counts as the clear.
        if (index != 0)
        {
            leftWall.gameObject.SetActive(false);
            rightWall.gameObject.SetActive(false);
            topWall.gameObject.SetActive(false);
            bottomWall.gameObject.SetActive(false);
        }
        else
        {
            leftWallShatter.gameObject.SetActive(false);
            rightWallShatter.gameObject.SetActive(false);
            topWallShatter.gameObject.SetActive(false);
            bottomWallShatter.gameObject.SetActive(false);
        }
        // One blast centre serves all four sides, 3 units towards +z, the side the plain walls
        // stand on.
        var centre = GameManager.instance.levelController.currentPattern.transform.position + new Vector3(0, 0, 3);
        float force = frameExplosionForce, radius = frameExplosionRadius;
        if (!Explode(leftWallShatter, leftFragmentManager, force, centre, radius)) return;
        if (!Explode(rightWallShatter, rightFragmentManager, force, centre, radius)) return;
        if (!Explode(topWallShatter, topFragmentManager, force, centre, radius)) return;
        if (!Explode(bottomWallShatter, bottomFragmentManager, force, centre, radius)) return;
        // Reached only when all four sides exploded, so every manager was usable when the reset
        // was scheduled. The pieces get six seconds of flight first.
        if (index == 0) Invoke(nameof(ResetFragments), 6f);
    }

    static bool Explode(MeshFracture shatter, FragmentsManager? set, float force, Vector3 centre, float radius)
    {
        shatter.gameObject.SetActive(false);
        // False makes DoWallsExplode stop, which skips the remaining sides and the reset.
        if (set == null || set.isDestroyed) return false; // not fractured yet: the walls are hidden and that is all
        set.DoExplosion(force, radius, centre);
        return true;
    }

    void ResetFragments()
    {
        ResetSide(leftFragmentManager, leftWall);
        ResetSide(rightFragmentManager, rightWall);
        ResetSide(topFragmentManager, topWall);
        ResetSide(bottomFragmentManager, bottomWall);
        GameManager.instance.levelController.currentPattern.UpdateFragmentMat();
    }

    static void ResetSide(FragmentsManager set, Transform plainWall)
    {
        set.gameObject.SetActive(false);
        set.ResetFragments();
        // Moves the set from the shatter layer to the plain one, so the second blast starts where
        // the plain wall stood.
        set.transform.position = plainWall.position;
    }

    /// <summary>
    /// The manager fields keep their references, which is why Explode checks isDestroyed as well as
    /// null.
    /// </summary>
    public void ClearFrameFragments()
    {
        leftWallShatter.DeleteLastFracture();
        rightWallShatter.DeleteLastFracture();
        topWallShatter.DeleteLastFracture();
        bottomWallShatter.DeleteLastFracture();
    }
}
