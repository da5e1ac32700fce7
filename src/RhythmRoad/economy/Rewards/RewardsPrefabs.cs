using Engine;
using Zarvo.Application.Screens;

namespace Zarvo.Application.Prefabs;

/// <summary>Registers the templates of the rewards: the daily-rewards calendar (built by the
/// layout beside it, see <see cref="UiBlocks"/>).</summary>
public static class RewardsPrefabs
{
    /// <summary>Registers every template of the rewards; call once after <c>Engine.Runtime.Reset</c>.</summary>
    public static void Register() => Templates.Register(DailyRewardsLayout.Path, DailyRewardsLayout.Build);
}
