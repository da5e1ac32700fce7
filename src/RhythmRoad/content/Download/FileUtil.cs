namespace Zarvo;

/// <summary>Files by path and named files of the cache folder (the note content cache).</summary>
public static class FileUtil
{
    /// <summary>The bytes of the file, or null when the path is empty or no file exists.</summary>
    public static byte[] LoadFile(string filePath)
    {
        if (string.IsNullOrEmpty(filePath) || !File.Exists(filePath)) return null;
        try { return File.ReadAllBytes(filePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("Cannot read " + filePath + ": " + e.Message);
            return null;
        }
    }

    /// <summary>Creates or replaces the cache file <paramref name="name"/> (written whole, never
    /// half). A name that is not a plain file name is refused and logged; false then.</summary>
    public static bool SaveCacheFile(string name, byte[] data)
    {
        var path = ContentPaths.CacheFile(name);
        if (path == null || data == null) return false;
        try
        {
            Engine.Files.WriteAllBytesAtomic(path, data);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("Cannot write cache file " + path + ": " + e.Message);
            return false;
        }
    }

    /// <summary>The bytes of the cache file <paramref name="name"/>, or null when it does not
    /// exist or the name is not a plain file name (refused and logged).</summary>
    public static byte[] LoadCacheFile(string name)
    {
        var path = ContentPaths.CacheFile(name);
        if (path == null) return null;
        Debug.Log("File:" + path);
        return LoadFile(path);
    }
}
