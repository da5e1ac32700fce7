namespace Engine;

/// <summary>File helpers for the application's own folders: created on use, names checked
/// before they become paths, whole-file writes that never leave a half-written file.</summary>
public static class Files
{
    /// <summary><see cref="App.CachePath"/>, created when missing.</summary>
    public static string CacheFolder => EnsureFolder(App.CachePath);

    /// <summary><see cref="App.DataPath"/>, created when missing.</summary>
    public static string DataFolder => EnsureFolder(App.DataPath);

    /// <summary>Creates <paramref name="folder"/> (and its parents) when missing and returns it.</summary>
    public static string EnsureFolder(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>True when <paramref name="name"/> can be used as a single file name inside a
    /// folder: not empty, not "." or "..", no path separator, no "..", no NUL or other control
    /// character, no leading or trailing space, at most 255 bytes.</summary>
    public static bool IsSafeFileName(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Contains("..")) return false;
        if (name == "." || name[0] == ' ' || name[^1] == ' ') return false;
        foreach (var ch in name)
            if (ch == '/' || ch == '\\' || ch == ':' || char.IsControl(ch)) return false;
        return System.Text.Encoding.UTF8.GetByteCount(name) <= 255;
    }

    /// <summary>The path of <paramref name="name"/> in the cache folder (created). Throws
    /// <see cref="ArgumentException"/> for a name that is not <see cref="IsSafeFileName">safe</see>.</summary>
    public static string CacheFile(string name)
    {
        if (!IsSafeFileName(name)) throw new ArgumentException($"Unsafe cache file name '{name}'", nameof(name));
        return Path.Combine(CacheFolder, name);
    }

    /// <summary>Writes <paramref name="data"/> to a temporary file next to <paramref name="path"/>,
    /// flushes it to disk and renames it over <paramref name="path"/>: readers see the old file
    /// or the new one, never a part. The folder is created when missing.</summary>
    public static void WriteAllBytesAtomic(string path, ReadOnlySpan<byte> data)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(data);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    public static void WriteAllBytesAtomic(string path, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        WriteAllBytesAtomic(path, data.AsSpan());
    }
}
