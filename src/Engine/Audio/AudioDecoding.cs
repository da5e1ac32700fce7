namespace Engine;

/// <summary>
/// Audio being decoded on a worker thread, observed by polling from the main thread (the
/// frame never waits for it): <see cref="IsDone"/> turns true once, after which
/// <see cref="Clip"/> holds the decoded audio or <see cref="Error"/> says why there is none.
/// The decoding is tracked background work (<see cref="BackgroundWork"/>): its end is seen at
/// the start of a frame, never in the middle of one, and a headless host waits for it.
/// </summary>
public sealed class AudioDecoding
{
    readonly BackgroundJob<AudioClip> job;

    AudioDecoding(BackgroundJob<AudioClip> job) { this.job = job; }

    internal static AudioDecoding Start(string name, Func<AudioClip> decode) => new(BackgroundWork.Run(name, decode));

    /// <summary>True once decoding has finished, with or without a clip.</summary>
    public bool IsDone => job.IsDone;

    /// <summary>The decoded clip once done; null while decoding and when it failed.</summary>
    public AudioClip Clip => job.IsDone ? job.Result : null;

    /// <summary>Why decoding failed, once done; null while decoding and when it succeeded.</summary>
    public string Error => job.IsDone ? job.Error?.Message : null;
}
