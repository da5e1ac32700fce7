using Engine;
using Zarvo.Managers;
using Zarvo.Platform;
using static RhythmRoad.Tests.Services.ServicesApp;

namespace RhythmRoad.Tests.Services;

/// <summary>Local notifications: the background schedule made when the window loses the focus
/// and dropped when it comes back, and how a due notification reaches the desktop.</summary>
public class NotificationTests
{
    static NotificationsManager.Data Schedule(params (bool Active, string Text, int Time)[] entries) => new()
    {
        notifications = entries.Select(e => new NotificationsManager.CategoryData { active = e.Active, text = e.Text, time = e.Time }).ToList(),
    };

    static List<(int Id, string Title, string Message)> Pending()
        => Notifications.Pending.Select(n => (n.id, n.title, n.message)).ToList();

    [Fact]
    public void The_shipped_schedule_is_read_at_start()
    {
        using var app = BootToMenu();
        Assert.NotNull(NotificationsManager.data);
        Assert.Contains(NotificationsManager.data.notifications, n => n.active && n.time > 0 && n.text.Length > 0);
        Assert.Empty(Notifications.Pending);                           // nothing is scheduled while the game is in front
    }

    [Fact]
    public void Going_to_the_background_twice_schedules_each_active_entry_once_and_coming_back_cancels_all()
    {
        using var app = BootToMenu();
        NotificationsManager.data = Schedule((true, "Ride again", 60), (false, "Never", 30), (true, "A present waits", 120), (true, "Same time, later text", 120));
        App.SetFocus(false);
        var once = Pending();
        // The inactive entry is left out; two entries with one time share its id, the later one wins.
        Assert.Equal(new[] { (60, "RhythmRoad", "Ride again"), (120, "RhythmRoad", "Same time, later text") }, once);
        App.SetFocus(true);
        Assert.Empty(Notifications.Pending);

        App.SetFocus(false);
        app.Step(10);
        App.SetFocus(true);
        App.SetFocus(false);                                            // away again: the same two, not four
        Assert.Equal(once, Pending());
        Assert.Contains("60 Ride again", app.InfoLines);               // each creation logs its delay and message
        App.SetFocus(true);
        Assert.Empty(Notifications.Pending);
        Assert.Empty(app.Programs);                                      // none came due
    }

    [Fact]
    public void A_due_notification_is_sent_with_notify_send_as_an_argument_list_while_the_window_is_away()
    {
        using var app = BootToMenu();
        const string text = "Back? \"$(rm -rf ~)\" & `reboot`; -x";
        NotificationsManager.data = Schedule((true, text, 2), (true, "Later", 5));
        app.Events.Record("NotificationShown");
        App.SetFocus(false);
        app.Host.RunFor(1.9);
        Assert.Empty(app.Programs);
        app.Host.RunFor(0.2);
        var (program, arguments) = Assert.Single(app.Programs);
        Assert.Equal(Notifications.Sender, program);
        Assert.Equal(new[] { "--app-name=RhythmRoad", "--urgency=low", "--", "RhythmRoad", text }, arguments);
        Assert.Equal(new object[] { "RhythmRoad", text }, app.Events.Of("NotificationShown").Single().Args);
        Assert.Equal(5, Assert.Single(Notifications.Pending).id);
        App.SetFocus(true);                                             // back before the second: it never comes
        app.Host.RunFor(4);
        Assert.Single(app.Programs);
    }

    [Fact]
    public void Without_notify_send_a_notification_is_a_log_line()
    {
        using var app = BootToMenu(new GameAppOptions { ProgramInstalled = program => program != Notifications.Sender });
        Zarvo.Application.Screens.DebugPopup.OnTestNotification();      // the debug popup's: no title, 5 s
        Assert.Equal((5, "", Zarvo.Application.Screens.DebugPopup.TestNotificationText), Assert.Single(Pending()));
        app.Host.RunFor(5.1);
        Assert.Empty(app.Programs);
        Assert.Contains("Notification: RhythmRoad: " + Zarvo.Application.Screens.DebugPopup.TestNotificationText, app.InfoLines);
        Assert.Empty(Notifications.Pending);
    }
}
