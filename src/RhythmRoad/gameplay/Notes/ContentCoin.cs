namespace Zarvo.Application.Entities;

/// <summary>A coin marker cleared behind the player (nothing spawns it).</summary>
public class ContentCoin : Content, Zarvo.Entities.IPoolable
{
}
