/*
 * Checks what World.Instantiate copies and what it shares. The first test fills a component with
 * references of many shapes, some into the template's own tree and some to things outside it,
 * clones the template and compares the copy field by field. References into the tree must lead to
 * the matching object in the copy, while those to outside objects and assets must stay the same.
 * The second test covers the pose of a copy made under a moved and scaled parent.
 */
using System.Numerics;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Render;
using Xunit;

namespace PixelTilt.Tests.Platform.Scene;

public class CloneTests
{
    /// <summary>
    /// One field for each shape the cloner has to handle: single references, lists, arrays, arrays
    /// inside a list, dictionary values, a stack, a two-dimensional array, an asset and plain
    /// values. To cover a new shape, add a field here, fill it in the test and assert on the copy.
    /// </summary>
    sealed class Links : Behaviour
    {
        public GameObject? self, child, outside;
        public Transform? childTransform;
        public Links? childLinks;
        public List<Transform> list = new();
        public Transform[] array = Array.Empty<Transform>();
        public List<Transform[]> nested = new();
        public Dictionary<string, GameObject> byName = new();
        public Stack<int> stack = new();
        public Vector3[] points = Array.Empty<Vector3>();
        public GameObject[,] grid = new GameObject[0, 0];
        public Mesh? mesh;
        public float speed;
        public Vector3 offset;
        /// <summary>
        /// The initial 7 differs from the 99 set on the template, so the test can tell a skipped
        /// field from a copied one.
        /// </summary>
        [NonSerialized] public int runtimeState = 7;
    }

    sealed class Leaf : Behaviour { }

    [Fact]
    public void ReferencesIntoTheTemplatePointToTheCopyAndEverythingElseIsShared()
    {
        var tw = new TestWorld();
        var outside = tw.Object("outside");
        var mesh = new Mesh();
        var tpl = GameObject.CreateTemplate(tw.world, "tpl");
        var child = tw.Object("child", tpl.transform);
        child.layer = 9;
        child.transform.localPosition = new Vector3(1, 2, 3);
        var leaf = child.AddComponent<Leaf>();
        leaf.enabled = false;
        var grandchild = tw.Object("grandchild", child.transform);
        grandchild.SetActive(false);

        var links = tpl.AddComponent<Links>();
        links.self = tpl;
        links.child = child;
        links.outside = outside;
        links.childTransform = child.transform;
        links.childLinks = child.AddComponent<Links>();
        // Mixes inside and outside targets in one list, so the cloner has to decide for each
        // element rather than for the collection.
        links.list = new() { child.transform, outside.transform, grandchild.transform };
        links.array = new[] { grandchild.transform, outside.transform };
        links.nested = new() { new[] { child.transform } };
        links.byName = new() { ["c"] = child, ["o"] = outside };
        links.stack = new Stack<int>(new[] { 1, 2, 3 }); // 3 on top
        links.points = new[] { new Vector3(1, 1, 1) };
        links.grid = new GameObject[,] { { child, outside } };
        links.mesh = mesh;
        links.speed = 2.5f;
        links.offset = new Vector3(4, 5, 6);
        links.runtimeState = 99;

        var copy = tw.world.Instantiate(tpl, new Vector3(10, 0, 0), Quaternion.Identity);
        var c = copy.GetComponent<Links>()!;
        // Children are found by index, so the copy has to keep the template's child order.
        var cChild = copy.transform.GetChild(0).gameObject;
        var cGrand = cChild.transform.GetChild(0).gameObject;

        Assert.Same(copy, c.self);
        Assert.Same(cChild, c.child);
        Assert.Same(cChild.transform, c.childTransform);
        Assert.Same(cChild.GetComponent<Links>(), c.childLinks);
        Assert.Equal(new[] { cChild.transform, outside.transform, cGrand.transform }, c.list);
        Assert.Equal(new[] { cGrand.transform, outside.transform }, c.array);
        Assert.Same(cChild.transform, c.nested[0][0]);
        // The arrays inside the list must be new as well. A shallow copy of the outer list would
        // leave both components holding the same inner array.
        Assert.NotSame(links.nested[0], c.nested[0]);
        Assert.Same(cChild, c.byName["c"]);
        Assert.Same(outside, c.byName["o"]);
        // A stack enumerates from the top, so 3 comes first. Copying by pushing the elements in
        // that order would turn the stack over and give 1, 2, 3.
        Assert.Equal(new[] { 3, 2, 1 }, c.stack);
        Assert.Same(cChild, c.grid[0, 0]);
        Assert.Same(outside, c.grid[0, 1]);

        // Assets and outside objects are shared; collections and plain values are copied.
        Assert.Same(mesh, c.mesh);
        Assert.Same(outside, c.outside);
        Assert.NotSame(links.list, c.list);
        Assert.NotSame(links.points, c.points);
        Assert.Equal(links.points, c.points);
        Assert.Equal(2.5f, c.speed);
        Assert.Equal(new Vector3(4, 5, 6), c.offset);
        Assert.Equal(7, c.runtimeState); // run-time state starts fresh

        // The object side: names, layers, flags and poses come along; the template is unchanged.
        Assert.Equal("child", cChild.name);
        Assert.Equal(9, cChild.layer);
        // The copy's root stands at (10, 0, 0) and the child keeps its local (1, 2, 3), which adds
        // up to (11, 2, 3).
        Assert.Equal(new Vector3(11, 2, 3), cChild.transform.position);
        Assert.False(cChild.GetComponent<Leaf>()!.enabled);
        Assert.False(cGrand.activeSelf);
        // The template itself does not run, but its copy is an ordinary active object.
        Assert.True(copy.activeInHierarchy);
        Assert.False(copy.isTemplate);
        // The template's own field still leads to its own child, so remapping wrote only to the
        // copy.
        Assert.Same(child, links.child);
        Assert.Single(tpl.transform.children);
    }

    [Fact]
    public void CloningUnderAParentPlacesTheCopyInWorldSpace()
    {
        var tw = new TestWorld();
        var parent = tw.Object("parent").transform;
        parent.position = new Vector3(0, 0, 5);
        parent.localScale = new Vector3(2, 2, 2);
        var tpl = GameObject.CreateTemplate(tw.world, "tpl");
        tpl.transform.localScale = new Vector3(0.2f, 0.2f, 0.2f);
        var copy = tw.world.Instantiate(tpl, new Vector3(1, 0, 5), EulerMath.FromEuler(0, 90, 0), parent);
        Assert.Same(parent, copy.transform.parent);
        Assert.True(Vector3.Distance(new Vector3(1, 0, 5), copy.transform.position) < 1e-5f);
        // The parent sits at (0, 0, 5) with scale 2, so world x = 1 becomes local (1 − 0) / 2 =
        // 0.5, and z = 5 becomes 0.
        Assert.True(Vector3.Distance(new Vector3(0.5f, 0, 0), copy.transform.localPosition) < 1e-5f);
        // Only the position is converted to the parent's space. The local scale stays at the
        // template's 0.2, which under this parent gives a world scale of 0.4.
        Assert.Equal(new Vector3(0.2f, 0.2f, 0.2f), copy.transform.localScale);
    }
}
