/*
 * Follows the privacy question from the dialog to the stored answer and the event raised for it,
 * and checks the message bridge that carries the answer. AskPrivacy turns the question on for an
 * app, and the launch then reaches a menu or song list where the dialog appears. Two launches over
 * one data folder show that the answer persists, while the bridge test sends messages directly
 * without any dialog.
 */
using RhythmRoad.Tests.Flow;
using Zarvo.Application.Managers;
using Zarvo.Application.Screens;
using Zarvo.Managers;
using Zarvo.Platform;
using static RhythmRoad.Tests.Services.ServicesApp;
using S = Zarvo.Application.Managers.StatesManager.State;

namespace RhythmRoad.Tests.Services;

/// <summary>The privacy question: asked once, on the first menu, answered in the game's dialog
/// and reported through the native-message receiver as the phone's plug-in reports it.</summary>
public class PrivacyTests
{
    [Theory]
    [InlineData(true, "Accepted", "PrivacyAccepted")]
    [InlineData(false, "Rejected", "PrivacyRejected")]
    public void The_question_is_asked_once_and_the_stored_answer_is_reported_on_every_launch(bool accept, string stored, string raised)
    {
        // Both launches share this folder, which is how the second one finds the answer of the
        // first. The random name keeps the two theory cases apart.
        var data = Path.Combine(Path.GetTempPath(), "rr-privacy-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            // The block ends the first app before the second one opens the same folder.
            using (var app = new GameApp(new GameAppOptions { DataPath = data, AskPrivacy = true }))
            {
                // Recording starts before the boot, so a report raised during startup is caught
                // too; the second launch depends on that.
                app.Events.Record("PrivacyAccepted", "PrivacyRejected");
                app.Boot().RunUntilStarted();
                app.RunUntil(() => StatesManager.currentState == S.Menu, 2_000);
                app.Host.RunFor(1.0);
                var dialog = Only<PrivacyDialog>();
                Assert.True(dialog.IsShown);
                // Showing the dialog reports nothing by itself; only the tap below raises an
                // event.
                Assert.Empty(app.Events.Names);
                app.Tap(accept ? dialog.acceptButton : dialog.rejectButton);
                app.Host.RunFor(0.5);
                Assert.False(dialog.IsShown);
                Assert.Equal(new[] { raised }, app.Events.Names);
                Assert.Equal(stored, StorageManager.GetString(Privacy.AnswerKey));
                // The answer came as a native message to the receiving object.
                Assert.NotNull(Engine.Scene.Find(NativeBridge.ReceiverName));

                StatesManager.ChangeState(S.Song);                   // later menus of the launch ask nothing
                app.Host.RunFor(0.5);
                StatesManager.ChangeState(S.Menu);
                app.Host.RunFor(1.0);
                Assert.False(dialog.IsShown);
                // Still the one event from the tap: returning to the menu neither asks nor reports
                // again within a launch.
                Assert.Single(app.Events.Names);
            }
            using (var app = new GameApp(new GameAppOptions { DataPath = data, AskPrivacy = true }))
            {
                app.Events.Record("PrivacyAccepted", "PrivacyRejected");
                app.Boot().RunUntilStarted();
                app.RunUntil(() => StatesManager.currentState == S.Menu, 2_000);
                app.Host.RunFor(1.0);
                Assert.False(Only<PrivacyDialog>().IsShown);           // answered before: not asked again
                Assert.Equal(new[] { raised }, app.Events.Names);     // and the stored answer is reported
            }
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void A_returning_player_who_never_answered_is_asked_on_the_song_list_where_the_launch_starts()
    {
        // With the tutorial off the launch lands on the song list instead of the menu, so the
        // question must not depend on the menu state.
        using var app = new GameApp(new GameAppOptions { AskPrivacy = true, Tutorial = () => false });
        app.Boot().RunUntilStarted();
        app.RunUntil(() => StatesManager.currentState == S.Song, 2_000);
        app.Host.RunFor(1.0);
        Assert.True(Only<PrivacyDialog>().IsShown);
        // Changing state leaves the open dialog up, and it can still be answered afterwards.
        StatesManager.ChangeState(S.Menu);                       // the question waits; the menu asks nothing more
        app.Host.RunFor(0.5);
        Assert.True(Only<PrivacyDialog>().IsShown);
        app.Tap(Only<PrivacyDialog>().rejectButton);
        app.Host.RunFor(0.5);
        Assert.Equal(Privacy.Rejected, Privacy.StoredAnswer);
    }

    [Fact]
    public void Messages_reach_the_receivers_operation_by_name_and_an_unknown_one_is_ignored()
    {
        using var app = BootToMenu();
        app.Events.Record("PrivacyRejected", "ShareSucceed");
        // The text after the bar does not stop the answer from counting as "Rejected".
        Assert.True(NativeBridge.Send("OnPrivacy", "Rejected|by the player"));
        Assert.True(NativeBridge.Send("OnShare", "Succeed"));
        // True means that the operation was found, not that its text was understood. "Maybe"
        // therefore returns true yet raises no event, whereas an unknown operation returns false
        // and leaves a log line.
        Assert.True(NativeBridge.Send("OnPrivacy", "Maybe"));     // a text the receiver does not know: nothing
        Assert.False(NativeBridge.Send("OnNothingLikeThis", "Accepted"));
        Assert.Equal(new[] { "PrivacyRejected", "ShareSucceed" }, app.Events.Names);
        Assert.Contains(app.InfoLines, l => l.Contains("unknown operation ignored: OnNothingLikeThis", StringComparison.Ordinal));
    }
}
