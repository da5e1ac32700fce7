namespace Zarvo.Application.Entities;

/// <summary>A computer-driven bike placed in a lane and timed to reach its note on the beat.</summary>
public class Bot : Character
{
}
