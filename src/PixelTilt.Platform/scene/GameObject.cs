namespace PixelTilt.Platform.Scene;

/// <summary>
/// A scene object: a name, an active flag, a collision layer, a transform and components.
/// Objects belong to one <see cref="World"/>; templates are objects that never run and exist to be cloned.
/// </summary>
public sealed class GameObject
{
    public string name;
    public readonly World world;
    public readonly Transform transform;
    internal readonly List<Component> components = new(4);

    bool selfActive = true;
    internal bool activeInHierarchyCache;
    int layerValue;
    internal bool isTemplateRoot;
    internal bool destroyed;
    internal bool destroyQueued;

    /// <summary>The pool that handed this object out, if any; told when the object is destroyed.</summary>
    internal IPoolMembership? poolMembership;

    public GameObject(World world, string name = "GameObject", Transform? parent = null)
    {
        this.world = world;
        this.name = name;
        transform = new Transform();
        transform.gameObject = this;
        // The transform has no steps of its own; mark it run so it never waits in the first-frame queue.
        transform.awoken = true;
        transform.started = true;
        components.Add(transform);
        if (parent != null) transform.SetParentRaw(parent);
        else world.AddRoot(this);
        activeInHierarchyCache = ComputeActiveInHierarchy();
    }

    /// <summary>Creates an object that is never stepped: a template for cloning and pools.</summary>
    public static GameObject CreateTemplate(World world, string name)
    {
        var go = new GameObject(world, name);
        go.MarkTemplate();
        return go;
    }

    /// <summary>Marks this root object as a template: it and its children never run.</summary>
    public void MarkTemplate()
    {
        if (transform.parent != null) throw new InvalidOperationException($"Template '{name}' must be a root object.");
        isTemplateRoot = true;
        world.RefreshActive(this);
    }

    public bool isTemplate
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
                if (t.gameObject.isTemplateRoot) return true;
            return false;
        }
    }

    public bool activeSelf => selfActive;
    public bool activeInHierarchy => activeInHierarchyCache;
    public bool isDestroyed => destroyed;

    /// <summary>Collision layer, 0 to 31.</summary>
    public int layer
    {
        get => layerValue;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), $"Layer {value} of '{name}' is outside 0 to 31.");
            layerValue = value;
        }
    }

    internal void SetActiveRaw(bool value) => selfActive = value;
    internal int layerRaw { set => layerValue = value; }

    public void SetActive(bool value)
    {
        if (selfActive == value || destroyed) return;
        selfActive = value;
        world.RefreshActive(this);
    }

    internal bool ComputeActiveInHierarchy()
    {
        if (!selfActive || destroyed) return false;
        var p = transform.parent;
        if (p == null) return !isTemplateRoot;
        return p.gameObject.activeInHierarchyCache;
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)(Activator.CreateInstance(type) ?? throw new InvalidOperationException(type.Name));
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("An object has exactly one transform.");
        c.gameObject = this;
        components.Add(c);
        world.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var r = new List<T>();
        foreach (var c in components) if (c is T t && !c.destroyed) r.Add(t);
        return r.ToArray();
    }

    /// <summary>First component of type T on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchyCache && !isTemplate) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var r = new List<T>();
        CollectInChildren(r, includeInactive);
        return r.ToArray();
    }

    /// <summary>Adds the components of type T on this object and below it to <paramref name="results"/>, depth first, allocating nothing once the list has room.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => CollectInChildren(results, includeInactive);

    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchyCache && !isTemplate) return;
        foreach (var c in components) if (c is T t && !c.destroyed) into.Add(t);
        foreach (var child in transform.children) child.gameObject.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Child object by name, searching this object's whole hierarchy; null when absent.</summary>
    public GameObject? Find(string childName)
    {
        foreach (var child in transform.children)
        {
            if (child.gameObject.name == childName) return child.gameObject;
            var deeper = child.gameObject.Find(childName);
            if (deeper != null) return deeper;
        }
        return null;
    }

    public override string ToString() => name;
}
