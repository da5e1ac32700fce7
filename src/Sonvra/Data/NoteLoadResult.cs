namespace Sonvra.Data;

/// <summary>Outcome of reading a song's notes: the list, or the error text and no list.</summary>
public readonly struct NoteLoadResult
{
    NoteLoadResult(List<NoteData> notes, string error)
    {
        Notes = notes;
        Error = error;
    }

    /// <summary>The notes; null when the load failed.</summary>
    public List<NoteData> Notes { get; }

    /// <summary>Why the load failed; null on success.</summary>
    public string Error { get; }

    public bool Succeeded => Notes != null;

    public static NoteLoadResult Success(List<NoteData> notes) =>
        new(notes ?? throw new ArgumentNullException(nameof(notes)), null);

    public static NoteLoadResult Failure(string error) => new(null, error ?? "Unknown error");

    public override string ToString() => Succeeded ? $"{Notes.Count} notes" : "Error: " + Error;
}
