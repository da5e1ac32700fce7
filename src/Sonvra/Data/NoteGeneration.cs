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

    /// <summary>The same as a result value, for callers that prefer one; <paramref name="key"/>
    /// null decrypts with the key material in force, and fails when none is set.</summary>
    public static NoteLoadResult Load(byte[] data, Difficulty difficulty, ContentKeyMaterial key = null)
    {
        if (data == null || data.Length == 0)
        {
            ContentLog.Warning(ContentNoteGenerator.EmptyContentWarning);
            return NoteLoadResult.Failure(ContentNoteGenerator.EmptyContentError);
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

        NoteLoadResult result = default;
        new ContentNoteGenerator().GenerateNotes(plain, difficulty,
            null,
            notes => result = NoteLoadResult.Success(notes),
            error => result = NoteLoadResult.Failure(error));
        return result;
    }
}
