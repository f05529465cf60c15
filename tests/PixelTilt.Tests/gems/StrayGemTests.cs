/*
 * Covers gems that leave the board by unusual routes and the ledger that must account for each gem
 * handed out. The scene tests put a free gem somewhere awkward, step some frames, and then compare
 * the spawner's list with the ledger, whose Check returns null when the books balance and a
 * message otherwise. The last test tries the ledger alone first, then through the autoplayer,
 * which reports a fault as it plays.
 */
using System.Numerics;
using PixelTilt.Core;
using PixelTilt.Gems;
using PixelTilt.Player;
using Xunit;

namespace PixelTilt.Tests.Gems;

public class StrayGemTests
{
    [Fact]
    public void A_gem_flung_over_the_far_edge_passes_the_waiting_knife_whole_and_comes_back()
    {
        using var f = SceneFixture.Build(b => b.Board(8f, 8f).InPlay());
        var knife = f.pc.knifeTrans.position;
        var gem = f.FreeGem(knife + new Vector3(0f, 0.5f, 0f));
        gem.gemRigid.velocity = new Vector3(0f, -2f, 1f); // through the blade and on past the edge
        f.tw.Seconds(3f);
        Assert.False(gem.isSplited);
        Assert.True(gem.gemCollider.enabled);
        Assert.Contains(gem.transform, f.spawner.gemList); // the ground put it back over the board
        Assert.True(gem.transform.position.Y > f.data.Section("gems").Float("groundY"), $"gem at {gem.transform.position}");
        Assert.Null(f.spawner.ledger.Check(f.spawner.gemList.Count));
    }

    /// <summary>
    /// The NaN row matters because every ordered comparison with NaN is false, so a plain test for
    /// being too far out would not notice it.
    /// </summary>
    public static TheoryData<string, Vector3> Strays => new()
    {
        { "below the fall trigger", new Vector3(0f, -10174f, 4f) },
        { "beyond the world's side", new Vector3(900f, 0.5f, 4f) },
        { "not a number", new Vector3(float.NaN, 0.5f, 4f) },
    };

    [Theory]
    [MemberData(nameof(Strays))]
    public void A_listed_gem_out_of_play_with_its_collider_off_is_returned_and_booked(string why, Vector3 at)
    {
        using var f = SceneFixture.Build(b => b.Board(8f, 8f).InPlay());
        var gem = f.FreeGem(new Vector3(0f, 0.5f, 4f));
        var keep = f.FreeGem(new Vector3(1f, 0.5f, 4f));
        gem.gemCollider.enabled = false; // as a split gem's: no trigger or ground will ever meet it
        gem.gemRigid.isKinematic = true;
        gem.transform.position = at;
        f.tw.Frames(2);
        Assert.False(f.world.pools[PoolNames.Gems].IsSpawned(gem.gameObject), why);
        // The second gem shows that only the stray is taken back.
        Assert.Equal(new[] { keep.transform }, f.spawner.gemList);
        Assert.Equal(1, f.spawner.ledger.pooled);
        Assert.Null(f.spawner.ledger.Check(f.spawner.gemList.Count));
    }

    [Fact]
    public void The_books_catch_a_gem_counted_twice_or_dropped_unbooked_and_the_autoplay_says_so_once()
    {
        var ledger = new GemLedger();
        for (int i = 0; i < 3; i++) ledger.HandOut();
        ledger.Count(GemFate.Placed);
        ledger.Count(GemFate.Collected);
        // One placed, one collected and one in play make up the 3 handed out.
        Assert.Null(ledger.Check(inPlay: 1));
        Assert.Contains("handed out 3", ledger.Check(inPlay: 0)); // one gone without a fate
        ledger.Count(GemFate.Collected);
        // Three booked plus one in play is 4 against 3 handed out.
        Assert.NotNull(ledger.Check(inPlay: 1)); // one booked twice

        var log = new List<string>();
        using var f = SceneFixture.Build(b => b.Board(8f, 8f).InPlay().Autoplay().Log(log.Add));
        var gem = f.FreeGem(new Vector3(0f, 0.5f, 4f));
        f.tw.Frames(2);
        // With autoplay on, the world's input source is the autoplayer itself.
        var auto = (AutoPlayer)f.world.inputSource;
        Assert.Null(auto.accountingFault);
        f.spawner.gemList.Remove(gem.transform); // lost without a fate
        f.tw.Frames(3);
        Assert.Contains("in play 0", auto.accountingFault);
        // The fault persists over three frames, yet a single line is logged.
        Assert.Single(log, l => l.Contains("gem accounting"));
    }
}
