using Engine;

namespace Zarvo.Entities;

/// <summary>The node of a camera; <see cref="camera"/> is the engine camera on the same object.</summary>
public class Camera : Node
{
    public Engine.Camera camera;

    /// <summary>The engine camera (found on the object on first use).</summary>
    public Engine.Camera GetCamera() => camera ??= GameObject.GetComponent<Engine.Camera>();
}
