using Zarvo.Platform;

namespace Zarvo.Managers;

/// <summary>
/// Local notifications scheduled while the game is in the background (on the desktop: while
/// its window has lost the focus or is minimised). At start every scheduled notification is
/// cancelled and the schedule "structure.notifications" is read; when the game goes to the
/// background each active entry of its <c>notifications</c> is scheduled after its
/// <c>time</c> seconds, titled with the product name (an earlier copy with the same time is
/// cancelled first); coming back cancels them all. A schedule that cannot be read is reported
/// once and schedules nothing; the game goes on.
/// </summary>
public static class NotificationsManager
{
    public const string ResourceName = "structure.notifications";

    /// <summary>One notification of the schedule.</summary>
    public sealed class CategoryData
    {
        public bool active;
        public string text = "";
        /// <summary>Seconds from the moment the game goes to the background.</summary>
        public int time;
    }

    /// <summary>The schedule resource.</summary>
    public sealed class Data
    {
        public bool start;
        public CategoryData present = new();
        public CategoryData rewards = new();
        public List<CategoryData> notifications = new();
    }

    public static Data data;

    public static void Initialize()
    {
        Notifications.Reset();
        data = Json.GetOrReport<Data>(ResourceName, "No notifications are scheduled");
        Subscribe();
    }

    static void Subscribe()
    {
        Events.ApplicationPaused += OnApplicationPaused;
        Events.ApplicationResumed += OnApplicationResumed;
        Events.ApplicationUpdated += Notifications.Update;
    }

    static void OnApplicationPaused(bool sound)
    {
        if (data?.notifications == null) return;
        string title = Zarvo.Settings.DeviceSettings.Current.productName;
        foreach (var entry in data.notifications)
        {
            if (entry == null || !entry.active) continue;
            Notifications.Cancel(entry.time);
            Notifications.Create(title, entry.text, entry.time);
        }
    }

    static void OnApplicationResumed() => Notifications.Reset();

    internal static void Reset()
    {
        data = null;
        Notifications.Reset();
    }
}
