namespace Engine;

/// <summary>
/// Audio being decoded on a worker thread, observed by polling from the main thread (the
/// frame never waits for it): <see cref="IsDone"/> turns true once, after which
/// <see cref="Clip"/> holds the decoded audio or <see cref="Error"/> says why there is none.
/// </summary>
public sealed class AudioDecoding
{
    AudioClip clip;
    string error;
    volatile bool done;

    AudioDecoding() { }

    internal static AudioDecoding Start(Func<AudioClip> decode)
    {
        var work = new AudioDecoding();
        Task.Run(() =>
        {
            try { work.clip = decode(); }
            catch (Exception e) { work.error = e.Message; }
            finally { work.done = true; }
        });
        return work;
    }

    /// <summary>True once decoding has finished, with or without a clip.</summary>
    public bool IsDone => done;

    /// <summary>The decoded clip once done; null while decoding and when it failed.</summary>
    public AudioClip Clip => done ? clip : null;

    /// <summary>Why decoding failed, once done; null while decoding and when it succeeded.</summary>
    public string Error => done ? error : null;
}
