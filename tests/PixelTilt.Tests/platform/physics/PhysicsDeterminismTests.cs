/*
 * Checks that the physics is repeatable to the last bit. Run seeds GameRandom, builds a walled
 * kinematic board covered with trigger cells, drops 400 gems on it, tilts it along a fixed path
 * and returns the final pose bits with the trigger log. The test compares two runs of one seed,
 * then a third with another seed.
 */
using System.Numerics;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Time;
using PixelTilt.Platform.Physics;
using Xunit;

namespace PixelTilt.Tests.Platform.Physics;

public sealed class PhysicsDeterminismTests
{
    /// <summary>Counts trigger enters in arrival order, so the callback sequence is compared too.</summary>
    sealed class EnterLog : Behaviour
    {
        /// <summary>
        /// Shared by all the cells of a run, so it records the order across objects; set it before
        /// the first step.
        /// </summary>
        public List<string>? log;
        protected internal override void OnTriggerEnter(Collider other) => log!.Add(name + "<" + other.name);
        protected internal override void OnTriggerExit(Collider other) => log!.Add(name + ">" + other.name);
    }

    /// <summary>
    /// A tilting board with a trigger per cell and a jittered block of gems dropped on it; big enough that the
    /// solver spreads the work over its worker threads. Returns every gem's pose bits and the callback log.
    /// </summary>
    static (int[] bits, List<string> log) Run(int seed, int steps)
    {
        // Must come before the gems are placed, since their offsets are drawn from GameRandom.
        GameRandom.Seed(seed);
        var world = new World { strict = true };
        var log = new List<string>();
        var board = world.CreateObject("board");
        board.AddComponent<Rigidbody>().isKinematic = true;
        board.AddComponent<BoxCollider>().size = new Vector3(6, 0.3f, 6);
        // Wall centres lie at 3.15 and walls are 0.3 thick, so their inner faces meet the board's
        // edge at 3.
        foreach (var (pos, size) in new[] { (new Vector3(3.15f, 0.5f, 0), new Vector3(0.3f, 1.3f, 6.6f)), (new Vector3(-3.15f, 0.5f, 0), new Vector3(0.3f, 1.3f, 6.6f)),
                                            (new Vector3(0, 0.5f, 3.15f), new Vector3(6, 1.3f, 0.3f)), (new Vector3(0, 0.5f, -3.15f), new Vector3(6, 1.3f, 0.3f)) })
        {
            var w = world.CreateObject("wall", board.transform);
            w.transform.localPosition = pos;
            w.AddComponent<BoxCollider>().size = size;
        }
        for (int x = 0; x < 6; x++)
            for (int z = 0; z < 6; z++)
            {
                var c = world.CreateObject($"c{x}{z}", board.transform);
                // Centres run from -2.5 to 2.5. Each cell spans heights 0.15 to 0.45, standing
                // right on the board's top.
                c.transform.localPosition = new Vector3(x - 2.5f, 0.3f, z - 2.5f);
                var box = c.AddComponent<BoxCollider>();
                box.size = new Vector3(1, 0.3f, 1);
                box.isTrigger = true;
                c.AddComponent<EnterLog>().log = log;
            }
        var gems = new List<Transform>();
        for (int i = 0; i < 400; i++)
        {
            var g = world.CreateObject($"g{i}");
            // 36 gems a layer: gem 399 has k 3 and layer 11. The pitch of 0.22 leaves 0.02 between
            // gems 0.2 wide, room for the small random offset.
            int k = i % 36, layer = i / 36;
            g.transform.position = new Vector3((k % 6 - 2.5f) * 0.22f, 0.5f + layer * 0.22f, (k / 6 - 2.5f) * 0.22f)
                                   + GameRandom.InsideUnitSphere * 0.01f;
            g.AddComponent<Rigidbody>();
            g.AddComponent<SphereCollider>().radius = 0.1f;
            gems.Add(g.transform);
        }
        for (int f = 1; f <= steps; f++)
        {
            // The tilt depends on f alone, never on a clock, and stays within 0.2 radians on each
            // axis.
            board.transform.rotation = Quaternion.CreateFromYawPitchRoll(0, 0.2f * MathF.Sin(f * 0.05f), 0.2f * MathF.Cos(f * 0.03f));
            world.Step(1f / 60f);
        }
        var bits = new List<int>();
        foreach (var t in gems)
        {
            var p = t.position;
            var q = t.rotation;
            // Raw bits rather than floats, so that even 0 and -0 count as different.
            foreach (var v in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W }) bits.Add(BitConverter.SingleToInt32Bits(v));
        }
        // Only after the poses are read; each run disposes its own physics world.
        world.Physics().Dispose();
        return (bits.ToArray(), log);
    }

    [Fact]
    public void Same_seed_and_input_give_bit_identical_poses_and_callbacks()
    {
        var a = Run(7, 180);
        var b = Run(7, 180);
        Assert.Equal(a.bits, b.bits);
        Assert.Equal(a.log, b.log);
        // Two empty logs would be equal as well.
        Assert.NotEmpty(a.log);
        var c = Run(8, 180); // the seed matters, so the comparison is not vacuous
        Assert.NotEqual(a.bits, c.bits);
    }
}
