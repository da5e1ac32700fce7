namespace Zarvo.Application.Entities;

/// <summary>A node with no behaviour of its own: a graphic or a group of a screen that the
/// screen's code fades, fills or hides through the node operations.</summary>
public sealed class ScreenNode : Zarvo.Entities.Node
{
}
