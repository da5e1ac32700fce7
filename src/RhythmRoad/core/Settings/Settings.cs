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
    /// error; a file that cannot be read, is not JSON, names no known record type or holds a
    /// value that does not fit its field fails with a <see cref="SettingsFileException"/> that
    /// names the file (and the line and column of bad JSON).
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
                var asset = Parse(name, file, ReadText(resource, file));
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

    static string ReadText(string resource, string file)
    {
        try
        {
            return Engine.Resources.LoadText(resource)
                ?? throw new SettingsFileException(file, "it cannot be found");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.DecoderFallbackException)
        {
            throw new SettingsFileException(file, "it cannot be read (" + e.Message + ")");
        }
    }

    /// <summary>Reads one asset; text that is not JSON, or JSON that does not fit the record,
    /// fails with a <see cref="SettingsFileException"/> that names the file and the place.</summary>
    static Asset Parse(string name, string file, string text)
    {
        var documentOptions = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        string entry;
        try
        {
            using var document = JsonDocument.Parse(text, documentOptions);
            var root = document.RootElement;
            entry = root.ValueKind == JsonValueKind.Object && root.TryGetProperty("assetType", out var t)
                && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
        }
        catch (JsonException e)
        {
            throw new SettingsFileException(file, "it is not valid JSON", e);
        }
        var type = Asset.TypeOf(entry)
            ?? throw new SettingsFileException(file, "'assetType' names no known record type (" + (entry ?? "none") + ")");
        Asset asset;
        try
        {
            asset = (Asset)Json.GetFromText(text, type);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            throw new SettingsFileException(file, "a value does not fit its field", e as JsonException, e.Message);
        }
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

/// <summary>A settings file that cannot be used: names the file and, for JSON that does not
/// read, the line and column (from 1) and the member where it went wrong.</summary>
public sealed class SettingsFileException : IOException
{
    /// <summary>The settings file.</summary>
    public string FilePath { get; }
    /// <summary>Line and column of the fault, from 1; 0 when not known.</summary>
    public long Line { get; }
    public long Column { get; }

    public SettingsFileException(string file, string what, JsonException json = null, string detail = null)
        : base(Describe(file, what, json, detail), json)
    {
        FilePath = file;
        Line = json?.LineNumber is long l ? l + 1 : 0;
        Column = json?.BytePositionInLine is long c ? c + 1 : 0;
    }

    static string Describe(string file, string what, JsonException json, string detail)
    {
        var text = "Settings file '" + file + "' cannot be used: " + what;
        if (json != null)
        {
            if (json.LineNumber is long line)
                text += " at line " + (line + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)
                     + ", column " + ((json.BytePositionInLine ?? 0) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!string.IsNullOrEmpty(json.Path) && json.Path != "$") text += " (" + json.Path + ")";
            text += ": " + Plain(json.Message);
        }
        else if (detail != null) text += ": " + detail;
        return text;
    }

    /// <summary>The reader's message on one line (a quoted piece of the file may hold line
    /// breaks) without the position it appends (given above, from 1).</summary>
    static string Plain(string message)
    {
        int at = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (at < 0) at = message.IndexOf(" Path:", StringComparison.Ordinal);
        return (at >= 0 ? message[..at] : message).Trim().Replace("\r", "").Replace("\n", "\\n");
    }
}
