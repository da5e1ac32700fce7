using System.Globalization;
using System.Text.Json;
using Zarvo.Managers;

namespace Zarvo.Application.Managers;

/// <summary>The song-list JSON: the songs in display order.</summary>
public sealed class SonvraContent
{
    public List<ContentData> data = new();

    /// <summary>One song of the list.</summary>
    public sealed class ContentData
    {
        public string song_id;
        public string song_name;
        public string song_link;
    }
}
