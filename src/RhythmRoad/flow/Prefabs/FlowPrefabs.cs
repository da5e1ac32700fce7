using Engine;
using Zarvo.Application.Entities;
using Zarvo.Application.Screens;

namespace Zarvo.Application.Prefabs;

/// <summary>
/// Registers the code-built templates of the application flow: every flow screen (each built
/// by the layout beside it, see <see cref="UiBlocks"/>), and the touch surface that the scene
/// set-up creates at start in its first, empty form (the store scene is the store's own,
/// <see cref="StorePrefabs"/>).
/// </summary>
public static class FlowPrefabs
{
    public const string ControlPath = "Prefabs/UI/control";

    /// <summary>Registers every template of the flow; call once after <c>Engine.Runtime.Reset</c>.</summary>
    public static void Register()
    {
        Templates.Register(PreloaderLayout.Path, PreloaderLayout.Build);
        Templates.Register(LockControlLayout.Path, LockControlLayout.Build);
        Templates.Register(ResetSplashLayout.Path, ResetSplashLayout.Build);
        Templates.Register(BackgroundLayout.Path, BackgroundLayout.Build);
        Templates.Register(MenuLayout.Path, MenuLayout.Build);
        Templates.Register(GameLayout.Path, GameLayout.Build);
        Templates.Register(ProgressLayout.Path, ProgressLayout.Build);
        Templates.Register(PauseButtonLayout.Path, PauseButtonLayout.Build);
        Templates.Register(TutorialLayout.Path, TutorialLayout.Build);
        Templates.Register(PauseLayout.Path, PauseLayout.Build);
        Templates.Register(LoadingLayout.Path, LoadingLayout.Build);
        Templates.Register(ToastMessageLayout.Path, ToastMessageLayout.Build);
        Templates.Register(SongUnavailableLayout.Path, SongUnavailableLayout.Build);
        Templates.Register(StorageNoticeLayout.Path, StorageNoticeLayout.Build);
        Templates.Register(StorageWarningLayout.Path, StorageWarningLayout.Build);
        Templates.Register(ControlPath, () => Empty<Control>("Control"));
    }

    static GameObject Empty<T>(string name) where T : Component, new()
    {
        var go = new GameObject(name);
        go.AddComponent<T>();
        return go;
    }
}
