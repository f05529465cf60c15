using System.Numerics;
using PixelTilt.Platform.Scene;

namespace PixelTilt.Blocks;

/// <summary>The fragments made from one shatter wall: the children of one fracture's root.</summary>
public sealed class FragmentsManager : Behaviour
{
    /// <summary>In the root's child order.</summary>
    public List<FragmentItem> fragments = new();

    public void Initialize(bool useGravity)
    {
        fragments = new List<FragmentItem>();
        var kids = transform.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var item = kids[i].gameObject.AddComponent<FragmentItem>();
            item.Initialize(false);
            fragments.Add(item);
        }
    }

    public void ResetFragments()
    {
        for (int i = 0; i < fragments.Count; i++) fragments[i].ResetFragment();
    }

    /// <summary>Shows the set and pushes every fragment away from <paramref name="explosionPos"/> with a continuous force.</summary>
    public void DoExplosion(float force, float radius, Vector3 explosionPos)
    {
        gameObject.SetActive(true);
        for (int i = 0; i < fragments.Count; i++)
        {
            fragments[i].gameObject.SetActive(true);
            fragments[i].fragmentRagid.AddExplosionForce(force, explosionPos, radius);
        }
    }
}
