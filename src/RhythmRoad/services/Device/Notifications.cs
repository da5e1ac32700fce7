using System.Globalization;
using Engine;

namespace Zarvo.Platform;

/// <summary>
/// Local notifications: each is created with a delay in seconds, which is also its id (a
/// second one with the same delay replaces the first), and shown when its time has come
/// unless it was cancelled before. On the desktop a notification is shown by the desktop's
/// notification service through <c>notify-send</c> when that is installed, else it is written
/// to the log; either way <c>NotificationShown</c> announces it. Time is counted on the
/// unscaled frame clock, which runs on while the game is paused in the background.
/// </summary>
public static class Notifications
{
    /// <summary>The program that shows desktop notifications.</summary>
    public const string Sender = "notify-send";

    /// <summary>One scheduled notification.</summary>
    public sealed class Scheduled
    {
        public int id;
        public string title;
        public string message;
        /// <summary>Unscaled frame time at which it is shown.</summary>
        public double due;
    }

    static readonly List<Scheduled> scheduled = new();

    /// <summary>The notifications waiting to be shown, in the order they were created.</summary>
    public static IReadOnlyList<Scheduled> Pending => scheduled;

    /// <summary>Schedules <paramref name="message"/> under <paramref name="title"/> in
    /// <paramref name="delay"/> seconds (id: the whole seconds of the delay), after logging
    /// the delay and the message.</summary>
    public static void Create(string title, string message, float delay)
    {
        if (!float.IsFinite(delay) || delay < 0) delay = 0;
        Debug.Log(delay.ToString(CultureInfo.InvariantCulture) + " " + message);
        int id = (int)delay;
        Cancel(id);
        scheduled.Add(new Scheduled { id = id, title = title ?? "", message = message ?? "", due = Time.UnscaledTime + delay });
    }

    /// <summary>Cancels the notification with <paramref name="id"/>; nothing when there is none.</summary>
    public static void Cancel(int id) => scheduled.RemoveAll(n => n.id == id);

    /// <summary>Cancels every scheduled notification.</summary>
    public static void Reset() => scheduled.Clear();

    /// <summary>Shows the notifications whose time has come (once a frame).</summary>
    public static void Update()
    {
        if (scheduled.Count == 0) return;
        double now = Time.UnscaledTime;
        for (int i = 0; i < scheduled.Count; i++)
        {
            var n = scheduled[i];
            if (n.due > now) continue;
            scheduled.RemoveAt(i--);
            Show(n.title, n.message);
        }
    }

    /// <summary>Shows a notification now: through the desktop's notification service, or as a
    /// log line where there is none.</summary>
    public static void Show(string title, string message)
    {
        string summary = string.IsNullOrEmpty(title) ? Zarvo.Settings.DeviceSettings.Current.productName : title;
        bool sent = DesktopShell.IsInstalled(Sender)
            // "--" ends the options: a message that starts with "-" is still the message.
            && DesktopShell.Start(Sender, "--app-name=" + Zarvo.Settings.DeviceSettings.Current.productName, "--urgency=low", "--", summary, message ?? "");
        if (!sent) Debug.Log("Notification: " + summary + ": " + message);
        Events.OnNotificationShown(summary, message ?? "");
    }
}
