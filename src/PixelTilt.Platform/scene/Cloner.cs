/*
 * Cloning runs in two passes that share one map from template object to copy. CopyTree first
 * builds every object and component of the new tree, recording each in the map; CopyFields then
 * fills the components through CopyValue, which looks references up there. The map must be
 * complete before any field is copied, since a field may point to a part of the tree built later.
 * GetPlan works out once per component type which fields to copy and keeps the answer for later
 * clones.
 */
using System.Collections;
using System.Reflection;

namespace PixelTilt.Platform.Scene;

/// <summary>
/// Deep copy of an object tree. Every field of every component is copied, except those marked
/// <see cref="NonSerializedAttribute"/> (run-time state) and delegates. References into the
/// template's own tree (objects, transforms, components, and lists, arrays and maps of them) point
/// to the copy's counterparts; anything else (other scene objects, materials, meshes, textures)
/// stays shared. Lists, arrays and maps are always new, so a clone never shares a collection
/// with its template.
/// </summary>
static class Cloner
{
    sealed class Plan
    {
        public required FieldInfo[] fields;
    }

    static readonly Dictionary<Type, Plan> Plans = new();

    public static GameObject Clone(GameObject template, World world)
    {
        // Keys are matched by identity, so a component type that overrides Equals cannot be
        // confused with another.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component from, Component to)>();
        var root = CopyTree(template, world, null, map, pairs);
        foreach (var (from, to) in pairs) CopyFields(from, to, map);
        return root;
    }

    /// <summary>
    /// Builds one object and recurses into its children, adding to the map and pairs but copying no
    /// component fields yet. A null parent makes the copy a root of the world.
    /// </summary>
    static GameObject CopyTree(GameObject src, World world, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var dst = new GameObject(world, src.name, parent);
        // The raw setter skips the world's refresh, and the constructor has already computed the
        // hierarchy state, so this changes only the object's own flag.
        dst.SetActiveRaw(src.activeSelf);
        dst.layerRaw = src.layer;
        dst.transform.CopyLocalPose(src.transform);
        map[src] = dst;
        map[src.transform] = dst.transform;
        foreach (var c in src.components)
        {
            // The constructor has already made the transform. A destroyed component gets no map
            // entry, so a reference to it is left as it stands.
            if (c is Transform || c.destroyed) continue;
            var copy = (Component)(Activator.CreateInstance(c.GetType(), nonPublic: true)
                ?? throw new InvalidOperationException($"Cannot create {c.GetType().Name}"));
            copy.gameObject = dst;
            // Set by hand because GetPlan stops short of Component, where the backing field lives.
            copy.enabled = c.enabled;
            dst.components.Add(copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in src.transform.childList)
            CopyTree(child.gameObject, world, dst.transform, map, pairs);
        return dst;
    }

    static Plan GetPlan(Type t)
    {
        lock (Plans)
        {
            if (Plans.TryGetValue(t, out var p)) return p;
            var fields = new List<FieldInfo>();
            // Reflection does not return a base class's private fields for a derived type, so each
            // level is asked for its own. Stopping at Component keeps owner and lifecycle flags
            // out of the copy.
            for (var cur = t; cur != null && cur != typeof(Component) && cur != typeof(object); cur = cur.BaseType)
            {
                foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                    // A copied delegate would still call the template's targets; the clone keeps
                    // whatever its constructor put there.
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    fields.Add(f);
                }
            }
            p = new Plan { fields = fields.ToArray() };
            Plans[t] = p;
            return p;
        }
    }

    static void CopyFields(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (var f in GetPlan(from.GetType()).fields)
        {
            var value = f.GetValue(from);
            f.SetValue(to, CopyValue(value, f.FieldType, map));
        }
    }

    static bool IsSceneRef(object o) => o is GameObject || o is Component;

    /// <summary>
    /// A reference to the template's own child becomes the clone's child; one to an object outside
    /// the tree has no entry and comes back unchanged.
    /// </summary>
    static object? Remap(object? o, Dictionary<object, object> map)
    {
        if (o == null) return null;
        if (IsSceneRef(o) && map.TryGetValue(o, out var m)) return m;
        return o;
    }

    /// <summary>Element types copied as they stand (structs are copied whole, as fields of a component are).</summary>
    static bool IsPlain(Type t) => t.IsValueType || t == typeof(string);

    /// <summary>
    /// Recurses through nested collections. Collection copies are not entered in the map, so two
    /// fields sharing one list end up with a list each.
    /// </summary>
    static object? CopyValue(object? value, Type declared, Dictionary<object, object> map)
    {
        if (value == null) return null;
        if (value is GameObject || value is Component) return Remap(value, map);
        if (value is string || value.GetType().IsValueType) return value;
        if (value is Array arr)
        {
            var elem = arr.GetType().GetElementType()!;
            // The shallow clone keeps rank, lengths and lower bounds; the loops below then replace
            // its elements in place.
            var copy = (Array)arr.Clone();
            if (elem.IsValueType) return copy; // numbers, vectors, colours: nothing to remap
            if (arr.Rank == 1)
            {
                for (int i = 0; i < copy.Length; i++) copy.SetValue(CopyValue(copy.GetValue(i), elem, map), i);
            }
            else
            {
                var index = new int[arr.Rank];
                for (int flat = 0; flat < copy.Length; flat++)
                {
                    // Turns a running number into one index per dimension, last dimension fastest.
                    // In a 2 by 3 array, flat 4 gives 4 % 3 = 1 for the last index, then 4 / 3 = 1
                    // for the first: [1, 1].
                    int rest = flat;
                    for (int d = arr.Rank - 1; d >= 0; d--)
                    {
                        int len = arr.GetLength(d);
                        index[d] = arr.GetLowerBound(d) + rest % len;
                        rest /= len;
                    }
                    copy.SetValue(CopyValue(copy.GetValue(index), elem, map), index);
                }
            }
            return copy;
        }
        var type = value.GetType();
        if (type.IsGenericType)
        {
            // Only these exact generic types are rebuilt; a class derived from List, for instance,
            // falls through to the final return.
            var def = type.GetGenericTypeDefinition();
            var args = type.GetGenericArguments();
            if (def == typeof(List<>))
            {
                if (IsPlain(args[0])) return Activator.CreateInstance(type, value);
                var src = (IList)value;
                var copy = (IList)Activator.CreateInstance(type, src.Count)!;
                foreach (var e in src) copy.Add(CopyValue(e, args[0], map));
                return copy;
            }
            if (def == typeof(Dictionary<,>))
            {
                var src = (IDictionary)value;
                var copy = (IDictionary)Activator.CreateInstance(type)!;
                // Keys are remapped as well, so a map keyed by the template's children is keyed by
                // the clone's.
                foreach (DictionaryEntry e in src) copy[CopyValue(e.Key, args[0], map)!] = CopyValue(e.Value, args[1], map);
                return copy;
            }
            if (def == typeof(HashSet<>) || def == typeof(Queue<>) || def == typeof(LinkedList<>) || def == typeof(Stack<>))
            {
                // These types have no common non-generic Add, but each can be constructed from a
                // sequence, so the elements are gathered in a typed list first.
                var listType = typeof(List<>).MakeGenericType(args[0]);
                var tmp = (IList)Activator.CreateInstance(listType)!;
                foreach (var e in (IEnumerable)value) tmp.Add(CopyValue(e, args[0], map));
                // A stack enumerates from the top; building from that order would turn it over.
                if (def == typeof(Stack<>)) ArrayList.Adapter(tmp).Reverse();
                // For a stack pushed 1, 2, 3, the list was read as 3, 2, 1 and reversed to 1, 2,
                // 3, so the constructor pushes 3 last and it is on top again.
                return Activator.CreateInstance(type, tmp);
            }
        }
        return value; // materials, meshes, textures and other assets stay shared
    }
}
