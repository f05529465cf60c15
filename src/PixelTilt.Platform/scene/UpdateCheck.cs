/*
 * Tells World.Activate whether a component type has its own Update, using one cached reflection
 * lookup per type.
 */
namespace PixelTilt.Platform.Scene;

/// <summary>Which component types override Update, so idle components cost nothing per frame.</summary>
static class UpdateCheck
{
    static readonly Dictionary<Type, bool> Cache = new();

    public static bool Overrides(Type t)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var v)) return v;
            var m = t.GetMethod("Update", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
            // An Update inherited from a class between Component and this type counts as an
            // override too.
            v = m != null && m.DeclaringType != typeof(Component);
            Cache[t] = v;
            return v;
        }
    }
}
