using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using PixelTilt.Platform.Render;

using PixelTilt.Platform.Scene;

namespace PixelTilt.Platform.Physics;

/// <summary>
/// A collision shape on an object. It belongs to the nearest enabled <see cref="Rigidbody"/> at or above its
/// object (its <see cref="attachedRigidbody"/>); without one it is static and follows its transform.
/// Switching it off (<see cref="Component.enabled"/>, or its object inactive) takes it out of the physics world
/// and ends its trigger overlaps with an exit. Changes take effect at the next physics phase of the frame.
/// </summary>
public abstract class Collider : Component
{
    bool trigger;

    /// <summary>A trigger reports overlaps (enter, exit) and does not push. Settable at run time.</summary>
    public bool isTrigger
    {
        get => trigger;
        set
        {
            if (trigger == value) return;
            trigger = value;
            MarkDirty();
        }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => attached;

    // ----- run-time state, owned by PhysicsWorld -----
    [NonSerialized] internal int id;
    [NonSerialized] internal PhysicsWorld? system;
    [NonSerialized] internal Rigidbody? attached;
    [NonSerialized] internal RigidBodyShape? shape;
    [NonSerialized] internal ShapeInfo? info;
    /// <summary>Own Jitter body of a static collider.</summary>
    [NonSerialized] internal RigidBody? staticBody;
    [NonSerialized] internal int cachedLayer;
    [NonSerialized] internal int seenVersion;
    [NonSerialized] internal int seenOwnerVersion;
    [NonSerialized] internal bool registered;
    [NonSerialized] internal bool dirtyQueued;
    [NonSerialized] internal bool driving;
    [NonSerialized] internal Vector3 targetPosition;
    [NonSerialized] internal Quaternion targetRotation = Quaternion.Identity;
    /// <summary>Scale the shape was built with, to notice a rescale.</summary>
    [NonSerialized] internal Vector3 builtScale;
    [NonSerialized] internal Transform? builtParent;
    [NonSerialized] internal Vector3 builtRelPos;
    [NonSerialized] internal Quaternion builtRelRot = Quaternion.Identity;

    internal void MarkDirty()
    {
        if (owner == null || owner.isTemplate) return;
        PhysicsWorld.Of(world).MarkDirty(this);
    }

    protected internal override void OnEnable() => MarkDirty();
    protected internal override void OnDisable() => MarkDirty();

    /// <summary>Checks the shape's own values; throws naming the object when they cannot make a shape.</summary>
    internal abstract void Validate();
    /// <summary>True when a tuning value changed since the shape was built.</summary>
    internal abstract bool ParametersChanged();
    internal abstract void RememberParameters();

    /// <summary>Builds the Jitter shape in the frame of its body, given the collider's pose in that frame and its world scale.</summary>
    internal abstract RigidBodyShape BuildShape(ShapeInfo info, Vector3 relPos, Quaternion relRot, Vector3 scale);

    internal string Describe() => $"{GetType().Name} on '{(owner == null ? "?" : owner.name)}'";

    internal static bool Positive(float v) => v > 0 && float.IsFinite(v);
}

/// <summary>A box collider.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Full edge lengths in local units; every axis above 0.</summary>
    public Vector3 size = Vector3.One;
    /// <summary>Centre of the box in local coordinates.</summary>
    public Vector3 center;

    [NonSerialized] Vector3 builtSize, builtCenter;

    internal override void Validate()
    {
        if (!Positive(size.X) || !Positive(size.Y) || !Positive(size.Z))
            throw new ArgumentException($"{Describe()}: size {size} must be above 0 on every axis.");
    }

    internal override bool ParametersChanged() => size != builtSize || center != builtCenter;
    internal override void RememberParameters() { builtSize = size; builtCenter = center; }

    internal override RigidBodyShape BuildShape(ShapeInfo info, Vector3 relPos, Quaternion relRot, Vector3 scale)
    {
        var full = Vector3.Abs(size * scale);
        if (!Positive(full.X) || !Positive(full.Y) || !Positive(full.Z))
            throw new ArgumentException($"{Describe()}: size {size} at scale {scale} is empty.");
        var c = relPos + Vector3.Transform(center * scale, relRot);
        info.kind = ShapeKind.Box;
        info.halfExtents = full * 0.5f;
        info.localCenter = c;
        info.localRotation = relRot;
        return ShapeFactory.Box(info, full, c, relRot);
    }
}

/// <summary>A sphere collider.</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>Radius in local units, above 0; the largest axis of the world scale applies.</summary>
    public float radius = 0.5f;
    /// <summary>Centre in local coordinates.</summary>
    public Vector3 center;

    [NonSerialized] float builtRadius;
    [NonSerialized] Vector3 builtCenter;

    internal override void Validate()
    {
        if (!Positive(radius)) throw new ArgumentException($"{Describe()}: radius {radius} must be above 0.");
    }

    internal override bool ParametersChanged() => radius != builtRadius || center != builtCenter;
    internal override void RememberParameters() { builtRadius = radius; builtCenter = center; }

    internal override RigidBodyShape BuildShape(ShapeInfo info, Vector3 relPos, Quaternion relRot, Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        float r = radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z));
        if (!Positive(r)) throw new ArgumentException($"{Describe()}: radius {radius} at scale {scale} is empty.");
        var c = relPos + Vector3.Transform(center * scale, relRot);
        info.kind = ShapeKind.Sphere;
        info.radius = r;
        info.localCenter = c;
        info.localRotation = Quaternion.Identity;
        return ShapeFactory.Sphere(info, r, c);
    }
}

/// <summary>
/// A collider made from a mesh's vertices. It is always their convex hull (<see cref="convex"/> is kept for
/// the scene data); the vertices must span a volume (at least four points not in one plane).
/// </summary>
public sealed class MeshCollider : Collider
{
    public Mesh? sharedMesh;
    /// <summary>Always treated as true: the shape is the convex hull of the vertices.</summary>
    public bool convex = true;

    [NonSerialized] Mesh? builtMesh;
    [NonSerialized] int builtCount;

    internal override void Validate()
    {
        if (sharedMesh == null) throw new ArgumentException($"{Describe()}: no mesh.");
        if (!ShapeFactory.SpansVolume(sharedMesh.vertices))
            throw new ArgumentException($"{Describe()}: mesh '{sharedMesh.name}' needs at least 4 vertices not in one plane (has {sharedMesh.vertices.Length}).");
    }

    internal override bool ParametersChanged() => sharedMesh != builtMesh || (sharedMesh?.vertices.Length ?? 0) != builtCount;
    internal override void RememberParameters() { builtMesh = sharedMesh; builtCount = sharedMesh?.vertices.Length ?? 0; }

    internal override RigidBodyShape BuildShape(ShapeInfo info, Vector3 relPos, Quaternion relRot, Vector3 scale)
    {
        var verts = sharedMesh!.vertices;
        var unique = new HashSet<Vector3>();
        var pts = new List<Vector3>(verts.Length);
        foreach (var v in verts)
            if (unique.Add(v)) pts.Add(relPos + Vector3.Transform(v * scale, relRot));
        if (!ShapeFactory.SpansVolume(pts.ToArray()))
            throw new ArgumentException($"{Describe()}: mesh '{sharedMesh.name}' at scale {scale} is flat.");
        info.kind = ShapeKind.Hull;
        info.localCenter = relPos;
        info.localRotation = relRot;
        return ShapeFactory.Hull(info, pts);
    }
}

/// <summary>
/// What a collision callback is told: the other collider and its body. The physics world reuses one instance
/// for every callback, so read it during the call and copy what is needed later.
/// </summary>
public sealed class Collision
{
    public Collider collider = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    /// <summary>The other collider's body, or null when it is static.</summary>
    public Rigidbody? rigidbody;
    /// <summary>Velocity of the other body relative to this one when the contact began, in units per second.</summary>
    public Vector3 relativeVelocity;
}

/// <summary>One hit of a cast.</summary>
public readonly record struct RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
{
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public Transform transform => collider.transform;
}
