using System.Numerics;
using Zarvo.Application.Managers;
using Zarvo.Settings;

namespace Zarvo.Application.Settings;

/// <summary>The game's tuning values ("settings.application").</summary>
public sealed class ApplicationSettings : Asset
{
    public float controlSensitivity;
    public float controlRangeX;
    /// <summary>Screen pixels a second that a held steering key (or the stick pushed all the
    /// way) drags, as a finger moving sideways at that speed would.</summary>
    public float keySteeringSpeed = 480f;
    public float playerAccelerationTime;
    public float playerRegularSpeed;
    public float playerMaxBoostSpeed;
    public float playerBoostSpeed;
    public float playerSpeedStep;
    public float playerPerfectEndTime;
    public float generationDistance;
    /// <summary>Curved-world bend sizes: x horizontal, y vertical.</summary>
    public Vector2 curvature;
    public PhysicsMaterial materialDefault;
    public int rewardFlip;
    public float coinToCounterTime;
    /// <summary>Default location of the song list (a URL or a resource path), used when remote
    /// configuration gives none.</summary>
    public string songListPath = "Json/KQV_Config";
    public float scrollbarSteps = 0.1f;
    public UpgradeManager.UpgradeItem[] upgradeItems = [];
    public BikeRaritySettings[] bikesRaritySettings = [];

    // Carried by the record; they take no part in the game.
    public float playerGravity;
    public float playerFlipPower;
    public float playerLandingDeathAngle;
    public float generationContentStartEpsilon;
    public float generationContentFinishEpsilon;
    public float generationFinishEpsilon;
    public float generationRampsNearFinishRestrictedDistance;

    /// <summary>Pass phrase of the song content encryption (must match the content server's files).</summary>
    public string contentPassPhrase;
    /// <summary>Salt of the song content key derivation, as hexadecimal text.</summary>
    public string contentSalt;
    /// <summary>The attribution service's developer key (22 characters); never logged.</summary>
    public string appsFlyerDevKey = "";

    /// <summary>The salt's bytes; fails when the authored text is not hexadecimal.</summary>
    public byte[] GetContentSaltBytes() => Convert.FromHexString(contentSalt ?? "");

    /// <summary>One row of the bike rarity table.</summary>
    public sealed class BikeRaritySettings
    {
        public ItemsManager.CarData.Rarity rarity;
        public string name;
        public Color color;
        public int price;
        public float neededRandom;
    }
}

/// <summary>Sound effects ("settings.sound").</summary>
public sealed class SoundSettings : Asset
{
    public Audio.Reference buttonDown;
    public Audio.Reference buttonRejectShake;
    public Audio.Reference settingsShow;
    public Audio.Reference stateRevive;
    public Audio.Reference[] playerHitObstacle = [];
    // Declared; no sound plays them.
    public Audio.Reference giftOpen;
    public Audio.Reference stateComplete;
    public Audio.Reference stateLose;
}

/// <summary>The built-in music list ("settings.music").</summary>
public sealed class MusicSettings : Asset
{
    public Audio.Reference[] musics = [];
}

/// <summary>Road kinds for generation ("settings.generation").</summary>
public sealed class GenerationSettings : Asset
{
    public List<GenerationManager.GenerationType> data = [];
    /// <summary>Road units a road type holds at least before a piece may take another type
    /// (0: every piece takes the type drawn for it).</summary>
    public float stretchLength;
}

/// <summary>Bike frames and colours ("settings.items"). Meshes, templates and materials are
/// named by resource path.</summary>
public sealed class ItemsSettings : Asset
{
    public Color[] frameColors = [];
    public CarSettings[] cars = [];
    public string customMeterial;
    public string colorMeterial;

    public sealed class CarSettings
    {
        public string name;
        public string frame;
        public string light;
        /// <summary>Template whose first four children give the wheel positions and rotations.</summary>
        public string wheels;
        public bool isCustom;
        public Vector3 lightPos;
    }
}

/// <summary>Sky, ground and sun light of the scene.</summary>
public sealed class LightSettings : Asset
{
    public Color skyColor;
    public Color equatorColor;
    public Color groundColor;
    public Color lightColor;
    public float lightIntensity;
    public Vector3 lightRotation;

    /// <summary>Tells the light manager that the asset changed (an authoring tool calls it).</summary>
    public void NotifyChanged() => Events.OnLightSettingsChanged(this);
}
