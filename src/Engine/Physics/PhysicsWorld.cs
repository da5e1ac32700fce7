using System.Numerics;

namespace Engine;

/// <summary>
/// Contact detection for a handful of bodies: every physics step moves the bodies, then
/// tests every pair of enabled colliders of active objects for overlap of their world
/// boxes. A pair that starts overlapping reports once: a trigger contact when either
/// collider is a trigger, else a collision contact. Pairs need at least one body; two
/// colliders of the same body never report. Layers can be told to ignore each other.
/// </summary>
public static class PhysicsWorld
{
    public static Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    static readonly List<Rigidbody> bodies = new(64);
    static readonly List<Collider> colliders = new(128);
    static HashSet<long> contacts = new(256);
    static HashSet<long> nextContacts = new(256);
    static readonly List<Collider> live = new(128);
    static Bounds[] bounds = new Bounds[128];
    static Rigidbody[] owners = new Rigidbody[128];
    static int[] layers = new int[128];   // layer index of each live collider, looked up once per step
    static int[] moving = new int[128];   // positions in the live list of the colliders on a body, ascending
    static readonly Collision collision = new();
    static readonly List<Behaviour> receivers = new(8);
    static int nextId;
    static readonly bool[,] ignored = new bool[32, 32];

    public static int BodyCount => bodies.Count;
    public static int ColliderCount => colliders.Count;

    internal static void AddBody(Rigidbody b) { if (!b.GameObject.isTemplate) bodies.Add(b); }
    internal static void RemoveBody(Rigidbody b) => bodies.Remove(b);
    internal static void AddCollider(Collider c) { if (c.GameObject.isTemplate) return; c.id = ++nextId; colliders.Add(c); }
    internal static void RemoveCollider(Collider c) => colliders.Remove(c);

    public static void IgnoreLayerCollision(string a, string b, bool ignore = true)
    {
        int ia = Layers.IndexOf(a), ib = Layers.IndexOf(b);
        ignored[ia, ib] = ignored[ib, ia] = ignore;
    }

    internal static void Step(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.Simulated && b.GameObject.ActiveInHierarchy) b.Integrate(dt);
        }
        DetectContacts();
    }

    static void DetectContacts()
    {
        live.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.Enabled && c.GameObject.ActiveInHierarchy) live.Add(c);
        }
        if (bounds.Length < live.Count)
        {
            bounds = new Bounds[live.Count * 2];
            owners = new Rigidbody[live.Count * 2];
            layers = new int[live.Count * 2];
            moving = new int[live.Count * 2];
        }
        int movingCount = 0;
        for (int i = 0; i < live.Count; i++)
        {
            bounds[i] = live[i].WorldBounds;
            var rb = live[i].AttachedRigidbody;
            owners[i] = rb != null && rb.Simulated ? rb : null;
            layers[i] = Layers.IndexOf(live[i].GameObject.Layer);
            if (owners[i] != null) moving[movingCount++] = i;
        }
        nextContacts.Clear();
        int nextMoving = 0;   // the first entry of moving after i
        for (int i = 0; i < live.Count; i++)
        {
            var a = live[i];
            int la = layers[i];
            bool onBody = owners[i] != null;
            if (onBody) nextMoving++;
            // A collider without a body only pairs with colliders on one: visit just those.
            int count = onBody ? live.Count - i - 1 : movingCount - nextMoving;
            for (int k = 0; k < count; k++)
            {
                int j = onBody ? i + 1 + k : moving[nextMoving + k];
                if (onBody && owners[i] == owners[j]) continue;
                if (ignored[la, layers[j]]) continue;
                var b = live[j];
                if (!bounds[i].Intersects(bounds[j])) continue;
                long key = a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;
                nextContacts.Add(key);
                if (contacts.Contains(key)) continue;
                Report(a, b, i, j);
                // A callback may have switched colliders off or deactivated objects.
                if (!a.Enabled || !a.GameObject.ActiveInHierarchy) break;
            }
        }
        (contacts, nextContacts) = (nextContacts, contacts);
    }

    static void Report(Collider a, Collider b, int ia, int ib)
    {
        bool trigger = a.IsTrigger || b.IsTrigger;
        var va = owners[ia]?.Velocity ?? Vector3.Zero;
        var vb = owners[ib]?.Velocity ?? Vector3.Zero;
        var mn = Vector3.Max(bounds[ia].Min, bounds[ib].Min);
        var mx = Vector3.Min(bounds[ia].Max, bounds[ib].Max);
        var point = (mn + mx) * 0.5f;
        Deliver(a, b, trigger, vb - va, point);
        Deliver(b, a, trigger, va - vb, point);
    }

    static void Deliver(Collider self, Collider other, bool trigger, Vector3 relVel, Vector3 point)
    {
        receivers.Clear();
        self.GameObject.GetComponents(receivers);
        var rb = self.AttachedRigidbody;
        if (rb != null && rb.GameObject != self.GameObject) rb.GameObject.GetComponents(receivers);
        var probe = FrameLoop.Probe;
        for (int k = 0; k < receivers.Count; k++)
        {
            var r = receivers[k];
            if (!r.IsActiveAndEnabled) continue;
            probe?.Invoke(r);
            if (trigger) r.OnTriggerEnter(other);
            else
            {
                collision.Collider = other;
                collision.OtherCollider = self;
                collision.RelativeVelocity = relVel;
                collision.Point = point;
                r.OnCollisionEnter(collision);
            }
            probe?.Invoke("physics");
        }
    }

    /// <summary>The nearest enabled collider hit by a ray within a distance, or null.</summary>
    public static Collider Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, int layerMask = Layers.Everything)
    {
        distance = float.MaxValue;
        Collider best = null;
        var dir = Vector3.Normalize(direction);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.Enabled || !c.GameObject.ActiveInHierarchy || c.IsTrigger) continue;
            if ((layerMask & (1 << Layers.IndexOf(c.GameObject.Layer))) == 0) continue;
            float d = c.WorldBounds.IntersectRay(origin, dir);
            if (d >= 0 && d <= maxDistance && d < distance) { distance = d; best = c; }
        }
        return best;
    }

    internal static void Reset()
    {
        bodies.Clear();
        colliders.Clear();
        contacts.Clear();
        nextContacts.Clear();
        live.Clear();
        Array.Clear(ignored);
        Gravity = new Vector3(0, -9.81f, 0);
        nextId = 0;
    }
}
