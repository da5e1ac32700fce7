namespace Zarvo.Application.Entities;

/// <summary>The road content of one spawned note; bots are requested for it.</summary>
public class ContentNode : Content
{
}
