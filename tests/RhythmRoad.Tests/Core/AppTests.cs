/*
 * Checks the application's life cycle on a GameApp started with just the managers a test needs.
 * Each test boots the app, runs it until started, and reads the recorder in app.Events, which
 * notes events by name, argument and frame. Where the recorder is attached matters: after start-up
 * it sees only what the test causes, before Boot it also catches what start-up raises.
 */
using Engine;
using Zarvo.Application.Managers;

namespace RhythmRoad.Tests.Core;

public class AppTests
{
    /// <summary>
    /// Each row pairs notifications with the events they must give. They are passed on one for one:
    /// losing focus and then being paused reports two pauses, with no merging.
    /// </summary>
    public static TheoryData<string, string> Notifications => new()
    {
        // f-/f+ focus lost/gained, p+/p- system pause/resume
        { "f-", "ApplicationPaused(False)" },
        { "f- f+", "ApplicationPaused(False) ApplicationResumed" },
        { "p+ p-", "ApplicationPaused(False) ApplicationResumed" },
        { "f- p+ p- f+", "ApplicationPaused(False) ApplicationPaused(False) ApplicationResumed ApplicationResumed" },
    };

    [Theory, MemberData(nameof(Notifications))]
    public void Focus_and_system_pause_become_paused_and_resumed(string notifications, string expected)
    {
        using var app = new GameApp(new GameAppOptions { Framework = [], Game = [] });
        app.Boot().RunUntilStarted();
        app.Events.Record("ApplicationPaused", "ApplicationResumed");
        foreach (var n in notifications.Split(' '))
        {
            // The sign means opposite things for the two kinds: f+ leads to a resume, p+ to a
            // pause.
            if (n[0] == 'f') App.SetFocus(n[1] == '+');
            else App.SetPaused(n[1] == '+');
        }
        Assert.Equal(expected, string.Join(" ", app.Events.Entries));
    }

    [Fact]
    public void Every_frame_raises_ApplicationUpdated_relayed_as_Update()
    {
        using var app = new GameApp(new GameAppOptions { Framework = [], Game = [typeof(UpdatesManager)] });
        app.Boot().RunUntilStarted();
        app.Events.Record("ApplicationUpdated", "Update");
        app.Step(3);
        // The relay subscribed during start-up, before the recorder: Update arrives inside ApplicationUpdated.
        int first = app.Events.Entries[0].Frame;
        // Three steps give two entries each. Frames are compared relative to the first, since
        // start-up has already used some.
        Assert.Equal(new[] { first, first, first + 1, first + 1, first + 2, first + 2 }, app.Events.Entries.Select(e => e.Frame));
        Assert.Equal("Update ApplicationUpdated Update ApplicationUpdated Update ApplicationUpdated", string.Join(" ", app.Events.Names));
    }

    [Fact]
    public void Started_scene_set_up_locks_input_and_creates_the_scene_objects()
    {
        using var app = new GameApp(new GameAppOptions
        {
            Framework = [typeof(Zarvo.Managers.PrefabsManager), typeof(Zarvo.Managers.ScenesManager), typeof(Zarvo.Managers.CanvasManager)],
            Game = [typeof(SceneManager)],
        });
        // The recorder goes in before Boot because the lock request is raised during start-up and
        // would be missed later.
        app.Events.Record("LockControlRequest");
        app.Boot().RunUntilStarted();
        Assert.Single(app.Events.Entries);
        // Single also fails if a second lock screen was made.
        Assert.True(Zarvo.Managers.PrefabsManager.instances.OfType<Zarvo.Application.Screens.LockControl>().Single().IsShown);
        Assert.NotNull(SceneManager.directionalLight);
        Assert.False(SceneManager.directionalLight.GameObject.IsDestroyed);

        // Made through the template manager, after the permanent scene, in this order.
        var names = Zarvo.Managers.PrefabsManager.instances.Select(n => n.GetName()).ToList();
        var made = new[] { "Light", "Ground", "StoreScene", "Control" };
        // Only the last four instances are compared, as the permanent scene's objects come before
        // them.
        Assert.Equal(made, names.TakeLast(4));
        foreach (var name in made) Assert.NotNull(Scene.Find(name));

        // The touch surface lies beneath every screen of the main canvas.
        var control = Scene.Find("Control").Transform;
        Assert.Same(Zarvo.Managers.CanvasManager.canvas.Transform, control.Parent);
        Assert.Equal(0, control.GetSiblingIndex());
        // Without a sibling, index 0 would hold trivially and prove nothing about the order.
        Assert.True(control.Parent.Children.Count > 1);
    }
}
