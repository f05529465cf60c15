using System.Numerics;
using PixelTilt.Platform.Render;
using Xunit;

namespace PixelTilt.Tests.Platform.Render;

public class ContactShadowsTests
{
    /// <summary>Heights are of the object's lowest point over the ground; the ground is tilted about x.</summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]        // resting on the ground: the full disc
    [InlineData(18f, 0f, 1f)]       // on a tilted board it lies along the board
    [InlineData(-18f, 0.3f, 0.8f)]  // on a raised tile, a little smaller
    [InlineData(0f, 0.75f, 0.5f)]   // halfway to its reach: half as wide
    [InlineData(0f, 1.5f, 0f)]      // at its reach: none
    [InlineData(18f, -0.2f, 0f)]    // fallen through, under the ground: none
    public void Disc_lies_under_the_object_along_the_ground_and_shrinks_away_with_height(float tilt, float height, float share)
    {
        var tw = new TestWorld();
        var ground = tw.Object("ground").transform;
        ground.SetPositionAndRotation(new Vector3(2f, 1f, 3f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, tilt * MathF.PI / 180f));
        var shadows = new ContactShadows { ground = ground, size = 1.2f, reach = 1.5f, depth = 0.25f };
        var up = ground.up;
        var along = Vector3.Transform(new Vector3(0.5f, 0f, -0.4f), ground.rotation); // a point of the ground off its origin
        var centre = ground.position + along + up * (shadows.depth + height);

        Assert.True(shadows.BeginFrame());
        bool placed = shadows.TryPlace(centre, out var disc);
        Assert.Equal(share > 0f, placed);
        if (!placed) return;
        // The disc's face turns to the ground's up, sits just above the touching point, and is as wide as its share.
        Assert.True(Vector3.Distance(-Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, disc)), up) < 1e-4f);
        var onto = disc.Translation - (centre - up * shadows.depth);
        Assert.InRange(Vector3.Dot(onto, up), 0.001f, 0.05f);
        Assert.True((onto - up * Vector3.Dot(onto, up)).Length() < 1e-4f, "straight under the object");
        Assert.Equal(shadows.size * share, Vector3.TransformNormal(Vector3.UnitX, disc).Length(), 3);
    }

    [Fact]
    public void No_ground_or_a_hidden_one_draws_no_discs()
    {
        var tw = new TestWorld();
        var shadows = new ContactShadows();
        Assert.False(shadows.BeginFrame());
        var ground = tw.Object("ground");
        shadows.ground = ground.transform;
        Assert.True(shadows.BeginFrame());
        ground.SetActive(false);
        Assert.False(shadows.BeginFrame());
    }

    [Fact]
    public void The_gems_of_a_built_picture_cast_discs_on_its_board()
    {
        using var f = SceneFixture.Build();
        var shadows = RenderRegistry.Of(f.world).contactShadows;
        Assert.Same(f.canvas.canvasBoard, shadows.ground);
        Assert.NotEmpty(f.canvas.colorMaterialDict);
        Assert.All(f.canvas.colorMaterialDict.Values, m => Assert.True(m.contactShadow, m.name));
    }
}
