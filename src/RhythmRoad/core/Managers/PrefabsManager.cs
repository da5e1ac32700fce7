using Engine;
using Zarvo.Entities;

namespace Zarvo.Managers;

/// <summary>
/// Finds and clones the templates registered under "Prefabs/" (see <see cref="Prefabs.Registry"/>).
/// An instance made here loses the "(Clone)" of its name, is subscribed and is kept in
/// <see cref="instances"/>, in creation order; the list only grows.
/// </summary>
public static class PrefabsManager
{
    public const string Root = "Prefabs/";

    /// <summary>Every node created through <see cref="Instantiate{T}(T)"/>.</summary>
    public static readonly List<Node> instances = new();

    public static void Initialize() => Subscribe();

    public static void Subscribe()
    {
        Events.ApplicationLoaded += OnApplicationLoaded;
        Events.ApplicationPaused += OnApplicationPaused;
        Events.ApplicationResumed += OnApplicationResumed;
    }

    static void OnApplicationLoaded() { }

    /// <summary>Editor visibility only: shown while paused, hidden again on resume.</summary>
    static void OnApplicationPaused(bool sound) => SetHidden(false);
    static void OnApplicationResumed() => SetHidden(true);

    static void SetHidden(bool hidden)
    {
        if (Platform.Settings.development is not { hideElementsInHierarchy: true }) return;
        for (int i = 0; i < instances.Count; i++)
        {
            if (hidden) instances[i].HideInHierarchy();
            else instances[i].ShowInHierarchy();
        }
    }

    /// <summary>An instance of the first template of type <typeparamref name="T"/> under
    /// "Prefabs/"; fails with an index error when there is none.</summary>
    public static T Instantiate<T>() where T : Node => Instantiate(GetPrefabs<T>()[0]);

    /// <summary>An instance of the template of type <typeparamref name="T"/> at "Prefabs/" +
    /// <paramref name="path"/>; fails when there is none there.</summary>
    public static T Instantiate<T>(string path) where T : Node
        => Instantiate(Templates.Load(Root + path)?.GetComponent<T>());

    /// <summary>Clones <paramref name="reference"/> with its whole hierarchy, drops "(Clone)"
    /// from the name, subscribes the node and records it.</summary>
    public static T Instantiate<T>(T reference) where T : Node
    {
        ArgumentNullException.ThrowIfNull(reference);
        var node = GameObject.Instantiate(reference);
        node.GameObject.Name = node.GameObject.Name.Replace("(Clone)", "", StringComparison.Ordinal);
        node.Subscribe();
        instances.Add(node);
        if (Platform.Settings.development is { hideElementsInHierarchy: true }) node.HideInHierarchy();
        return node;
    }

    /// <summary>The templates of type <typeparamref name="T"/> under "Prefabs/" + each path,
    /// path by path in the given order (templates in path order within each).</summary>
    public static List<T> GetPrefabs<T>(params string[] pathes) where T : class
    {
        var result = new List<T>();
        foreach (var path in pathes) result.AddRange(Templates.LoadAll<T>(Root + path));
        return result;
    }

    public static List<T> GetPrefabs<T>() where T : class => GetPrefabs<T>("");
    public static List<Node> GetPrefabs() => GetPrefabs<Node>("");
    public static List<Node> GetPrefabs(params string[] pathes) => GetPrefabs<Node>(pathes);

    internal static void Reset() => instances.Clear();
}
