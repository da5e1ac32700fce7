using Zarvo.Application.Entities;
using Zarvo.Managers;
using Manager = Zarvo.Application.Managers.GenerationManager;

namespace Zarvo.Application.Generation;

/// <summary>
/// Lays road pieces: a road class drawn with equal chance per pool; the generation point then
/// moves on by the piece's length. A piece's coins that lie less than
/// <see cref="StartCoinClearance"/> ahead of the bike are left out: at the start of a level
/// they would stand between the menu camera and the bike, and none of them can be ridden
/// into anyway.
/// </summary>
/// <remarks>
/// A piece lasts about a second at riding speed, so a type drawn afresh for every piece would
/// change the look of the world every second or two. The road therefore runs in stretches:
/// a class holds until the stretch is at least <see cref="Manager.stretch"/> long, and from
/// then on every piece takes the class drawn for it, so a different draw begins the next
/// stretch. Every piece still draws once, every class is as likely as every other, and the
/// first piece of a road (from −20 after a reset) takes its draw. The first piece of a new
/// stretch shows its entry look (the crossing into the new type), and so does its decoration.
/// </remarks>
public sealed class GeneratorRoad : Generator
{
    /// <summary>Road units ahead of the bike within which a newly laid piece has no coins.</summary>
    public const float StartCoinClearance = 4f;
    /// <summary>Pool index of the class the current stretch holds (−1: none yet).</summary>
    int stretchPool = -1;
    /// <summary>z where the current stretch began.</summary>
    float stretchZ;

    public override void GenerateRegular()
    {
        var pools = PoolsManager.GetPools<Road>();
        int drawn = Math.Random(0, pools.Length - 1);
        float z = Manager.generationPointZ;
        bool entry = false;
        if (stretchPool < 0 || stretchPool >= pools.Length || z <= Manager.StartZ)
            Begin(drawn, z);
        else if (drawn != stretchPool && z - stretchZ >= Manager.stretch)
        {
            Begin(drawn, z);
            entry = true;
        }
        var road = Place((GenerationItem)pools[stretchPool].Create());
        road.ShowEntry(entry);
        ((Road)road).ShowCoinsFrom(Manager.GetPlayerZ() + StartCoinClearance);
        Manager.stretchStart = entry;
        Manager.SetCurrentType(Manager.GetType(road.GetType()));
    }

    void Begin(int pool, float z)
    {
        stretchPool = pool;
        stretchZ = z;
    }

    public override void OnGenerationUpdateRequest()
    {
        if (latestGeneratedItem != null) Manager.SetPosition(latestGeneratedItem.GetLength());
    }

    public override void OnGenerationClearRequest() => ClearItems<Road>();
}
