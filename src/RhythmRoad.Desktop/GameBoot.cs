using Engine;

namespace RhythmRoad.Desktop;

/// <summary>Boots the game as the engine does with its first scene: registers the code-built
/// templates, then creates the one application object, which shows the preloader and
/// initialises the managers over the next frames.</summary>
public static class GameBoot
{
    public static Zarvo.Application.Managers.ApplicationManager Start()
    {
        Zarvo.Prefabs.Registry.RegisterAll();
        var go = new GameObject("ApplicationManager");
        return go.AddComponent<Zarvo.Application.Managers.ApplicationManager>();
    }
}
