using Engine;
using Zarvo.Application.Managers;
using AppState = Zarvo.Application.Managers.StatesManager.State;

namespace RhythmRoad.Tests.Core;

/// <summary>Song after song, the game hands back every tween it starts: the menu of the tenth
/// run runs the same tweens as the menu of the second.</summary>
public sealed class RunLoopTweenTests
{
    /// <summary>The running tweens, named by kind, target type, tag and loops.</summary>
    static List<string> Running()
    {
        var all = new List<Tween>();
        Tweens.GetAll(all);
        return all.Select(t => $"{t.GetType().Name} {t.Target?.GetType().Name ?? "-"} {t.Id} {t.Loops}").OrderBy(s => s).ToList();
    }

    [Fact]
    public void Every_run_leaves_the_menu_with_the_tweens_it_found()
    {
        using var app = new GameApp();
        app.Boot().RunUntilStarted();
        app.RunUntil(() => StatesManager.currentState is AppState.Menu or AppState.Song, 600);
        var seen = new List<List<string>>();
        for (int run = 0; run < 6; run++)
        {
            // The same road each time: the draws of the reset come from the same seed.
            Zarvo.Math.Seed(99);
            if (StatesManager.currentState != AppState.Menu) StatesManager.ChangeState(AppState.Menu);
            app.RunUntil(() => LevelsManager.noteDataLoaded, 600);
            app.Step(180);   // the menu's fades are over
            seen.Add(Running());
            StatesManager.ChangeState(AppState.Game);
            app.Step(run % 2 == 0 ? 900 : 300);
            // Ends by turns: through the result, through a pause, through a revive offer.
            switch (run % 3)
            {
                case 0: StatesManager.ChangeState(AppState.Lose); app.Step(60); StatesManager.ChangeState(AppState.Finish); break;
                case 1: StatesManager.ChangeState(AppState.Pause); app.Step(30); break;
                case 2: StatesManager.ChangeState(AppState.Revive); app.Step(60); StatesManager.ChangeState(AppState.Finish); break;
            }
            app.Step(60);
        }
        for (int run = 2; run < seen.Count; run++)
            Assert.Equal(seen[1], seen[run]);
    }
}
