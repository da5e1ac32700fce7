/*
 * Checks that the run's object pools are large enough before play starts. One theory feeds
 * hand-made note positions to the counting function that finds the densest stretch of road; the
 * other test plays the booted game and compares pool capacities before and after.
 */
using Zarvo.Application.Entities;
using Zarvo.Application.Generation;
using Zarvo.Application.Managers;
using Zarvo.Managers;
using GameNote = global::NotesManager.NoteData;
using State = Zarvo.Application.Managers.StatesManager.State;

namespace RhythmRoad.Tests.Gameplay;

public sealed class RunPoolsTests
{
    /// <summary>
    /// Positions are the only field set, so the count can depend on nothing else in the note.
    /// </summary>
    static List<GameNote> At(params float[] z) => z.Select(v => new GameNote { positionZ = v }).ToList();

    [Theory]
    [InlineData(new float[] { 5f }, 10f, 1)]
    [InlineData(new float[] { 0f, 10f, 20f, 30f }, 10f, 2)]           // a stretch includes both ends
    [InlineData(new float[] { 0f, 10f, 20f, 30f }, 9.9f, 1)]
    [InlineData(new float[] { 0f, 100f, 101f, 102f, 250f }, 50f, 3)]  // the busy stretch is in the middle
    [InlineData(new float[] { 0f, 1f, 2f, 300f, 301f, 302f, 303f }, 5f, 4)]
    public void The_busiest_stretch_counts_the_notes_within_its_length(float[] z, float length, int most)
        => Assert.Equal(most, RunPools.MostNotesWithin(At(z), length));

    [Fact]
    public void A_run_of_the_shipped_song_hands_out_bikes_notes_and_road_without_growing_a_pool()
    {
        using var app = new GameApp();
        app.Boot().RunUntilStarted();
        app.RunUntil(() => StatesManager.currentState == State.Menu && LevelsManager.noteDataLoaded, 2000);
        // Taken only once the menu is up and the notes are loaded, so growth during loading is not
        // blamed on the run.
        var before = PoolsManager.pools.Select(p => p.capacity).ToArray();
        LevelsManager.isTutorial = false;

        StatesManager.ChangeState(State.Game);
        int mostBots = 0;
        // At most 2400 frames, 40 seconds at 60 a second; leaving Game ends the loop sooner.
        for (int frame = 0; frame < 60 * 40 && StatesManager.currentState == State.Game; frame++)
        {
            app.Step();
            mostBots = System.Math.Max(mostBots, PoolsManager.GetPool<Bot>().count);
        }
        Assert.True(mostBots > 0, "no bot was handed out: the run did not get going");
        var after = PoolsManager.pools.Select(p => p.capacity).ToArray();
        // Capacities are matched by index, so this relies on the pool list keeping its order
        // during the run.
        var grown = PoolsManager.pools.Where((p, i) => after[i] != before[i]).Select(p => p.reference.GetType().Name);
        Assert.Empty(grown);
    }
}
