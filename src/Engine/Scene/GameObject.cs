namespace Engine;

/// <summary>
/// A named object of the scene: an active flag, a layer, a transform and a list of components.
/// Objects live either in the scene (under a root or another object) or inside a template,
/// where they never run their life cycle.
/// </summary>
public sealed class GameObject
{
    internal readonly List<Component> components = new(4);
    bool activeSelf = true;
    internal bool activeInHierarchy;
    internal bool destroyed;
    internal bool destroyQueued;
    /// <summary>True for objects that belong to a template rather than the running scene.</summary>
    internal bool isTemplate;

    public string Name { get; set; }

    /// <summary>Layer name, used by camera culling masks and physics layers.</summary>
    public string Layer { get; set; } = Layers.Default;

    public Transform Transform { get; }

    /// <summary>Creates an active object at the scene root.</summary>
    public GameObject(string name = "GameObject") : this(name, null) { }

    /// <summary>Creates an active object under <paramref name="parent"/> (null: the scene root,
    /// or a new template root while a template builder runs).</summary>
    public GameObject(string name, Transform parent)
    {
        Name = name;
        Transform = new Transform();
        Transform.gameObject = this;
        components.Add(Transform);
        isTemplate = parent != null ? parent.gameObject.isTemplate : Templates.Building;
        if (parent != null)
            Transform.AttachTo(parent, false);
        else
            Scene.AddRoot(this);
        activeInHierarchy = ComputeActiveInHierarchy();
    }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public bool IsDestroyed => destroyed;

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (destroyed || activeSelf == value) return;
        activeSelf = value;
        RefreshActiveInHierarchy();
    }

    internal bool ComputeActiveInHierarchy()
    {
        if (!activeSelf || isTemplate || destroyed) return false;
        var p = Transform.Parent;
        return p == null || p.gameObject.activeInHierarchy;
    }

    /// <summary>Recomputes the hierarchy flag of this object and its subtree and runs the
    /// enable/disable steps of their components where it changed.</summary>
    internal void RefreshActiveInHierarchy()
    {
        bool now = ComputeActiveInHierarchy();
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        if (now)
        {
            // Awake then OnEnable on each component, parent before children (as the engine does).
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Behaviour b) b.OnObjectActivated();
        }
        else
        {
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Behaviour b) b.OnObjectDeactivated();
        }
        var children = Transform.children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.RefreshActiveInHierarchy();
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type} cannot be added as a component");
        return AttachComponent((Component)Activator.CreateInstance(type));
    }

    internal Component AttachComponent(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"Object '{Name}' is destroyed");
        c.gameObject = this;
        components.Add(c);
        c.OnAttached();
        if (c is Behaviour b && activeInHierarchy) b.OnObjectActivated();
        return c;
    }

    public T GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T result) where T : class => (result = GetComponent<T>()) != null;

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>First component of type T on this object or below it, depth first.</summary>
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !isTemplate) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].gameObject;
            if (!includeInactive && !go.activeSelf) continue;
            var found = go.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        GetComponents(results);
        var children = Transform.children;
        for (int i = 0; i < children.Count; i++)
            children[i].gameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>First component of type T on this object or any of its parents.</summary>
    public T GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("Panel/Title").</summary>
    public GameObject Find(string path) => Transform.Find(path)?.gameObject;

    // ---- cloning and destruction ----

    /// <summary>Clones <paramref name="original"/> with its whole subtree under <paramref name="parent"/>
    /// (null: the scene root). References between objects and components inside the cloned
    /// hierarchy are remapped to the clones; references outside it are shared.</summary>
    public static GameObject Instantiate(GameObject original, Transform parent = null, bool worldPositionStays = false)
        => Cloner.Clone(original, parent, worldPositionStays);

    public static T Instantiate<T>(T original, Transform parent = null) where T : Component
    {
        var go = Cloner.Clone(original.gameObject, parent, false);
        return (T)Cloner.FindCounterpart(original, go);
    }

    /// <summary>Destroys the object and its subtree at the end of the frame.</summary>
    public static void Destroy(GameObject go)
    {
        if (go == null || go.destroyed || go.destroyQueued) return;
        go.destroyQueued = true;
        Scene.QueueDestroy(go);
    }

    /// <summary>Destroys the object and its subtree now: components are disabled, then
    /// receive OnDestroy, children first.</summary>
    public static void DestroyImmediate(GameObject go)
    {
        if (go == null || go.destroyed) return;
        go.Transform.DetachFromParent();
        go.DestroyTree();
    }

    void DestroyTree()
    {
        bool wasActive = activeInHierarchy;
        var children = Transform.children;
        for (int i = children.Count - 1; i >= 0; i--) children[i].gameObject.DestroyTree();
        if (wasActive)
        {
            activeInHierarchy = false;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Behaviour b) b.OnObjectDeactivated();
        }
        for (int i = components.Count - 1; i >= 0; i--) components[i].DestroyComponent();
        destroyed = true;
        activeInHierarchy = false;
    }

    public override string ToString() => $"GameObject({Name})";
}
