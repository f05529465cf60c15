/*
 * Keeps the pose tree of the scene. The local position, rotation and scale are what is stored;
 * world values are derived from them and the parent chain. Setters write the local values,
 * converting world input through the parent, then call MarkDirty, which flags the object and its
 * descendants. The next read of the world matrix, or of a parented object's rotation, runs
 * Recompute, which brings the parent up to date first, so several changes between reads cost one
 * rebuild. SetParentRaw moves an object between child lists and the world's root list.
 */
using System.Numerics;

namespace PixelTilt.Platform.Scene;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, with ordered children.
/// Matrices follow System.Numerics: points are row vectors, so <c>a * b</c> applies <c>a</c> first.
/// Euler angles are degrees, composed so that (x, y, z) turns about z first, then x, then y,
/// and read back from 0 to 360.
/// </summary>
public sealed class Transform : Component
{
    Vector3 localPos;
    Quaternion localRot = Quaternion.Identity;
    Vector3 localScl = Vector3.One;
    Transform? parentTransform;
    internal readonly List<Transform> childList = new();

    /// <summary>
    /// Cached results of Recompute, valid only while worldDirty is false; it starts true so the
    /// first read builds them.
    /// </summary>
    Matrix4x4 worldMatrix = Matrix4x4.Identity;
    Quaternion worldRot = Quaternion.Identity;
    bool worldDirty = true;

    /// <summary>Running tweens on this transform, so killing them is free when there are none.</summary>
    internal int tweenCount;

    /// <summary>Counter bumped on every change of this transform's world pose; lets others skip unchanged transforms.</summary>
    public int version { get; private set; }

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public ChildList children => new(childList);
    public int childCount => childList.Count;
    /// <summary>Room for this many children, so that adding them later grows nothing.</summary>
    public void EnsureChildCapacity(int count) => childList.EnsureCapacity(count);
    public Transform GetChild(int index) => childList[index];

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentTransform != null) t = t.parentTransform;
            return t;
        }
    }

    public Vector3 localPosition
    {
        get => localPos;
        set { localPos = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => localRot;
        // Normalized on every write, so that repeated turns do not let the quaternion drift from
        // unit length.
        set { localRot = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => localScl;
        set { localScl = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => EulerMath.ToEuler(localRot);
        set => localRotation = EulerMath.FromEuler(value);
    }

    public Vector3 position
    {
        get
        {
            // A root's local position is its world position, so this read needs no matrix.
            if (parentTransform == null) return localPos;
            return localToWorldMatrix.Translation;
        }
        set
        {
            localPos = parentTransform == null ? value : parentTransform.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get
        {
            if (parentTransform == null) return localRot;
            if (worldDirty) Recompute();
            return worldRot;
        }
        set
        {
            var q = Quaternion.Normalize(value);
            // World rotation is parent * local, so local is inverse(parent) * world: under a
            // parent turned 30 degrees about y, a world turn of 90 about y is stored as 60.
            localRot = parentTransform == null ? q : Quaternion.Normalize(Quaternion.Inverse(parentTransform.rotation) * q);
            MarkDirty();
        }
    }

    public Vector3 eulerAngles
    {
        get => EulerMath.ToEuler(rotation);
        set => rotation = EulerMath.FromEuler(value);
    }

    /// <summary>World scale, ignoring any shear from rotated non-uniform parents.</summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = localScl;
            // Multiplied per axis up the chain: a local x scale of 2 under parents of 3 and 0.5
            // gives 3.
            for (var p = parentTransform; p != null; p = p.parentTransform) s *= p.localScl;
            return s;
        }
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (worldDirty) Recompute();
            return worldMatrix;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            // Inverted afresh on each read, unlike the cached forward matrix, so keep the result
            // when converting many points.
            Matrix4x4.Invert(localToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public void SetLocalPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        localPos = pos;
        localRot = Quaternion.Normalize(rot);
        MarkDirty();
    }

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        if (parentTransform == null)
        {
            SetLocalPositionAndRotation(pos, rot);
            return;
        }
        // Both values are converted before MarkDirty, so descendants are walked once rather than
        // twice as with separate position and rotation writes.
        var pRot = parentTransform.rotation;
        localRot = Quaternion.Normalize(Quaternion.Inverse(pRot) * Quaternion.Normalize(rot));
        localPos = parentTransform.InverseTransformPoint(pos);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    /// <summary>Turns a direction from local to world space; scale does not apply.</summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    /// <summary>Turns a vector from local to world space with scale and rotation, without translation.</summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    public void Translate(Vector3 delta, Space space = Space.Self)
    {
        // Self turns the offset by the world rotation but does not scale it: with a turn of 90
        // degrees about y, (0, 0, 1) moves the object one world unit along +x.
        if (space == Space.World) position += delta;
        else position += TransformDirection(delta);
    }

    /// <summary>Turns by Euler degrees, about the object's own axes or the world's.</summary>
    public void Rotate(Vector3 eulers, Space space = Space.Self)
    {
        var q = EulerMath.FromEuler(eulers);
        // Quaternion products apply the right-hand factor first, the reverse of the matrices: q on
        // the right turns about the object's own axes, q on the left about the world's.
        if (space == Space.Self) localRotation = localRot * q;
        else rotation = q * rotation;
    }

    public void Rotate(Vector3 axis, float angleDegrees, Space space = Space.Self)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angleDegrees * EulerMath.Deg2Rad);
        if (space == Space.Self) localRotation = localRot * q;
        else rotation = q * rotation;
    }

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var f = target - position;
        // A target closer than about 1e-6 units gives no usable direction to normalize, so the
        // rotation is left as it is.
        if (f.LengthSquared() < 1e-12f) return;
        rotation = EulerMath.LookRotation(Vector3.Normalize(f), worldUp);
    }

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept, otherwise the local pose.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentTransform) return;
        // Walks up from the new parent, starting with the parent itself, so parenting to itself is
        // refused too; a cycle would make the upward loops and MarkDirty run forever.
        for (var p = newParent; p != null; p = p.parentTransform)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{gameObject.name}' under its own child.");
        if (worldPositionStays)
        {
            // The world pose must be read before the parent changes, since these getters go
            // through the current parent.
            var wPos = position;
            var wRot = rotation;
            var wScale = lossyScale;
            SetParentRaw(newParent);
            var pScale = newParent?.lossyScale ?? Vector3.One;
            // Divides out the new parent's scale per axis: world scale 2 under a parent of 4
            // becomes local 0.5. The field is written directly because SetPositionAndRotation
            // marks the transform dirty.
            localScl = new Vector3(SafeDiv(wScale.X, pScale.X), SafeDiv(wScale.Y, pScale.Y), SafeDiv(wScale.Z, pScale.Z));
            SetPositionAndRotation(wPos, wRot);
        }
        else
        {
            SetParentRaw(newParent);
            MarkDirty();
        }
        // The new parent chain may differ in active state, so components get their enable or
        // disable steps here, after the pose is settled.
        gameObject.world.RefreshActive(gameObject);
    }

    /// <summary>
    /// A divisor of almost zero would give infinity or NaN, so the world scale is kept as the local
    /// one instead.
    /// </summary>
    static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>
    /// Swaps the links only: the caller must rule out cycles and refresh the active state, as
    /// SetParent and World.Instantiate do. A transform belongs to one list at a time, its parent's
    /// children or the world's roots.
    /// </summary>
    internal void SetParentRaw(Transform? newParent)
    {
        var world = gameObject.world;
        if (parentTransform != null) World.RemoveFromEnd(parentTransform.childList, this);
        else world.RemoveRoot(gameObject);
        parentTransform = newParent;
        if (newParent != null) newParent.childList.Add(this);
        else world.AddRoot(gameObject);
        MarkDirty();
    }

    public void SetSiblingIndex(int index)
    {
        var list = parentTransform?.childList;
        // Roots are not reordered; the call does nothing for them.
        if (list == null) return;
        list.Remove(this);
        // Clamped after the removal, so the count is one lower: in A, B, C, moving A to 5 clamps
        // to 2 and gives B, C, A.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public int GetSiblingIndex() => parentTransform?.childList.IndexOf(this) ?? 0;

    public Transform? Find(string childName) => gameObject.Find(childName)?.transform;

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t != null; t = t.parentTransform) if (t == other) return true;
        return false;
    }

    void MarkDirty()
    {
        version++;
        // A dirty leaf has nothing more to flag. A dirty parent still walks down, because its
        // children's version must rise with each change.
        if (worldDirty && childList.Count == 0) return;
        worldDirty = true;
        for (int i = 0; i < childList.Count; i++) childList[i].MarkDirty();
    }

    void Recompute()
    {
        // Row vectors apply the left factor first: scale, then rotation, then the translation set
        // below, then the parent's matrix.
        var local = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot);
        local.Translation = localPos;
        if (parentTransform == null)
        {
            worldMatrix = local;
            worldRot = localRot;
        }
        else
        {
            worldMatrix = local * parentTransform.localToWorldMatrix;
            // Rotation is carried separately because the combined matrix also holds scale and
            // possibly shear.
            worldRot = Quaternion.Normalize(parentTransform.rotation * localRot);
        }
        worldDirty = false;
    }

    /// <summary>Copies the local pose of another transform (used by cloning).</summary>
    internal void CopyLocalPose(Transform other)
    {
        localPos = other.localPos;
        localRot = other.localRot;
        localScl = other.localScl;
        MarkDirty();
    }
}
