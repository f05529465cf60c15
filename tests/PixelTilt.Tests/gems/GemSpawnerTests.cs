/*
 * Exercises the gem spawner's two ways of making gems, the hanging block and the pour, and its
 * bookkeeping when gems leave play. A block is built by SpawnGem01, which fills gemControllers
 * with the hanging gems and gemList with those in play; StartFall then empties the first list and
 * frees the gems over the following frames. Each test builds its own scene and advances it by
 * hand, so what is asserted depends on how many frames have run.
 */
using System.Numerics;
using PixelTilt.Core;
using PixelTilt.Gems;
using PixelTilt.Platform.Input;
using PixelTilt.Platform.Scene;
using Xunit;

namespace PixelTilt.Tests.Gems;

public class GemSpawnerTests
{
    [Theory]
    [InlineData(36, 1, 36)]
    [InlineData(37, 2, 72)]
    [InlineData(300, 9, 324)]
    [InlineData(0, 0, 0)]
    [InlineData(-5, 0, 0)]
    public void Block_has_six_by_six_gems_per_layer_and_the_release_frees_them(int spawnNumber, int layers, int gems)
    {
        using var f = SceneFixture.Build(b => b.Board(8f, 8f).InPlay());
        var s = f.spawner;
        s.transform.position = new Vector3(1f, 4f, 2f);
        s.spawnNumber = spawnNumber;
        s.SpawnGem01();

        // Layers are the number divided by 36, rounded up, and each layer is filled: 37 needs 2
        // layers and so makes 72 gems, 300 needs 9 and makes 324. Zero and negative numbers make
        // none.
        Assert.Equal(layers, GemSpawner.LayerCount(spawnNumber));
        Assert.Equal(gems, s.gemControllers.Count);
        Assert.Equal(gems, s.gemList.Count);
        foreach (var gc in s.gemControllers)
        {
            // A hanging gem is kinematic with its collider off, so neither gravity nor contacts
            // move it before the release.
            Assert.True(gc.gemRigid.isKinematic);
            Assert.False(gc.gemCollider.enabled);
            Assert.Equal(new Vector3(0.2f), gc.transform.localScale);
            Assert.Same(f.gemMat, gc.gemMeshRenderer.sharedMaterial);
            Assert.Same(f.gemMat, gc.halfGemMeshRender2.sharedMaterial);
            Assert.Same(s.gemParent, gc.transform.parent);
        }
        if (gems > 0)
        {
            // x outermost, then layer, then z: the grid is centred on the spawner, lowest layer at the spawner's height.
            float g = s.gemSize;
            // Six gems in a row have five gaps, so the outer centres lie 2.5 gem sizes from the
            // middle. Index 5 ends the first row along z, and the last gem sits in the far corner
            // of the top layer.
            Assert.Equal(new Vector3(1f - 2.5f * g, 4f, 2f - 2.5f * g), s.gemList[0].position, new Vec3Comparer());
            Assert.Equal(new Vector3(1f - 2.5f * g, 4f, 2f + 2.5f * g), s.gemList[5].position, new Vec3Comparer());
            Assert.Equal(new Vector3(1f + 2.5f * g, 4f + (layers - 1) * g, 2f + 2.5f * g), s.gemList[^1].position, new Vec3Comparer());
        }

        // The copy is needed because StartFall empties the spawner's own list.
        var hanging = s.gemControllers.ToList();
        s.StartFall();
        Assert.Empty(s.gemControllers);
        Assert.Equal(gems, s.gemList.Count);
        // One layer a frame, lowest first: the layer below is always freed before the one above it.
        for (int frame = 1; frame <= layers; frame++)
        {
            Assert.All(hanging, gc =>
            {
                // Height under the parent divided by the gem size gives the layer; rounding
                // absorbs the small drop of a gem already falling.
                int layer = (int)MathF.Round((gc.transform.localPosition.Y) / s.gemSize);
                bool freed = !gc.gemRigid.isKinematic;
                Assert.Equal(freed, gc.gemCollider.enabled);
                if (freed) Assert.True(layer < frame, $"layer {layer} freed in frame {frame}");
            });
            // The check comes before the frame is stepped, so StartFall itself has freed the
            // lowest layer: of 72 gems, 36 wait in the first round and none in the second.
            Assert.Equal(gems - Math.Min(gems, frame * 36), s.gemsWaitingToFall);
            f.tw.Frames(1);
        }
        Assert.All(hanging, gc => { Assert.False(gc.gemRigid.isKinematic); Assert.True(gc.gemCollider.enabled); });
        f.tw.Seconds(0.5f);
        if (gems > 0) Assert.True(hanging[0].transform.position.Y < 4f - 0.3f, "released gems fall");
    }

    /// <summary>
    /// A colour's block on a board of 8 by 8 cells (the smallest bundled picture's), the board left flat: the
    /// block comes down over the middle, lands softly and settles, and no gem ever gets beyond the walls.
    /// </summary>
    [Fact]
    [Trait("Category", "Slow")]
    public void A_dropped_block_lands_and_settles_inside_the_walls()
    {
        using var f = SceneFixture.Build(b => b.Board(9f, 9f).InPlay());
        var (s, canvas) = (f.spawner, f.canvas);
        s.spawnNumber = 33 + GemSpawner.ExtraGems; // 9 layers, as the heart's red
        f.pc.StartPlay();
        float hw = canvas.canvasWidth / 2f, hh = canvas.canvasHeight / 2f;
        // A set counts a gem once, however many frames it spends outside.
        var beyond = new HashSet<Transform>();
        for (int frame = 0; frame < 60 * 7; frame++)
        {
            f.tw.Frames(1);
            foreach (var gem in s.gemList)
            {
                if (gem.GetComponent<GemController>()!.gemRigid.isKinematic) continue; // hanging beside the board, or caught
                // In the canvas's own space the walls lie at plus and minus half its width and
                // height, wherever the canvas stands.
                var p = canvas.transform.InverseTransformPoint(gem.position);
                if (MathF.Abs(p.X) > hw || MathF.Abs(p.Z) > hh) beyond.Add(gem);
            }
        }
        // Placed gems leave the list, so they are added back from the ledger to reach 9 times 36.
        Assert.Equal(324, s.gemList.Count + s.ledger.placed);
        Assert.True(beyond.Count == 0, $"{beyond.Count} gems got beyond the walls");
        Assert.All(s.gemList, gem => Assert.True(gem.position.Y < 1.5f, $"gem at {gem.position} has come down"));
    }

    [Fact]
    public void Two_blocks_without_a_release_are_both_freed_by_the_next()
    {
        using var f = SceneFixture.Build(b => b.Board(8f, 8f).InPlay());
        f.spawner.spawnNumber = 10;
        f.spawner.SpawnGem01();
        f.spawner.SpawnGem01();
        Assert.Equal(72, f.spawner.gemControllers.Count);
        f.spawner.StartFall();
        Assert.Empty(f.spawner.gemControllers);
        // Ten gems round up to one layer of 36 per block, so two frames are enough for both.
        f.tw.Frames(2);
        Assert.Equal(72, f.spawner.gemList.Count(t => !t.GetComponent<GemController>()!.gemRigid.isKinematic));
    }

    [Fact]
    public void Forgetting_a_gem_twice_removes_it_once_and_the_collect_progress_counts_what_is_gone()
    {
        using var f = SceneFixture.Build(b => b.Board(8f, 8f).InPlay());
        var a = f.FreeGem(new Vector3(0, 1, 4)).transform;
        var b = f.FreeGem(new Vector3(1, 1, 4)).transform;
        var c = f.FreeGem(new Vector3(2, 1, 4)).transform;
        f.lc.levelStatus = 3;
        f.pc.gemNumNeedCollect = 4;
        f.spawner.RegisterDespawnGem(b, GemFate.Collected);
        f.spawner.RegisterDespawnGem(b, GemFate.Collected);
        Assert.Equal(new[] { a, c }, f.spawner.gemList);
        // Progress comes from what is still listed: with 4 needed and 2 left it is 0.5, and with 1
        // left 0.75. Had the second call for the same gem counted, the list would be one shorter.
        Assert.Equal(0.5f, f.spawner.CollectProgress());
        f.spawner.RegisterDespawnGem(a, GemFate.Collected);
        Assert.Equal(0.75f, f.spawner.CollectProgress());
    }

    [Fact]
    public void Pour_spawn_throws_whole_frames_of_gems_then_reports_completion_after_a_second()
    {
        using var f = SceneFixture.Build(b => b.Board(8f, 8f).InPlay());
        var s = f.spawner;
        s.spawnNumber = 10;
        s.spawnSpeed = 240; // 4 a frame at 60 frames per second
        var cup = f.pc.cupTrans;
        cup.position = new Vector3(5, 5, 5);
        DebugKeys.enabled = true;
        f.world.inputSource = new ScriptedInput().Key(Key.G); // the debug key, read by the spawner's step
        f.tw.Frames(1);
        Assert.Equal(4, s.gemList.Count);
        f.tw.Frames(2);
        // Ten are asked for, but gems come four a frame, so the third frame overshoots to 12.
        Assert.Equal(12, s.gemList.Count);
        Assert.All(s.gemList, t => Assert.True(t.GetComponent<GemController>()!.gemCollider.enabled));
        // This makes 58 frames in all, just short of a second, so the cup must not have moved yet.
        f.tw.Frames(55);
        Assert.Equal(new Vector3(5, 5, 5), cup.position); // still waiting out its second
        f.tw.Seconds(1.4f);
        Assert.Equal(f.pc.cupOriPos + new Vector3(0, 0, f.canvas.canvasHeight / 2), cup.position, new Vec3Comparer());
        Assert.Equal(12, s.gemList.Count);
    }
}

public sealed class Vec3Comparer(float tolerance = 1e-3f) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors within the tolerance count as equal and equal values must share a hash, so a single
    /// constant serves them all.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
