using Engine;

namespace Zarvo.Entities;

/// <summary>The node of the user-interface root (an engine canvas on the same object).</summary>
public class Canvas : Node
{
    public Engine.UI.Canvas GetCanvas() => GameObject.GetComponent<Engine.UI.Canvas>();
}
