namespace Zarvo.Application.Entities;

/// <summary>A plain node of a screen's content (panels, icons, labels) that the screen shows,
/// hides and animates through the node operations.</summary>
public class UiNode : Entity
{
}
