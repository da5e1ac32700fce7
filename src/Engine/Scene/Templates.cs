namespace Engine;

/// <summary>
/// Code-built object hierarchies registered under resource paths (for example
/// "Prefabs/UI/Screens/screen.preloader"). A template is built the first time it is asked
/// for, outside the running scene: its objects never run their life cycle and are only ever
/// cloned with <see cref="GameObject.Instantiate(GameObject, Transform, bool)"/>.
/// </summary>
public static class Templates
{
    static readonly Dictionary<string, Func<GameObject>> builders = new(StringComparer.Ordinal);
    static readonly Dictionary<string, GameObject> built = new(StringComparer.Ordinal);
    static int building;

    /// <summary>True while a template builder runs: new root objects then belong to the template.</summary>
    public static bool Building => building > 0;
    internal static void EnterBuild() => building++;
    internal static void ExitBuild() => building--;

    /// <summary>Registers a builder under a path; registering the same path twice is an error.</summary>
    public static void Register(string path, Func<GameObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        path = Normalize(path);
        if (!builders.TryAdd(path, build))
            throw new InvalidOperationException($"A template is already registered at '{path}'");
    }

    public static bool Exists(string path) => builders.ContainsKey(Normalize(path));

    /// <summary>The template at <paramref name="path"/>, or null when none is registered.</summary>
    public static GameObject Load(string path)
    {
        path = Normalize(path);
        if (built.TryGetValue(path, out var go)) return go;
        if (!builders.TryGetValue(path, out var build)) return null;
        building++;
        try { go = build(); }
        finally { building--; }
        if (go == null || !go.isTemplate)
            throw new InvalidOperationException($"The builder of '{path}' must return the root object it created");
        go.Name ??= LastSegment(path);
        built[path] = go;
        return go;
    }

    /// <summary>Paths of every template in <paramref name="folder"/> and below, in ordinal path order.</summary>
    public static List<string> PathsUnder(string folder)
    {
        folder = Normalize(folder);
        var prefix = folder.Length == 0 ? "" : folder + "/";
        var list = new List<string>();
        foreach (var p in builders.Keys)
            if (prefix.Length == 0 || p.StartsWith(prefix, StringComparison.Ordinal) || p == folder) list.Add(p);
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    /// <summary>Templates under a folder whose root carries a component of type T, in path order.</summary>
    public static List<T> LoadAll<T>(string folder) where T : class
    {
        var result = new List<T>();
        foreach (var p in PathsUnder(folder))
        {
            var c = Load(p).GetComponent<T>();
            if (c != null) result.Add(c);
        }
        return result;
    }

    /// <summary>The first template under a folder whose root carries T, or null.</summary>
    public static T Find<T>(string folder = "") where T : class
    {
        foreach (var p in PathsUnder(folder))
        {
            var c = Load(p).GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    static string Normalize(string path) => (path ?? "").Replace('\\', '/').Trim('/');
    static string LastSegment(string path) { int i = path.LastIndexOf('/'); return i < 0 ? path : path[(i + 1)..]; }

    internal static void Reset()
    {
        builders.Clear();
        built.Clear();
        building = 0;
    }
}
