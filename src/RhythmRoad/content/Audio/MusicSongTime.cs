using Zarvo.Application.Managers;

namespace Zarvo.Audio;

/// <summary>The song time of the music node that plays the current song: running while its
/// player plays, at the node's smoothed song clock.</summary>
public sealed class MusicSongTime : ISongTime
{
    public static readonly MusicSongTime Instance = new();

    MusicSongTime() { }

    public bool Running => MusicManager.music?.source?.IsPlaying() ?? false;

    public double Time => MusicManager.GetTrackTimeAsDouble();
}
