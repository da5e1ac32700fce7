using Zarvo.Application.Entities;
using Zarvo.Managers;

namespace Zarvo.Application.Generation;

/// <summary>Lays road pieces: a road class drawn with equal chance per pool; the generation
/// point then moves on by the piece's length.</summary>
public sealed class GeneratorRoad : Generator
{
    public override void GenerateRegular()
    {
        var pools = PoolsManager.GetPools<Road>();
        var pool = pools[Math.Random(0, pools.Length - 1)];
        var road = Place((GenerationItem)pool.Create());
        Managers.GenerationManager.SetCurrentType(Managers.GenerationManager.GetType(road.GetType()));
    }

    public override void OnGenerationUpdateRequest()
    {
        if (latestGeneratedItem != null) Managers.GenerationManager.SetPosition(latestGeneratedItem.GetLength());
    }

    public override void OnGenerationClearRequest() => ClearItems<Road>();
}
