using System.Text.Json.Serialization;

namespace Zarvo.Settings;

/// <summary>
/// A configuration asset: a typed record authored as a JSON file in the resource folder
/// "Settings". The file's member "assetType" names the record type by its authoring menu entry
/// (for example "Zarvo/Application/ApplicationSettings"); the other members fill the record.
/// </summary>
public abstract class Asset
{
    /// <summary>The asset name (the file name without ".json"), set when the registry loads it.</summary>
    [JsonIgnore] public string assetName;

    static readonly Dictionary<string, Type> byMenuEntry = new(StringComparer.Ordinal)
    {
        ["Zarvo/Application/ApplicationSettings"] = typeof(Application.Settings.ApplicationSettings),
        ["Zarvo/Application/SoundSettings"] = typeof(Application.Settings.SoundSettings),
        ["Zarvo/Application/MusicSettings"] = typeof(Application.Settings.MusicSettings),
        ["Zarvo/Application/GenerationSettings"] = typeof(Application.Settings.GenerationSettings),
        ["Zarvo/Application/ItemSettings"] = typeof(Application.Settings.ItemsSettings),
        ["Zarvo/Application/LightSettings"] = typeof(Application.Settings.LightSettings),
        ["Zarvo/Settings"] = typeof(Settings),
        ["Zarvo/Development"] = typeof(Development),
        ["Zarvo/AdNetworks"] = typeof(AdNetworksSettings),
    };

    /// <summary>The record type authored under <paramref name="menuEntry"/>, or null.</summary>
    public static Type TypeOf(string menuEntry)
        => menuEntry != null && byMenuEntry.TryGetValue(menuEntry, out var t) ? t : null;
}

/// <summary>The development switches ("settings.development").</summary>
public sealed class Development : Asset
{
    /// <summary>The persistent store is wiped when <c>StorageManager</c> initialises.</summary>
    public bool clearStorage;
    /// <summary>Created scene objects are hidden from the editor's object list.</summary>
    public bool hideElementsInHierarchy;
    /// <summary>The parent object of each pool is hidden from the editor's object list.</summary>
    public bool hideElementsInGroups;
    /// <summary>The framework logger writes nothing.</summary>
    public bool disableApplicationLogs;
}

/// <summary>A friction material given to colliders.</summary>
public sealed class PhysicsMaterial
{
    public string name;
    public float dynamicFriction;
    public float staticFriction;
    public float bounciness;
}
