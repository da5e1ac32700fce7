namespace Zarvo.Application.Entities;

/// <summary>A button that slides in from the edge of the screen (the pause button); its
/// screen moves it.</summary>
public class ButtonCorner : Zarvo.Entities.Button
{
}

/// <summary>A plain node of a screen's content (panels, icons, labels) that the screen shows,
/// hides and animates through the node operations.</summary>
public class UiNode : Entity
{
}
