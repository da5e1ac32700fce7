namespace Zarvo.Application.Managers;

/// <summary>The song catalog: the song list, unlock states and the current song.</summary>
public static class SongsManager
{
    /// <summary>One song of the catalog.</summary>
    public class Item
    {
        /// <summary>The song's record in the song list (names, content locations, price).</summary>
        public class Data
        {
        }
    }

    /// <summary>Start-up hook; the song list loading and the unlock handlers will fill it.</summary>
    public static void Initialize() { }
}
