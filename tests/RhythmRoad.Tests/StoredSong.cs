using Zarvo.Application.Managers;
using Zarvo.Managers;

namespace RhythmRoad.Tests;

/// <summary>Stored progress about the built-in song list, written before a game boots.</summary>
public static class StoredSong
{
    /// <summary>The built-in song <paramref name="song"/> (at <paramref name="index"/> in the
    /// list) is unlocked and the current one; nothing is saved yet.</summary>
    public static void MakeCurrent(string song, int index)
    {
        StorageManager.SetInt(SongsManager.SongListName + "0CurrentIndex", index);
        StorageManager.SetInt("ItemState_" + SongsManager.SongListName + "0" + song, (int)SongsManager.Item.State.UnLocked);
    }
}
