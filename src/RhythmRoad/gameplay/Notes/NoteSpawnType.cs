using Engine;
using Zarvo;
using Zarvo.Application;
using Zarvo.Application.Entities;
using Zarvo.Application.Managers;
using Zarvo.Managers;
using AppEvents = Zarvo.Application.Events;

/// <summary>What is spawned at a game note.</summary>
public enum NoteSpawnType
{
    None = 0,
    Car = 1,
    Gem = 2,
    CameraReverse = 3,
    Finish = 4,
}
