using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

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
    /// <summary>The shape last taken off <see cref="keptFor"/> when the collider was switched off, to add back if nothing changed.</summary>
    [NonSerialized] internal ShapeInfo? kept;
    [NonSerialized] internal Rigidbody? keptFor;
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

    /// <summary>
    /// Fits a kept shape, off any body, to a new pose or scale in place instead of building another; false
    /// when this kind of shape cannot be changed so (it is built anew).
    /// </summary>
    internal virtual bool Refit(ShapeInfo info, Vector3 relPos, Quaternion relRot, Vector3 scale) => false;

    internal string Describe() => $"{GetType().Name} on '{(owner == null ? "?" : owner.name)}'";

    internal static bool Positive(float v) => v > 0 && float.IsFinite(v);
}
