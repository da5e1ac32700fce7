using System.Text.Json.Serialization;
using Engine;
using Zarvo.Application.Entities;
using Zarvo.Application.Generation;

namespace Zarvo.Application.Managers;

/// <summary>
/// Lays the road ahead of the player while the menu or a run is on screen: on every
/// <c>LateReset</c> and <c>Update</c> in <c>Menu</c> or <c>Game</c>, pieces are laid (a road
/// piece and one decoration of its type) while the generation point lies less than
/// <see cref="distance"/> ahead of the player; then pieces far behind are cleared.
/// <c>Reset</c> moves the generation point back to −20.
/// </summary>
public static class GenerationManager
{
    public const float StartZ = -20f;

    /// <summary>One road type with what may be placed on it. The settings name every piece by
    /// the resource path of its template; start-up resolves the templates.</summary>
    public class GenerationType
    {
        public string road;
        public string[] decorations = [];
        public string[] contents = [];
        /// <summary>Computed at start-up: the members of <see cref="contents"/> whose template
        /// is not restricted near the finish.</summary>
        public string[] contentsAllowedNearFinish = [];

        [JsonIgnore] public GenerationItem roadItem;
        [JsonIgnore] public GenerationItem[] decorationItems = [];
        [JsonIgnore] public GenerationItem[] contentItems = [];
        [JsonIgnore] public GenerationItem[] contentItemsAllowedNearFinish = [];
    }

    public static Dictionary<Type, GenerationType> types = new();
    /// <summary>The type of the road piece laid last.</summary>
    public static GenerationType type;
    public static List<Generator> generators = new();
    /// <summary>z at which the next road piece starts.</summary>
    public static float generationPointZ = StartZ;
    /// <summary>The road piece laid last begins a new stretch of its type: it and its
    /// decoration show the crossing into it.</summary>
    public static bool stretchStart;

    /// <summary><c>generationDistance</c> of the application settings.</summary>
    public static float distance => SettingsManager.application?.generationDistance ?? 0f;

    /// <summary><c>stretchLength</c> of the generation settings: road units a road type holds
    /// at least.</summary>
    public static float stretch => SettingsManager.generation?.stretchLength ?? 0f;

    public static void Initialize()
    {
        Subscribe();
        types = new Dictionary<Type, GenerationType>();
        foreach (var entry in SettingsManager.generation?.data ?? [])
        {
            Resolve(entry);
            types.Add(entry.roadItem.GetType(), entry);   // one entry per road class
        }
        foreach (var entry in types.Values)
        {
            var allowed = new List<string>();
            var allowedItems = new List<GenerationItem>();
            for (int i = 0; i < entry.contentItems.Length; i++)
            {
                if (entry.contentItems[i].isSpawnNearFinishRestricted) continue;
                allowed.Add(entry.contents[i]);
                allowedItems.Add(entry.contentItems[i]);
            }
            entry.contentsAllowedNearFinish = allowed.ToArray();
            entry.contentItemsAllowedNearFinish = allowedItems.ToArray();
        }
        generators = new List<Generator> { new GeneratorRoad(), new GeneratorDecoration() };
    }

    static void Resolve(GenerationType entry)
    {
        entry.roadItem = Load(entry.road);
        entry.decorationItems = (entry.decorations ?? []).Select(Load).ToArray();
        entry.contentItems = (entry.contents ?? []).Select(Load).ToArray();
        if (entry.decorationItems.Length == 0)
            throw new InvalidOperationException($"The road type '{entry.road}' has no decorations");
    }

    static GenerationItem Load(string path) =>
        Templates.Load(path)?.GetComponent<GenerationItem>()
        ?? throw new KeyNotFoundException($"No generation item template at '{path}'");

    public static void Subscribe()
    {
        Events.Reset += OnReset;
        Events.LateReset += OnLateReset;
        Events.Update += OnUpdate;
    }

    static void OnReset() => generationPointZ = StartZ;
    static void OnLateReset() { if (IsGenerating()) Generate(); }
    static void OnUpdate() { if (IsGenerating()) Generate(); }

    static bool IsGenerating() => StatesManager.currentState is StatesManager.State.Menu or StatesManager.State.Game;

    /// <summary>The generation loop: lay pieces up to the player's z + <see cref="distance"/>,
    /// then clear those far behind.</summary>
    public static void Generate()
    {
        float limit = GetPlayerZ() + distance;
        while (generationPointZ < limit)
        {
            float before = generationPointZ;
            Events.OnGenerationGenerateRequest();
            Events.OnGenerationUpdateRequest();
            if (generationPointZ <= before)
                throw new InvalidOperationException("A road piece of zero length does not move the generation point");
        }
        Events.OnGenerationClearRequest();
    }

    /// <summary>The player's z (0 while there is no player).</summary>
    public static float GetPlayerZ() => PlayerAccess.Player?.Position.Z ?? 0f;

    public static float GetPosition() => generationPointZ;
    public static void SetPosition(float delta) => generationPointZ += delta;
    public static void SetCurrentType(GenerationType value) => type = value;
    public static GenerationType GetCurrentType() => type;

    /// <summary>The generation type of a road class.</summary>
    public static GenerationType GetType(Type roadClass) => types[roadClass];

    internal static void Reset()
    {
        types = new Dictionary<Type, GenerationType>();
        type = null;
        generators = new List<Generator>();
        generationPointZ = StartZ;
        stretchStart = false;
    }
}
