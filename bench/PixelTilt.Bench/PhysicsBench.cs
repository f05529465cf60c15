using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using PixelTilt.Platform;
using PixelTilt.Platform.Physics;

namespace PixelTilt.Bench;

/// <summary>
/// The heaviest board scene (tilted every frame, walls, one trigger per cell, a 6 × 6 block of small gems
/// dropped on it) through our physics layer and as a bare Jitter2 loop, back to back in one process.
/// </summary>
public sealed class PhysicsBench : IBenchmark
{
    public string Name => "physics";
    public string Description => "ms per 1/60 s physics step, our layer vs bare Jitter2 (20x20/720, 32x32/1296)";

    const int Steps = 600;
    const float Dt = 1f / 60f;

    public void Run(string[] args)
    {
        Ours(10, 72); Bare(10, 72); // warm-up (JIT)
        foreach (var (cells, gems) in new[] { (20, 720), (32, 1296) })
        {
            var bare = Bare(cells, gems);
            var ours = Ours(cells, gems);
            Console.WriteLine($"{cells}x{cells}, {gems} gems: bare {Measure.Summary(bare)}; ours {Measure.Summary(ours)}; median ratio {Measure.Median(ours) / Measure.Median(bare):F2}");
        }
    }

    static Quaternion Tilt(int frame)
    {
        float s = frame * Dt;
        return Quaternion.CreateFromYawPitchRoll(0, 0.12f * MathF.Sin(s * 1.3f), 0.12f * MathF.Cos(s * 0.9f));
    }

    static Vector3 GemStart(int i, int cells)
    {
        int layer = i / 36, k = i % 36;
        return new Vector3((k % 6 - 2.5f) * 0.22f, 1f + layer * 0.22f, (k / 6 - 2.5f) * 0.22f);
    }

    static double[] Ours(int cells, int gems)
    {
        var world = new PixelTilt.Platform.World { strict = true };
        var board = world.CreateObject("board");
        board.layer = 15;
        board.AddComponent<Rigidbody>().isKinematic = true;
        board.AddComponent<BoxCollider>().size = new Vector3(cells, 0.3f, cells);
        float half = cells / 2f;
        foreach (var (pos, size) in Walls(cells))
        {
            var w = world.CreateObject("wall", board.transform);
            w.transform.localPosition = pos;
            w.AddComponent<BoxCollider>().size = size;
        }
        for (int x = 0; x < cells; x++)
            for (int z = 0; z < cells; z++)
            {
                var c = world.CreateObject("cell", board.transform);
                c.layer = 10;
                c.transform.localPosition = new Vector3(x + 0.5f - half, 0.3f, z + 0.5f - half);
                var box = c.AddComponent<BoxCollider>();
                box.size = new Vector3(1, 0.3f, 1);
                box.isTrigger = true;
                c.AddComponent<CellCounter>();
            }
        for (int i = 0; i < gems; i++)
        {
            var g = world.CreateObject("gem");
            g.layer = 9;
            g.transform.position = GemStart(i, cells);
            g.AddComponent<Rigidbody>();
            g.AddComponent<SphereCollider>().radius = 0.1f;
        }
        int frame = 0;
        var ms = Measure.Samples(0, Steps, () =>
        {
            board.transform.rotation = Tilt(++frame);
            world.Step(Dt);
        });
        world.Physics().Dispose();
        return ms;
    }

    sealed class CellCounter : Behaviour
    {
        public int count;
        protected internal override void OnTriggerEnter(Collider other) { if (other.gameObject.layer == 9) count++; }
    }

    static IEnumerable<(Vector3 pos, Vector3 size)> Walls(int cells)
    {
        float h = cells / 2f + 0.15f;
        yield return (new Vector3(h, 0.5f, 0), new Vector3(0.3f, 1.3f, cells + 0.6f));
        yield return (new Vector3(-h, 0.5f, 0), new Vector3(0.3f, 1.3f, cells + 0.6f));
        yield return (new Vector3(0, 0.5f, h), new Vector3(cells, 1.3f, 0.3f));
        yield return (new Vector3(0, 0.5f, -h), new Vector3(cells, 1.3f, 0.3f));
    }

    sealed class CellShape(JVector size, JVector offset) : TransformedShape(new BoxShape(size), offset, JMatrix.Identity)
    {
        public readonly JVector half = size * 0.5f;
        public readonly JVector offset = offset;
    }

    sealed class BareFilter : IBroadPhaseFilter
    {
        public readonly ThreadLocal<List<(Shape, Shape)>> found = new(() => new(), true);

        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            if (a is SphereShape && b is CellShape) (a, b) = (b, a);
            if (a is CellShape cell && b is SphereShape sphere)
            {
                var body = cell.RigidBody;
                JQuaternion q = body.Orientation;
                var center = body.Position + JVector.Transform(cell.offset, q);
                var local = JVector.ConjugatedTransform(sphere.RigidBody.Position - center, q);
                var clamped = JVector.Max(JVector.Min(local, cell.half), -1 * cell.half);
                if ((local - clamped).LengthSquared() <= sphere.Radius * sphere.Radius) found.Value!.Add((cell, sphere));
                return false;
            }
            return true;
        }
    }

    static double[] Bare(int cells, int gems)
    {
        var world = new Jitter2.World();
        var filter = new BareFilter();
        world.BroadPhaseFilter = filter;
        var board = world.CreateRigidBody();
        board.MotionType = MotionType.Kinematic;
        board.AddShape(new BoxShape(cells, 0.3f, cells));
        foreach (var (pos, size) in Walls(cells)) board.AddShape(new TransformedShape(new BoxShape(size), pos, JMatrix.Identity));
        float half = cells / 2f;
        for (int x = 0; x < cells; x++)
            for (int z = 0; z < cells; z++)
                board.AddShape(new CellShape(new JVector(1, 0.3f, 1), new JVector(x + 0.5f - half, 0.3f, z + 0.5f - half)));
        for (int i = 0; i < gems; i++)
        {
            var g = world.CreateRigidBody();
            g.AddShape(new SphereShape(0.1f));
            g.Position = GemStart(i, cells);
        }
        var overlaps = new HashSet<(Shape, Shape)>();
        int frame = 0;
        var ms = Measure.Samples(0, Steps, () =>
        {
            Quaternion target = Tilt(++frame);
            Quaternion q = board.Orientation;
            var d = Quaternion.Normalize(target * Quaternion.Inverse(q));
            if (d.W < 0) d = -d;
            var v = new Vector3(d.X, d.Y, d.Z);
            float s = v.Length();
            board.AngularVelocity = s < 1e-9f ? JVector.Zero : (JVector)(v / s * (2 * MathF.Atan2(s, d.W) / Dt));
            world.Step(Dt, true);
            overlaps.Clear();
            foreach (var list in filter.found.Values) { foreach (var p in list) overlaps.Add(p); list.Clear(); }
        });
        world.Dispose();
        return ms;
    }
}
