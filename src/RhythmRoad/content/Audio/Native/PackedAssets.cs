namespace Zarvo.NativeAudio;

/// <summary>
/// Where the native player finds the files packed with the application: on the desktop, the
/// game's resource folder, in which every packed file is a file of its own. A descriptor gives
/// the file that holds the asset and the asset's offset and length in it (on the desktop the
/// whole file: offset 0).
/// </summary>
public sealed class PackedAssets
{
    /// <summary>A packed file's place.</summary>
    public readonly record struct Descriptor(string FilePath, long StartOffset, long Length);

    public string Root { get; }

    public PackedAssets(string root) => Root = Path.GetFullPath(root);

    /// <summary>The descriptor of <paramref name="asset"/> (a path relative to the resource
    /// folder, with "/"). Throws <see cref="FileNotFoundException"/> for a missing asset and
    /// <see cref="ArgumentException"/> for a name that leaves the folder.</summary>
    public Descriptor OpenFd(string asset)
    {
        if (string.IsNullOrEmpty(asset)) throw new ArgumentException("No asset named", nameof(asset));
        var path = Path.GetFullPath(Path.Combine(Root, asset.Replace('/', Path.DirectorySeparatorChar)));
        if (!path.StartsWith(Root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException($"The asset '{asset}' is outside the packed files", nameof(asset));
        if (!File.Exists(path)) throw new FileNotFoundException($"No packed file '{asset}'", path);
        return new Descriptor(path, 0, new FileInfo(path).Length);
    }
}
