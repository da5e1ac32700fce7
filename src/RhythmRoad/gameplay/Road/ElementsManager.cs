using Zarvo.Application.Entities;
using Zarvo.Managers;

namespace Zarvo.Application.Managers;

/// <summary>On <c>Reset</c> returns every handed-out element (road, decoration, content and
/// finish pieces) of every pool whose class derives from <see cref="Element"/>.</summary>
public static class ElementsManager
{
    public static void Initialize() => Subscribe();

    public static void Subscribe() => Events.Reset += OnReset;

    static void OnReset()
    {
        foreach (var pool in PoolsManager.GetPools<Element>()) pool.Clear();
    }
}
