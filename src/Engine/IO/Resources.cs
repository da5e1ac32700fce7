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

    internal static void Reset() { }
}
