namespace Engine;

/// <summary>Something attached to a <see cref="GameObject"/>. Plain components (renderers,
/// colliders, transforms) have no per-frame life cycle; <see cref="Behaviour"/> adds it.</summary>
public abstract class Component
{
    internal GameObject gameObject;
    internal bool componentDestroyed;

    public GameObject GameObject => gameObject;
    public Transform Transform => gameObject.Transform;
    public string Name { get => gameObject.Name; set => gameObject.Name = value; }
    public bool IsDestroyed => componentDestroyed;

    public T GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren(results, includeInactive);
    public T GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>Called once when the component joins its object (template or scene), before Awake.</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>Called on the clone right after its object hierarchy was copied from a template;
    /// <paramref name="source"/> is the component it was copied from. Override to deep-copy state
    /// that must not be shared (meshes are shared, per-renderer colours are not, …).</summary>
    protected internal virtual void OnCloned(Component source) { }

    /// <summary>Called when the component is removed or its object destroyed.</summary>
    protected internal virtual void OnRemoved() { }

    internal virtual void DestroyComponent()
    {
        if (componentDestroyed) return;
        componentDestroyed = true;
        OnRemoved();
    }

    /// <summary>Removes a single component from its object now (a transform cannot be removed).</summary>
    public static void Destroy(Component c)
    {
        if (c == null || c.componentDestroyed || c is Transform) return;
        if (c is Behaviour b && b.IsActiveAndEnabled) b.OnObjectDeactivated();
        c.DestroyComponent();
        c.gameObject.components.Remove(c);
    }
}
