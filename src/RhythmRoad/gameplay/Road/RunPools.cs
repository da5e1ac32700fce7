using Zarvo.Application.Entities;
using Zarvo.Application.Managers;
using Zarvo.Managers;
using GameNote = global::NotesManager.NoteData;

namespace Zarvo.Application.Generation;

/// <summary>
/// Makes, when a run's notes are built, the pool instances that the run will have handed out
/// at its busiest, so that no bike, note node or road piece is cloned while playing. Pools
/// only grow, so a song's reservation is made once per process. The counts are upper bounds
/// from the rules that hand the instances out:
/// <list type="bullet">
/// <item>A note's content is spawned when the note comes within the spawn horizon (up to
/// the generation distance, one road piece and 170 units ahead of the bike) and removed a
/// few units behind the bike; a note's bots are removed at most some 30 units behind it
/// (bots fall behind the bike after meeting it on the beat) or, after the camera reversal,
/// as they pass the bike. So the notes in the longest stretch of road of that length bound
/// the note nodes, and twice as many the bots (two per note before the first pass, one
/// after).</item>
/// <item>Every bike rides on two anchor points.</item>
/// <item>Road pieces are laid up to the generation distance ahead and cleared 100 units
/// behind; each road class is drawn at random per piece, so each may need them all, and so
/// may each decoration class (one decoration per piece).</item>
/// </list>
/// The bots out on the road subscribe to the state events, so the event bus needs a handler
/// array of every length up to all of them: every free bot subscribes once and unsubscribes
/// again here (<see cref="Pool.WarmSubscriptions"/>), which leaves the bus those arrays to reuse.
/// </summary>
public static class RunPools
{
    /// <summary>Reach of the spawn horizon beyond the generation point, after the first pass.</summary>
    public const float SpawnLead = 170f;
    /// <summary>How far behind the bike a note's bots may still be out.</summary>
    public const float BotsBehind = 30f;
    /// <summary>Hit particles out at once (each plays for well under a second).</summary>
    public const int HitParticles = 4;

    /// <summary>Reserves the instances for a run over <paramref name="notes"/> (in road order).</summary>
    public static void Reserve(List<GameNote> notes)
    {
        if (notes == null || notes.Count == 0) return;
        float piece = LongestRoadPiece();
        float stretch = GenerationManager.distance + piece + SpawnLead + BotsBehind;
        int peak = MostNotesWithin(notes, stretch);
        int bots = 2 * peak;
        Reserve(typeof(ContentNode), peak + 1);
        Reserve(typeof(Bot), bots);
        WarmSubscriptions(typeof(Bot));
        Reserve(typeof(Point), 2 * (bots + 1));
        Reserve(typeof(ParticleHit), HitParticles);

        float shortest = ShortestRoadPiece();
        if (shortest <= 0f) return;
        int pieces = (int)MathF.Ceiling((GenerationManager.distance + Generator.ClearDistance + 2f * piece) / shortest) + 1;
        foreach (var pool in PoolsManager.GetPools<Road>()) pool.Reserve(pieces);
        foreach (var pool in PoolsManager.GetPools<Decoration>()) pool.Reserve(pieces);
    }

    /// <summary>The largest number of notes whose positions lie within <paramref name="length"/>
    /// of each other (the notes are in increasing road order).</summary>
    public static int MostNotesWithin(List<GameNote> notes, float length)
    {
        int most = 0, first = 0;
        for (int last = 0; last < notes.Count; last++)
        {
            while (notes[last].positionZ - notes[first].positionZ > length) first++;
            most = System.Math.Max(most, last - first + 1);
        }
        return most;
    }

    static void Reserve(Type type, int total)
    {
        if (PoolsManager.poolsByTypes.TryGetValue(type, out var pool)) pool.Reserve(total);
    }

    static void WarmSubscriptions(Type type)
    {
        if (PoolsManager.poolsByTypes.TryGetValue(type, out var pool)) pool.WarmSubscriptions();
    }

    static float LongestRoadPiece()
    {
        float longest = 0f;
        foreach (var pool in PoolsManager.GetPools<Road>())
            foreach (var node in pool.elements) longest = MathF.Max(longest, ((GenerationItem)node).GetLength());
        return longest;
    }

    static float ShortestRoadPiece()
    {
        float shortest = float.MaxValue;
        foreach (var pool in PoolsManager.GetPools<Road>())
            foreach (var node in pool.elements)
            {
                float length = ((GenerationItem)node).GetLength();
                if (length > 0f) shortest = MathF.Min(shortest, length);
            }
        return shortest == float.MaxValue ? 0f : shortest;
    }
}
