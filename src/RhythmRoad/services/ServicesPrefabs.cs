using Engine;
using Zarvo.Application.Screens;

namespace Zarvo.Application.Prefabs;

/// <summary>Registers the templates of the services: the purchase store's dialog, the
/// leaderboard view and the privacy question (each built by the layout beside it, see
/// <see cref="UiBlocks"/>).</summary>
public static class ServicesPrefabs
{
    /// <summary>Registers every template of the services; call once after <c>Engine.Runtime.Reset</c>.</summary>
    public static void Register()
    {
        Templates.Register(StoreDialogLayout.Path, StoreDialogLayout.Build);
        Templates.Register(LeaderboardsLayout.Path, LeaderboardsLayout.Build);
        Templates.Register(PrivacyDialogLayout.Path, PrivacyDialogLayout.Build);
    }
}
