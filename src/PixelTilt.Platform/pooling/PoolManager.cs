using System.Numerics;

using PixelTilt.Platform.Scene;

namespace PixelTilt.Platform.Pooling;

/// <summary>
/// The world's object pools, reached by name ("Gems", "Coins", ...). A pool exists once the scene has
/// registered its name; any other name is refused, so a misspelt one fails at once instead of quietly
/// making a pool of its own.
/// </summary>
public sealed class PoolManager
{
    readonly World world;
    readonly Dictionary<string, Pool> pools = new();

    internal PoolManager(World world) => this.world = world;

    public Pool this[string name] => Get(name);

    /// <summary>Makes the pool <paramref name="name"/>; a name is registered once.</summary>
    public Pool Register(string name)
    {
        if (pools.ContainsKey(name)) throw new InvalidOperationException($"The pool '{name}' is already registered.");
        var pool = new Pool(world, name);
        pools[name] = pool;
        return pool;
    }

    public Pool Get(string name)
    {
        if (pools.TryGetValue(name, out var pool)) return pool;
        string known = pools.Count == 0 ? "none" : string.Join(", ", pools.Keys.Select(k => $"'{k}'"));
        throw new KeyNotFoundException($"No pool is registered as '{name}' (registered: {known}); register it with PoolManager.Register when the scene is assembled.");
    }

    public bool Has(string name) => pools.ContainsKey(name);
    public IEnumerable<Pool> all => pools.Values;
}

/// <summary>
/// One named pool. Spawning hands out an active instance of a template at a pose, under an optional
/// parent, with every component's <see cref="Component.OnSpawned"/> already run; despawning runs
/// <see cref="Component.OnDespawned"/>, stops the instance's tweens and parks it inactive under the
/// pool's own object. An instance destroyed while out is forgotten; despawning one twice is an error.
/// </summary>
public sealed class Pool
{
    sealed class Membership(Pool pool, GameObject template) : IPoolMembership
    {
        public readonly Pool pool = pool;
        public readonly GameObject template = template;
        public bool inUse;

        public void OnInstanceDestroyed(GameObject instance)
        {
            if (inUse) pool.inUse--;
            else pool.available--;
            inUse = false;
        }
    }

    readonly World world;
    public readonly string name;
    readonly Dictionary<GameObject, Stack<GameObject>> free = new(ReferenceEqualityComparer.Instance);
    GameObject? rootObject;
    int inUse, available;

    internal Pool(World world, string name)
    {
        this.world = world;
        this.name = name;
    }

    /// <summary>Instances handed out and not yet returned.</summary>
    public int countInUse => inUse;
    /// <summary>Instances parked, ready to be handed out.</summary>
    public int countAvailable => available;

    /// <summary>The pool's own object, parent of the parked instances.</summary>
    public Transform root
    {
        get
        {
            if (rootObject == null || rootObject.isDestroyed) rootObject = world.CreateObject($"Pool {name}");
            return rootObject.transform;
        }
    }

    public Transform Spawn(Transform template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Spawn(template.gameObject, position, rotation, parent).transform;

    public GameObject Spawn(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        GameObject? go = null;
        if (free.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var candidate = stack.Pop();
                if (!candidate.isDestroyed) { go = candidate; break; }
            }
        }
        Membership m;
        if (go != null)
        {
            available--;
            m = (Membership)go.poolMembership!;
            go.transform.SetParent(parent, false);
            go.transform.SetPositionAndRotation(position, rotation);
            go.SetActive(true);
        }
        else go = Create(template, position, rotation, parent, out m);
        m.inUse = true;
        inUse++;
        SendSpawned(go);
        return go;
    }

    GameObject Create(GameObject template, Vector3 position, Quaternion rotation, Transform? parent, out Membership m)
    {
        var go = world.Instantiate(template, position, rotation, parent);
        m = new Membership(this, template);
        go.poolMembership = m;
        world.physics?.Prepare(go);
        go.SetActive(true); // templates may be stored switched off; what the pool hands out is on
        return go;
    }

    /// <summary>Instances of <paramref name="template"/> parked and ready to be handed out.</summary>
    public int AvailableOf(GameObject template)
    {
        if (!free.TryGetValue(template, out var stack)) return 0;
        int n = 0;
        foreach (var go in stack) if (!go.isDestroyed) n++;
        return n;
    }

    /// <summary>
    /// Makes parked instances of <paramref name="template"/> until <paramref name="count"/> are ready, at most
    /// <paramref name="most"/> in this call, so a large top-up can be spread over frames; returns how many are still missing.
    /// Each is made as <see cref="Prewarm"/> makes them (spawned, then returned).
    /// </summary>
    public int TopUp(GameObject template, int count, int most = int.MaxValue)
    {
        int missing = count - AvailableOf(template);
        int make = Math.Min(missing, most);
        for (int i = 0; i < make; i++)
        {
            var go = Create(template, Vector3.Zero, Quaternion.Identity, null, out var m);
            m.inUse = true;
            inUse++;
            SendSpawned(go);
            Despawn(go);
        }
        return Math.Max(0, missing - Math.Max(0, make));
    }

    /// <summary>Makes <paramref name="count"/> parked instances ahead of play, so spawning later builds nothing.</summary>
    public void Prewarm(GameObject template, int count)
    {
        var spawned = new List<GameObject>(count);
        for (int i = 0; i < count; i++) spawned.Add(Spawn(template, Vector3.Zero, Quaternion.Identity, null));
        foreach (var go in spawned) Despawn(go);
    }

    public void Despawn(Transform instance) => Despawn(instance.gameObject);

    public void Despawn(GameObject go)
    {
        if (go.poolMembership is not Membership m || m.pool != this)
            throw new InvalidOperationException($"'{go.name}' was not handed out by pool '{name}'.");
        if (!m.inUse)
            throw new InvalidOperationException($"'{go.name}' is already back in pool '{name}'.");
        m.inUse = false;
        inUse--;
        SendDespawned(go);
        KillTweens(go.transform);
        go.SetActive(false);
        go.transform.SetParent(root, false);
        if (!free.TryGetValue(m.template, out var stack))
        {
            stack = new Stack<GameObject>();
            free[m.template] = stack;
        }
        stack.Push(go);
        available++;
    }

    /// <summary>Whether this object is out of this pool right now.</summary>
    public bool IsSpawned(GameObject go) => go.poolMembership is Membership m && m.pool == this && m.inUse;

    void KillTweens(Transform t)
    {
        world.tweens.KillAll(t);
        var kids = t.childList;
        for (int i = 0; i < kids.Count; i++) KillTweens(kids[i]);
    }

    void SendSpawned(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++) world.Call(comps[i], Hook.OnSpawned);
        var kids = go.transform.childList;
        for (int i = 0; i < kids.Count; i++) SendSpawned(kids[i].gameObject);
    }

    void SendDespawned(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++) world.Call(comps[i], Hook.OnDespawned);
        var kids = go.transform.childList;
        for (int i = 0; i < kids.Count; i++) SendDespawned(kids[i].gameObject);
    }
}
