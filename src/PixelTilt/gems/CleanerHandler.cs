using System.Numerics;
using PixelTilt.Core;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Physics;

namespace PixelTilt.Gems;

/// <summary>The vacuum on the collect cup: pulls gems (or flying halves) under it to its centre and ends the collect phase.</summary>
public class CleanerHandler : Behaviour
{
    public bool isWorking;
    /// <summary>The suction centre.</summary>
    public Transform centerTrans = null!;
    /// <summary>Suction radius, world units. From scene.json (gems.radius).</summary>
    public float radius;
    /// <summary>Pull speed towards the centre, world units per second. From scene.json (gems.collectSpeed).</summary>
    public float collectSpeed;

    /// <summary>Distance from the centre at which a caught body is taken, world units.</summary>
    public const float TakeDistance = 0.4f;
    /// <summary>Gems left at or below which the rest pulse.</summary>
    public const int PulseCount = 5;

    // the frame's hits, kept so the suction allocates nothing
    // Room for a crowded cup up front: growing these in the collect phase allocated there.
    [NonSerialized] List<RaycastHit> hits = new(256);
    // what was pulled last frame and this one: a body the cup has moved off is let go, or it would hang in the air
    [NonSerialized] List<(Rigidbody body, Collider collider)> pulled = new(256), pulling = new(256);

    // gems taken since the collect began: each suck is pitched higher, so the phase climbs to its end
    [NonSerialized] int taken;

    /// <summary>Bodies pulled last frame but out of reach now drop back, solid, to be caught again when the cup comes over them.</summary>
    void LetGoOfTheLeftBehind()
    {
        foreach (var (body, collider) in pulled)
        {
            if (pulling.Contains((body, collider)) || !body.gameObject.activeInHierarchy) continue;
            body.isKinematic = false;
            collider.isTrigger = false;
        }
        (pulled, pulling) = (pulling, pulled);
    }

    public void StartWorking()
    {
        isWorking = true;
        taken = 0;
        Reserve(GameManager.instance.levelController.gemSpawner.gemList.Count);
    }

    /// <summary>
    /// Room for <paramref name="bodies"/> in the cup's lists, so a crowd meeting it grows none of them: a colour's gems
    /// as the cup arrives, the picture's halves when the final cut begins (the frame the cup arrives for those is
    /// already in the cut).
    /// </summary>
    public void Reserve(int bodies)
    {
        hits.EnsureCapacity(bodies);
        pulled.EnsureCapacity(bodies);
        pulling.EnsureCapacity(bodies);
    }

    protected override void Update()
    {
        if (!isWorking) return;
        var gm = GameManager.instance;
        var player = gm.playerController;
        var spawner = gm.levelController.gemSpawner;
        bool halves = player.isFinalSplting;
        var c = centerTrans.position;

        var physics = world.Physics();
        physics.SphereCastNonAlloc(c, radius, -Vector3.UnitY, 0.1f, halves ? GameDatas.SplittedLayerMask : GameDatas.CellLayerMask, hits);
        float step = collectSpeed * time.deltaTime;
        int takenBefore = taken;
        pulling.Clear();
        for (int i = 0; i < hits.Count; i++)
        {
            var body = hits[i].rigidbody;
            if (body == null) continue;
            body.isKinematic = true;
            // A pulled body passes through the others: a kinematic one driven into the pile would knock gems off the board.
            var hitCollider = hits[i].collider;
            if (!hitCollider.isTrigger) hitCollider.isTrigger = true;
            var d = c - body.position;
            if (d.Length() < TakeDistance)
            {
                if (halves) body.gameObject.SetActive(false);
                else
                {
                    world.pools[PoolNames.Gems].Despawn(body.transform);
                    spawner.RegisterDespawnGem(body.transform, GemFate.Collected);
                    taken++;
                }
            }
            else
            {
                body.transform.position += Vector3.Normalize(d) * step;
                pulling.Add((body, hitCollider));
            }
        }
        LetGoOfTheLeftBehind();
        // one suck a frame however many went in: a handful at once should not stack into a roar
        if (taken > takenBefore) gm.sounds?.Play(GameSounds.Suck, pitch: GameSounds.SuckPitch(takenBefore));

        if (halves)
        {
            var canvas = gm.levelController.currentCanvas;
            float w = canvas.canvasWidth, h = canvas.canvasHeight;
            if (!physics.CheckBoxNonAlloc(new Vector3(0f, 0f, h / 2f), new Vector3(w / 2f, 1f, h / 2f), Quaternion.Identity, GameDatas.SplittedLayerMask))
            {
                isWorking = false;
                player.StopFinalCollect();
            }
            return;
        }
        int n = spawner.gemList.Count;
        if (n == 0)
        {
            isWorking = false;
            gm.levelController.ColorClear();
            player.StopCollectGems();
        }
        else if (n <= PulseCount)
        {
            for (int i = 0; i < n; i++) spawner.gemList[i].GetComponent<GemController>()!.ShowAnim();
        }
    }
}
