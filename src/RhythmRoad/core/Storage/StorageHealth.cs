using Engine;

namespace Zarvo.Managers;

/// <summary>
/// What the store's reports (<see cref="Prefs.TryTakeReport"/>) mean for the player: while
/// changes cannot be written, <see cref="Warning"/> holds why (the game shows that progress
/// will not be saved, <c>StorageWarningChanged</c>); a store file that had to be moved aside
/// becomes a notice the player is shown once (<see cref="TryTakeNotice"/>,
/// <c>StorageNoticeAdded</c>). Every report is logged. The store reports from its first use,
/// before any manager runs; what it said before <see cref="Start"/> waits in its queue.
/// </summary>
public static class StorageHealth
{
    /// <summary>The warning's headline.</summary>
    public const string NotSavedTitle = "PROGRESS WILL NOT BE SAVED";

    /// <summary>The warning's sentence for the player while progress is not saved, or null while it is.</summary>
    public static string Warning { get; private set; }

    /// <summary>Why progress is not saved, as the store says it (the file and the cause; in
    /// the log too), or null while it is.</summary>
    public static string Detail { get; private set; }

    public const string NotSavedText = "Nothing you do now is kept after you quit.";

    static readonly Queue<string> notices = new();
    static bool listening;

    /// <summary>Starts relaying the store's reports, those already made first.</summary>
    public static void Start()
    {
        if (!listening)
        {
            listening = true;
            Prefs.Reported += Drain;
        }
        Drain();
    }

    /// <summary>The oldest notice the player has not been shown yet.</summary>
    public static bool TryTakeNotice(out string notice) => notices.TryDequeue(out notice);

    /// <summary>True while a notice waits to be shown.</summary>
    public static bool HasNotice => notices.Count > 0;

    static void Drain()
    {
        while (Prefs.TryTakeReport(out var report)) Handle(report);
    }

    static void Handle(PrefsReport report)
    {
        switch (report.Kind)
        {
            case PrefsReportKind.NotSaved:
                Debug.LogError("Progress will not be saved: " + report.Message);
                Warning = NotSavedText;
                Detail = report.Message;
                Application.Events.OnStorageWarningChanged(Warning);
                break;
            case PrefsReportKind.SavedAgain:
                Debug.Log(report.Message);
                Warning = null;
                Detail = null;
                Application.Events.OnStorageWarningChanged("");
                break;
            case PrefsReportKind.MovedAside:
                Debug.LogError(report.Message);
                Notice("Your saved progress could not be read, so the game started afresh. The damaged save was kept as '"
                       + report.BackupPath + "': the README says how to put it back.");
                break;
            case PrefsReportKind.Rewritten:
                Debug.LogError(report.Message);
                Notice("Your save file was found damaged and was written anew: nothing was lost. The damaged file was kept as '"
                       + report.BackupPath + "'.");
                break;
            case PrefsReportKind.ValuesDropped:
                Debug.LogError(report.Message);
                Notice("A few saved values could not be read and start again from their defaults; the rest of your progress is kept.");
                break;
        }
    }

    static void Notice(string text)
    {
        notices.Enqueue(text);
        Application.Events.OnStorageNoticeAdded();
    }

    internal static void Reset()
    {
        Warning = null;
        Detail = null;
        notices.Clear();
        listening = false;
    }
}
