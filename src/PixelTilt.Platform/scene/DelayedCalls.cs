/*
 * Schedule turns a method name into a bound delegate and stores it in pending with its due time.
 * Advance moves the calls that have come due into a second list, sorts them and runs them from
 * there, so a running call may schedule or cancel freely without disturbing the loop. Anything
 * scheduled by such a call waits for the next Advance, even with no delay. Cancelling looks only
 * at pending, so it does not reach calls already moved out.
 */
using System.Reflection;

namespace PixelTilt.Platform.Scene;

/// <summary>Calls of a component's own parameterless method by name after a delay of game time.</summary>
public sealed class DelayedCalls
{
    struct Pending
    {
        public Component owner;
        public string method;
        public Action call;
        public double due;
        /// <summary>
        /// Rising number that settles the order of calls with equal due times.
        /// </summary>
        public long order;
    }

    readonly World world;
    readonly List<Pending> pending = new(32);
    readonly List<Pending> due = new(32);
    static readonly Dictionary<(Type, string), MethodInfo> Methods = new();
    long scheduled;

    internal DelayedCalls(World world) => this.world = world;

    public int count => pending.Count;

    internal void Schedule(Component owner, string methodName, float delay)
    {
        // Looked up before anything is stored, so an unknown name throws here and leaves pending
        // untouched.
        var m = Find(owner.GetType(), methodName);
        var call = (Action)Delegate.CreateDelegate(typeof(Action), owner, m);
        pending.Add(new Pending { owner = owner, method = methodName, call = call, due = world.time.timeAsDouble + delay, order = scheduled++ });
    }

    static MethodInfo Find(Type t, string name)
    {
        lock (Methods)
        {
            if (Methods.TryGetValue((t, name), out var m)) return m;
            // Starts at the most derived type, so its method wins, and climbs so that private
            // methods of base classes are found too. A match that returns a value is passed over.
            for (var cur = t; cur != null; cur = cur.BaseType)
            {
                m = cur.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (m != null && m.ReturnType == typeof(void)) break;
                m = null;
            }
            if (m == null) throw new MissingMethodException($"{t.Name} has no parameterless method '{name}' to call later.");
            Methods[(t, name)] = m;
            return m;
        }
    }

    internal void Cancel(Component owner, string methodName)
    {
        // A loop, not RemoveAll: its predicate would capture both arguments in a new closure on every call.
        for (int i = pending.Count - 1; i >= 0; i--)
            if (pending[i].owner == owner && pending[i].method == methodName) pending.RemoveAt(i);
    }

    internal void CancelAll(Component owner)
    {
        // Runs backwards so that RemoveAt shifts only entries already checked.
        for (int i = pending.Count - 1; i >= 0; i--)
            if (pending[i].owner == owner) pending.RemoveAt(i);
    }

    internal bool IsPending(Component owner, string methodName)
    {
        foreach (var p in pending) if (p.owner == owner && p.method == methodName) return true;
        return false;
    }

    internal void Advance()
    {
        if (pending.Count == 0) return;
        var time = world.time;
        for (int i = 0; i < pending.Count; i++)
            if (time.Reached(pending[i].due)) due.Add(pending[i]);
        if (due.Count == 0) return;
        for (int i = pending.Count - 1; i >= 0; i--)
            if (time.Reached(pending[i].due)) pending.RemoveAt(i);
        // In the order they fell due, and in the order they were asked for when due together.
        for (int i = 1; i < due.Count; i++)
        {
            // Insertion sort in place. Calls #5 due at 2.0, #6 at 1.5 and #7 at 1.5 come out as
            // #6, #7, #5.
            var p = due[i];
            int j = i - 1;
            while (j >= 0 && (due[j].due > p.due || (due[j].due == p.due && due[j].order > p.order))) { due[j + 1] = due[j]; j--; }
            due[j + 1] = p;
        }
        for (int i = 0; i < due.Count; i++)
        {
            // Checked just before each call, because an earlier one in this batch may have
            // switched the owner's object off. Disabling only the component does not drop its
            // call.
            var p = due[i];
            // A call whose object left play (destroyed, or switched off) is dropped, like its routines.
            if (p.owner.destroyed || !p.owner.owner!.activeInHierarchy) continue;
            world.Guard(p.owner, p.method, p.call);
        }
        due.Clear();
    }
}
