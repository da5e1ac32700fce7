using Engine;

namespace Zarvo;

/// <summary>A plain object of which the process has one instance, made with <typeparamref name="T"/>'s
/// parameterless constructor on first access.</summary>
public abstract class Singleton<T> where T : class, new()
{
    static T current;

    /// <summary>The one instance, created on first access.</summary>
    public static T Instance => current ??= new T();

    /// <summary>The same getter as <see cref="Instance"/>.</summary>
    public static T instance => Instance;

    /// <summary>Forgets the instance (a fresh application in tests); the next access makes a new one.</summary>
    internal static void Forget() => current = null;
}

/// <summary>
/// A scene component of which the scene has one: found in the loaded scene on first access,
/// or created on a new scene object named "[@" + the short type name + "]". An instance whose
/// scene object was destroyed, or that belongs to a scene that has since been dropped, counts
/// as missing and is looked up (or created) again.
/// </summary>
public abstract class SingletonMono<T> : Behaviour where T : Behaviour, new()
{
    static T current;
    static readonly List<T> found = new(1);

    public static T Instance
    {
        get
        {
            if (IsLive(current)) return current;
            current = null;
            found.Clear();
            Scene.FindAll(found);
            for (int i = 0; i < found.Count && current == null; i++)
                if (IsLive(found[i])) current = found[i];
            found.Clear();
            if (current == null)
            {
                var go = new GameObject("[@" + typeof(T).Name + "]");
                current = go.AddComponent<T>();
            }
            return current;
        }
    }

    /// <summary>The same getter as <see cref="Instance"/>.</summary>
    public static T instance => Instance;

    /// <summary>True when a live instance exists (stored or in the scene); creates nothing.</summary>
    public static bool IsInstanceValid()
    {
        if (IsLive(current)) return true;
        found.Clear();
        Scene.FindAll(found);
        bool any = false;
        for (int i = 0; i < found.Count && !any; i++) any = IsLive(found[i]);
        found.Clear();
        return any;
    }

    /// <summary>Names the component's scene object after <typeparamref name="T"/>'s short type name.</summary>
    public void Reset() => GameObject.Name = typeof(T).Name;

    static bool IsLive(T c)
    {
        if (c == null || c.IsDestroyed || c.GameObject == null || c.GameObject.IsDestroyed) return false;
        var root = c.Transform.Root.GameObject;
        var roots = Scene.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (ReferenceEquals(roots[i], root)) return true;
        return false;
    }

    /// <summary>Forgets the stored instance (a fresh application in tests).</summary>
    internal static void Forget() => current = null;
}
