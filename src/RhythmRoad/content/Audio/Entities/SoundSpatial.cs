using Engine;
using Zarvo.Entities;
using Zarvo.NativeAudio;

namespace Zarvo.Audio.Entities;

/// <summary>A sound effect positioned in the scene.</summary>
public class SoundSpatial : Sound, IPoolable
{
}
