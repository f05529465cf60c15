using System.Numerics;
using PixelTilt.Platform.Pooling;
using PixelTilt.Platform.Tweening;
using PixelTilt.Platform.Time;
using PixelTilt.Platform.Input;

namespace PixelTilt.Platform.Scene;

/// <summary>
/// The running scene: every object, the frame loop, game time, input, routines, delayed calls,
/// tweens and pools. Everything runs on the thread that calls <see cref="Step"/>.
/// </summary>
public sealed partial class World
{
    public readonly GameTime time = new();
    public readonly InputState input = new();
    public readonly ScreenInfo screen = new();
    public readonly RoutineRunner routines;
    public readonly DelayedCalls delayedCalls;
    public readonly TweenManager tweens;
    public readonly PoolManager pools;

    /// <summary>Where the frame's input comes from: the window, a script or the autoplay player.</summary>
    public IInputSource inputSource = NullInputSource.Instance;
    /// <summary>Physics, stepped in the frame's physics slot; set by the physics layer when it first starts.</summary>
    public IFrameSystem? physics;
    public readonly List<IDestroyListener> destroyListeners = new();

    /// <summary>Rethrow exceptions from component steps instead of reporting them (tests).</summary>
    public bool strict;
    /// <summary>Where reports go; standard error by default.</summary>
    public Action<string> log = msg => Console.Error.WriteLine(msg);
    /// <summary>Set by <see cref="Quit"/>; the host ends the run after the frame in which it was set.</summary>
    public bool quitRequested { get; private set; }
    /// <summary>Stopwatch ticks the last <see cref="Step"/> spent in physics, for the frame figures.</summary>
    public long lastPhysicsTicks { get; private set; }

    /// <summary>Asks the host to end the run cleanly once this frame is done (the pause screen's quit).</summary>
    public void Quit() => quitRequested = true;

    internal readonly List<GameObject> rootObjects = new();
    readonly List<Component> updateList = new(1024);
    List<Component> startQueue = new(256);
    List<Component> startBatch = new(256);
    readonly List<Component> awakeQueue = new(256);
    readonly List<GameObject> destroyQueue = new(64);
    readonly HashSet<(object, string)> reported = new();
    readonly Predicate<Component> isDestroyedComponent = c => c.destroyed;
    int loadDepth;
    bool updateListDirty;

    public World()
    {
        routines = new RoutineRunner(this);
        delayedCalls = new DelayedCalls(this);
        tweens = new TweenManager(this);
        pools = new PoolManager(this);
    }

    public IReadOnlyList<GameObject> roots => rootObjects;
    public int updateCount => updateList.Count;

    public GameObject CreateObject(string name, Transform? parent = null) => new(this, name, parent);

    /// <summary>
    /// Runs one frame of <paramref name="deltaTime"/> seconds (before time scale), in this order:
    /// <list type="number">
    /// <item>input sampled from <see cref="inputSource"/>;</item>
    /// <item>first-frame steps (<c>Start</c>) of every component that entered the scene since the last frame, as one batch;</item>
    /// <item>per-frame steps (<c>Update</c>) of enabled components on active objects, in the order they entered;</item>
    /// <item>timed routines that are due;</item>
    /// <item>physics: fixed steps, pose sync and contact callbacks (<see cref="physics"/>);</item>
    /// <item>tweens, then their completion callbacks;</item>
    /// <item>delayed calls that are due;</item>
    /// <item>destroys requested during the frame.</item>
    /// </list>
    /// Drawing, where there is a window, follows the frame in the host.
    /// </summary>
    public void Step(float deltaTime)
    {
        time.BeginFrame(deltaTime);
        input.BeginFrame();
        inputSource.Sample(input, time);

        RunStarts();
        RunUpdates();
        routines.Advance();
        if (physics != null) AdvancePhysics();
        else lastPhysicsTicks = 0;
        tweens.Advance(time.deltaTime);
        delayedCalls.Advance();
        FlushDestroys();
    }

    /// <summary>
    /// Runs now the first-frame steps (<c>Start</c>) that the next <see cref="Step"/> would run first: the window's
    /// loading builds the first screen this way while the window opens, instead of in the first frame.
    /// </summary>
    public void StartAhead() => RunStarts();

    void AdvancePhysics()
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            if (strict) { physics!.Advance(time.deltaTime); return; }
            try { physics!.Advance(time.deltaTime); }
            catch (Exception e) { Report(null, "physics", e); }
        }
        finally
        {
            lastPhysicsTicks = System.Diagnostics.Stopwatch.GetTimestamp() - start;
        }
    }

    /// <summary>Scene loading: components added inside get their creation step when the outermost load ends.</summary>
    public IDisposable BeginLoad()
    {
        loadDepth++;
        return new LoadScope(this);
    }

    sealed class LoadScope(World world) : IDisposable
    {
        bool done;
        public void Dispose()
        {
            if (done) return;
            done = true;
            world.EndLoad();
        }
    }

    void EndLoad()
    {
        if (--loadDepth > 0) return;
        for (int i = 0; i < awakeQueue.Count; i++)
        {
            var c = awakeQueue[i];
            if (!c.destroyed && c.owner!.activeInHierarchy) Activate(c);
        }
        awakeQueue.Clear();
    }

    void RunStarts()
    {
        if (startQueue.Count == 0) return;
        // The lists trade places rather than copy: a copy into the batch grew it in the frame that ran a burst of starts.
        (startQueue, startBatch) = (startBatch, startQueue);
        for (int i = 0; i < startBatch.Count; i++)
        {
            var c = startBatch[i];
            c.startQueued = false;
            if (c.destroyed || c.started) continue;
            if (!c.isActiveAndEnabled) continue; // queued again when it next becomes active
            c.started = true;
            Call(c, Hook.Start);
        }
        startBatch.Clear();
    }

    void RunUpdates()
    {
        var list = updateList;
        int n = list.Count; // components that enter during this pass wait for the next frame
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (!c.started || c.destroyed || !c.enabled || !c.owner!.activeInHierarchyCache) continue;
            if (strict) c.Update();
            else
            {
                try { c.Update(); }
                catch (Exception e) { Report(c, "Update", e); }
            }
        }
    }

    /// <summary>Calls one lifecycle step of a component without allocating, reporting (or in strict mode rethrowing) what it throws.</summary>
    internal void Call(Component c, Hook hook)
    {
        if (strict) { Dispatch(c, hook); return; }
        try { Dispatch(c, hook); }
        catch (Exception e) { Report(c, hook.ToString(), e); }
    }

    static void Dispatch(Component c, Hook hook)
    {
        switch (hook)
        {
            case Hook.Awake: c.Awake(); break;
            case Hook.Start: c.Start(); break;
            case Hook.OnEnable: c.OnEnable(); break;
            case Hook.OnDisable: c.OnDisable(); break;
            case Hook.OnDestroy: c.OnDestroy(); break;
            case Hook.OnSpawned: c.OnSpawned(); break;
            case Hook.OnDespawned: c.OnDespawned(); break;
        }
    }

    /// <summary>Runs a step of a component, reporting (or in strict mode rethrowing) what it throws.</summary>
    internal void Guard(Component? c, string step, Action action)
    {
        if (strict) { action(); return; }
        try { action(); }
        catch (Exception e) { Report(c, step, e); }
    }

    internal void Report(Component? c, string step, Exception e)
    {
        // Once per component and step (or per engine part), so a step that fails every frame does not flood the log.
        if (!reported.Add((c ?? (object)step, step))) return;
        string who = c == null ? step : $"'{c.owner?.name}' ({c.GetType().Name}).{step}";
        log($"error in {who}: {e.GetType().Name}: {e.Message}{Environment.NewLine}{e.StackTrace}");
    }

    // ----- components entering and leaving the running scene -----

    internal void OnComponentAdded(Component c)
    {
        if (!c.owner!.activeInHierarchy) return;
        if (loadDepth > 0) awakeQueue.Add(c);
        else Activate(c);
    }

    /// <summary>Creation step if not yet run, then the enable notice, then a place in the first-frame queue.</summary>
    void Activate(Component c)
    {
        if (c.destroyed) return;
        if (!c.awoken)
        {
            c.awoken = true;
            if (UpdateCheck.Overrides(c.GetType())) { updateList.Add(c); c.registrations++; }
            Call(c, Hook.Awake);
            if (c.destroyed || !c.owner!.activeInHierarchy) return;
        }
        if (c.enabled && !c.enabledNotified)
        {
            c.enabledNotified = true;
            Call(c, Hook.OnEnable);
        }
        if (!c.started && !c.startQueued && c.enabled)
        {
            c.startQueued = true;
            startQueue.Add(c);
        }
    }

    void Deactivate(Component c)
    {
        if (c.enabledNotified)
        {
            c.enabledNotified = false;
            Call(c, Hook.OnDisable);
        }
        routines.StopAll(c);
    }

    internal void RefreshEnabled(Component c)
    {
        if (!c.owner!.activeInHierarchy || c.destroyed) return;
        if (loadDepth > 0 && !c.awoken) return;
        if (c.enabled) Activate(c);
        else if (c.enabledNotified) { c.enabledNotified = false; Call(c, Hook.OnDisable); }
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="go"/> and sends the notices that changed.</summary>
    internal void RefreshActive(GameObject go)
    {
        bool now = go.ComputeActiveInHierarchy();
        if (now == go.activeInHierarchyCache)
        {
            return;
        }
        go.activeInHierarchyCache = now;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (now)
            {
                if (loadDepth > 0 && !c.awoken) awakeQueue.Add(c);
                else Activate(c);
            }
            else Deactivate(c);
        }
        var kids = go.transform.childList;
        for (int i = 0; i < kids.Count; i++) RefreshActive(kids[i].gameObject);
    }

    internal void AddRoot(GameObject go) => rootObjects.Add(go);
    internal void RemoveRoot(GameObject go) => RemoveFromEnd(rootObjects, go);

    /// <summary>Removes an item searching from the end: objects leaving the list are mostly the recent ones (pools), so this is usually O(1).</summary>
    internal static void RemoveFromEnd<T>(List<T> list, T item) where T : class
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(list[i], item)) { list.RemoveAt(i); return; }
        }
    }

    // ----- destroying -----

    /// <summary>Destroys the object and everything under it at the end of this frame.</summary>
    public void Destroy(GameObject go)
    {
        if (go.destroyed || go.destroyQueued) return;
        go.destroyQueued = true;
        destroyQueue.Add(go);
    }

    public void DestroyImmediate(GameObject go)
    {
        if (go.destroyed) return;
        if (go.transform.parent != null) RemoveFromEnd(go.transform.parent.childList, go.transform);
        else RemoveRoot(go);
        DestroyTree(go);
        updateListDirty = true;
    }

    void DestroyTree(GameObject go)
    {
        var kids = go.transform.childList;
        for (int i = kids.Count - 1; i >= 0; i--) DestroyTree(kids[i].gameObject);
        kids.Clear();
        bool wasActive = go.activeInHierarchyCache;
        go.activeInHierarchyCache = false;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++) // a destroy step may add components; those go too
        {
            var c = comps[i];
            if (wasActive) Deactivate(c);
            if (c.awoken) Call(c, Hook.OnDestroy);
            c.destroyed = true;
            routines.StopAll(c);
            delayedCalls.CancelAll(c);
        }
        tweens.KillAll(go.transform);
        go.destroyed = true;
        go.poolMembership?.OnInstanceDestroyed(go);
        go.poolMembership = null;
        for (int i = 0; i < destroyListeners.Count; i++) destroyListeners[i].OnObjectDestroyed(go);
    }

    void FlushDestroys()
    {
        // A destroy callback may ask for more destroys; those run in this same pass.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var go = destroyQueue[i];
            go.destroyQueued = false;
            DestroyImmediate(go);
        }
        destroyQueue.Clear();
        if (updateListDirty)
        {
            updateList.RemoveAll(isDestroyedComponent);
            updateListDirty = false;
        }
    }

    // ----- cloning -----

    /// <summary>Clones a template at its own position and rotation, with no parent.</summary>
    public GameObject Instantiate(GameObject template)
        => Instantiate(template, template.transform.position, template.transform.rotation, null);

    /// <summary>Clones a template at a world pose, optionally under a parent; the clone's creation steps run at once.</summary>
    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (template.destroyed) throw new InvalidOperationException($"Cannot clone destroyed object '{template.name}'.");
        loadDepth++;
        GameObject clone;
        try
        {
            clone = Cloner.Clone(template, this);
            clone.transform.SetParentRaw(parent);
            clone.transform.SetPositionAndRotation(position, rotation);
        }
        finally
        {
            loadDepth--;
        }
        RefreshActiveForClone(clone);
        return clone;
    }

    void RefreshActiveForClone(GameObject clone)
    {
        // The clone was built inactive (inside a load); now activate the whole tree in hierarchy order.
        clone.activeInHierarchyCache = false;
        MarkInactive(clone);
        RefreshActive(clone);
    }

    static void MarkInactive(GameObject go)
    {
        go.activeInHierarchyCache = false;
        foreach (var k in go.transform.childList) MarkInactive(k.gameObject);
    }

    /// <summary>Runs pending first-frame steps now; for tests and tools that build a scene and act before a frame.</summary>
    public void RunPendingStarts() => RunStarts();
}
