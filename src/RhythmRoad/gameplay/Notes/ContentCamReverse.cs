namespace Zarvo.Application.Entities;

/// <summary>The marker at the camera-reversal note; the player's contact with it turns the
/// camera round.</summary>
public class ContentCamReverse : Content, Zarvo.Entities.IPoolable
{
    public override int GetPoolStartElementsCount() => 1;
}
