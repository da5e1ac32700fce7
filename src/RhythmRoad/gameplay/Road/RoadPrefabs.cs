using System.Numerics;
using Engine;
using Zarvo.Application.Art;
using Zarvo.Application.Entities;

namespace Zarvo.Application.Prefabs;

/// <summary>
/// Templates of the road world, built from the authored art: the four road types with their
/// coins, two decorations per road type (road pieces and decorations in their plain and entry
/// looks), the finish piece, the camera-reversal marker, road
/// coins as note content, the scene light and ground, the camera rig and the curved-world
/// node. Generation pieces start inactive (<c>disableOnStart</c>): their pools make
/// instances in advance.
/// </summary>
public static class RoadPrefabs
{
    public const string RoadFolder = "Prefabs/Road";
    public static string RoadPath(int type) => $"{RoadFolder}/road{type}";
    public static string DecorationPath(int type, int variant) => $"{RoadFolder}/Decorations/decoration{type}_{variant}";
    public const string FinishPath = RoadFolder + "/finish";
    public const string CamReversePath = RoadFolder + "/Content/content.cam_reverse";
    public const string CoinContentPath = RoadFolder + "/Content/content.coin";
    public const string LightPath = "Prefabs/Scene/light.directional";
    public const string GroundPath = "Prefabs/Scene/ground";
    public const string CameraRigPath = "Prefabs/Misc/camera.rig";
    public const string CurvedWorldPath = Managers.CurvatureManager.CurvedWorldPath;
    public const string ParticleHitPath = "Prefabs/Effects/particle.hit";

    static readonly Type[] RoadClasses = { typeof(Road1), typeof(Road2), typeof(Road3), typeof(Road4) };
    static readonly Type[,] DecorationClasses =
    {
        { typeof(Decoration1_1), typeof(Decoration1_2) },
        { typeof(Decoration2_1), typeof(Decoration2_2) },
        { typeof(Decoration3_1), typeof(Decoration3_2) },
        { typeof(Decoration4_1), typeof(Decoration4_2) },
    };

    public static void Register()
    {
        for (int t = 1; t <= RoadArt.RoadTypeCount; t++)
        {
            int type = t;
            Templates.Register(RoadPath(type), () => Piece(RoadArt.BuildRoad(type), RoadClasses[type - 1]));
            for (int v = 1; v <= RoadArt.DecorationsPerType; v++)
            {
                int variant = v;
                Templates.Register(DecorationPath(type, variant), () => Piece(RoadArt.BuildDecoration(type, variant), DecorationClasses[type - 1, variant - 1]));
            }
        }
        Templates.Register(FinishPath, () => Piece(RoadArt.BuildFinish(), typeof(GenerationItemFinish)));
        Templates.Register(CamReversePath, () => Piece(RoadArt.BuildCamReverse(), typeof(ContentCamReverse), restrictedNearFinish: true));
        Templates.Register(CoinContentPath, BuildCoinContent);
        Templates.Register(LightPath, BuildLight);
        Templates.Register(GroundPath, BuildGround);
        Templates.Register(CameraRigPath, () => { var go = new GameObject("MainCamera"); go.AddComponent<MainCamera>(); return go; });
        Templates.Register(CurvedWorldPath, BuildCurvedWorld);
        Templates.Register(ParticleHitPath, BuildParticleHit);
    }

    static GameObject Piece(GameObject art, Type nodeClass, bool restrictedNearFinish = false)
    {
        // Road coins collect through their Coin node.
        foreach (Transform child in art.Transform.Children)
            if (child.GameObject.Layer == RoadArt.PickupsLayer && child.GameObject.GetComponent<Coin>() == null)
                child.GameObject.AddComponent<Coin>();
        var item = (GenerationItem)art.AddComponent(nodeClass);
        item.disableOnStart = true;
        foreach (Transform child in art.Transform.Children)
        {
            if (child.GameObject.Name == RoadArt.PlainLook) item.plainLook = child.GameObject;
            else if (child.GameObject.Name == RoadArt.EntryLook) item.entryLook = child.GameObject;
        }
        item.isSpawnNearFinishRestricted = restrictedNearFinish;
        return art;
    }

    /// <summary>Three coins in the middle lane, one behind the other.</summary>
    static GameObject BuildCoinContent()
    {
        var go = new GameObject("ContentCoin");
        for (int i = 0; i < 3; i++)
        {
            var coin = RoadArt.BuildCoin();
            coin.Name = "Coin" + i;
            coin.Transform.SetParent(go.Transform, false);
            coin.Transform.LocalPosition = new Vector3(0, RoadArt.SurfaceY + 1.2f, i * 3f);
        }
        return Piece(go, typeof(ContentCoin));
    }

    static GameObject BuildLight()
    {
        var light = ArtLighting.CreateKeyLight();
        var go = light.GameObject;
        go.Name = "Light";
        go.Transform.EulerAngles = Managers.LightManager.lightGameRot;
        go.AddComponent<Entities.Light>().dirLight = light;
        return go;
    }

    /// <summary>The ground node. The decorations carry the land beside the road out to the
    /// bent horizon, so the node draws nothing itself: a plane under everything doubled the
    /// pixels drawn and cost a third of the frame under software rendering.</summary>
    static GameObject BuildGround()
    {
        var go = new GameObject("Ground");
        go.AddComponent<Ground>();
        return go;
    }

    static GameObject BuildCurvedWorld()
    {
        var go = new GameObject("CurvedWorld");
        var node = go.AddComponent<CurvedWorld>();
        var controller = new GameObject("CurvedWorld_Controller", go.Transform);
        node.curvedWorld_Controller = controller.AddComponent<CurvedWorldController>();
        return go;
    }

    static GameObject BuildParticleHit()
    {
        var go = EffectsArt.BuildHitParticles();
        var node = go.AddComponent<ParticleHit>();
        node.particles = go.GetComponent<Particles>();
        node.disableOnStart = true;
        return go;
    }
}
