using System.Numerics;

using PixelTilt.Platform.Scene;

namespace PixelTilt.Platform.Render;

/// <summary>
/// A ribbon left behind a moving object: points are dropped as the object moves and fade out over
/// <see cref="lifetime"/> seconds. Switching it off hides it; switching it on starts a fresh trail.
/// </summary>
public sealed class TrailRenderer : Component
{
    /// <summary>Seconds a point lives.</summary>
    public float lifetime = 0.4f;
    /// <summary>Width at the head and at the tail, world units.</summary>
    public float startWidth = 0.3f, endWidth = 0f;
    public Color startColor = Color.White, endColor = new(1, 1, 1, 0);
    /// <summary>Shortest move, world units, that drops a new point.</summary>
    public float minVertexDistance = 0.05f;
    /// <summary>While false the trail drops no points but the old ones fade out.</summary>
    public bool emitting = true;

    [NonSerialized] internal readonly List<(Vector3 position, float time)> points = new();

    public int positionCount => points.Count;

    public void Clear() => points.Clear();

    protected internal override void OnEnable()
    {
        points.Clear();
        RenderRegistry.Of(world).trails.Add(this);
    }

    protected internal override void OnDisable()
    {
        RenderRegistry.Of(world).trails.Remove(this);
        points.Clear();
    }

    protected internal override void Update()
    {
        float now = time.time;
        int drop = 0;
        while (drop < points.Count && now - points[drop].time > lifetime) drop++;
        if (drop > 0) points.RemoveRange(0, drop);
        if (!emitting) return;
        var p = transform.position;
        if (points.Count == 0 || Vector3.Distance(points[^1].position, p) >= minVertexDistance)
            points.Add((p, now));
    }
}
