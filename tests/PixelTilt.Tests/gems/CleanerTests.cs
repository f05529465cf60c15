/*
 * Plays the collect phase, gems that leave the board, and coins in a built scene, and checks that
 * bad scene values are refused when the scene is built. The play tests place gems and colliders by
 * hand, step the world by frames or seconds, then read the gems, spawner, pools and level state.
 * Level status 3 is the collect phase: the cleaner, started once it is set, pulls in gems near the
 * cup and leaves the status at 2 when the board is empty. Several positions sit just beside a
 * threshold, so single frames matter.
 */
using System.Numerics;
using PixelTilt.Core;
using PixelTilt.Gems;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Physics;
using PixelTilt.App;
using Xunit;

namespace PixelTilt.Tests.Gems;

public class CleanerTests
{
    /// <summary>
    /// Sounds are loaded in recipe order, so a recipe's index is also the handle its plays carry.
    /// </summary>
    static readonly int SuckHandle = GameSounds.Recipes.ToList().FindIndex(r => r.name == GameSounds.Suck);

    /// <summary>
    /// Gives a scene with the cleaner already running and a row of gems 0.9 apart from x = -3, so
    /// six end at x = 1.5, well inside the board. The caller owns the fixture and must dispose it.
    /// </summary>
    static SceneFixture Collecting(int gems, out List<GemController> list)
    {
        var f = SceneFixture.Build(b => b.Board(8f, 8f).InPlay());
        list = new List<GemController>();
        for (int i = 0; i < gems; i++) list.Add(f.FreeGem(new Vector3(-3f + i * 0.9f, 0.4f, 1f)));
        // One frame lets the gems' bodies come into being before the collect phase starts.
        f.tw.Frames(1);
        f.lc.levelStatus = 3;
        f.pc.gemNumNeedCollect = gems;
        f.pc.collectCup.position = new Vector3(0, 2.4f, 7f); // away from the gems
        f.cleaner.StartWorking();
        return f;
    }

    [Fact]
    public void The_last_five_pulse_from_the_frame_the_sixth_goes()
    {
        using var f = Collecting(6, out var gems);
        f.tw.Frames(2);
        // Six gems are still one too many: two full frames pass and none may pulse.
        Assert.All(gems, g => Assert.False(g.isPulsing));
        // Removing a gem by hand takes both calls: the pool takes the object back, and the spawner
        // hears that it was collected.
        f.world.pools[PoolNames.Gems].Despawn(gems[0].transform);
        f.spawner.RegisterDespawnGem(gems[0].transform, GemFate.Collected);
        f.tw.Frames(1);
        Assert.All(gems.Skip(1), g => Assert.True(g.isPulsing));
    }

    [Fact]
    public void Gems_under_the_cup_are_drawn_in_and_the_empty_board_ends_the_colour()
    {
        using var f = Collecting(2, out var gems);
        var c = f.cleaner.centerTrans;
        // The centre just beyond the take distance above the first gem: moved this frame, taken in a later one.
        var g0 = gems[0];
        // Subtracting the centre's local height cancels its offset from the cup, which puts the
        // centre itself 0.402 above the gem.
        f.pc.collectCup.position = g0.transform.position + new Vector3(0, 0.402f - c.localPosition.Y, 0);
        var before = g0.transform.position;
        f.tw.Frames(1);
        Assert.True(g0.gameObject.activeSelf);
        // A kinematic body ignores gravity, so the pull alone moves the gem.
        Assert.True(g0.gemRigid.isKinematic);
        Assert.True(g0.transform.position.Y > before.Y, $"{before} -> {g0.transform.position}, centre {c.position}");
        // Read after the pulling frame, so the difference below counts only the frame in which the
        // gem is taken.
        int plays = f.audio.plays;
        f.tw.Frames(1);
        Assert.False(g0.gameObject.activeSelf);
        Assert.Equal(plays + 1, f.audio.plays); // the cup sucks it in, once
        Assert.Equal(SuckHandle, f.audio.lastPlay!.Value.handle);
        Assert.Single(f.spawner.gemList);
        // One of the two gems needed is in: 1 / 2 = 0.5.
        Assert.Equal(0.5f, f.spawner.CollectProgress());

        f.pc.collectCup.position = gems[1].transform.position + new Vector3(0, 1.5f, 0);
        f.tw.Seconds(0.5f);
        Assert.Empty(f.spawner.gemList);
        Assert.False(f.cleaner.isWorking);
        // The clear effect must play once only, though the half second runs on for many frames
        // after the board is empty.
        Assert.Equal(1, f.lc.colorClearEffect.playCount);
        Assert.Equal(2, f.lc.levelStatus);
    }

    [Fact]
    public void A_gem_the_cup_moves_off_mid_pull_drops_back_instead_of_hanging_in_the_air()
    {
        using var f = Collecting(2, out var gems);
        var c = f.cleaner.centerTrans;
        var g0 = gems[0];
        // Caught at the edge of the suction, pulled for a few frames, then the cup goes elsewhere.
        f.pc.collectCup.position = g0.transform.position + new Vector3(0.6f, 0.8f - c.localPosition.Y, 0);
        // The centre is 0.6 to the side and 0.8 up, exactly 1 away from the gem, too far for it to
        // be taken within these three frames.
        f.tw.Frames(3);
        Assert.True(g0.gemRigid.isKinematic);
        f.pc.collectCup.position = new Vector3(0, 2.4f, 7f);
        f.tw.Frames(1);
        // Letting go has to undo both states: a kinematic gem would hang where it is, and one left
        // as a trigger would fall through the board.
        Assert.False(g0.gemRigid.isKinematic);
        Assert.False(g0.gemCollider.isTrigger);
        float lifted = g0.transform.position.Y;
        f.tw.Seconds(1.5f);
        Assert.True(g0.transform.position.Y < lifted && g0.transform.position.Y < 0.6f, $"it stays at {g0.transform.position}");
        // Dropping back is not collecting, so both gems still count as on the board.
        Assert.Equal(2, f.spawner.gemList.Count);
    }

    [Fact]
    public void A_flying_half_that_leaves_the_board_no_longer_holds_up_the_final_collect()
    {
        using var f = SceneFixture.Build(b => b.Board(6f, 6f).InPlay());
        // The split needs this order: the gem is caught, then prepared, then touched by the knife,
        // which sends its upper half flying.
        var gem = f.CaughtGem(new Vector3(0, 0.3f, 3f));
        gem.PrepareSplit();
        gem.OnTriggerEnter(f.pc.knifeTrans.GetComponent<Collider>()!);
        gem.halfGemRigid.isKinematic = true; // hold it over the board until the test moves it
        f.tw.Frames(2);
        f.pc.isFinalSplting = true;
        f.lc.levelStatus = 3;
        // The cup stays far away, so nothing is collected and the half over the board is what
        // keeps the cleaner working.
        f.pc.collectCup.position = new Vector3(20, 2.4f, 3f);
        f.cleaner.StartWorking();
        f.tw.Frames(5);
        Assert.True(f.cleaner.isWorking);
        // The board reaches only 3 to each side, so x = 30 is far outside it. The cleaner must
        // then finish and clear the final split flag too.
        gem.halfGemRigid.transform.position = new Vector3(30f, 0.3f, 3f);
        f.tw.Frames(2);
        Assert.False(f.cleaner.isWorking);
        Assert.False(f.pc.isFinalSplting);
    }
}

public class TriggerAndCoinTests
{
    [Fact]
    public void Gem_falling_into_the_fall_trigger_leaves_play_and_goes_back_to_its_pool()
    {
        using var f = SceneFixture.Build(b => b.Board(8f, 8f).InPlay());
        var trigger = f.world.roots.First(r => r.GetComponent<FallResetTrigger>() != null);
        var gem = f.FreeGem(trigger.transform.position + new Vector3(0, 3f, 0));
        f.tw.Seconds(1.5f);
        Assert.False(gem.gameObject.activeSelf);
        Assert.Empty(f.spawner.gemList);
        // This was the only gem in use, so a count of zero shows it was really returned and not
        // just hidden.
        Assert.Equal(0, f.world.pools[PoolNames.Gems].countInUse);
    }

    [Fact]
    public void In_the_collect_phase_a_gem_come_to_rest_beside_the_board_short_of_the_ground_is_dropped_in_again()
    {
        using var f = SceneFixture.Build(b => b.Board(8f, 12f).InPlay());
        // A ledge beside the board and under it, where a flung gem can lie out of the cup's reach.
        var ledge = f.tw.Object("ledge");
        // At x = -9 and z = -9 the ledge lies clear of the board, which reaches 4 and 6 from its
        // middle. Its top is at -4.25, just under the gem's start at -3.8.
        ledge.transform.position = f.canvas.transform.position + new Vector3(-9f, -4.5f, -9f);
        ledge.AddComponent<BoxCollider>().size = new Vector3(3f, 0.5f, 3f);
        var gem = f.FreeGem(f.canvas.transform.position + new Vector3(-9f, -3.8f, -9f));
        f.lc.levelStatus = 3; // the collect phase, which would wait for it
        // Covers the short fall, the time at rest and the drop back in.
        f.tw.Seconds(2f);
        var p = gem.transform.position - f.canvas.transform.position;
        Assert.True(p.Y > -1f && MathF.Abs(p.X) < 4f && MathF.Abs(p.Z) < 6f, $"still beside the board at {p}");
        Assert.Contains(gem.transform, f.spawner.gemList);
    }

    [Fact]
    public void Gem_landing_on_the_ground_is_put_back_over_the_middle_of_the_board()
    {
        using var f = SceneFixture.Build(b => b.Board(8f, 12f).InPlay());
        var ground = f.world.roots.First(r => r.GetComponent<GroundChecker>() != null);
        for (int i = 0; i < 8; i++)
        {
            // Eight gems land one after another, from x = 15 to 22, all well off the board.
            var gem = f.FreeGem(new Vector3(15f + i, ground.transform.position.Y + 1.5f, 0));
            f.tw.Seconds(0.7f);
            var p = gem.transform.position - f.canvas.transform.position;
            // The middle means a quarter of the board's size each way, 8 / 4 = 2 and 12 / 4 = 3,
            // with 0.5 allowed for movement after the drop.
            Assert.InRange(p.X, -2f - 0.5f, 2f + 0.5f);
            Assert.InRange(p.Z, -3f - 0.5f, 3f + 0.5f);
            Assert.True(p.Y > -0.5f, $"gem back above the board at {p}");
            Assert.Contains(gem.transform, f.spawner.gemList);
        }
    }

    [Fact]
    public void Coin_flies_only_when_touched_after_its_first_second_or_at_level_clear_and_counts_once()
    {
        using var f = SceneFixture.Build(b => b.Board(8f, 8f).InPlay());
        var coins = f.world.pools[PoolNames.Coins];
        var player = f.tw.Object("Knife8");
        player.layer = GameDatas.PlayerLayer;
        var touch = player.AddComponent<BoxCollider>();
        var early = coins.Spawn(f.lc.coinPrefab, new Vector3(0, 0, 4), Quaternion.Identity).GetComponent<CoinController>()!;
        // The coin has only just appeared, so this touch must be ignored.
        early.OnTriggerEnter(touch);
        Assert.False(early.startCollect);
        f.tw.Seconds(1.1f);
        var start = early.transform.position;
        early.OnTriggerEnter(touch);
        Assert.True(early.startCollect);
        Assert.True(early.trailRenderer.enabled);
        f.tw.Frames(1);
        // Frames are a sixtieth of a second, so the first one carries the coin FlySpeed / 60.
        Assert.Equal(CoinController.FlySpeed / 60f, Vector3.Distance(start, early.transform.position), 3);
        f.tw.Seconds(6f);
        Assert.False(early.gameObject.activeSelf);
        // The coin was touched twice and flew for many frames, yet adds one credit.
        Assert.Equal(1, GameDatas.creditNum);

        var idle = coins.Spawn(f.lc.coinPrefab, new Vector3(2, 0, 4), Quaternion.Identity).GetComponent<CoinController>()!;
        f.tw.Seconds(0.5f);
        Assert.True(idle.gameObject.activeSelf);
        // No touch this time: the cleared level alone sends the coin off, and the credit goes from
        // 1 to 2.
        f.gm.gameState = GameState.LevelClear;
        f.tw.Seconds(6f);
        Assert.False(idle.gameObject.activeSelf);
        Assert.Equal(2, GameDatas.creditNum);
    }
}

public class PlaySceneValueTests
{
    /// <summary>
    /// Each case overwrites one key of the bundled scene data and leaves the rest valid, so the
    /// error can only be about that key.
    /// </summary>
    [Theory]
    [InlineData("gems", "gemSize", "0")]
    [InlineData("gems", "radius", "-1")]
    [InlineData("player", "maxTileAngle", "46")]
    [InlineData("gems", "spawnSpeed", "0")]
    public void Values_that_would_break_play_are_rejected_at_load_naming_the_key(string section, string key, string value)
    {
        var text = File.ReadAllText(SceneData.BundledPath);
        // The bundled data holds comments, which the parser refuses unless told to skip them.
        var json = System.Text.Json.Nodes.JsonNode.Parse(text, documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        json[section]![key] = System.Text.Json.Nodes.JsonNode.Parse(value);
        var data = SceneData.Parse(json.ToJsonString(), "scene.json");
        var world = new World { strict = true };
        // Parsing has already succeeded above; it is the build that must refuse the value.
        var e = Assert.Throws<SceneDataException>(() => StarterScene.Build(world, data: data));
        Assert.Contains($"'{section}.{key}'", e.Message);
        // No fixture owns this world, so its physics is released by hand.
        world.Physics().Dispose();
    }
}
