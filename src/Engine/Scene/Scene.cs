namespace Engine;

/// <summary>The running scene: its root objects, the behaviours that receive per-frame calls,
/// and the objects waiting to be destroyed at the end of the frame.</summary>
public static class Scene
{
    static readonly List<GameObject> roots = new(64);
    static readonly List<GameObject> destroyQueue = new(16);
    internal static readonly BehaviourList Behaviours = new();

    public static IReadOnlyList<GameObject> Roots => roots;

    internal static void AddRoot(GameObject go)
    {
        if (go.isTemplate) return;
        roots.Add(go);
    }

    internal static void RemoveRoot(GameObject go) => roots.Remove(go);
    internal static int RootIndex(GameObject go) => roots.IndexOf(go);

    internal static void SetRootIndex(GameObject go, int index)
    {
        if (!roots.Remove(go)) return;
        roots.Insert(System.Math.Clamp(index, 0, roots.Count), go);
    }

    /// <summary>Finds an active object by name anywhere in the scene (depth first, roots in order).</summary>
    public static GameObject Find(string name)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var found = FindIn(roots[i].Transform, name);
            if (found != null) return found;
        }
        return null;
    }

    static GameObject FindIn(Transform t, string name)
    {
        if (!t.gameObject.ActiveInHierarchy) return null;
        if (t.gameObject.Name == name) return t.gameObject;
        for (int i = 0; i < t.children.Count; i++)
        {
            var f = FindIn(t.children[i], name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>All components of type T on active objects of the scene.</summary>
    public static void FindAll<T>(List<T> results) where T : class
    {
        for (int i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(results);
    }

    internal static void QueueDestroy(GameObject go) => destroyQueue.Add(go);

    internal static void FlushDestroyed()
    {
        // Destroying may queue more destroys (OnDestroy handlers); drain until empty.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var go = destroyQueue[i];
            if (!go.IsDestroyed) GameObject.DestroyImmediate(go);
        }
        destroyQueue.Clear();
    }

    internal static void Reset()
    {
        // Tear down without running game code: the process-wide state is simply dropped.
        roots.Clear();
        destroyQueue.Clear();
        Behaviours.Clear();
    }
}

/// <summary>The ordered list of running behaviours. Removal during iteration leaves a hole
/// that is compacted after the pass, so the per-frame walk never allocates and never skips
/// or repeats an element.</summary>
internal sealed class BehaviourList
{
    Behaviour[] items = new Behaviour[256];
    int count;
    int holes;
    int iterating;

    public int Count => count;
    public Behaviour this[int i] => items[i];

    public void Add(Behaviour b)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        b.registryIndex = count;
        items[count++] = b;
    }

    public void Remove(Behaviour b)
    {
        int i = b.registryIndex;
        if (i < 0 || i >= count || items[i] != b) return;
        items[i] = null;
        b.registryIndex = -1;
        holes++;
        if (iterating == 0) Compact();
    }

    public void BeginIteration() => iterating++;

    public void EndIteration()
    {
        if (--iterating == 0 && holes > 0) Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var b = items[r];
            if (b == null) continue;
            b.registryIndex = w;
            items[w++] = b;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }

    public void Clear()
    {
        for (int i = 0; i < count; i++) if (items[i] != null) items[i].registryIndex = -1;
        Array.Clear(items, 0, count);
        count = 0;
        holes = 0;
        iterating = 0;
    }
}
