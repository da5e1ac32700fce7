using System.Numerics;
using Engine;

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

/// <summary>The player's bike model.</summary>
public class PlayerCar : Car { }

/// <summary>The bots' bike model.</summary>
public class BotCar : Car { }

/// <summary>The model part of a bike: its meshes, box collider, bounds and the light bar and
/// exclamation mark of the obstacle frames.</summary>
public class CarBase : Entity
{
    public MeshRenderer frameMesh;
    public MeshRenderer lightMesh;
    public GameObject wheels;
    public GameObject frameNode;
    public GameObject lightBarNode;
    public BoxCollider collider;
    public Zarvo.Application.Managers.ItemsManager.CarData data;
    public Vector3 colliderSize;
    public Bounds bounds;
    public GameObject exclamationMark;

    protected override void Awake()
    {
        base.Awake();
        collider ??= GetComponentInChildren<BoxCollider>(true);
        if (collider != null && colliderSize == Vector3.Zero) colliderSize = collider.Size;
        bounds.Size = colliderSize * 2f;
    }

    public void SetBoundsCenter(Vector3 center) => bounds.Center = center;

    /// <summary>Tints the frame (stand-in skin until the bike data carries meshes).</summary>
    public void SetColor(Vector4 color)
    {
        if (frameMesh != null) frameMesh.Color = color;
    }

    /// <summary>Shows or hides the obstacle marks (light bar and exclamation mark).</summary>
    public void SetObstacleMarks(bool on)
    {
        lightBarNode?.SetActive(on);
        exclamationMark?.SetActive(on);
    }
}
