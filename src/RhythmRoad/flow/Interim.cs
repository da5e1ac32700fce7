using Engine;

namespace Zarvo.Application;

// Stand-ins used until the node facade, the named delays and the template manager land.
internal static class InterimPrefabs
{
    public static T Instantiate<T>() where T : Component
    {
        var template = Templates.Find<T>("Prefabs") ?? throw new IndexOutOfRangeException($"No template of type {typeof(T).Name}");
        var go = GameObject.Instantiate(template.GameObject);
        go.Name = go.Name.Replace("(Clone)", "");
        return go.GetComponent<T>();
    }
}

internal static class InterimPresentation
{
    public static void Show(this Presentations.Presentation p) => p.GameObject.SetActive(true);
}
