using Sonvra.Content;

namespace Sonvra.Data;

/// <summary>
/// Entry points for the game's song loader: encrypted note content in, the notes of one
/// difficulty out. Every failure (empty content, decryption, a corrupt or truncated file)
/// ends as an error text and is logged; no exception escapes and no partial list is given.
/// </summary>
public static class NoteGeneration
{
    /// <summary>Decrypts and reads <paramref name="data"/> with the key material in force and
    /// passes the notes to <paramref name="callbackNoteData"/> or the error text to
    /// <paramref name="errorLog"/> (either may be null) before returning.</summary>
    public static void LoadFileContent(byte[] data, Difficulty difficulty,
        Action<List<NoteData>> callbackNoteData, Action<string> errorLog) =>
        LoadFileContent(data, difficulty, callbackNoteData, errorLog, null);

    /// <summary>The same with <paramref name="key"/> (null: the key material in force).</summary>
    public static void LoadFileContent(byte[] data, Difficulty difficulty,
        Action<List<NoteData>> callbackNoteData, Action<string> errorLog, ContentKeyMaterial key)
    {
        var result = Load(data, difficulty, key);
        if (result.Succeeded) callbackNoteData?.Invoke(result.Notes);
        else errorLog?.Invoke(result.Error);
    }

    /// <summary>
    /// The largest content file a load accepts: 4 MiB. A load holds about 16 times the file in
    /// memory at once and takes 25 to 50 ms per megabyte on the calling thread, the game's main
    /// thread (the midi benchmark prints both), so a 100 MB file would stall the game for
    /// seconds and take 1.6 GB. Real charts are far below the limit: those of the pack are 8 to
    /// 17 KB, and 4 MiB holds about 250,000 notes of one difficulty.
    /// </summary>
    public const int MaxContentBytes = 4 * 1024 * 1024;

    /// <summary>The error text of content over <paramref name="maxBytes"/>.</summary>
    public static string TooLargeError(long length, long maxBytes) =>
        $"Content of {length} bytes is over the limit of {maxBytes} bytes for a chart; refused unread";

    /// <summary>The same as a result value, for callers that prefer one; <paramref name="key"/>
    /// null decrypts with the key material in force, and fails when none is set. Content over
    /// <see cref="MaxContentBytes"/> is refused before it is decrypted.</summary>
    public static NoteLoadResult Load(byte[] data, Difficulty difficulty, ContentKeyMaterial key = null) =>
        Load(data, difficulty, key, MaxContentBytes);

    /// <summary>A load with another size limit (the benchmarks measure past the real one).</summary>
    internal static NoteLoadResult Load(byte[] data, Difficulty difficulty, ContentKeyMaterial key, long maxBytes)
    {
        if (data == null || data.Length == 0)
        {
            ContentLog.Warning(ContentNoteGenerator.EmptyContentWarning);
            return NoteLoadResult.Failure(ContentNoteGenerator.EmptyContentError);
        }
        if (data.Length > maxBytes)
        {
            var tooLarge = TooLargeError(data.Length, maxBytes);
            ContentLog.Error(tooLarge);
            return NoteLoadResult.Failure(tooLarge);
        }

        if (key == null && !GlobalKey.IsSet)
        {
            ContentLog.Error(GlobalKey.NotSetMessage);
            return NoteLoadResult.Failure(GlobalKey.NotSetMessage);
        }

        byte[] plain;
        try
        {
            plain = CryptoHelper.DeCryptContentFile(data, key ?? GlobalKey.Material);
        }
        catch (Exception ex)
        {
            var error = $"Content decryption failed ({data.Length} bytes): {ex.Message}";
            ContentLog.Error(error);
            return NoteLoadResult.Failure(error);
        }

        return ContentNoteGenerator.Generate(plain, difficulty, maxBytes);
    }
}
