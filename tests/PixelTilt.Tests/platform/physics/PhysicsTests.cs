/*
 * Checks the physics layer on top of Jitter through small scenes: rolling, resting, triggers,
 * queries, explosions, pooling, sleeping, step limits and fast bodies. Board, Ball and Trigger
 * build the objects in a TestWorld, Frames or Seconds advances it, and the asserts read
 * transforms, bodies or a ContactLog. Bodies and shapes are made as frames run, so many tests step
 * once before they measure or push anything. Expected heights come from the geometry: a board 0.3
 * thick at the origin has its top at 0.15, so a ball of radius 0.1 rests near 0.25.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Physics;
using PixelTilt.Platform.Render;
using Xunit;

namespace PixelTilt.Tests.Platform.Physics;

/// <summary>Counts the trigger and collision callbacks its object receives.</summary>
sealed class ContactLog : Behaviour
{
    public readonly List<string> entries = new();
    /// <summary>
    /// Runs inside the enter callback, after the entry is logged, so a test can change the scene in
    /// the middle of a step.
    /// </summary>
    public Action<Collider>? onEnter;
    protected internal override void OnTriggerEnter(Collider other) { entries.Add("enter " + other.name); onEnter?.Invoke(other); }
    protected internal override void OnTriggerExit(Collider other) => entries.Add("exit " + other.name);
    protected internal override void OnCollisionEnter(Collision c) => entries.Add("hit " + c.gameObject.name);
}

public sealed class PhysicsTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no two cases share this
    /// world.
    /// </summary>
    readonly TestWorld t = new();

    /// <summary>
    /// With kinematicBody false the board is a bare collider without a Rigidbody, which some tests
    /// need as scenery.
    /// </summary>
    GameObject Board(Vector3 size, Transform? parent = null, bool kinematicBody = true)
    {
        var b = t.Object("board", parent);
        if (kinematicBody) b.AddComponent<Rigidbody>().isKinematic = true;
        b.AddComponent<BoxCollider>().size = size;
        return b;
    }

    GameObject Ball(Vector3 pos, float radius = 0.1f, int layer = 9, string name = "ball")
    {
        var g = t.Object(name);
        g.layer = layer;
        g.transform.position = pos;
        g.AddComponent<Rigidbody>();
        g.AddComponent<SphereCollider>().radius = radius;
        return g;
    }

    GameObject Trigger(string name, Vector3 pos, Vector3 size, Transform? parent = null)
    {
        var c = t.Object(name, parent);
        // Local, so with a parent the cell's position is measured from it and follows it.
        c.transform.localPosition = pos;
        var box = c.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        return c;
    }

    [Theory]
    [InlineData(10f, 0f, 0f, 2)]   // positive about x: rolls towards +z
    [InlineData(0f, 0f, -10f, 0)]  // negative about z: rolls towards +x
    public void Ball_rolls_downhill_on_a_tilted_board(float ex, float ey, float ez, int axis)
    {
        var board = Board(new Vector3(10, 0.3f, 10));
        board.transform.eulerAngles = new Vector3(ex, ey, ez);
        // Starts 0.01 above the resting height of 0.25, so it is on the board almost at once.
        var ball = Ball(new Vector3(0, 0.26f, 0));
        t.Seconds(1);
        var p = ball.transform.position;
        Assert.True((axis == 2 ? p.Z : p.X) > 0.3f, $"ball at {p}");
    }

    [Fact]
    public void A_collider_switched_off_and_on_unchanged_gets_its_shape_back_and_a_changed_one_a_new_shape()
    {
        Board(new Vector3(10, 0.3f, 10));
        var ball = Ball(new Vector3(0, 1f, 0));
        var col = ball.GetComponent<SphereCollider>()!;
        t.Frames(2);
        // The very object is kept, not its values, because the test is about getting the same
        // instance back.
        var first = col.shape;
        Assert.NotNull(first);
        col.enabled = false;
        t.Frames(1);
        Assert.Null(col.shape);
        col.enabled = true;
        t.Frames(1);
        Assert.Same(first, col.shape);

        col.enabled = false;
        t.Frames(1);
        col.radius *= 2f; // changed while off: the kept shape would be the old size
        col.enabled = true;
        t.Frames(1);
        Assert.NotSame(first, col.shape);
        // The world radius is the collider's own times the object's scale.
        Assert.Equal(col.radius * ball.transform.lossyScale.X, col.info!.radius, 5);

        t.Seconds(2);
        // Resting on the board (top at 0.15) at the new radius, less the solver's slop: the new shape collides.
        Assert.InRange(ball.transform.position.Y, 0.15f + col.info.radius - 0.03f, 0.15f + col.info.radius + 0.01f);
    }

    [Fact]
    public void A_pooled_body_is_built_while_its_pool_fills_and_kept_while_it_is_back_in_it()
    {
        // Handed out again and again, a pooled ball makes no new Jitter body or shape, and still falls and lands
        // each time; destroyed while parked, its Jitter body goes with it.
        Board(new Vector3(10, 0.3f, 10));
        var tpl = GameObject.CreateTemplate(t.world, "gem");
        tpl.AddComponent<Rigidbody>();
        tpl.AddComponent<SphereCollider>().radius = 0.1f;
        var pool = t.world.pools.Register("Gems");
        pool.TopUp(tpl, 1);
        t.Frames(1);
        var jitter = t.world.Physics().jworld;
        // Counted after the pool is filled and a frame has run, so the parked ball's body is
        // already in it. A later spawn that built another would raise the count.
        int made = jitter.RigidBodies.Count;
        GameObject? gem = null;
        RigidBodyShape? shape = null;
        for (int round = 0; round < 3; round++)
        {
            gem = pool.Spawn(tpl, new Vector3(round * 0.5f, 2f, 0), Quaternion.Identity);
            t.Seconds(1.5f);
            Assert.InRange(gem.transform.position.Y, 0.15f + 0.1f - 0.03f, 0.15f + 0.1f + 0.01f);
            Assert.Equal(made, jitter.RigidBodies.Count);
            var now = gem.GetComponent<SphereCollider>()!.shape;
            // The first round has no earlier shape to compare with.
            if (round > 0) Assert.Same(shape, now);
            shape = now;
            pool.Despawn(gem);
            // Waits 0, 1.5 and then 3 seconds in the three rounds.
            t.Seconds(round * 1.5f); // back at once, after a moment, after it has long fallen asleep
        }
        t.world.Destroy(gem!);
        t.Frames(2);
        Assert.Equal(made - 1, jitter.RigidBodies.Count);
    }

    [Fact]
    public void Trigger_enter_and_exit_fire_once_per_overlap_and_follow_switching_and_layers()
    {
        var trig = Trigger("cell", new Vector3(0, 0, 0), new Vector3(1, 1, 1));
        var log = trig.AddComponent<ContactLog>();
        var ball = Ball(new Vector3(0, 0, 0));
        // Without gravity the ball stays put in the cell, so every change in the log comes from
        // the test's own switching.
        ball.GetComponent<Rigidbody>()!.useGravity = false;
        var ballLog = ball.AddComponent<ContactLog>();
        t.Frames(5);
        // Five frames of overlap give one enter, and both objects hear of it.
        Assert.Equal(new[] { "enter ball" }, log.entries);
        Assert.Equal(new[] { "enter cell" }, ballLog.entries);

        ball.GetComponent<SphereCollider>()!.enabled = false;
        t.Frames(3);
        ball.GetComponent<SphereCollider>()!.enabled = true; // switched on inside the trigger
        t.Frames(3);
        Assert.Equal(new[] { "enter ball", "exit ball", "enter ball" }, log.entries);

        // The ignored pair is layer 0, the trigger's, with 20. Changing the ball's layer then has
        // to end an overlap that is already running, and changing it back has to start it anew.
        t.world.Physics().IgnoreLayerCollision(0, 20);
        ball.layer = 20; // a layer the trigger's layer ignores
        t.Frames(3);
        ball.layer = 9;
        t.Frames(3);
        Assert.Equal(new[] { "enter ball", "exit ball", "enter ball", "exit ball", "enter ball" }, log.entries);

        ball.transform.position = new Vector3(5, 0, 0);
        t.Frames(3);
        Assert.Equal("exit ball", log.entries[^1]);
        // Three enters and three exits, with nothing left over.
        Assert.Equal(6, log.entries.Count);
    }

    [Fact]
    public void A_callback_that_switches_the_other_collider_off_stops_its_other_enters()
    {
        var a = Trigger("a", new Vector3(-0.5f, 0, 0), Vector3.One);
        var b = Trigger("b", new Vector3(0.5f, 0, 0), Vector3.One);
        var la = a.AddComponent<ContactLog>();
        var lb = b.AddComponent<ContactLog>();
        // Whichever cell is told first switches the ball's collider off, and the other must then
        // hear nothing. Both have the hook because the test doesn't settle which comes first.
        la.onEnter = other => other.enabled = false;
        lb.onEnter = other => other.enabled = false;
        var ball = Ball(Vector3.Zero); // touches both cells at once
        // Kinematic, so the ball doesn't fall away from the line where the cells meet.
        ball.GetComponent<Rigidbody>()!.isKinematic = true;
        t.Frames(3);
        Assert.Single(la.entries.Concat(lb.entries), e => e == "enter ball");
    }

    [Fact]
    public void Queries_filter_by_layer_mask_and_include_start_overlaps()
    {
        var near = Ball(new Vector3(0, 0, 0), 0.2f, 9, "near");
        var below = Ball(new Vector3(0, -0.5f, 0), 0.1f, 9, "below");
        var other = Ball(new Vector3(0, -0.3f, 0), 0.1f, 12, "other");
        var far = Ball(new Vector3(5, 0, 0), 0.1f, 9, "far");
        // Kinematic bodies don't fall, so the frame that builds the shapes leaves them where the
        // distances below expect them.
        foreach (var g in new[] { near, below, other, far }) g.GetComponent<Rigidbody>()!.isKinematic = true;
        t.Frames(1);

        // The full name is needed because, inside this namespace, plain Physics means the
        // namespace and not the class.
        var hits = PixelTilt.Platform.Physics.Physics.SphereCastAll(t.world, Vector3.Zero, 0.1f, -Vector3.UnitY, 0.5f, 1 << 9);
        Assert.Equal(new[] { "near", "below" }, hits.Select(h => h.collider.name));
        // The cast starts inside near, which counts as a hit at distance 0.
        Assert.Equal(0f, hits[0].distance);
        // Centres are 0.5 apart and both radii are 0.1, so they touch after 0.3. The ball called
        // other is in the way too, but its layer 12 is not in the mask.
        Assert.InRange(hits[1].distance, 0.25f, 0.35f);

        // A mask of -1 has every layer bit set. The ball below is left out by distance: 0.3
        // between centres against 0.25 for both radii.
        Assert.Equal(new[] { "near", "other" }, PixelTilt.Platform.Physics.Physics.OverlapSphere(t.world, new Vector3(0, -0.2f, 0), 0.15f, -1).Select(c => c.name));
        Assert.Equal(new[] { "other" }, PixelTilt.Platform.Physics.Physics.OverlapSphere(t.world, new Vector3(0, -0.2f, 0), 0.15f, 1 << 12).Select(c => c.name));

        Assert.True(PixelTilt.Platform.Physics.Physics.CheckBox(t.world, new Vector3(5, 0, 0), new Vector3(0.5f), Quaternion.Identity, 1 << 9));
        Assert.False(PixelTilt.Platform.Physics.Physics.CheckBox(t.world, new Vector3(3, 0, 0), new Vector3(0.5f), Quaternion.Identity, 1 << 9));
        Assert.False(PixelTilt.Platform.Physics.Physics.CheckBox(t.world, new Vector3(5, 0, 0), new Vector3(0.5f), Quaternion.Identity, 1 << 12));
    }

    [Fact]
    public void Child_colliders_follow_a_tilting_parent_with_and_without_a_body()
    {
        foreach (bool withBody in new[] { true, false })
        {
            // Each case gets a world of its own, so the first case's colliders can't answer the
            // second's queries.
            var tw = new TestWorld();
            var board = tw.Object("board");
            if (withBody) board.AddComponent<Rigidbody>().isKinematic = true;
            var cell = tw.Object("cell", board.transform);
            cell.transform.localPosition = new Vector3(2, 0.3f, 0);
            var box = cell.AddComponent<BoxCollider>();
            box.size = new Vector3(1, 0.3f, 1);
            box.isTrigger = true;
            for (int i = 1; i <= 30; i++)
            {
                // Turned one degree a frame up to 30, so the collider has to follow many small
                // moves and not one jump.
                board.transform.eulerAngles = new Vector3(0, 0, i);
                tw.Frames(1);
            }
            var expected = cell.transform.position; // z 30°: about (1.58, 1.26, 0)
            Assert.True(tw.world.Physics().CheckBox(expected, new Vector3(0.05f), Quaternion.Identity, -1), $"body {withBody}");
            // The cell's starting place must be empty by now; a collider left behind would be
            // found here.
            Assert.False(tw.world.Physics().CheckBox(new Vector3(2, 0.3f, 0), new Vector3(0.05f), Quaternion.Identity, -1), $"body {withBody}");
            tw.world.Physics().Dispose();
        }
    }

    [Fact]
    public void Resting_ball_rides_a_tilting_board_without_sinking()
    {
        var board = Board(new Vector3(10, 0.3f, 10));
        var ball = Ball(new Vector3(1, 0.25f, 1));
        t.Seconds(0.5f);
        for (int i = 0; i < 120; i++)
        {
            // Swings up to 8 degrees about x and 4 about z, passing through level again and again.
            float a = 8f * MathF.Sin(i * 0.1f);
            board.transform.eulerAngles = new Vector3(a, 0, a * 0.5f);
            t.Frames(1);
            // Height is taken in the board's own space, so the tilt itself drops out. At rest it
            // is about 0.25, which leaves 0.05 for sinking in.
            var local = board.transform.InverseTransformPoint(ball.transform.position);
            Assert.True(local.Y > 0.2f, $"frame {i}: ball at local height {local.Y}");
        }
    }

    [Fact]
    public void Explosion_pushes_away_from_its_centre_and_weakens_with_distance()
    {
        // With no gravity, the explosion is the one thing that can give these balls speed.
        t.world.Physics().gravity = Vector3.Zero;
        var near = Ball(new Vector3(1, 0, 0), 0.1f, 9, "near");
        var far = Ball(new Vector3(-3, 0, 0), 0.1f, 9, "far");
        var outside = Ball(new Vector3(0, 6, 0), 0.1f, 9, "outside");
        t.Frames(1);
        // The radius is 5 and the balls are 1, 3 and 6 away, so the last one is out of reach and
        // must keep a velocity of exactly zero.
        foreach (var g in new[] { near, far, outside }) g.GetComponent<Rigidbody>()!.AddExplosionForce(600, Vector3.Zero, 5);
        t.Frames(1);
        var vn = near.GetComponent<Rigidbody>()!.velocity;
        var vf = far.GetComponent<Rigidbody>()!.velocity;
        Assert.True(vn.X > 0 && vf.X < 0, $"near {vn}, far {vf}");
        // The near ball must leave more than one and a half times as fast as the far one.
        Assert.True(vn.X > -vf.X * 1.5f, $"near {vn}, far {vf}");
        Assert.Equal(Vector3.Zero, outside.GetComponent<Rigidbody>()!.velocity);
    }

    [Theory]
    [InlineData(1000f, 3)] // a long frame catches up with as many steps as the cap allows
    [InlineData(0f, 1)]    // steps slower than the budget: one step, and the frame's other steps are dropped
    public void A_long_frame_catches_up_within_the_step_cap_and_the_time_budget(float budgetMs, int steps)
    {
        // High enough to stay in free fall throughout, so its change of speed counts the steps.
        var ball = Ball(new Vector3(0, 50, 0));
        t.Frames(1);
        var physics = t.world.Physics();
        physics.catchUpBudgetMs = budgetMs;
        float v0 = ball.GetComponent<Rigidbody>()!.velocity.Y;
        // One frame as long as five steps. With ample budget three are taken and two dropped; with
        // a budget of 0 one is taken and four dropped.
        t.world.Step(5 * TestWorld.Step);
        // Steps taken, read from the speed gravity added (damping takes a little off).
        int Taken(float dv) => (int)MathF.Round(dv / (physics.gravity.Y * TestWorld.Step));
        Assert.Equal(steps, Taken(ball.GetComponent<Rigidbody>()!.velocity.Y - v0));
        // The dropped steps are not owed: the next ordinary frame takes one step.
        v0 = ball.GetComponent<Rigidbody>()!.velocity.Y;
        t.Frames(1);
        Assert.Equal(1, Taken(ball.GetComponent<Rigidbody>()!.velocity.Y - v0));
    }

    [Theory]
    [InlineData(2, false)] // many bodies riding the board, few free ones: the step stays on this thread
    [InlineData(4, true)]
    public void Only_free_awake_bodies_count_towards_the_worker_threads(int freeBalls, bool expectWorkers)
    {
        var board = Board(new Vector3(10, 0.3f, 10));
        for (int i = 0; i < 6; i++)
        {
            // The riders have kinematic bodies of their own under the board, so they move with it
            // but are not free.
            var rider = t.Object("rider", board.transform);
            rider.transform.localPosition = new Vector3(i - 3, 1, 0);
            rider.AddComponent<Rigidbody>().isKinematic = true;
        }
        for (int i = 0; i < freeBalls; i++) Ball(new Vector3(i - 2, 0.5f, 2));
        var physics = t.world.Physics();
        // With two free balls there are nine bodies in all, so counting the board and riders would
        // pass the threshold wrongly. Four free balls meet it exactly, and that is enough.
        physics.multiThreadedFrom = 4;
        for (int i = 1; i <= 3; i++)
        {
            // The board turns before each step, so the riders are moving bodies and not idle ones.
            board.transform.eulerAngles = new Vector3(i, 0, 0);
            t.Frames(1);
        }
        Assert.Equal(expectWorkers, physics.lastStepMultiThreaded);
    }

    [Fact]
    public void Balls_resting_on_a_moved_board_that_has_stopped_sleep_and_wake_apart()
    {
        // A moved board stayed kinematic to Jitter, which ties what touches it into one island: nudging any ball
        // woke the whole heap.
        var board = Board(new Vector3(10, 0.3f, 10), kinematicBody: false);
        // The board is built in its first place, so the next line is a real move of an existing
        // collider.
        t.Frames(1);
        board.transform.position = new Vector3(0, 0.01f, 0);
        // The raised board's top is at 0.16, so the balls start 0.01 above their resting height of
        // 0.26.
        var a = Ball(new Vector3(-2, 0.27f, 0)).GetComponent<Rigidbody>()!;
        var b = Ball(new Vector3(2, 0.27f, 0)).GetComponent<Rigidbody>()!;
        t.Seconds(3);
        Assert.True(a.IsSleeping() && b.IsSleeping(), "both balls settle and sleep");
        // Setting a velocity wakes this ball; the other, four units away, shares only the board
        // with it.
        a.velocity = new Vector3(1, 0, 0);
        t.Frames(2);
        Assert.False(a.IsSleeping());
        Assert.True(b.IsSleeping(), "the other ball stays asleep");
        board.transform.position = new Vector3(0, 0.02f, 0);
        t.Frames(2);
        Assert.False(b.IsSleeping(), "a board that moves again still wakes what lies on it");
    }

    [Fact]
    public void Extra_contact_points_are_kept_for_moving_flat_faced_bodies_only()
    {
        var physics = t.world.Physics();
        Board(new Vector3(10, 0.3f, 10));
        // A ball meets the board at a single point, so the setting must stay off while nothing
        // else moves.
        Ball(new Vector3(0, 0.3f, 0));
        t.Frames(2);
        Assert.False(physics.jworld.EnableAuxiliaryContactPoints, "balls on a board gain nothing from them");
        var box = t.Object("box");
        box.transform.position = new Vector3(2, 1, 0);
        box.AddComponent<Rigidbody>();
        box.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        t.Frames(2);
        Assert.True(physics.jworld.EnableAuxiliaryContactPoints, "a falling box lands on a face");
    }

    [Theory]
    [InlineData(0.03f)]  // under a milliradian per step, where the turn is easy to lose to rounding
    [InlineData(0.6f)]
    public void Slowly_tilting_board_keeps_turning_every_step(float radiansPerSecond)
    {
        var board = Board(new Vector3(10, 0.3f, 10));
        var body = board.GetComponent<Rigidbody>()!;
        t.Frames(1);
        for (int i = 1; i <= 60; i++)
        {
            // The angle is worked out from i each time and not added up, so the test brings no
            // growing rounding error of its own.
            board.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, radiansPerSecond * i * TestWorld.Step);
            t.Frames(1);
            // Nothing sets this velocity here: it has to come from the change of pose between
            // steps. Each frame must be within 5 percent, so one skipped turn made up for in the
            // next frame fails.
            float w = body.angularVelocity.X;
            Assert.True(MathF.Abs(w - radiansPerSecond) < radiansPerSecond * 0.05f, $"frame {i}: turning at {w} rad/s");
        }
    }

    [Theory]
    [InlineData(12f)]
    [InlineData(40f)]
    public void Small_fast_ball_does_not_pass_through_the_board(float speed)
    {
        Board(new Vector3(10, 0.3f, 10));
        var ball = Ball(new Vector3(0, 3, 0));
        ball.GetComponent<Rigidbody>()!.velocity = new Vector3(0, -speed, 0);
        t.Seconds(1);
        // The board's top is at 0.15, so a ball that got through would end up below it and keep
        // falling.
        Assert.True(ball.transform.position.Y > 0.1f, $"ball at {ball.transform.position}");
    }

    [Theory]
    // Starts chosen so that, without continuous collision, one step jumps clean over the wall.
    [InlineData(25f, 0.05f, -2f)]
    [InlineData(40f, 0.3f, -2.3f)]
    public void Small_fast_ball_does_not_pass_through_a_wall_on_the_board(float speed, float thickness, float startX)
    {
        var board = Board(new Vector3(10, 0.3f, 10));
        var wall = t.Object("wall", board.transform);
        wall.transform.localPosition = new Vector3(2, 0.5f, 0);
        wall.AddComponent<BoxCollider>().size = new Vector3(thickness, 1, 10);
        var ball = Ball(new Vector3(startX, 0.3f, 0));
        // Without gravity the ball flies level at 0.3, clear of the board's top at 0.15 and well
        // within the wall's height of 0 to 1.
        ball.GetComponent<Rigidbody>()!.useGravity = false;
        ball.GetComponent<Rigidbody>()!.velocity = new Vector3(speed, 0, 0);
        t.Seconds(1);
        // The wall's middle is at x 2, so the centre of a stopped ball stays short of it.
        Assert.True(ball.transform.position.X < 2, $"ball at {ball.transform.position}");
    }

    [Fact]
    public void Collision_enter_reaches_both_objects()
    {
        var ground = Board(new Vector3(10, 0.3f, 10), kinematicBody: false);
        var gl = ground.AddComponent<ContactLog>();
        var ball = Ball(new Vector3(0, 0.6f, 0));
        var bl = ball.AddComponent<ContactLog>();
        t.Seconds(1);
        // The ground has no Rigidbody and is told all the same. One entry each: resting on after
        // the landing adds no more.
        Assert.Equal(new[] { "hit ball" }, gl.entries);
        Assert.Equal(new[] { "hit board" }, bl.entries);
    }

    /// <summary>
    /// A fragment the message must hold, and what makes the collider bad. The mesh's four points
    /// all have y 0, so they lie in one plane and enclose no volume.
    /// </summary>
    public static TheoryData<string, Action<GameObject>> BadColliders => new()
    {
        { "size", g => g.AddComponent<BoxCollider>().size = new Vector3(1, 0, 1) },
        { "radius", g => g.AddComponent<SphereCollider>().radius = -1 },
        { "4 vertices", g => g.AddComponent<MeshCollider>().sharedMesh = new Mesh { vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, Vector3.One with { Y = 0 } } } },
    };

    [Theory]
    [MemberData(nameof(BadColliders))]
    public void Bad_collider_fails_naming_its_object(string expected, Action<GameObject> add)
    {
        var g = t.Object("broken thing");
        // Adding the bad collider must not throw; the error comes in the next frame, when the
        // shape is built, and has to name the object so it can be found.
        add(g);
        var e = Assert.ThrowsAny<ArgumentException>(() => t.Frames(1));
        Assert.Contains("'broken thing'", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Convex_mesh_collider_stops_a_ball()
    {
        var g = t.Object("rock");
        var v = new List<Vector3>();
        // The three bits of i pick a corner: bit 0 gives x -2 or 2, bit 1 y -0.3 or 0, bit 2 z -2
        // or 2. For i = 5 that is (2, -0.3, 2). The slab's top is at 0.
        for (int i = 0; i < 8; i++) v.Add(new Vector3((i & 1) * 4 - 2, (i >> 1 & 1) * 0.3f - 0.3f, (i >> 2 & 1) * 4 - 2));
        g.AddComponent<MeshCollider>().sharedMesh = new Mesh { vertices = v.ToArray() };
        var ball = Ball(new Vector3(0, 1, 0));
        t.Seconds(1.5f);
        // Resting on a top at 0, a ball of radius 0.1 has its centre near 0.1.
        Assert.InRange(ball.transform.position.Y, 0.05f, 0.15f);
    }

    /// <summary>The room Jitter's islands keep for bodies, live and pooled, and the largest one's.</summary>
    static (int total, int largest) IslandRoom(PhysicsWorld physics)
    {
        // Jitter keeps these fields private, so they are reached by name through reflection, and a
        // renamed field shows up only when the test runs.
        var field = typeof(Jitter2.World).GetField("islandPool", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance);
        Assert.NotNull(field); // a Jitter2 that keeps its islands elsewhere needs this look-in moved
        var bodiesOf = typeof(Jitter2.Collision.Island).GetField("InternalBodies", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        var islands = ((IEnumerable<Jitter2.Collision.Island>)field.GetValue(physics.jworld)!).Concat(physics.jworld.Islands);
        // Capacity, not Count: a set that has been emptied still holds the room it once grew to.
        var room = islands.Select(i => ((HashSet<Jitter2.Dynamics.RigidBody>)bodiesOf.GetValue(i)!).Capacity).ToList();
        return (room.Sum(), room.Max());
    }

    [Fact]
    public void Bodies_torn_down_together_give_back_the_room_their_pile_took()
    {
        // Level after level, each pile of gems left its island room behind in Jitter's pool, and the heap crept up.
        Board(new Vector3(10, 0.3f, 10));
        var room = new List<(int total, int largest)>();
        for (int round = 0; round < 3; round++)
        {
            var pile = new List<GameObject>();
            // 216 balls in a 6 x 6 x 6 block with a pitch of 0.2, equal to their diameter, so
            // neighbours touch from the start. The lowest layer is at 0.3, just above its resting
            // height.
            for (int i = 0; i < 6 * 6 * 6; i++)
                pile.Add(Ball(new Vector3(i % 6 * 0.2f - 0.5f, 0.3f + i / 36 * 0.2f, i / 6 % 6 * 0.2f - 0.5f), name: $"gem{i}"));
            t.Seconds(1);
            // Makes sure the pile really formed one big island, or the small room found afterwards
            // would prove nothing.
            Assert.True(IslandRoom(t.world.Physics()).largest >= 100, "the pile touches as one island");
            foreach (var g in pile) t.world.Destroy(g);
            t.Frames(3); // destroyed at the frame's end, removed at the next, let go of in its step
            Assert.Equal(2, t.world.Physics().jworld.RigidBodies.Count); // the board and Jitter's own
            room.Add(IslandRoom(t.world.Physics()));
        }
        Assert.All(room, r => Assert.True(r.largest < 16, $"an island kept room for {r.largest} bodies"));
        // The last round may keep no more than the first, so room doesn't pile up from round to
        // round.
        Assert.True(room[^1].total <= room[0].total, $"room grew from {room[0].total} to {room[^1].total}");
    }

    /// <summary>
    /// A side of 3 makes 3 * 3 * 3 = 27 balls, and Run returns how many came to rest. Task.Run puts
    /// it on a pool thread, and GetResult rethrows a failure as itself and not wrapped in an
    /// AggregateException.
    /// </summary>
    [Fact]
    public void WarmUpHeapLandsOnItsFloorOnAPoolThread()
    {
        // Every ball resting means its contacts were found and solved: what the warm-up is there to compile.
        Assert.Equal(27, Task.Run(() => PhysicsWarmUp.Run(side: 3, steps: 60)).GetAwaiter().GetResult());
    }
}
