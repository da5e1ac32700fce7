using System.Text;

namespace Engine;

/// <summary>
/// Resources by path under <see cref="App.ResourcesPath"/>, written without extension and
/// with forward slashes ("Json/KQV_Config", "Settings/ApplicationSettings"). Text resources
/// are found with the extensions .json, .txt, .bytes or none, in that order.
/// </summary>
public static partial class Resources
{
    static readonly string[] textExtensions = { ".json", ".txt", ".bytes", "" };

    /// <summary>The full file path of a resource, or null when no file matches.</summary>
    public static string Locate(string path, params string[] extensions)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var rel = path.Replace('\\', '/').TrimStart('/');
        if (rel.Split('/').Any(s => s == ".."))
            throw new ArgumentException($"Resource path '{path}' leaves the resources folder");
        var baseFile = Path.Combine(App.ResourcesPath, rel);
        foreach (var ext in extensions.Length > 0 ? extensions : textExtensions)
        {
            var f = baseFile + ext;
            if (File.Exists(f)) return f;
        }
        return null;
    }

    /// <summary>The text of a resource, or null when it does not exist.</summary>
    public static string LoadText(string path)
    {
        var f = Locate(path, textExtensions);
        return f == null ? null : File.ReadAllText(f, Encoding.UTF8);
    }

    /// <summary>The bytes of a resource, or null when it does not exist.</summary>
    public static byte[] LoadBytes(string path)
    {
        var f = Locate(path, textExtensions);
        return f == null ? null : File.ReadAllBytes(f);
    }

    static readonly string[] audioExtensions = { ".mp3", ".ogg", ".wav" };
    static readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);

    /// <summary>The audio clip of a resource (".mp3", ".ogg" or ".wav", in that order), decoded
    /// once and cached by path; null when no such file exists. Decoding errors are thrown.</summary>
    public static AudioClip LoadAudioClip(string path)
    {
        var key = Normalize(path);
        if (key == null) return null;
        if (clips.TryGetValue(key, out var clip)) return clip;
        var f = Locate(key, audioExtensions);
        if (f == null) return null;
        clip = AudioClip.Load(f);
        clip.Name = System.IO.Path.GetFileName(key);
        clips[key] = clip;
        return clip;
    }

    /// <summary>True when a text, data or audio resource exists at <paramref name="path"/>.</summary>
    public static bool Exists(string path)
        => Locate(path, textExtensions) != null || Locate(path, audioExtensions) != null;

    /// <summary>Names of the files directly inside a resource folder, without the endings that
    /// resource paths leave out (.json, .txt, .bytes, .mp3, .ogg, .wav; others are kept), in
    /// ordinal order and without repeats. Empty when the folder does not exist.</summary>
    public static string[] ListFolder(string path)
    {
        var rel = Normalize(path) ?? "";
        var dir = System.IO.Path.Combine(App.ResourcesPath, rel);
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var f in Directory.EnumerateFiles(dir))
        {
            var name = System.IO.Path.GetFileName(f);
            var ext = System.IO.Path.GetExtension(name);
            if (ext.Length > 0 && (Array.IndexOf(textExtensions, ext) >= 0 || Array.IndexOf(audioExtensions, ext) >= 0))
                name = name[..^ext.Length];
            names.Add(name);
        }
        return names.ToArray();
    }

    static string Normalize(string path)
    {
        if (path == null) return null;
        var rel = path.Replace('\\', '/').Trim('/');
        if (rel.Split('/').Any(s => s == ".."))
            throw new ArgumentException($"Resource path '{path}' leaves the resources folder");
        return rel;
    }

    internal static void Reset() => clips.Clear();
}
