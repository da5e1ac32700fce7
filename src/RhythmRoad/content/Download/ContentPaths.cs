using Engine;

namespace Zarvo;

/// <summary>Where downloads and cache files may point. A location is an http(s) URL, a "file:"
/// URL or an absolute path (handled by the engine's requests as they are), or a resource path
/// relative to the resources folder. Names from song lists that become cache file names must be
/// plain file names: anything else is refused, so no name can reach outside the cache folder.</summary>
public static class ContentPaths
{
    public static bool IsRemote(string url)
        => url != null && (url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase));

    /// <summary>A link of a song list fetched from <paramref name="listLocation"/>, made absolute:
    /// a relative link (a path, "/Songs/a.mp3" or "a.mp3") is resolved against the list's URL; a
    /// link with a scheme, an empty link and every link of a list that was not fetched over
    /// http(s) stay as they are.</summary>
    public static string ResolveLink(string link, string listLocation)
    {
        if (string.IsNullOrEmpty(link) || !IsRemote(listLocation) || HasScheme(link)) return link;
        return Uri.TryCreate(listLocation, UriKind.Absolute, out var list) && Uri.TryCreate(list, link, out var resolved)
            ? resolved.AbsoluteUri
            : link;
    }

    /// <summary>"http:…", "file:…": a letter, then letters, digits, '+', '-' or '.', then a colon.</summary>
    static bool HasScheme(string link)
    {
        int colon = link.IndexOf(':');
        if (colon <= 0 || !char.IsAsciiLetter(link[0])) return false;
        for (int i = 1; i < colon; i++)
            if (!(char.IsAsciiLetterOrDigit(link[i]) || link[i] is '+' or '-' or '.')) return false;
        return true;
    }

    /// <summary>The location an engine request can fetch: http(s), file: and absolute paths as
    /// they are, a relative path as the resource file it names; null when a relative path leaves
    /// the resources folder or names no file.</summary>
    public static string ToRequestUrl(string url)
    {
        if (string.IsNullOrEmpty(url)) return null;
        if (IsRemote(url) || url.StartsWith("file:", StringComparison.OrdinalIgnoreCase) || Path.IsPathRooted(url)) return url;
        return ResourceFile(url);
    }

    /// <summary>The file of a resource-relative path (with its own ending), or null when the path is
    /// rooted, a URL, leaves the resources folder or names no file.</summary>
    public static string ResourceFile(string path)
    {
        if (string.IsNullOrEmpty(path) || Path.IsPathRooted(path) || path.Contains(':') || path.Contains('\0')) return null;
        try { return Resources.Locate(path, ""); }
        catch (ArgumentException) { return null; }
    }

    /// <summary>The cache file of <paramref name="name"/>, or null (with a log line) when the name
    /// is not a plain file name: a path separator, "..", a NUL or another control character.</summary>
    public static string CacheFile(string name)
    {
        if (!Files.IsSafeFileName(name))
        {
            Debug.LogError("Refused cache file name '" + Printable(name) + "': not a plain file name");
            return null;
        }
        return Files.CacheFile(name);
    }

    static string Printable(string s)
    {
        if (s == null) return "(none)";
        var sb = new System.Text.StringBuilder(s.Length);
        foreach (var c in s) sb.Append(char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString());
        return sb.ToString();
    }
}
