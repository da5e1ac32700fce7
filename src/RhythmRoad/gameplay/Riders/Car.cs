using System.Numerics;
using Engine;
using Zarvo.Application.Art;
using Zarvo.Application.Managers;

namespace Zarvo.Application.Entities;

/// <summary>The bike model child of a character; follows its owner's state callbacks.</summary>
public class Car : Entity
{
    public Character character;
    /// <summary>The frame node.</summary>
    public GameObject frame;
    public CarBase carBase;

    protected override void Awake()
    {
        base.Awake();
        carBase ??= GetComponentInChildren<CarBase>(true);
    }
}
