using System.Numerics;
using Engine;
using Engine.UI;

namespace Zarvo.Entities;

/// <summary>
/// Base of every scene node of the game: creation and destruction, pooling, pausing, event
/// subscription and wrappers for rendering and physics over the engine's components.
/// </summary>
/// <remarks>
/// Life cycle. The first frame a node is active the engine starts it: a node not yet created
/// whose <see cref="disableOnStart"/> is on destroys itself silently (<c>Destroy(false)</c>,
/// it becomes inactive); any other is created. <see cref="Create(bool)"/> activates it and,
/// with the creation hooks, resets its body's velocities and runs <see cref="OnCreate"/>;
/// <see cref="Destroy(bool)"/> deactivates it, hands it back to its pool when pooled and runs
/// <see cref="OnDestroy"/>. Disabling the object stops its tweens; enabling it clears the
/// paused flag. Creating and destroying a node allocates nothing.
///
/// Events. A node names the events it listens to once, in <see cref="Listen"/>;
/// <see cref="Subscribe"/> (called when the node is made, handed out by its pool or enabled)
/// puts them all on the bus and <see cref="Unsubscribe"/> (when it is returned or disabled)
/// takes them all off. Both may be called any number of times: a subscribed node is not
/// subscribed twice, and an unsubscribed one is not unsubscribed again. A node that sits in
/// its pool (returned, not handed out) refuses to subscribe: it would answer events while
/// nobody owns it. Overrides of <see cref="Subscribe"/> and <see cref="Unsubscribe"/> (for
/// work beside the handlers) call the base first.
/// </remarks>
public abstract class Node : Tweener, ISubscribable
{
    /// <summary>Authored: the node starts inactive.</summary>
    public bool disableOnStart;
    /// <summary>The node is active and in use.</summary>
    public bool isCreated;
    public bool isPaused;
    /// <summary>The pool that owns this node, when it came from one.</summary>
    public Pool pool;
    public bool pooled;
    public int poolIndex;

    // ---- engine life cycle ----

    protected override void Start()
    {
        if (!isCreated && disableOnStart) Destroy(false);
        else Create(true);
    }

    protected override void OnEnable() => isPaused = false;

    protected override void OnDisable() => StopTweens(true, false);

    public virtual void Activate() => GameObject.SetActive(true);
    public virtual void Deactivate() => GameObject.SetActive(false);

    /// <summary>Creates the node unless it is created already: it becomes active, and with
    /// <paramref name="action"/> its velocities are reset and <see cref="OnCreate"/> runs.</summary>
    public void Create(bool action)
    {
        if (isCreated) return;
        isCreated = true;
        Activate();
        if (action)
        {
            ResetVelocity();
            OnCreate();
        }
    }

    /// <summary><c>Destroy(true)</c>.</summary>
    public void Destroy() => Destroy(true);

    /// <summary>Runs when the node is created, or always when <paramref name="action"/> is off:
    /// destroys the audio nodes below it, deactivates it, hands it back to its pool when pooled
    /// and, with <paramref name="action"/>, runs <see cref="OnDestroy"/>.</summary>
    public void Destroy(bool action)
    {
        if (!isCreated && action) return;
        isCreated = false;
        DestroyAudioNodes(Transform);
        Deactivate();
        if (pooled) pool?.Destroy(poolIndex);
        if (action) OnDestroy();
    }

    static void DestroyAudioNodes(Transform t)
    {
        var children = t.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            if (i >= children.Count) continue;   // a destroyed sound left its parent
            var child = children[i];
            if (!child.GameObject.ActiveSelf) continue;
            var comps = child.GameObject.Components;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is IAudioNode && comps[k] is Node n) { n.Destroy(); break; }
            if (child.Parent == t) DestroyAudioNodes(child);
        }
    }

    /// <summary>Creation hook; empty in the base.</summary>
    public virtual void OnCreate() { }

    /// <summary>Destruction hook; empty in the base. (Nodes are never freed by the engine,
    /// so the engine's own destruction notice is not used by the family.)</summary>
    public new virtual void OnDestroy() { }

    SubscriptionList subscriptions;

    /// <summary>Puts the handlers named in <see cref="Listen"/> on the bus (naming them the
    /// first time); nothing when they are on it already. Fails for a node in its pool.</summary>
    public virtual void Subscribe()
    {
        if (pooled && !isCreated)
            throw new InvalidOperationException($"'{GameObject.Name}' is in its pool: only a node handed out by its pool subscribes");
        AttachSubscriptions();
    }

    /// <summary>Takes every handler named in <see cref="Listen"/> off the bus; nothing when
    /// they are not on it.</summary>
    public virtual void Unsubscribe() => subscriptions.Release();

    /// <summary>The events this node listens to, each with its handler: runs once, at the
    /// node's first subscription; the list serves every later one. An override calls the base
    /// first.</summary>
    protected virtual void Listen(Subscriptions on) { }

    /// <summary>The handlers named in <see cref="Listen"/> are on the bus.</summary>
    public bool IsSubscribed => subscriptions.attached;

    /// <summary>Subscribes without the pool check: the pool's warm-up of its free instances.</summary>
    internal void AttachSubscriptions()
    {
        if (!subscriptions.listed)
        {
            subscriptions.listed = true;
            Listen(new Subscriptions(ref subscriptions));
        }
        subscriptions.Attach();
    }

    /// <summary>A copy starts with no subscriptions of its own: the original's handlers are
    /// bound to the original.</summary>
    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        subscriptions = default;
    }

    // ---- pausing ----

    /// <summary>Pauses this node's sequences and every node below it.</summary>
    public virtual void Pause()
    {
        if (isPaused) return;
        isPaused = true;
        PauseTweens();
        ForNodesBelow(Transform, pause: true);
    }

    public virtual void Resume()
    {
        if (!isPaused) return;
        isPaused = false;
        ResumeTweens();
        ForNodesBelow(Transform, pause: false);
    }

    /// <summary>Pauses or resumes the nearest nodes below <paramref name="t"/>; each of them
    /// takes care of its own subtree.</summary>
    static void ForNodesBelow(Transform t, bool pause)
    {
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].GameObject;
            if (!go.ActiveSelf) continue;
            bool found = false;
            var comps = go.Components;
            for (int k = 0; k < comps.Count; k++)
            {
                if (comps[k] is not Node n) continue;
                if (pause) n.Pause(); else n.Resume();
                found = true;
            }
            if (!found) ForNodesBelow(children[i], pause);
        }
    }

    // ---- pooling ----

    /// <summary>Instances the pool of this class makes in advance.</summary>
    public virtual int GetPoolStartElementsCount() => 0;
    public virtual void SetPoolIndex(int index) => poolIndex = index;
    public virtual void SetPooled(bool state) => pooled = state;
    /// <summary>Stores the owning pool and marks the node pooled.</summary>
    public virtual void SetPool(Pool owner) { pool = owner; pooled = true; }
    public virtual int GetPoolIndex() => poolIndex;
    public virtual Pool GetPool() => pool;

    // ---- hierarchy ----

    public virtual Transform GetParent() => Transform.Parent;

    /// <summary>Re-parents the node; <paramref name="position"/> keeps the world position.</summary>
    public virtual void SetParent(Transform parent, bool position) => Transform.SetParent(parent, position);
    public virtual void SetParent(Node parent, bool position) => Transform.SetParent(parent?.Transform, position);

    public virtual string GetName() => GameObject.Name;
    public virtual void SetName(string name) => GameObject.Name = name;
    public virtual void SetLayer(string layer) => GameObject.Layer = layer;

    /// <summary>Editor object list only; there is no editor here.</summary>
    public virtual void ShowInHierarchy() { }
    /// <summary>Editor object list only; there is no editor here.</summary>
    public virtual void HideInHierarchy() { }

    // ---- visuals ----

    public virtual void SetMaterial(Material material)
    {
        if (GameObject.GetComponent<MeshRenderer>() is { } r) r.Material = material;
    }

    public virtual void SetSprite(Sprite sprite)
    {
        if (GameObject.GetComponent<Image>() is { } image) image.Sprite = sprite;
    }

    /// <summary>The sprite at a resource path.</summary>
    public virtual void SetSprite(string path) => SetSprite(Sprite.Load(path));

    /// <summary>The texture of this renderer only: the renderer gets its own copy of its material.</summary>
    public virtual void SetTexture(Texture texture)
    {
        if (GameObject.GetComponent<MeshRenderer>() is not { } r) return;
        var m = r.Material?.Copy() ?? new Material();
        m.Texture = texture;
        r.Material = m;
    }

    /// <summary>The texture at a resource path.</summary>
    public virtual void SetTexture(string path) => SetTexture(Textures.Load(path));

    /// <summary>The render target of the node's camera.</summary>
    public virtual void SetRenderTexture(RenderTexture texture)
    {
        if (GameObject.GetComponent<Engine.Camera>() is { } c) c.TargetTexture = texture;
    }

    public virtual void SetField(float value)
    {
        if (GameObject.GetComponent<Engine.Camera>() is { } c) c.FieldOfView = value;
    }

    public virtual float GetField() => GameObject.GetComponent<Engine.Camera>()?.FieldOfView ?? 0f;

    /// <summary>Width of the user-interface rectangle.</summary>
    public virtual void SetWidth(float width)
    {
        if (GameObject.GetComponent<RectTransform>() is { } rt) rt.SizeDelta = new Vector2(width, rt.SizeDelta.Y);
    }

    public virtual void SetHeight(float height)
    {
        if (GameObject.GetComponent<RectTransform>() is { } rt) rt.SizeDelta = new Vector2(rt.SizeDelta.X, height);
    }

    /// <summary>Shows or hides the renderer and the graphic without deactivating the node.</summary>
    public virtual void SetVisible(bool visible)
    {
        if (GameObject.GetComponent<MeshRenderer>() is { } r) r.Visible = visible;
        if (GameObject.GetComponent<Graphic>() is { } g) g.Enabled = visible;
    }

    public virtual void EnableShadow()
    {
        if (GameObject.GetComponent<MeshRenderer>() is { } r) r.CastShadows = true;
    }

    public virtual void DisableShadow()
    {
        if (GameObject.GetComponent<MeshRenderer>() is { } r) r.CastShadows = false;
    }

    // ---- physics body ----

    Rigidbody Body => GameObject.GetComponent<Rigidbody>();

    public virtual Vector3 GetVelocity() => Body?.Velocity ?? Vector3.Zero;
    public virtual float GetVelocityX() => GetVelocity().X;
    public virtual float GetVelocityY() => GetVelocity().Y;
    public virtual float GetVelocityZ() => GetVelocity().Z;
    public virtual void SetVelocity(Vector3 velocity) { if (Body is { } b) b.Velocity = velocity; }
    public virtual void SetVelocity(float x, float y, float z) => SetVelocity(new Vector3(x, y, z));
    public virtual void SetVelocity(float x, float y) => SetVelocity(new Vector3(x, y, GetVelocityZ()));
    public virtual void SetVelocityX(float x) { var v = GetVelocity(); v.X = x; SetVelocity(v); }
    public virtual void SetVelocityY(float y) { var v = GetVelocity(); v.Y = y; SetVelocity(v); }
    public virtual void SetVelocityZ(float z) { var v = GetVelocity(); v.Z = z; SetVelocity(v); }

    public virtual Vector3 GetAngularVelocity() => Body?.AngularVelocity ?? Vector3.Zero;
    public virtual float GetAngularVelocityX() => GetAngularVelocity().X;
    public virtual float GetAngularVelocityY() => GetAngularVelocity().Y;
    public virtual float GetAngularVelocityZ() => GetAngularVelocity().Z;
    public virtual void SetAngularVelocity(Vector3 velocity) { if (Body is { } b) b.AngularVelocity = velocity; }
    public virtual void SetAngularVelocity(float x, float y, float z) => SetAngularVelocity(new Vector3(x, y, z));
    public virtual void SetAngularVelocity(float x, float y) => SetAngularVelocity(new Vector3(x, y, GetAngularVelocityZ()));
    public virtual void SetAngularVelocityX(float x) { var v = GetAngularVelocity(); v.X = x; SetAngularVelocity(v); }
    public virtual void SetAngularVelocityY(float y) { var v = GetAngularVelocity(); v.Y = y; SetAngularVelocity(v); }
    public virtual void SetAngularVelocityZ(float z) { var v = GetAngularVelocity(); v.Z = z; SetAngularVelocity(v); }

    public virtual void SetForce(float x, float y, float z) => Body?.AddForce(new Vector3(x, y, z));
    public virtual void SetExplosionForce(Vector3 position, float radius, float power) => Body?.AddExplosionForce(power, position, radius);
    public virtual void SetTorque(float x, float y, float z) => Body?.AddTorque(new Vector3(x, y, z));

    /// <summary>How the body moves: by forces (dynamic) or only when moved (kinematic).</summary>
    public enum BodyType { Dynamic, Kinematic }

    public virtual BodyType GetBodyType() => Body is { IsKinematic: true } ? BodyType.Kinematic : BodyType.Dynamic;
    public virtual void SetBodyType(BodyType type) { if (Body is { } b) b.IsKinematic = type == BodyType.Kinematic; }
    public virtual bool GetGravity() => Body?.UseGravity ?? false;
    public virtual void SetGravity(bool state) { if (Body is { } b) b.UseGravity = state; }
    public virtual float GetGravityScale() => Body?.GravityScale ?? 0f;
    public virtual void SetGravityScale(float scale) { if (Body is { } b) b.GravityScale = scale; }
    public virtual bool GetKinematic() => Body?.IsKinematic ?? false;
    public virtual void SetKinematic(bool state) { if (Body is { } b) b.IsKinematic = state; }
    public virtual bool GetSimulate() => Body?.Simulated ?? false;
    public virtual void SetSimulate(bool state) { if (Body is { } b) b.Simulated = state; }
    public virtual void DisableSimulations() => SetSimulate(false);
    public virtual void EnableSimulations() => SetSimulate(true);

    /// <summary>Zero linear and angular velocity.</summary>
    public virtual void ResetVelocity()
    {
        if (Body is not { } b) return;
        b.Velocity = Vector3.Zero;
        b.AngularVelocity = Vector3.Zero;
    }
}
