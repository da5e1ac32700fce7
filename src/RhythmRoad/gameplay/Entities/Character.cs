namespace Zarvo.Application.Entities;

/// <summary>Base of the player and the bots: state machine, speed model and forward motion.</summary>
public abstract class Character : Entity
{
    public enum State
    {
        None = 0,
        Start = 1,
        Normal = 2,
        Finish = 3,
        Stop = 4,
        Crash = 5,
    }
}
