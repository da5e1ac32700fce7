using System.Numerics;
using Engine;
using Engine.UI;

namespace Zarvo.Entities;

/// <summary>Marks the audio nodes (music and sounds). A node being destroyed destroys the
/// audio nodes below it first, so that their sounds return to their pools.</summary>
public interface IAudioNode { }
