using Engine;
using Zarvo.Entities;
using Zarvo.NativeAudio;

namespace Zarvo.Audio.Entities;

/// <summary>A one-shot or looped sound effect; returns to its pool when its clip has played.</summary>
public class Sound : Node, IPoolable
{
    public const int PoolStartCount = 5;
    public override int GetPoolStartElementsCount() => PoolStartCount;
}
