/*
 * Checks how song-list text becomes the song catalog: unlock rules by position, saved progress by
 * song id, the choice of the current song, and the sources a list can come from. Most tests go
 * through Build, which feeds generated JSON to BuildItemList and returns the resulting song
 * structure; the rest go through Load, Initialize or UpdateSongListFromRemote. The catalog, Prefs
 * and SettingsManager.application are shared static state, so stored values and settings have to
 * be in place before the build or load that reads them. Remote fetches finish only while frames
 * are stepped, hence the StepUntil calls.
 */
using Engine;
using Zarvo.Application.Managers;
using static Zarvo.Application.Managers.SongsManager;

namespace RhythmRoad.Tests.Content;

public sealed class CatalogTests : CatalogTestBase
{
    /// <summary>
    /// Ids song0 to song12, so an id's number equals its position. Thirteen entries reach the last
    /// row checked below, the 5000-coin song at index 12.
    /// </summary>
    static readonly string[] Thirteen = Enumerable.Range(0, 13).Select(i => "song" + i).ToArray();

    /// <summary>
    /// Replaces the catalog with a list of these ids and returns song group 0. Calling it again in
    /// one test rebuilds from whatever Prefs holds by then, which is how the tests observe saved
    /// state.
    /// </summary>
    static Data.ItemStructure Build(params string[] ids)
    {
        BuildItemList(SongList("http://content.test", ids));
        return GetStructure(ItemType.Song, 0);
    }

    /// <summary>
    /// Position alone decides the lock here, since nothing is stored yet: 0 to 2 are open, 3, 6 and
    /// 9 cost 3000, 12 costs 5000, and the remaining places ask for videos.
    /// </summary>
    [Fact]
    public void Thirteen_songs_follow_the_unlock_table_by_position()
    {
        int loaded = 0;
        // Subscribed before the build, so the count of 1 below proves one notification for the
        // whole list, not one per song.
        Zarvo.Application.Events.SongListLoaded += () => loaded++;
        var s = Build(Thirteen);

        var expected = new (Item.State State, UnlockType Type, int Price)[]
        {
            (Item.State.UnLocked, UnlockType.None, 0), (Item.State.UnLocked, UnlockType.None, 0), (Item.State.UnLocked, UnlockType.None, 0),
            (Item.State.Locked, UnlockType.Currency, 3000), (Item.State.Locked, UnlockType.Video, 0), (Item.State.Locked, UnlockType.Video, 0),
            (Item.State.Locked, UnlockType.Currency, 3000), (Item.State.Locked, UnlockType.Video, 0), (Item.State.Locked, UnlockType.Video, 0),
            (Item.State.Locked, UnlockType.Currency, 3000), (Item.State.Locked, UnlockType.Video, 0), (Item.State.Locked, UnlockType.Video, 0),
            (Item.State.Locked, UnlockType.Currency, 5000),
        };
        Assert.Equal(1, loaded);
        Assert.Equal(13, s.items.Count);
        for (int i = 0; i < 13; i++)
        {
            var item = s.items[i];
            Assert.Equal(expected[i], (item.itemState, item.unlockType, item.price));
            Assert.Equal((i, ItemType.Song, "SongList", 0), (item.index, item.itemType, item.name, item.group));
        }
        Assert.Equal("http://content.test/Songs/song3.mp3", s.items[3].data.filePath);
        // The data file's path is the song link with .mp3 exchanged for .bin.
        Assert.Equal("http://content.test/Songs/song3.bin", s.items[3].data.fileDataPath);
        Assert.Equal("", s.items[3].data.mask);
        // With no stored index the first song is current.
        Assert.Same(s.items[0], GetCurrentMusic());
        Assert.Equal(3, s.GetUnLockList().Count);
        // Two calls must give the same list object, so callers share it and a change made to it
        // would be seen by the others.
        Assert.Same(s.GetLockList(), s.GetLockList());
        Assert.Equal(10, s.GetLockList().Count);
    }

    /// <summary>
    /// Saved values win over the table for songs that start locked, but the first places stay open
    /// whatever the store says. Songs 3, 4, 5 and 7 each carry a different kind of progress across
    /// the restart.
    /// </summary>
    [Fact]
    public void States_restore_from_the_store_after_a_restart_and_place_rules_win()
    {
        var s = Build(Thirteen);
        s.UnlockItem(s.items[3]);                                   // bought with coins
        s.items[4].adsCount = 2;
        Assert.False(s.items[4].TryUnLockItem());                   // one video of two
        s.items[5].adsCount = 1;
        Assert.True(s.items[5].TryUnLockItem());
        s.items[5].Save();                                          // the song screen saves after a video
        s.items[7].starCount = 3;
        s.SelectItem(7);
        // Item keys are built as prefix, list name, group, then song id, here ItemState_ +
        // SongList + 0 + song0. The value 0 means locked and 1 unlocked, as the check on song3
        // below shows.
        Prefs.SetInt("ItemState_SongList0song0", 0);                // a stored lock on a place-unlocked song is ignored
        // Must come before Runtime.Reset, because the values are read again from disk after it.
        Prefs.Save();
        Assert.Equal(1, Prefs.GetInt("ItemState_SongList0song3"));

        Runtime.Reset();                                            // a new process: the store is read again from disk
        Zarvo.ContentState.Reset();
        var r = Build(Thirteen);
        Assert.Equal(Item.State.UnLocked, r.items[0].itemState);
        Assert.Equal(Item.State.UnLocked, r.items[3].itemState);
        // Song4 went from 2 videos to 1 and was never saved by the test itself; TryUnLockItem
        // stores the remaining count on its own.
        Assert.Equal((Item.State.Locked, 1), (r.items[4].itemState, r.items[4].adsCount));
        Assert.Equal((Item.State.UnLocked, 0), (r.items[5].itemState, r.items[5].adsCount));
        Assert.Equal(Item.State.Locked, r.items[6].itemState);
        Assert.Equal(3, r.items[7].starCount);
        Assert.Equal(7, r.currentIndex);
        Assert.Equal("song7", GetCurrentMusic().data.id);
    }

    /// <summary>
    /// Thirteen songs make 0 to 12 the valid range: 12 is kept, while 13 (one past the end), 50 and
    /// -1 fall back to 0. The index is stored before Build because it is read while the list is
    /// built.
    /// </summary>
    [Theory]
    [InlineData(50, 0)]
    [InlineData(13, 0)]
    [InlineData(12, 12)]
    [InlineData(-1, 0)]
    public void A_stored_index_outside_the_list_selects_the_first_song(int stored, int expected)
    {
        Prefs.SetInt("SongList0CurrentIndex", stored);
        var s = Build(Thirteen);
        Assert.Equal(expected, s.currentIndex);
        Assert.Same(s.items[expected], s.currentItem);
    }

    /// <summary>
    /// For a video song each call takes one off adsCount and unlocks once the result is zero or
    /// less: 3 leaves 2 and stays locked, 1 leaves 0 and opens, 0 leaves -1 and opens. Currency and
    /// None songs open at once and leave the count alone.
    /// </summary>
    [Theory]
    [InlineData(UnlockType.Video, 0, true, -1)]
    [InlineData(UnlockType.Video, 1, true, 0)]
    [InlineData(UnlockType.Video, 3, false, 2)]
    [InlineData(UnlockType.Currency, 0, true, 0)]
    [InlineData(UnlockType.None, 0, true, 0)]
    public void TryUnLockItem_counts_videos_and_stores_the_videos_left(UnlockType type, int ads, bool unlocked, int left)
    {
        // Picks a place whose table row has the wanted type: 3 for coins, 4 for videos, 1 for open
        // songs.
        var item = Build(Thirteen).items[type == UnlockType.Currency ? 3 : type == UnlockType.Video ? 4 : 1];
        item.adsCount = ads;
        Assert.Equal(unlocked, item.TryUnLockItem());
        Assert.Equal(left, item.adsCount);
        Assert.Equal(unlocked ? Item.State.UnLocked : Item.State.Locked, item.itemState);
        // The default of 99 is no expected result, so a key that was never written fails the check
        // instead of passing by chance.
        if (type == UnlockType.Video) Assert.Equal(left, Prefs.GetInt("ItemAdsLeft_SongList0" + item.data.id, 99));
        else Assert.False(Prefs.HasKey("ItemAdsLeft_SongList0" + item.data.id));
    }

    /// <summary>
    /// Progress follows the id while unlock type and price follow the new position. Reversing moves
    /// song n to place 12 - n, so song4 lands at 8, song8 at 4 and song0 at 12.
    /// </summary>
    [Fact]
    public void A_reordered_list_keeps_each_songs_state_by_id()
    {
        var s = Build(Thirteen);
        s.UnlockItem(4);
        s.items[8].starCount = 2;
        // Writes the state of the whole list, including songs open only by their place; song0
        // relies on this to stay open at the 5000-coin position.
        s.Save();

        var reversed = Build(Thirteen.Reverse().ToArray());        // song12 first … song0 last
        var byId = reversed.items.ToDictionary(i => i.data.id);
        Assert.Equal(Item.State.UnLocked, byId["song4"].itemState);   // now at 8, kept by its id
        Assert.Equal(2, byId["song8"].starCount);
        Assert.Equal(Item.State.UnLocked, byId["song12"].itemState);  // first place is always open
        Assert.Equal(Item.State.UnLocked, byId["song0"].itemState);   // its open state was saved with the list
        Assert.Equal((UnlockType.Currency, 5000), (byId["song0"].unlockType, byId["song0"].price));
        Assert.Equal(Item.State.Locked, byId["song5"].itemState);
    }

    /// <summary>
    /// A matching developmentSongId overrides the stored index for that build only. The stored
    /// index 1 still selects b once the id matches nothing, so the earlier pick of c was not
    /// written over it.
    /// </summary>
    [Fact]
    public void A_development_song_missing_from_the_list_is_reported_with_the_songs_it_has()
    {
        Build("a", "b", "c");
        Prefs.SetInt("SongList0CurrentIndex", 1);
        developmentSongId = "C";                           // ids match without regard to case
        Assert.Equal("c", Build("a", "b", "c").currentItem.data.id);
        developmentSongId = "nosuchsong";
        Assert.Equal("b", Build("a", "b", "c").currentItem.data.id);
        Assert.Contains((Zarvo.LogLevel.Error, "Development song 'nosuchsong' is not in the song list; its songs are a, b, c (the current song stays)"), Logged);
    }

    [Fact]
    public void Empty_or_broken_text_keeps_the_catalog_and_raises_nothing()
    {
        // Before any list has been built, asking for the current song throws instead of returning
        // null.
        Assert.Equal("Structure didn't found", Assert.Throws<InvalidOperationException>(() => GetCurrentMusic()).Message);
        var s = Build("a", "b");
        int loaded = 0;
        // Subscribed after the good build, so only the three bad inputs could raise the count.
        Zarvo.Application.Events.SongListLoaded += () => loaded++;
        BuildItemList("");
        BuildItemList(null);
        BuildItemList("{ not json");
        Assert.Equal(0, loaded);
        Assert.Same(s, GetStructure(ItemType.Song));
        // SongList names a song after the length of its id, so "a" gives "Song 1".
        Assert.Equal("Song 1", GetCurrentMusicTitle());
    }

    /// <summary>
    /// The base class leaves songListPath unset, so the first Load shows the default resource.
    /// Paths are given without the .json extension, and the differing song counts (2, 1, then 2
    /// again) show which resource was read.
    /// </summary>
    [Fact]
    public void Load_reads_the_song_list_resource_named_by_the_settings()
    {
        WriteResource("Json/KQV_Config.json", SongList("http://x", "one", "two"));
        WriteResource("Json/Other.json", SongList("http://x", "three"));
        Load();
        Assert.Equal("one", GetCurrentMusic().data.id);
        SettingsManager.application.songListPath = "Json/Other";
        Load();
        Assert.Single(GetStructure(ItemType.Song).items);
        SettingsManager.application.songListPath = "Json/Missing";
        Load();                                                     // falls back to the built-in list
        Assert.Equal(2, GetStructure(ItemType.Song).items.Count);
    }

    /// <summary>
    /// Sources are tried in order: the server, then the copy saved in Prefs by the last good fetch,
    /// then the built-in resource. Each list has its own ids, so the first song tells which source
    /// was used.
    /// </summary>
    [Fact]
    public void A_remote_song_list_is_fetched_stored_and_used_as_fallback_when_the_server_fails()
    {
        using var server = new DownloadLoopback();
        var list = SongList(server.Address, "r1", "r2", "r3", "r4");
        server.Serve("/Songs/SongList.json", System.Text.Encoding.UTF8.GetBytes(list));
        server.Fail("/Songs/Broken.json");
        WriteResource("Json/KQV_Config.json", SongList("http://x", "builtin"));

        SettingsManager.application.songListPath = server.Url("/Songs/SongList.json");
        Initialize();
        Assert.True(StepUntil(() => data.itemStructures.Count > 0));
        Assert.Equal(4, GetStructure(ItemType.Song).items.Count);
        Assert.Equal(list, Prefs.GetString(SongListDataKey));

        // Empties the catalog but not Prefs. Without it the wait below would succeed at once on
        // the old list.
        Zarvo.ContentState.Reset();
        SettingsManager.application.songListPath = server.Url("/Songs/Broken.json");
        UpdateSongListFromRemote();
        Assert.True(StepUntil(() => data.itemStructures.Count > 0));
        Assert.Equal("r1", GetCurrentMusic().data.id);            // the stored copy, not the built-in list

        Prefs.DeleteKey(SongListDataKey);
        Zarvo.ContentState.Reset();
        UpdateSongListFromRemote();
        Assert.True(StepUntil(() => data.itemStructures.Count > 0));
        Assert.Equal("builtin", GetCurrentMusic().data.id);
    }

    /// <summary>
    /// Covers three link forms: a leading slash resolves from the server root, a bare name from the
    /// list's own folder /Lists/, and an absolute URL is kept. The .bin path follows the resolved
    /// link.
    /// </summary>
    [Fact]
    public void Relative_links_of_a_fetched_list_resolve_against_its_url_and_the_built_in_fallback_keeps_its_own()
    {
        using var server = new DownloadLoopback();
        const string list = "{\"data\":[" +
            "{\"song_id\":\"a\",\"song_name\":\"A\",\"song_link\":\"/Songs/a.mp3\"}," +
            "{\"song_id\":\"b\",\"song_name\":\"B\",\"song_link\":\"b.mp3\"}," +
            "{\"song_id\":\"c\",\"song_name\":\"C\",\"song_link\":\"http://other.test/Songs/c.mp3\"}]}";
        server.Serve("/Lists/Songs.json", System.Text.Encoding.UTF8.GetBytes(list));
        WriteResource("Json/KQV_Config.json", "{\"data\":[{\"song_id\":\"builtin\",\"song_name\":\"B\",\"song_link\":\"Songs/builtin.mp3\"}]}");

        SettingsManager.application.songListPath = server.Url("/Lists/Songs.json");
        UpdateSongListFromRemote();
        Assert.True(StepUntil(() => data.itemStructures.Count > 0));
        var links = GetStructure(ItemType.Song).items.Select(i => (i.data.filePath, i.data.fileDataPath)).ToList();
        Assert.Equal(new[]
        {
            (server.Url("/Songs/a.mp3"), server.Url("/Songs/a.bin")),
            (server.Url("/Lists/b.mp3"), server.Url("/Lists/b.bin")),
            ("http://other.test/Songs/c.mp3", "http://other.test/Songs/c.bin"),
        }, links);

        // The stored copy is the same list, from the same place: its links resolve the same way.
        Zarvo.ContentState.Reset();
        // Replaces the route that worked, so the same URL now answers 500 and the saved copy must
        // be used.
        server.Fail("/Lists/Songs.json");
        UpdateSongListFromRemote();
        Assert.True(StepUntil(() => data.itemStructures.Count > 0));
        Assert.Equal(server.Url("/Songs/a.mp3"), GetCurrentMusic().data.filePath);

        // The built-in list names resources of the game, not files of the server.
        Prefs.DeleteKey(SongListDataKey);
        Zarvo.ContentState.Reset();
        UpdateSongListFromRemote();
        Assert.True(StepUntil(() => data.itemStructures.Count > 0));
        Assert.Equal("Songs/builtin.mp3", GetCurrentMusic().data.filePath);
    }
}
