using Engine;
using Zarvo.Application.Screens;

namespace Zarvo.Application.Prefabs;

/// <summary>Registers the code-built templates of the end of a run: the result screen, the
/// completion screen and the revive offer (each built by the layout beside its screen, see
/// <see cref="UiBlocks"/>).</summary>
public static class RunEndPrefabs
{
    public static void Register()
    {
        Templates.Register(LoseLayout.Path, LoseLayout.Build);
        Templates.Register(CompleteLayout.Path, CompleteLayout.Build);
        Templates.Register(ReviveLayout.Path, ReviveLayout.Build);
    }
}
