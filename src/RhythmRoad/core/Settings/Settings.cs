using System.Text.Json;
using Zarvo.Settings;

namespace Zarvo.Platform;

/// <summary>
/// The platform settings: the registry of every configuration asset of the resource folder
/// "Settings", by asset name, and the two framework assets kept typed. The ad and service
/// settings, their JSON resources and their getters are in services/Settings.
/// </summary>
public static partial class Settings
{
    public const string Folder = "Settings";

    public static Dictionary<string, Asset> settingsByFilename;
    /// <summary>"settings.zarvo", or null when absent or of another record type.</summary>
    public static global::Zarvo.Settings.Settings settings;
    /// <summary>"settings.development", or null when absent or of another record type.</summary>
    public static Development development;

    /// <summary>
    /// Rebuilds the registry from every ".json" file under "Settings" (subfolders included),
    /// read through the engine's resources. Two assets with one name fail with a duplicate-key
    /// error; a file that names no known record type fails as invalid data.
    /// </summary>
    public static void LoadSetting()
    {
        var map = new Dictionary<string, Asset>(StringComparer.Ordinal);
        var root = Path.Combine(Engine.App.ResourcesPath, Folder);
        if (Directory.Exists(root))
        {
            var files = Directory.GetFiles(root, "*.json", SearchOption.AllDirectories);
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files)
            {
                var relative = Path.GetRelativePath(Engine.App.ResourcesPath, file).Replace('\\', '/');
                var resource = relative[..^".json".Length];
                var name = Path.GetFileNameWithoutExtension(file);
                var asset = Parse(name, Engine.Resources.LoadText(resource));
                map.Add(name, asset);
            }
        }
        settingsByFilename = map;
        settings = map.GetValueOrDefault("settings.zarvo") as global::Zarvo.Settings.Settings;
        development = map.GetValueOrDefault("settings.development") as Development;
    }

    /// <summary>The asset named <paramref name="name"/>; a missing one fails with a key-not-found
    /// error (a programming error that stops the current operation).</summary>
    public static Asset Find(string name)
    {
        if (settingsByFilename == null) LoadSetting();
        if (!settingsByFilename.TryGetValue(name, out var asset))
            throw new KeyNotFoundException($"Settings asset '{name}' not found in the resource folder '{Folder}'");
        return asset;
    }

    static Asset Parse(string name, string text)
    {
        using var document = JsonDocument.Parse(text, new JsonDocumentOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        });
        var root = document.RootElement;
        string entry = root.ValueKind == JsonValueKind.Object && root.TryGetProperty("assetType", out var t)
            && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
        var type = Asset.TypeOf(entry)
            ?? throw new InvalidDataException($"Settings asset '{name}' names no known record type in 'assetType' ({entry ?? "none"})");
        var asset = (Asset)Json.GetFromElement(root, type);
        asset.assetName = name;
        return asset;
    }

    internal static void Reset()
    {
        settingsByFilename = null;
        settings = null;
        development = null;
        serverUrlOverride = null;
    }
}
