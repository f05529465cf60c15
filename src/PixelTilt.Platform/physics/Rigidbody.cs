using System.Numerics;
using Jitter2.Dynamics;

using PixelTilt.Platform.Scene;

namespace PixelTilt.Platform.Physics;

/// <summary>
/// A body moved by physics. Dynamic bodies drive their object's world pose; kinematic ones follow their
/// transform and push what they touch (they are given the velocity that reaches the transform's pose each
/// step, so what rests on them rides along). The body's colliders are those on its object and below it,
/// down to the next rigid body. Values set before the body enters the physics world are kept and applied then.
/// </summary>
public sealed class Rigidbody : Component
{
    float massValue = 1f;
    bool kinematic;
    bool gravity = true;

    /// <summary>Mass in kilograms, above 0.</summary>
    public float mass
    {
        get => massValue;
        set
        {
            massValue = value;
            if (body != null && Collider.Positive(value)) body.SetMassInertia(value);
        }
    }

    /// <summary>Follows its transform instead of being moved by forces and contacts.</summary>
    public bool isKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value) return;
            kinematic = value;
            if (body == null) return;
            system!.SetMotion(body, value ? MotionType.Kinematic : MotionType.Dynamic); // a body is only set by its world
            if (value) { body.Velocity = default; body.AngularVelocity = default; }
            else if (Collider.Positive(massValue)) body.SetMassInertia(massValue);
            syncedVersion = transform.version - 1; // re-read the pose it is to hold or start from
            if (system != null) system.solidsDirty = true;
        }
    }

    /// <summary>Pulled by the physics world's gravity.</summary>
    public bool useGravity
    {
        get => gravity;
        set
        {
            gravity = value;
            if (body != null) body.AffectedByGravity = value;
        }
    }

    /// <summary>Units per second.</summary>
    public Vector3 velocity
    {
        get => body != null ? body.Velocity : pendingVelocity;
        set
        {
            pendingVelocity = value;
            if (body != null && !kinematic) { body.Velocity = value; system!.Wake(body); }
        }
    }

    /// <summary>Radians per second, about world axes.</summary>
    public Vector3 angularVelocity
    {
        get => body != null ? body.AngularVelocity : pendingAngularVelocity;
        set
        {
            pendingAngularVelocity = value;
            if (body != null && !kinematic) { body.AngularVelocity = value; system!.Wake(body); }
        }
    }

    /// <summary>World position; setting it moves the object (a dynamic body is placed there at the next step).</summary>
    public Vector3 position
    {
        get => body != null ? body.Position : transform.position;
        set => transform.position = value;
    }

    public Quaternion rotation
    {
        get => body != null ? body.Orientation : transform.rotation;
        set => transform.rotation = value;
    }

    /// <summary>Moves the body to a world position: a kinematic body sweeps there over the next step and carries what it touches.</summary>
    public void MovePosition(Vector3 p) => transform.position = p;
    public void MoveRotation(Quaternion q) => transform.rotation = q;

    public bool IsSleeping() => body != null && !body.IsActive;

    /// <summary>Adds a world-space force; kinematic bodies ignore forces.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Acceleration: pendingForce += force * massValue; break;
            case ForceMode.Impulse: pendingImpulse += force; break;
            case ForceMode.VelocityChange: pendingImpulse += force * massValue; break;
        }
        hasPending = true;
    }

    /// <summary>Adds a world-space torque (newton-metres for a force, newton-metre-seconds for an impulse).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: case ForceMode.Acceleration: pendingTorque += torque; break;
            default: pendingAngularImpulse += torque; break;
        }
        hasPending = true;
    }

    /// <summary>
    /// Pushes the body away from <paramref name="explosionPosition"/> with a continuous force of
    /// <paramref name="explosionForce"/> newtons that falls off linearly to 0 at <paramref name="explosionRadius"/>
    /// (0 means no falloff). A body beyond the radius is not touched; no upward lift is added.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius)
    {
        var d = position - explosionPosition;
        float dist = d.Length();
        if (explosionRadius > 0 && dist > explosionRadius) return;
        float scale = explosionRadius > 0 ? 1f - dist / explosionRadius : 1f;
        var dir = dist > 1e-6f ? d / dist : Vector3.UnitY;
        AddForce(dir * (explosionForce * scale), ForceMode.Force);
    }

    protected internal override void OnEnable() => MarkDirty();
    protected internal override void OnDisable() => MarkDirty();

    internal void MarkDirty()
    {
        if (owner == null || owner.isTemplate) return;
        PhysicsWorld.Of(world).MarkDirty(this);
    }

    // ----- run-time state, owned by PhysicsWorld -----
    [NonSerialized] internal RigidBody? body;
    /// <summary>The Jitter body kept, shapeless and asleep, while this one is switched off (or made ahead by a pool's fill).</summary>
    [NonSerialized] internal RigidBody? parked;
    [NonSerialized] internal bool prepareQueued;
    [NonSerialized] internal int parkedRoom;
    [NonSerialized] internal PhysicsWorld? system;
    [NonSerialized] internal readonly List<Collider> colliders = new();
    [NonSerialized] internal bool dirtyQueued;
    [NonSerialized] internal bool registered;
    [NonSerialized] internal int syncedVersion;
    [NonSerialized] internal bool driving;
    [NonSerialized] internal Vector3 targetPosition;
    [NonSerialized] internal Quaternion targetRotation = Quaternion.Identity;
    [NonSerialized] internal Vector3 pendingVelocity, pendingAngularVelocity;
    [NonSerialized] internal Vector3 pendingForce, pendingTorque, pendingImpulse, pendingAngularImpulse;
    [NonSerialized] internal bool hasPending;
    [NonSerialized] internal bool ccdOn;

    internal void ClearPending()
    {
        pendingForce = pendingTorque = pendingImpulse = pendingAngularImpulse = default;
        hasPending = false;
    }
}
