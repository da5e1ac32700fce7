using Zarvo.Entities;

namespace Zarvo.Managers;

/// <summary>
/// One pool per poolable template class (<see cref="IPoolable"/>), built once at start-up from
/// the templates under "Prefabs/". Two poolable templates of one class fail the start-up with
/// a duplicate key; asking for a class without a pool fails with a missing key.
/// </summary>
public static class PoolsManager
{
    public static List<Pool> pools = new();
    public static Dictionary<Type, Pool> poolsByTypes = new();
    /// <summary>Per class, the pools whose template class is it or derives from it, as first computed.</summary>
    public static Dictionary<Type, Pool[]> poolsInheritance = new();

    public static void Initialize()
    {
        pools = new List<Pool>();
        poolsByTypes = new Dictionary<Type, Pool>();
        poolsInheritance = new Dictionary<Type, Pool[]>();
        foreach (var template in PrefabsManager.GetPrefabs())
        {
            if (template is not IPoolable) continue;
            var type = template.GetType();
            Debug.Log("Pool   " + type.Name);
            var pool = new Pool(template);
            pools.Add(pool);
            poolsByTypes.Add(type, pool);
        }
    }

    public static Pool GetPool<T>() where T : Node => poolsByTypes[typeof(T)];
    public static Pool GetPool(Type type) => poolsByTypes[type];

    /// <summary>Hands out an instance from the pool of exactly <typeparamref name="T"/>.</summary>
    public static T CreateElement<T>() where T : Node => (T)GetPool<T>().Create();
    public static Node CreateElement(Type type) => GetPool(type).Create();

    /// <summary>The pools whose template class is <typeparamref name="T"/> or derives from it.
    /// Computed at the first request and kept: pools added later are not seen.</summary>
    public static Pool[] GetPools<T>() where T : class
    {
        var type = typeof(T);
        if (poolsInheritance.TryGetValue(type, out var found)) return found;
        var list = new List<Pool>();
        foreach (var pool in pools)
            if (type.IsAssignableFrom(pool.reference.GetType())) list.Add(pool);
        return poolsInheritance[type] = list.ToArray();
    }

    /// <summary>Every instance the pool of <typeparamref name="T"/> has made.</summary>
    public static IEnumerable<T> GetPoolElements<T>() where T : Node
    {
        foreach (var node in GetPool<T>().elements) yield return (T)node;
    }

    /// <summary>A copy, taken now, of the instances handed out by the pool of <typeparamref name="T"/>.</summary>
    public static List<T> GetPoolActiveElements<T>() where T : Node
    {
        var active = GetPool<T>().activeElements;
        var copy = new List<T>(active.Count);
        foreach (var node in active) copy.Add((T)node);
        return copy;
    }

    public static IEnumerable<T> GetPoolsElements<T>() where T : class
    {
        foreach (var pool in GetPools<T>())
            foreach (var node in pool.elements) yield return node as T;
    }

    /// <summary>The handed-out instances of every pool of <see cref="GetPools{T}"/>, pool after
    /// pool; each pool's list is copied when the enumeration reaches it.</summary>
    public static IEnumerable<T> GetPoolsActiveElements<T>() where T : class
    {
        foreach (var pool in GetPools<T>())
        {
            var copy = pool.activeElements.ToArray();
            foreach (var node in copy) yield return node as T;
        }
    }

    internal static void Reset()
    {
        pools = new List<Pool>();
        poolsByTypes = new Dictionary<Type, Pool>();
        poolsInheritance = new Dictionary<Type, Pool[]>();
    }
}
