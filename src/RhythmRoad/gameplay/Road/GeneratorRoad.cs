using Zarvo.Application.Entities;
using Zarvo.Managers;

namespace Zarvo.Application.Generation;

/// <summary>Lays road pieces: a road class drawn with equal chance per pool; the generation
/// point then moves on by the piece's length. A piece's coins that lie less than
/// <see cref="StartCoinClearance"/> ahead of the bike are left out: at the start of a level
/// they would stand between the menu camera and the bike, and none of them can be ridden
/// into anyway.</summary>
public sealed class GeneratorRoad : Generator
{
    /// <summary>Road units ahead of the bike within which a newly laid piece has no coins.</summary>
    public const float StartCoinClearance = 4f;

    public override void GenerateRegular()
    {
        var pools = PoolsManager.GetPools<Road>();
        var pool = pools[Math.Random(0, pools.Length - 1)];
        var road = Place((GenerationItem)pool.Create());
        ((Road)road).ShowCoinsFrom(Managers.GenerationManager.GetPlayerZ() + StartCoinClearance);
        Managers.GenerationManager.SetCurrentType(Managers.GenerationManager.GetType(road.GetType()));
    }

    public override void OnGenerationUpdateRequest()
    {
        if (latestGeneratedItem != null) Managers.GenerationManager.SetPosition(latestGeneratedItem.GetLength());
    }

    public override void OnGenerationClearRequest() => ClearItems<Road>();
}
