using System.Numerics;
using PixelTilt.Platform.Deform;
using PixelTilt.Platform.Render;
using Xunit;

namespace PixelTilt.Tests.Platform.Deform;

public class BendTests
{
    /// <summary>A flat strip of points along x from 0 to 10, in the plane y = 0.</summary>
    static (TestWorld tw, MeshFilter filter, ModifierHolder holder, Bend bend) Strip()
    {
        var tw = new TestWorld();
        var go = tw.Object("cover");
        var filter = go.AddComponent<MeshFilter>();
        var mesh = new Mesh
        {
            vertices = Enumerable.Range(0, 11).Select(i => new Vector3(i, 0, 0)).ToArray(),
            normals = Enumerable.Repeat(Vector3.UnitY, 11).ToArray(),
        };
        filter.mesh = mesh;
        var holder = go.AddComponent<ModifierHolder>();
        var bend = go.AddComponent<Bend>();
        bend.angle = 180;
        bend.upperLimit = 4;
        holder.NotifyMeshChanged();
        holder.NotifyMeshUpdated();
        return (tw, filter, holder, bend);
    }

    [Fact]
    public void PointsBeyondTheOffsetCurlUpAndBehindStayFlat()
    {
        var (tw, filter, holder, bend) = Strip();
        bend.offset = new Vector3(5, 0, 0);
        tw.Frames(1);
        var v = filter.mesh!.vertices;
        for (int i = 0; i <= 5; i++) Assert.Equal(new Vector3(i, 0, 0), v[i]);
        // Half the region (2 units of 4) turns 90°: the point stands one radius up and ahead.
        float r = 4 / MathF.PI;
        Assert.Equal(5 + r, v[7].X, 3);
        Assert.Equal(r, v[7].Y, 3);
        // The end of the region has turned 180°: back over the centre, two radii up.
        Assert.Equal(5, v[9].X, 3);
        Assert.Equal(2 * r, v[9].Y, 3);
        // Past the limit the sheet runs straight back, upside down.
        Assert.Equal(4, v[10].X, 3);
        Assert.Equal(2 * r, v[10].Y, 3);
        Assert.Equal(-1, filter.mesh.normals[10].Y, 3);
    }

    [Fact]
    public void DeformsOnlyOnFramesWhoseValuesChanged()
    {
        var (tw, _, holder, bend) = Strip();
        bend.offset = new Vector3(3, 0, 0);
        tw.Frames(3);
        Assert.Equal(1, holder.deformCount);
        bend.offset = new Vector3(2, 0, 0);
        tw.Frames(2);
        Assert.Equal(2, holder.deformCount);
    }

    [Fact]
    public void ANewMeshBecomesTheRestShape()
    {
        var (tw, filter, holder, bend) = Strip();
        bend.offset = new Vector3(-20, 0, 0); // the whole strip curled
        tw.Frames(1);
        filter.mesh = new Mesh { vertices = new[] { new Vector3(-30, 0, 0) }, normals = new[] { Vector3.UnitY } };
        holder.NotifyMeshChanged();
        holder.NotifyMeshUpdated();
        bend.offset = new Vector3(-20.5f, 0, 0);
        tw.Frames(1);
        Assert.Equal(new Vector3(-30, 0, 0), filter.mesh.vertices[0]);
    }
}
