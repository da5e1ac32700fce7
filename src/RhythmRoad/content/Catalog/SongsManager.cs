using System.Globalization;
using System.Text.Json;
using Zarvo.Managers;

namespace Zarvo.Application.Managers;

/// <summary>
/// The song catalog: every song's identity, title, audio and content locations, unlock type,
/// price, lock state and best stars, and the current song. Built from the song-list JSON; the
/// unlock rule goes by position in the list, while the player's progress is kept in the store
/// under keys made of the song id, so reordering the list keeps every song's state.
/// </summary>
public static class SongsManager
{
    /// <summary>The built-in song list resource.</summary>
    public const string BuiltInSongList = "Json/KQV_Config";
    /// <summary>Store key of the last song list fetched from a remote location.</summary>
    public const string SongListDataKey = "song_list_data";
    public const string SongListName = "SongList";
    /// <summary>The remote value naming the song list location.</summary>
    public const string SongListPathKey = "song_list_path";

    public enum ItemType { None = 0, Song = 1 }

    public enum UnlockType { None = 0, Free = 1, Video = 2, Currency = 3 }

    /// <summary>The catalog; one structure, of type <see cref="ItemType.Song"/>, once built.</summary>
    public static Data data = new();

    /// <summary>Development switch (desktop --song): the id of the song every catalog build
    /// selects and unlocks in place of the stored selection; null in normal play.</summary>
    public static string developmentSongId;

    /// <summary>All structures of the catalog.</summary>
    public sealed class Data
    {
        public List<ItemStructure> itemStructures = new();

        /// <summary>One list of items, with its selection.</summary>
        public sealed class ItemStructure
        {
            public string name;
            public ItemType itemType;
            public int currentIndex;
            public Item currentItem;
            public int group;
            public List<Item> items = new();
            public List<Item> lockList = new();
            public List<Item> unLockList = new();

            internal string KeyPrefix => name + group.ToString(CultureInfo.InvariantCulture);

            /// <summary>Numbers the items, restores their states and the stored selection (the
            /// first song when the stored index is outside the selectable items).</summary>
            public void Load()
            {
                int selectable = 0;
                for (int i = 0; i < items.Count; i++)
                {
                    var item = items[i];
                    item.index = i;
                    item.name = name;
                    item.group = group;
                    item.itemType = itemType;
                    item.Load();
                    if (item.itemState != Item.State.Empty) selectable++;
                }
                currentIndex = StorageManager.GetInt(KeyPrefix + "CurrentIndex", 0);
                // A negative stored index would index before the list: it falls back like one past the end.
                if (currentIndex >= selectable || currentIndex < 0) currentIndex = 0;
                currentItem = items.Count > 0 ? items[currentIndex] : null;
            }

            public void Save()
            {
                for (int i = 0; i < items.Count; i++) items[i].Save();
                StorageManager.SetInt(KeyPrefix + "CurrentIndex", currentIndex);
            }

            public void SelectItem(int index)
            {
                var item = items[index];
                currentIndex = index;
                currentItem = item;
                Save();
            }

            public void SelectItem(Item item) => SelectItem(item.index);

            public void UnlockItem(int index)
            {
                items[index].itemState = Item.State.UnLocked;
                Save();
            }

            public void UnlockItem(Item item)
            {
                item.itemState = Item.State.UnLocked;
                Save();
            }

            /// <summary>The item at <paramref name="index"/> when it exists and is not a placeholder, else the first.</summary>
            public Item GetItem(int index)
                => index >= 0 && index < items.Count && items[index].itemState != Item.State.Empty ? items[index] : items[0];

            public List<Item> GetLockList() => Fill(lockList, Item.State.Locked);

            public List<Item> GetUnLockList() => Fill(unLockList, Item.State.UnLocked);

            List<Item> Fill(List<Item> list, Item.State state)
            {
                list.Clear();
                for (int i = 0; i < items.Count; i++)
                    if (items[i].itemState == state) list.Add(items[i]);
                return list;
            }
        }
    }

    /// <summary>One song of the catalog.</summary>
    public class Item
    {
        public enum State { Locked = 0, UnLocked = 1, Current = 2, Empty = 3 }

        public UnlockType unlockType;
        public State itemState;
        public ItemType itemType;
        public int price;
        public int adsCount;
        public int index;
        public int group;
        public string name;
        public int starCount;
        public Data data = new();

        /// <summary>The song's record in the song list.</summary>
        public class Data
        {
            public string id;
            public string mask = "";
            public string title;
            /// <summary>Where the audio comes from.</summary>
            public string filePath;
            /// <summary>Where the note content comes from (the audio location with ".bin" for ".mp3").</summary>
            public string fileDataPath;

            public string GetTitle() => title;
        }

        string Key(string kind) => kind + name + group.ToString(CultureInfo.InvariantCulture) + data.id;

        /// <summary>Restores stars, and for songs that are not unlocked by their place the stored state and videos left.</summary>
        public void Load()
        {
            starCount = StorageManager.GetInt(Key("ItemStar_"), 0);
            if (index == 0 || unlockType == UnlockType.Free)
            {
                itemState = State.UnLocked;
                return;
            }
            if (itemState == State.Empty || itemState == State.UnLocked) return;
            itemState = (State)StorageManager.GetInt(Key("ItemState_"), (int)State.Locked);
            adsCount = StorageManager.GetInt(Key("ItemAdsLeft_"), 0);
        }

        /// <summary>Writes state, videos left and stars to the store's memory (placeholders are not saved).</summary>
        public void Save()
        {
            if (itemState == State.Empty) return;
            StorageManager.SetInt(Key("ItemState_"), (int)itemState);
            StorageManager.SetInt(Key("ItemAdsLeft_"), adsCount);
            StorageManager.SetInt(Key("ItemStar_"), starCount);
        }

        /// <summary>Unlocks without saving; the caller saves.</summary>
        public void UnLockItem() => itemState = State.UnLocked;

        /// <summary>Counts one watched video for a video song (saved at once); true when the
        /// song is now unlocked. Songs of any other unlock type unlock at once.</summary>
        public bool TryUnLockItem()
        {
            if (unlockType == UnlockType.Video)
            {
                adsCount--;
                Save();
                if (adsCount > 0) return false;
            }
            itemState = State.UnLocked;
            return true;
        }
    }

    public static void Initialize()
    {
        Subscribe();
        Import.SongImport.Subscribe();
        Load();
    }

    static void Subscribe()
    {
        Events.StoreState += OnStoreState;
        Events.Reset += ApplyLateSongList;
        Events.SongState += ApplyLateSongList;
    }

    static void OnStoreState() { }

    /// <summary>
    /// Builds the catalog from the song list named by the remote value "song_list_path", or by
    /// the application settings' <c>songListPath</c> when the remote configuration has none: a
    /// resource path (the built-in "Json/KQV_Config" by default) is read at once; an http(s)
    /// location is fetched from the content server, and the catalog is built when it arrives
    /// (from the last stored list, or the built-in one, when the fetch fails or what arrives is
    /// not a usable song list). A resource list that is missing or unusable gives way to the
    /// built-in one.
    /// </summary>
    public static void Load()
    {
        var path = SongListPath();
        if (IsRemote(path))
        {
            FetchSongList(path);
            return;
        }
        string text = null;
        try { text = Engine.Resources.LoadText(path); }
        catch (ArgumentException e) { Debug.LogError("Song list path refused: " + e.Message); }
        if (path == BuiltInSongList)
        {
            BuildItemList(text);
            return;
        }
        if (text == null) Debug.LogError("Song list resource '" + path + "' not found; using " + BuiltInSongList);
        else if (BuildItemList(text)) return;
        else Debug.LogError("Song list resource '" + path + "' is not usable; using " + BuiltInSongList);
        BuildItemList(Engine.Resources.LoadText(BuiltInSongList));
    }

    /// <summary>Rebuilds the catalog from the song list at <see cref="SongListPath"/>.</summary>
    public static void UpdateSongListFromRemote() => FetchSongList(SongListPath());

    /// <summary>The song list location: the remote value "song_list_path", else the application
    /// settings' <c>songListPath</c>, else the built-in list.</summary>
    public static string SongListPath()
    {
        var path = Platform.Firebase.Parameters.GetString(SongListPathKey, SettingsManager.application?.songListPath);
        return string.IsNullOrEmpty(path) ? BuiltInSongList : path;
    }

    // ---- the remote song list ----

    /// <summary>The location of a song list being fetched, or null.</summary>
    static string fetching;
    /// <summary>The catalog holds the stored or built-in list because the remote one had not
    /// arrived in time: a remote list that arrives later replaces it.</summary>
    static bool onFallback;
    /// <summary>A remote list that arrived during a run, built at the next reset or song list.</summary>
    static (string Text, string Location)? lateList;

    /// <summary>Fetches the song list at <paramref name="location"/>. Its links, and those of the
    /// stored copy of it, may be relative to it; the built-in fallback's are not. Only a text
    /// that reads as a song list with a playable song is stored (as the last good list) and
    /// used: an error page, an empty answer or a list without songs leaves the last good list
    /// in place.</summary>
    static void FetchSongList(string location)
    {
        fetching = location;
        ResourceLoaderManager.Instance.DownLoadText(location, text =>
        {
            if (fetching == location) fetching = null;
            string problem = null;
            if (!string.IsNullOrEmpty(text) && Readable(text, out problem))
            {
                StorageManager.SetString(SongListDataKey, text);
                StorageManager.Save();
                Arrived(text, location);
                return;
            }
            var why = string.IsNullOrEmpty(text) ? "it could not be downloaded" : "it is not a usable song list (" + problem + ")";
            if (onFallback)
            {
                Debug.LogError("Song list from " + location + ": " + why + "; the stored or built-in list stays");
                return;
            }
            Debug.LogError("Song list from " + location + ": " + why + "; using the stored or built-in list");
            BuildFallback(location);
        });
    }

    /// <summary>The start can wait no longer for the remote song list: the catalog is built from
    /// the last stored list (or the built-in one) now, with a line in the log, and the remote
    /// list replaces it when it arrives. Nothing when the catalog holds data already or no
    /// remote list is on its way.</summary>
    public static void UseFallbackUntilRemoteArrives()
    {
        if (data.itemStructures.Count > 0 || fetching == null) return;
        Debug.LogError("Song list from " + fetching + " has not arrived in time; playing the stored or built-in list until it does");
        onFallback = true;
        BuildFallback(fetching);
    }

    /// <summary>The last good remote list (its links relative to <paramref name="location"/>), or the built-in one.</summary>
    static void BuildFallback(string location)
    {
        var stored = StorageManager.GetString(SongListDataKey, "");
        if (!string.IsNullOrEmpty(stored) && BuildItemList(stored, location)) return;
        BuildItemList(Engine.Resources.LoadText(BuiltInSongList));
    }

    /// <summary>A good remote list has arrived: built at once, unless it comes after the start
    /// went on with the fallback list and the player is in a run, whose song must not change
    /// under it; then it is built at the next reset or song list. A list built while the menu
    /// waits for a tap reloads the level when it changes the current song, so that its notes
    /// and music are the new song's.</summary>
    static void Arrived(string text, string location)
    {
        if (!onFallback)
        {
            BuildItemList(text, location);
            return;
        }
        onFallback = false;
        var state = StatesManager.currentState;
        if (state is StatesManager.State.Game or StatesManager.State.Pause or StatesManager.State.Prepare or StatesManager.State.Lose
            or StatesManager.State.Revive or StatesManager.State.Tutorial or StatesManager.State.Finish)
        {
            Debug.Log("Song list from " + location + " arrived during a run; it replaces the list at the next reset");
            lateList = (text, location);
            return;
        }
        BuildLate(text, location);
    }

    static void ApplyLateSongList()
    {
        if (lateList is not { } late) return;
        lateList = null;
        BuildLate(late.Text, late.Location);
    }

    static void BuildLate(string text, string location)
    {
        var before = CurrentIdentity();
        Debug.Log("Song list from " + location + " arrived; it replaces the stored or built-in list");
        if (!BuildItemList(text, location)) return;
        if (StatesManager.currentState == StatesManager.State.Menu && CurrentIdentity() != before) Events.OnReset();
    }

    /// <summary>The current song's id and locations, to tell whether a rebuild changed it.</summary>
    static string CurrentIdentity()
    {
        if (data.itemStructures.Count == 0) return null;
        var d = data.itemStructures[0].currentItem?.data;
        return d == null ? null : d.id + "\n" + d.filePath + "\n" + d.fileDataPath;
    }

    static bool IsRemote(string path)
        => path.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || path.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    // ---- building ----

    /// <summary>True when <paramref name="txt"/> reads as a song list with at least one song that
    /// has a link; otherwise <paramref name="problem"/> says what is wrong.</summary>
    public static bool Readable(string txt, out string problem) => Read(txt, out _, out problem);

    static bool Read(string txt, out SonvraContent content, out string problem)
    {
        content = null;
        problem = null;
        if (string.IsNullOrEmpty(txt)) { problem = "it is empty"; return false; }
        try { content = Json.GetFromText<SonvraContent>(txt); }
        catch (JsonException e)
        {
            problem = "not valid JSON: " + e.Message;
            return false;
        }
        if (content?.data == null || content.data.Count == 0) { problem = "it lists no songs"; return false; }
        foreach (var entry in content.data)
            if (Usable(entry)) return true;
        problem = "none of its songs has a link";
        return false;
    }

    /// <summary>A song of the list that can be played: it has a link. (An id that is not a plain
    /// file name still plays; its notes are just not cached.)</summary>
    static bool Usable(SonvraContent.ContentData entry)
        => entry != null && !string.IsNullOrWhiteSpace(entry.song_link);

    /// <summary>Builds the catalog from a song-list JSON text; an empty text leaves it as it was.
    /// A text that is not a usable song list (not JSON, no song with a link) is logged
    /// and leaves the catalog as it was too; false then.</summary>
    public static bool BuildItemList(string txt) => BuildItemList(txt, null);

    /// <summary>As <see cref="BuildItemList(string)"/>, for a list fetched from the http(s)
    /// location <paramref name="listLocation"/>: a relative link ("/Songs/a.mp3", "a.mp3") is
    /// resolved against it, as a browser resolves a link against its page. Songs without a link
    /// are left out (logged).</summary>
    public static bool BuildItemList(string txt, string listLocation)
    {
        Debug.Log("Content text: " + txt);
        if (string.IsNullOrEmpty(txt)) return false;

        if (!Read(txt, out var content, out var problem))
        {
            Debug.LogError("Song list is not usable: " + problem);
            return false;
        }
        listText = txt;
        data = new Data();
        Debug.Log("Content Data " + JsonSerializer.Serialize(content, Json.Options));

        var structure = new Data.ItemStructure();
        var entries = content.data;
        int position = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (!Usable(entry))
            {
                Debug.LogError("Song " + (i + 1) + " of the song list is left out: it has no link");
                continue;
            }
            var link = ContentPaths.ResolveLink(entry.song_link, listLocation);
            var item = new Item
            {
                index = 0,
                itemType = ItemType.Song,
                data = new Item.Data
                {
                    id = entry.song_id,
                    title = entry.song_name,
                    filePath = link,
                    fileDataPath = link?.Replace(".mp3", ".bin", StringComparison.Ordinal),
                    mask = "",
                },
            };
            ApplyUnlockRule(item, position++);
            structure.items.Add(item);
        }
        foreach (var own in OwnSongs.All) structure.items.Add(OwnItem(own));
        structure.itemType = ItemType.Song;
        structure.name = SongListName;
        structure.Load();
        SelectDevelopmentSong(structure);
        data.itemStructures.Add(structure);

        MusicManager.LoadMusicList();
        Events.OnSongListLoaded();
        return true;
    }

    static void SelectDevelopmentSong(Data.ItemStructure structure)
    {
        if (developmentSongId == null) return;
        var item = structure.items.Find(x => string.Equals(x.data.id, developmentSongId, StringComparison.OrdinalIgnoreCase));
        if (item == null)
        {
            Debug.LogError("Development song '" + developmentSongId + "' is not in the song list; its songs are "
                + string.Join(", ", structure.items.Select(x => x.data.id)) + " (the current song stays)");
            return;
        }
        item.UnLockItem();
        structure.currentIndex = item.index;
        structure.currentItem = item;
    }

    /// <summary>The first three songs are open; every third song after them costs coins (3000,
    /// or 5000 from position 11 on); the rest open with a video.</summary>
    static void ApplyUnlockRule(Item item, int i)
    {
        if (i < 3)
        {
            item.itemState = Item.State.UnLocked;
            item.unlockType = UnlockType.None;
        }
        else if (i % 3 == 0)
        {
            item.itemState = Item.State.Locked;
            item.unlockType = UnlockType.Currency;
            item.price = i >= 11 ? 5000 : 3000;
        }
        else
        {
            item.itemState = Item.State.Locked;
            item.unlockType = UnlockType.Video;
        }
    }

    /// <summary>The first structure of <paramref name="type"/> (the group is not compared).</summary>
    public static Data.ItemStructure GetStructure(ItemType type, int group = 0)
    {
        foreach (var s in data.itemStructures)
            if (s.itemType == type) return s;
        throw new InvalidOperationException("Structure didn't found");
    }

    public static Item GetCurrentMusic() => GetStructure(ItemType.Song, 0).currentItem;

    public static string GetCurrentMusicTitle() => GetCurrentMusic().data.title;

    public static void Save()
    {
        foreach (var s in data.itemStructures) s.Save();
    }

    // ---- the player's own songs ----

    /// <summary>The song list text the catalog was last built from (own songs are listed after its songs).</summary>
    static string listText;

    /// <summary>A catalog item of one of the player's own songs: always unlocked.</summary>
    static Item OwnItem(OwnSong own) => new()
    {
        index = 0,
        itemType = ItemType.Song,
        unlockType = UnlockType.Free,
        itemState = Item.State.UnLocked,
        data = new Item.Data
        {
            id = own.id,
            title = own.DisplayTitle,
            filePath = OwnSongs.AudioPath(own),
            fileDataPath = OwnSongs.ChartPath(own),
            mask = "",
        },
    };

    /// <summary>Whether <paramref name="item"/> is one of the player's own songs.</summary>
    public static bool IsOwnSong(Item item) => item?.data?.id != null && OwnSongs.Find(item.data.id) != null;

    /// <summary>Appends a song just added to the catalog in place (the current song and its music
    /// are untouched, so a run in progress goes on), with its music reference; raises
    /// <c>OwnSongsChanged</c>, and <c>SongUpdateReqest</c> when the song screen is shown. Null
    /// before the catalog is built (the next build lists it).</summary>
    public static Item AddOwnSong(OwnSong own)
    {
        Data.ItemStructure structure;
        try { structure = GetStructure(ItemType.Song); }
        catch (InvalidOperationException) { return null; }
        var item = OwnItem(own);
        item.index = structure.items.Count;
        item.name = structure.name;
        item.group = structure.group;
        item.Load();
        structure.items.Add(item);
        if (MusicManager.musics.Count == structure.items.Count - 1)
            MusicManager.musics.Add(new Audio.Reference { volume = MusicManager.SongVolume, pitch = 1f });
        Events.OnOwnSongsChanged();
        if (StatesManager.currentState == StatesManager.State.Song) Events.OnSongUpdateReqest();
        return item;
    }

    /// <summary>
    /// Removes one of the player's own songs: from their list, its files and its stored progress,
    /// then rebuilds the catalog (the current song stays current; when it was the removed song,
    /// the first song is). Refused (false, with the reason) during a run and for songs that are
    /// not the player's own.
    /// </summary>
    public static bool RemoveOwnSong(string id, out string reason)
    {
        reason = null;
        var state = StatesManager.currentState;
        if (state is not (StatesManager.State.None or StatesManager.State.Menu or StatesManager.State.Song or StatesManager.State.Settings or StatesManager.State.Store))
        {
            reason = "songs can be removed from the song screen, not during a run";
            return false;
        }
        var own = OwnSongs.Find(id);
        if (own == null)
        {
            reason = "only songs you added can be removed";
            return false;
        }
        Data.ItemStructure structure = null;
        try { structure = GetStructure(ItemType.Song); }
        catch (InvalidOperationException) { }
        string current = structure?.currentItem?.data?.id;
        try { OwnSongs.Remove(id); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = "the list of your songs cannot be written (" + e.Message + ")";
            return false;
        }
        if (structure != null)
        {
            Save();
            // The stored selection is a position: keep it on the same song, or the first.
            int index = 0;
            var remaining = structure.items.Where(x => x.data.id != id).ToList();
            if (current != null && current != id) index = Math.Max(0, remaining.FindIndex(x => x.data.id == current));
            StorageManager.SetInt(structure.KeyPrefix + "CurrentIndex", index);
            StorageManager.Save();
            if (listText != null) BuildItemList(listText);
        }
        Debug.Log("Removed own song " + own.DisplayTitle);
        Events.OnOwnSongsChanged();
        if (StatesManager.currentState == StatesManager.State.Song) Events.OnSongUpdateReqest();
        return true;
    }

    internal static void Reset()
    {
        data = new Data();
        developmentSongId = null;
        fetching = null;
        onFallback = false;
        lateList = null;
        listText = null;
        OwnSongs.Reset();
        Import.SongImport.Reset();
    }
}
