namespace Zarvo.Platform;

/// <summary>
/// Web pages opened in the player's own browser, through the desktop's opener
/// (<c>xdg-open</c>), with the address as its one argument. Only absolute http and https
/// addresses are opened: a setting holding anything else (a file, a command) is refused.
/// </summary>
public static class Browser
{
    public const string Opener = "xdg-open";

    /// <summary>Opens <paramref name="url"/>; false when it is not a web address or the opener
    /// is missing or cannot start (said in the log).</summary>
    public static bool Open(string url)
    {
        if (!IsWebAddress(url))
        {
            Debug.Log("Not opened in the browser, not a web address: '" + url + "'");
            return false;
        }
        if (!DesktopShell.IsInstalled(Opener))
        {
            Debug.Log("Not opened in the browser, " + Opener + " is not installed: " + url);
            return false;
        }
        return DesktopShell.Start(Opener, url);
    }

    /// <summary>True for an absolute http or https address.</summary>
    public static bool IsWebAddress(string url)
        => !string.IsNullOrWhiteSpace(url) && Uri.TryCreate(url, UriKind.Absolute, out var uri)
           && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
