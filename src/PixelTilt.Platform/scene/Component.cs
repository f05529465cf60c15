using System.Collections;
using System.Numerics;
using PixelTilt.Platform.Physics;
using PixelTilt.Platform.Time;
using PixelTilt.Platform.Input;

namespace PixelTilt.Platform.Scene;

/// <summary>
/// Base of everything attached to a <see cref="GameObject"/>. The engine calls the lifecycle steps:
/// <see cref="Awake"/> when the component enters the running scene (at once for clones and runtime
/// additions, at the end of a scene load for loaded objects), <see cref="Start"/> once before its first
/// <see cref="Update"/>, then <see cref="Update"/> every frame while it is enabled and its object active.
/// </summary>
public abstract class Component
{
    [NonSerialized] internal GameObject? owner;
    [NonSerialized] internal bool awoken;
    [NonSerialized] internal bool started;
    [NonSerialized] internal bool startQueued;
    [NonSerialized] internal bool destroyed;
    [NonSerialized] internal bool enabledNotified;
    [NonSerialized] internal int registrations;
    bool enabledSelf = true;

    public GameObject gameObject
    {
        get => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
        internal set => owner = value;
    }

    public Transform transform => gameObject.transform;
    public World world => gameObject.world;
    public string name => gameObject.name;
    public bool isDestroyed => destroyed;

    /// <summary>Game time of the world this component lives in.</summary>
    public GameTime time => gameObject.world.time;
    /// <summary>The pointer and keys of this frame.</summary>
    public InputState input => gameObject.world.input;
    /// <summary>Screen size in pixels.</summary>
    public ScreenInfo screen => gameObject.world.screen;

    /// <summary>A disabled component gets no per-frame step; colliders and renderers switch off.</summary>
    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            if (owner != null) owner.world.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled and on an object active in the scene.</summary>
    public bool isActiveAndEnabled => enabledSelf && owner != null && owner.activeInHierarchy && !destroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>The pool has just handed this object out (after its pose and parent are set).</summary>
    protected internal virtual void OnSpawned() { }
    /// <summary>The pool has just taken this object back.</summary>
    protected internal virtual void OnDespawned() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren(results, includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>Clones a template at its own pose, with no parent.</summary>
    public GameObject Instantiate(GameObject template) => world.Instantiate(template);
    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => world.Instantiate(template, position, rotation, parent);
    public Transform Instantiate(Transform template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => world.Instantiate(template.gameObject, position, rotation, parent).transform;

    /// <summary>Destroys an object (and its children) at the end of this frame.</summary>
    public void Destroy(GameObject go) => world.Destroy(go);
    public void DestroyImmediate(GameObject go) => world.DestroyImmediate(go);

    /// <summary>Starts a timed routine owned by this component; its first step runs at once.</summary>
    public Routine StartCoroutine(IEnumerator routine) => world.routines.Start(this, routine);
    /// <summary>Starts a routine in <paramref name="reuse"/>, a routine of this component's that is over (or null for a new one).</summary>
    public Routine StartCoroutine(IEnumerator routine, Routine? reuse) => world.routines.Start(this, routine, reuse);
    public void StopCoroutine(Routine routine) => routine.Stop();
    public void StopAllCoroutines() => world.routines.StopAll(this);

    /// <summary>
    /// Calls this component's parameterless method <paramref name="methodName"/> after <paramref name="delay"/> seconds
    /// of game time, in the frame's delayed-call slot. A name the component lacks throws here, not later. The call is
    /// dropped if the object is destroyed or switched off when it falls due.
    /// </summary>
    public void Invoke(string methodName, float delay) => world.delayedCalls.Schedule(this, methodName, delay);
    public void CancelInvoke(string methodName) => world.delayedCalls.Cancel(this, methodName);
    /// <summary>Cancels every delayed call of this component.</summary>
    public void CancelInvoke() => world.delayedCalls.CancelAll(this);
    public bool IsInvoking(string methodName) => world.delayedCalls.IsPending(this, methodName);

    public override string ToString() => owner == null ? GetType().Name : $"{owner.name} ({GetType().Name})";
}
