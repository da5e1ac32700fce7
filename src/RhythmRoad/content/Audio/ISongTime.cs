namespace Zarvo.Audio;

/// <summary>The song position that gameplay reads: whether the song plays, and where it is.</summary>
public interface ISongTime
{
    /// <summary>True while the song plays.</summary>
    bool Running { get; }

    /// <summary>The song position in seconds (meaningful while <see cref="Running"/>).</summary>
    double Time { get; }
}
