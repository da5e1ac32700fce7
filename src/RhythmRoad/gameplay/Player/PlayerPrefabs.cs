/*
 * Registers one builder per path with Templates, and each builder assembles a GameObject tree in
 * code and returns its root. The player and the bot share the Bike helper, which hangs a Car node,
 * a Frame and a light bar under the root and links them through CarBase, so that later code can
 * reach the parts. The player's bike carries no collider of its own, because a separate kinematic
 * body on the "Player" layer holds the box; a bot has its rigidbody on the root and its box on the
 * frame.
 */
using System.Numerics;
using Engine;
using Zarvo.Application.Entities;

namespace Zarvo.Application.Prefabs;

/// <summary>
/// Code-built templates of the run's characters: the player with its bike, its collision body,
/// the anchors, the skid trails, the bots and the note content node. The bikes are simple box
/// stand-ins until the authored bike models are wired in.
/// </summary>
public static class PlayerPrefabs
{
    public const string PlayerPath = "Prefabs/Characters/player";
    public const string CharacterColliderPath = "Prefabs/Characters/character.collider";
    public const string PointPath = "Prefabs/Characters/point";
    public const string TrailPath = "Prefabs/Characters/trail";
    public const string BotPath = "Prefabs/Characters/bot";
    public const string ContentNodePath = "Prefabs/Contents/content.node";

    /// <summary>
    /// Width, height and length with the bike facing z. Bike swaps x and z for a frame that runs
    /// along x, giving (1.5, 0.9, 0.45).
    /// </summary>
    public static readonly Vector3 BikeColliderSize = new(0.45f, 0.9f, 1.5f);

    public static void Register()
    {
        Templates.Register(PlayerPath, BuildPlayer);
        Templates.Register(CharacterColliderPath, BuildCharacterCollider);
        Templates.Register(PointPath, () => Pooled<Point>("Point"));
        Templates.Register(TrailPath, () => Pooled<TrailNode>("Trail"));
        Templates.Register(BotPath, BuildBot);
        Templates.Register(ContentNodePath, BuildContentNode);
    }

    static GameObject Pooled<T>(string name) where T : Zarvo.Entities.Node, new()
    {
        var go = new GameObject(name);
        go.AddComponent<T>().disableOnStart = true;
        return go;
    }

    static GameObject BuildPlayer()
    {
        var go = new GameObject("Player");
        go.AddComponent<Player>().disableOnStart = true;
        Bike<PlayerCar>(go, new Vector4(0.95f, 0.45f, 0.1f, 1f), withCollider: false);
        return go;
    }

    static GameObject BuildCharacterCollider()
    {
        var go = new GameObject("CharacterCollider") { Layer = "Player" };
        go.AddComponent<CharacterCollider>().disableOnStart = true;
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var box = go.AddComponent<BoxCollider>();
        box.Size = BikeColliderSize;
        // Half the height of 0.9, so the box stands on the body's origin and reaches from y 0 to
        // 0.9.
        box.Center = new Vector3(0f, 0.45f, 0f);
        return go;
    }

    static GameObject BuildBot()
    {
        // The layer has to be set before Bike runs, because Bike copies the owner's layer to the
        // frame that carries the collider.
        var go = new GameObject("Bot") { Layer = Player.CharacterLayer };
        go.AddComponent<Bot>().disableOnStart = true;
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        // Only the starting state: Bot turns kinematic off when the game state begins and on again
        // in the menu.
        rb.IsKinematic = true;
        var car = Bike<BotCar>(go, new Vector4(0.2f, 0.55f, 0.95f, 1f), withCollider: true);
        // Turns the frame's 1.4 length from x to z. This angle and the -0.5 offset match what
        // Bot.ResetRotation sets for dir >= 0, so change both places together.
        car.Transform.LocalEulerAngles = new Vector3(0f, -90f, 0f);
        car.Transform.LocalPosition = new Vector3(-0.5f, 0f, 0f);
        return go;
    }

    static GameObject BuildContentNode()
    {
        var go = new GameObject("ContentNode");
        var node = go.AddComponent<ContentNode>();
        node.disableOnStart = true;
        var beat = new GameObject("Beat", go.Transform);
        // NotesManager.Spawn switches this child off through beatNode whenever it places a note.
        node.beatNode = beat;
        return go;
    }

    /// <summary>A box bike: frame and light meshes, a box collider on the frame, bounds twice
    /// the collider's size. A bot's frame runs along the model's own x, which the bot turns
    /// to z by −90° about y; the player's runs along z.</summary>
    static Car Bike<T>(GameObject owner, Vector4 color, bool withCollider) where T : Car, new()
    {
        // The collider flag also picks the orientation, so passing true for a model that faces z
        // would lay its mesh and box sideways.
        bool alongX = withCollider;
        var model = new GameObject("Car", owner.Transform);
        var car = model.AddComponent<T>();
        var frame = new GameObject("Frame", model.Transform) { Layer = owner.Layer };
        car.frame = frame;
        var cb = frame.AddComponent<CarBase>();
        car.carBase = cb;
        cb.frameNode = frame;
        var r = frame.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box(alongX ? new Vector3(1.4f, 0.6f, 0.4f) : new Vector3(0.4f, 0.6f, 1.4f));
        r.Material = new Material(Vector4.One, MaterialShader.CurvedLit, "BikeFrame");
        r.Color = color;
        cb.frameMesh = r;
        // Half the mesh height of 0.6, which puts the bottom of the frame at the model's origin.
        frame.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        if (withCollider)
        {
            var box = frame.AddComponent<BoxCollider>();
            box.Size = new Vector3(BikeColliderSize.Z, BikeColliderSize.Y, BikeColliderSize.X);
            cb.collider = box;
        }
        // Recorded even when no box is added, so the player's CarBase knows its size too.
        cb.colliderSize = alongX ? new Vector3(BikeColliderSize.Z, BikeColliderSize.Y, BikeColliderSize.X) : BikeColliderSize;
        var bar = new GameObject("LightBar", frame.Transform);
        var br = bar.AddComponent<MeshRenderer>();
        br.Mesh = Mesh.Box(new Vector3(0.3f, 0.1f, 0.1f));
        br.Material = new Material(new Vector4(1f, 0.15f, 0.1f, 1f), MaterialShader.CurvedUnlit, "BikeLightBar");
        bar.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
        // Hidden by default; Bot.SetSkin asks CarBase for the obstacle marks when the bot is an
        // obstacle.
        bar.SetActive(false);
        cb.lightBarNode = bar;
        return car;
    }
}
