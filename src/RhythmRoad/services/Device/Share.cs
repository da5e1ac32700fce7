using System.Collections;
using Engine;

namespace Zarvo.Platform;

/// <summary>
/// Picture sharing. The desktop has no share sheet: the picture (the window as it is drawn
/// when the request is made) is saved as "share.picture.png" in the data folder and opened in
/// the desktop's picture viewer, from where the player can pass it on; the share "sheet"
/// answers "Succeed" when the picture was saved and opened, else "Failed", through the native
/// message receiver (<c>ShareSucceed</c> / <c>ShareFailed</c>).
/// </summary>
/// <remarks>
/// A request: without internet the callback gets <see cref="Result.Failed"/> at once (and so
/// does a second request while one is under way). Otherwise the picture is taken, the loading
/// overlay is shown, the sheet is asked, and its answer hides the overlay and then reaches the
/// callback. The text goes with the picture on a phone; the desktop viewer has no place for it,
/// so it is written to the log.
/// </remarks>
public static class Share
{
    /// <summary>Outcome of a share request.</summary>
    public enum Result
    {
        None = 0,
        Succeed = 1,
        Failed = 2,
    }

    /// <summary>The pending callback.</summary>
    static Action<Result> action;
    static bool subscribed;

    /// <summary>True while a request waits for its answer.</summary>
    public static bool Busy => action != null;

    public static void Picture(string text, Action<Result> callback)
    {
        callback ??= _ => { };
        if (!Internet.Status() || action != null)
        {
            callback(Result.Failed);
            return;
        }
        if (!subscribed)
        {
            subscribed = true;
            Events.ShareSucceed += OnShareSucceed;
            Events.ShareFailed += OnShareFailed;
        }
        action = callback;
        Routines.Start(Run(text));
    }

    static IEnumerator Run(string text)
    {
        string path = Path.Combine(App.DataPath, Media.PictureFile);
        bool taken = false;
        try
        {
            path = Media.PicturePath;         // creates the data folder, which may not be possible
            if (File.Exists(path)) File.Delete(path);
            if (Graphics.HasContext)
            {
                Graphics.CaptureFrame(path);
                taken = true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log("The share picture could not be written: " + e.Message);
        }
        if (taken) yield return new WaitWhile(() => Graphics.CapturePending);
        Events.OnLoadingShowed(() => AskSheet(path, text));
    }

    static void AskSheet(string path, string text)
    {
        bool saved = File.Exists(path);
        if (!saved) Debug.Log("No picture to share: the game has no window to take it from");
        else Debug.Log("Share picture saved to " + path + (string.IsNullOrEmpty(text) ? "" : " with the text: " + text));
        bool opened = saved && DesktopShell.IsInstalled(Browser.Opener) && DesktopShell.Start(Browser.Opener, path);
        NativeBridge.Send("OnShare", opened ? "Succeed" : "Failed");
    }

    static void OnShareSucceed() => Finish(Result.Succeed);
    static void OnShareFailed() => Finish(Result.Failed);

    static void Finish(Result result)
    {
        var callback = action;
        if (callback == null) return;
        action = null;
        Events.OnLoadingHidden(() => callback(result));
    }

    internal static void Reset()
    {
        action = null;
        subscribed = false;
    }
}
