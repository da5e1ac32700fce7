namespace Zarvo.Application.Entities;

/// <summary>A button that slides in from the edge of the screen (the pause button); its
/// screen moves it.</summary>
public class ButtonCorner : Zarvo.Entities.Button
{
}
