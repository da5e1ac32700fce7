/*
 * Hands a builder function to the template registry for each path, so Register has to run before a
 * path is requested. Each builder makes a root object, adds its node component with disableOnStart
 * set, and then attaches whatever physics body, bike model or child that character needs. The
 * player's bike has no collider of its own, while the bot carries its collider on its bike.
 */
using System.Numerics;
using Engine;
using Zarvo.Application.Entities;

namespace Zarvo.Application.Prefabs;

/// <summary>
/// Code-built templates of the run's characters: the player with its bike, its collision body,
/// the anchors, the skid trails, the bots and the note content node. The bikes are the bike
/// art's models (<see cref="BikePrefabs"/>), skinned at run time with the bike data.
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
    /// Width, height and length, with the length along z, the axis the riders travel.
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

    /// <summary>
    /// Serves templates that need nothing beyond their node component; the Node constraint is what
    /// gives access to disableOnStart.
    /// </summary>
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
        // Built without a collider because the box comes from the separate character collider
        // template.
        BikePrefabs.Bike<PlayerCar>(go, BikePrefabs.PlayerFrame, new Vector4(0.95f, 0.45f, 0.1f, 1f), withCollider: false, alongX: false);
        return go;
    }

    static GameObject BuildCharacterCollider()
    {
        var go = new GameObject("CharacterCollider") { Layer = "Player" };
        go.AddComponent<CharacterCollider>().disableOnStart = true;
        var rb = go.AddComponent<Rigidbody>();
        // Kinematic and without gravity, so forces don't move the body and its position is left to
        // code.
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var box = go.AddComponent<BoxCollider>();
        box.Size = BikeColliderSize;
        // Half of the 0.9 height, so the box spans y 0 to 0.9 and stands on the object's origin.
        box.Center = new Vector3(0f, 0.45f, 0f);
        return go;
    }

    static GameObject BuildBot()
    {
        var go = new GameObject("Bot") { Layer = Player.CharacterLayer };
        go.AddComponent<Bot>().disableOnStart = true;
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.IsKinematic = true;
        var car = BikePrefabs.Bike<BotCar>(go, 1, new Vector4(0.2f, 0.55f, 0.95f, 1f), withCollider: true, alongX: true);
        // This bike is built along x, so a quarter turn brings its length onto z.
        car.Transform.LocalEulerAngles = new Vector3(0f, -90f, 0f);
        // The offset is in the root's space, so the turn above doesn't change its direction: the
        // bike sits 0.5 towards negative x.
        car.Transform.LocalPosition = new Vector3(-0.5f, 0f, 0f);
        return go;
    }

    static GameObject BuildContentNode()
    {
        var go = new GameObject("ContentNode");
        var node = go.AddComponent<ContentNode>();
        node.disableOnStart = true;
        // Parented to the node, so it moves with it, and kept in beatNode so the node can reach it
        // without a search.
        var beat = new GameObject("Beat", go.Transform);
        node.beatNode = beat;
        return go;
    }
}
