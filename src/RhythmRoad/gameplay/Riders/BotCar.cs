using System.Numerics;
using Engine;
using Zarvo.Application.Art;
using Zarvo.Application.Managers;

namespace Zarvo.Application.Entities;

/// <summary>The bots' bike model.</summary>
public class BotCar : Car { }
