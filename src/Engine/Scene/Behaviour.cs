using System.Collections;

namespace Engine;

/// <summary>
/// A component with the per-frame life cycle:
/// Awake (once, the first time its object is active in the hierarchy), OnEnable,
/// Start (once, before its first Update), Update, LateUpdate, OnDisable, OnDestroy
/// (only if it was awoken). Contacts arrive as OnCollisionEnter / OnTriggerEnter.
/// </summary>
public abstract class Behaviour : Component
{
    bool enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool running;          // OnEnable has run and OnDisable has not
    internal int registryIndex = -1;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value || componentDestroyed) return;
            enabled = value;
            if (!gameObject.activeInHierarchy) return;
            if (value) Enter(); else Leave();
        }
    }

    public bool IsActiveAndEnabled => running;
    public bool IsStarted => started;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>A solid contact began with another collider.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>A trigger contact began with another collider.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    internal void OnObjectActivated()
    {
        if (componentDestroyed) return;
        if (!awoken)
        {
            awoken = true;
            Awake();
            // Awake may have deactivated the object or disabled this component.
            if (componentDestroyed || !gameObject.activeInHierarchy) return;
        }
        if (enabled) Enter();
    }

    internal void OnObjectDeactivated()
    {
        if (running) Leave();
    }

    void Enter()
    {
        if (running) return;
        running = true;
        Scene.Behaviours.Add(this);
        OnEnable();
    }

    void Leave()
    {
        if (!running) return;
        running = false;
        Scene.Behaviours.Remove(this);
        Routines.StopAll(this);
        OnDisable();
    }

    internal override void DestroyComponent()
    {
        if (componentDestroyed) return;
        if (running) Leave();
        componentDestroyed = true;
        if (awoken) OnDestroy();
        OnRemoved();
    }

    // ---- routines owned by this behaviour (stopped when it is disabled) ----

    public Routine StartCoroutine(IEnumerator routine) => Routines.Start(routine, this);
    public void StopCoroutine(Routine routine) => Routines.Stop(routine);
    public void StopAllCoroutines() => Routines.StopAll(this);
}
