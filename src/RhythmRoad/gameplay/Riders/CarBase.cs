using System.Numerics;
using Engine;
using Zarvo.Application.Art;
using Zarvo.Application.Managers;

namespace Zarvo.Application.Entities;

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
    /// <summary>The model's sizes are kept along its own x (a bot's model is turned −90° about y).</summary>
    public bool sizeAlongX;

    BikeModel model;

    /// <summary>The item settings that skins read (frames and frame colours) are loaded.</summary>
    public static bool SkinsAvailable => SettingsManager.items is { cars.Length: > 0, frameColors.Length: > 0 };

    protected override void Awake()
    {
        base.Awake();
        collider ??= GetComponentInChildren<BoxCollider>(true);
        if (collider != null && colliderSize == Vector3.Zero) colliderSize = collider.Size;
        bounds.Size = colliderSize * 2f;
    }

    public void SetBoundsCenter(Vector3 center) => bounds.Center = center;

    /// <summary>Shows <paramref name="carData"/>: its frame (frame mesh, wheels and their
    /// places, and on the frames 8 and 9 the light bar with the exclamation mark) painted in its
    /// frame colour, black for a custom-colour frame with <paramref name="backcolor"/>. The box
    /// collider is fitted to the new frame with the physics material <c>materialDefault</c>;
    /// <see cref="colliderSize"/> takes its size and <see cref="bounds"/> twice that.</summary>
    public void SetSkin(ItemsManager.CarData carData, bool backcolor)
    {
        data = carData;
        var c = carData.IsCutomColor() && backcolor ? Zarvo.Color.Black : carData.GetFrameColor();
        var color = new Vector4(c.r, c.g, c.b, c.a);
        model ??= GetComponent<BikeModel>();
        Vector3 size;
        bool marked = carData.frameIndex is BikeArt.PoliceFrame or BikeArt.HazardFrame;
        if (model != null)
        {
            model.Apply(carData.frameIndex, color);
            exclamationMark?.SetActive(marked);   // both flashing frames carry the warning sign
            size = collider != null ? collider.Size : model.FrameRenderer.Mesh.Bounds.Size;
        }
        else
        {
            SetColor(color);
            SetObstacleMarks(marked);
            size = collider != null ? collider.Size : colliderSize;
        }
        if (collider != null) collider.Material = SettingsManager.application?.materialDefault?.name;
        colliderSize = sizeAlongX ? new Vector3(size.Z, size.Y, size.X) : size;
        bounds.Size = colliderSize * 2f;
    }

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
