namespace Zarvo;

/// <summary>Files by path and named files of the cache folder (the note content cache).</summary>
public static class FileUtil
{
    /// <summary>The bytes of the file, or null when the path is empty or no file exists, or
    /// when the file is longer than <paramref name="maxBytes"/> (refused unread and logged).</summary>
    public static byte[] LoadFile(string filePath, long maxBytes = long.MaxValue)
    {
        if (string.IsNullOrEmpty(filePath) || !File.Exists(filePath)) return null;
        try
        {
            long length = new FileInfo(filePath).Length;
            if (length > maxBytes)
            {
                Debug.LogError("Refused " + filePath + ": " + length + " bytes, over the limit of " + maxBytes);
                return null;
            }
            return File.ReadAllBytes(filePath);
        }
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
    /// exist, the name is not a plain file name or the file is longer than
    /// <paramref name="maxBytes"/> (both refused and logged).</summary>
    public static byte[] LoadCacheFile(string name, long maxBytes = long.MaxValue)
    {
        var path = ContentPaths.CacheFile(name);
        if (path == null) return null;
        Debug.Log("File:" + path);
        return LoadFile(path, maxBytes);
    }

    /// <summary>Deletes the cache file <paramref name="name"/> when it exists; a failure is logged.</summary>
    public static void DeleteCacheFile(string name)
    {
        var path = ContentPaths.CacheFile(name);
        if (path == null) return;
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("Cannot delete cache file " + path + ": " + e.Message);
        }
    }
}
