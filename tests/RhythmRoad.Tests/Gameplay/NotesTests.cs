/*
 * Checks how song notes become a playable level: which notes are kept, how each is typed, linked
 * and given a boost and a road position, how passing one sets the bike's boost, and when its
 * content is spawned. A test hands note times to the run fixture's ResetRun, which rebuilds
 * LevelsManager.noteDatas, then reads that list or raises game events by hand. Tests of passing a
 * note also need the state set to Game and, for the measured boost, the song clock. The managers
 * are static, so the fixture is disposed after each test.
 */
using Zarvo.Application.Entities;
using Zarvo.Application.Managers;
using Zarvo.Managers;
using AppState = Zarvo.Application.Managers.StatesManager.State;

namespace RhythmRoad.Tests.Gameplay;

public sealed class NotesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so changes to the fixture's settings
    /// last for one test only. Speeds are in units per frame at 60 frames a second: 0.25 is 15
    /// units a second.
    /// </summary>
    readonly RunFixture f = new(accel: 1f, regular: 0.25f, boostStep: 0.01f, maxBoost: 0.03f);

    public void Dispose() => f.Dispose();

    static float[] Times(List<NotesManager.NoteData> notes) => notes.Select(n => n.timeAppear).ToArray();

    /// <summary>
    /// The first note's gap is counted from time 0, which is why 0.03 is dropped although nothing
    /// stands before it.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f, 1.04f }, new[] { 1f })]                 // 0.04 s apart: one note
    [InlineData(new[] { 0.5f, 0.55f }, new[] { 0.5f, 0.55f })]      // 0.05 s apart (0.0500000119 as floats): two
    [InlineData(new[] { 1f, 1.05f }, new[] { 1f })]                 // 1.05f − 1 is 0.0499999523 in double: one
    [InlineData(new[] { 0.05f, 1f }, new[] { 0.05f, 1f })]          // 0.05f itself is just above 0.05
    [InlineData(new[] { 0.03f, 1f, 2f }, new[] { 1f, 2f })]         // earlier than 0.05 s: dropped
    [InlineData(new[] { 2f, 1f, 1.02f, 3f }, new[] { 1f, 2f, 3f })] // sorted first, then skipped
    public void Builder_skips_notes_within_005s_of_the_previous(float[] content, float[] expected)
    {
        f.ResetRun(content);
        Assert.Equal(expected, Times(LevelsManager.noteDatas));
        // totalNote counts the notes handed in, not those kept: 1 and 1.04 leave one note that
        // still says 2.
        Assert.All(LevelsManager.noteDatas, n => Assert.Equal(content.Length, n.totalNote));
    }

    [Fact]
    public void Builder_marks_reversal_and_finish_and_links_neighbours()
    {
        f.ResetRun(1f, 2f, 3f, 4f, 5f, 6f);   // half = 3: the reversal is the first note after 3
        var n = LevelsManager.noteDatas;
        Assert.Equal(new[] { NoteSpawnType.Car, NoteSpawnType.Car, NoteSpawnType.Car, NoteSpawnType.CameraReverse, NoteSpawnType.Car, NoteSpawnType.Finish },
            n.Select(x => x.spawnType).ToArray());
        Assert.Equal(new[] { false, false, false, true, true, true }, n.Select(x => x.isCameraReverse).ToArray());
        // The first note is its own lastNote, so a reader of lastNote gets a note everywhere in
        // the list, while nextNote ends in null and has to be checked.
        Assert.Same(n[0], n[0].lastNote);
        for (int i = 1; i < n.Count; i++) { Assert.Same(n[i - 1], n[i].lastNote); Assert.Same(n[i], n[i - 1].nextNote); }
        Assert.Null(n[^1].nextNote);
        Assert.Equal(new[] { 1f, 1f, 1f, 1f, 1f, 1f }, n.Select(x => x.duration).ToArray(), new FloatEq(1e-5f));
        Assert.True(LevelsManager.noteDataLoaded);
    }

    [Fact]
    public void One_note_song_and_reversal_on_the_last_note_become_finish()
    {
        // Half of 2 s is 1 s, so the single note would also qualify as the reversal; being last,
        // it is typed Finish instead.
        f.ResetRun(2f);
        var only = Assert.Single(LevelsManager.noteDatas);
        Assert.Equal(NoteSpawnType.Finish, only.spawnType);
        Assert.Same(only, only.lastNote);
        Assert.Null(only.nextNote);

        f.ResetRun(1f, 4f);   // half = 2: the last note is the reversal note
        Assert.Equal(NoteSpawnType.Finish, LevelsManager.noteDatas[^1].spawnType);
        // Only the spawn type gives way to Finish; the reversed camera flag is still set.
        Assert.True(LevelsManager.noteDatas[^1].isCameraReverse);
    }

    [Fact]
    public void Boost_grows_per_note_with_extra_steps_between_the_quarter_and_the_half_and_positions_use_it()
    {
        // Raised from 0.03 so that the clamp does not hide the steps; the last note needs 18 ×
        // 0.01 = 0.18.
        f.Settings.playerMaxBoostSpeed = 1f;
        // Notes 0.6 s long from 1 s to 16 s: T = 16, quarter 4, half 8.
        var content = RunFixture.Notes(Enumerable.Range(0, 16).Select(i => 1f + i).ToArray());
        foreach (var c in content) c.duration = 0.6f;
        f.Content = content;
        f.ResetRun();
        var n = LevelsManager.noteDatas;
        // Summed duration passes 1.0 after two notes: extra steps at 5 s and 7 s (strictly inside 4…8).
        int[] expectedSteps = { 1, 2, 3, 4, 6, 7, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18 };
        // Each note adds one step and the notes at 5 s and 7 s add two, so the count goes 4, 6, 7,
        // 9 and ends at 16 + 2 = 18. The note at 8 s gets no extra, as the half itself is
        // excluded.
        for (int i = 0; i < n.Count; i++)
        {
            Assert.Equal(expectedSteps[i] * 0.01f, n[i].boostSpeed, 4);
            Assert.Equal(1f + n[i].timeAppear + 0.5f, n[i].realTime, 4);
            // The whole ride up to a note is reckoned at that note's own speed. For the first
            // note: 2.5 s × (0.25 + 0.01) × 60 = 39 units.
            Assert.Equal(n[i].realTime * (0.25f + n[i].boostSpeed) * 60f, n[i].positionZ, 2);
        }
    }

    [Fact]
    public void Boost_is_clamped_and_zero_step_gives_linear_positions()
    {
        f.ResetRun(1f, 2f, 3f, 4f, 5f, 6f);
        // The third step reaches the maximum of 0.03 and the later notes stay there.
        Assert.Equal(new[] { 0.01f, 0.02f, 0.03f, 0.03f, 0.03f, 0.03f }, LevelsManager.noteDatas.Select(x => x.boostSpeed).ToArray(), new FloatEq(1e-5f));

        // Without boost the speed is 0.25 for the whole song, so notes 1 s apart lie 15 units
        // apart.
        f.Settings.playerBoostSpeed = 0f;
        f.ResetRun(1f, 2f, 3f);
        Assert.All(LevelsManager.noteDatas, x => Assert.Equal(0f, x.boostSpeed));
        var z = LevelsManager.noteDatas.Select(x => x.positionZ).ToArray();
        Assert.Equal(z[1] - z[0], z[2] - z[1], 3);
    }

    [Fact]
    public void Empty_or_all_skipped_content_builds_nothing_and_accessors_fall_back()
    {
        int raised = 0;
        Zarvo.Application.Events.NoteDataLoaded += () => raised++;
        // Both times are under 0.05 s, so the list ends up empty. NoteDataLoaded must then stay
        // silent, and length and time fall back to 1 rather than 0.
        f.ResetRun(0.01f, 0.02f);
        Assert.False(LevelsManager.noteDataLoaded);
        Assert.Equal(0, raised);
        Assert.Equal(1f, LevelsManager.GetLevelLength());
        Assert.Equal(1f, LevelsManager.GetLevelTime());
        Assert.Equal(0f, LevelsManager.GetFirstNoteTime());
    }

    // ---- note-passed boost ----

    NotesManager.NoteData PassFirst()
    {
        // Passes count only in the Game state, so it is set after the reset and before a test
        // raises the event.
        f.ResetRun(1f, 1.5f, 2f, 3f);
        StatesManager.currentState = AppState.Game;
        return LevelsManager.noteDatas[0];
    }

    [Fact]
    public void Note_only_formula_when_the_measured_boost_is_off_or_the_music_has_not_started()
    {
        NotesManager.useMeasuredBoost = false;
        var n = PassFirst();
        var played = new List<float>();
        Zarvo.Application.Events.MusicPlayAt += played.Add;
        Zarvo.Application.Events.OnPlayerNotePassed(n);
        // Distance to the next note over the frames until it gives the speed needed; the boost is
        // what that speed has beyond the player's base speed.
        float expected = (n.nextNote.positionZ - n.positionZ) / (n.nextNote.duration * 60f) - LevelsManager.playerSpeed;
        Assert.Equal(expected, f.Player.currentBoostSpeed, 5);
        // The first pass starts the music at the note's own time, 1 s, and does so once.
        Assert.Equal(new[] { 1f }, played);
        Assert.True(NotesManager.firstNotePassed);
    }

    [Fact]
    public void Measured_boost_takes_the_bike_from_where_it_is_to_the_next_note_on_the_beat()
    {
        var n = PassFirst();
        Zarvo.Application.Events.OnPlayerNotePassed(n);    // starts the music at 1 s
        var next = n.nextNote;
        // The bike is 3 units short of where it should be at song time 1.1 s.
        f.Clock.Set(1.1);
        // 1.1 s is a fifth of the way from the note at 1 s to the one at 1.5 s, hence the 0.2. The
        // same note is then passed again to have the boost measured from this late position.
        f.Player.SetPositionZ(n.positionZ + (next.positionZ - n.positionZ) * 0.2f - 3f);
        Zarvo.Application.Events.OnPlayerNotePassed(n);
        float speed = LevelsManager.playerSpeed + f.Player.currentBoostSpeed;
        // Arrival is the clock's time plus the distance left over the speed in units per second;
        // it has to come out at 1.5 s.
        float arrival = (float)f.Clock.Time + (next.positionZ - f.Player.GetPositionZ()) / (speed * 60f);
        Assert.Equal(next.timeAppear, arrival, 4);
        Assert.True(NotesManager.lastBoostMeasured);
    }

    [Fact]
    public void Measured_and_note_only_boost_agree_without_error()
    {
        var n = PassFirst();
        // With the bike exactly on the note and the song at its time, distance and time left are
        // those between the notes, so both formulas must agree.
        f.Player.SetPositionZ(n.positionZ);
        Zarvo.Application.Events.OnPlayerNotePassed(n);   // first pass: song at the note's own time
        float measured = f.Player.currentBoostSpeed;
        Assert.True(NotesManager.lastBoostMeasured);
        Assert.Equal(NotesManager.NoteBoost(n, n.nextNote, LevelsManager.playerSpeed), measured, 4);
    }

    [Fact]
    public void Next_note_within_a_frame_or_zero_gap_falls_back_or_keeps_the_boost()
    {
        var n = PassFirst();
        Zarvo.Application.Events.OnPlayerNotePassed(n);
        // A frame lasts about 0.0167 s; dividing the distance by only 0.005 s would give a huge
        // speed, so the note-only formula takes over.
        f.Clock.Set(n.nextNote.timeAppear - 0.005);       // less than a frame ahead
        Zarvo.Application.Events.OnPlayerNotePassed(n);
        Assert.False(NotesManager.lastBoostMeasured);
        Assert.Equal(NotesManager.NoteBoost(n, n.nextNote, LevelsManager.playerSpeed), f.Player.currentBoostSpeed, 5);

        f.Player.Boost(0.123f);
        // A zero duration leaves that formula nothing to divide by, so the boost already set,
        // 0.123, must survive.
        n.nextNote.duration = 0f;
        NotesManager.useMeasuredBoost = false;
        Zarvo.Application.Events.OnPlayerNotePassed(n);
        Assert.Equal(0.123f, f.Player.currentBoostSpeed);
    }

    [Fact]
    public void Note_passes_outside_game_are_ignored()
    {
        f.ResetRun(1f, 2f);
        StatesManager.currentState = AppState.Lose;
        Zarvo.Application.Events.OnPlayerNotePassed(LevelsManager.noteDatas[0]);
        Assert.False(NotesManager.firstNotePassed);
    }

    // ---- spawning ----

    [Fact]
    public void Spawn_horizon_is_170_units_longer_after_the_first_note_and_one_note_per_frame()
    {
        f.ResetRun(1f, 2f, 3f, 4f);
        float g = 100f;
        // The lambda reads g at each call, so assigning g later moves the horizon.
        Zarvo.Overrides.GenerationPoint = () => g;
        // With the generation point at 100, the horizon is 90 before the first note is passed and
        // 270 after.
        Assert.Equal(g - 10f, NotesManager.SpawnHorizon());
        NotesManager.firstNotePassed = true;
        Assert.Equal(g + 170f, NotesManager.SpawnHorizon());

        NotesManager.firstNotePassed = false;
        float first = LevelsManager.noteDatas[0].positionZ;
        g = first + 10f;                                   // horizon exactly at the first note: not yet
        NotesManager.SpawnStep();
        Assert.Equal(0, NotesManager.spawnedNodeCount);
        // All four notes are now inside the horizon, yet each call spawns just one, in song order.
        g = 10_000f;
        NotesManager.SpawnStep();
        NotesManager.SpawnStep();
        Assert.Equal(2, NotesManager.spawnedNodeCount);
        var nodes = PoolsManager.GetPool<ContentNode>().activeElements.Cast<ContentNode>().ToList();
        Assert.Equal(new[] { first, LevelsManager.noteDatas[1].positionZ }, nodes.Select(x => x.GetPositionZ()).ToArray());
    }

    [Fact]
    public void Revive_shrinks_the_horizon_again_and_reset_returns_the_content()
    {
        f.ResetRun(1f, 2f);
        NotesManager.firstNotePassed = true;
        // A revive clears firstNotePassed, so the horizon drops back to 10 units short of the
        // generation point.
        Zarvo.Application.Events.OnGameReviveSucceed();
        Assert.False(NotesManager.firstNotePassed);
        Zarvo.Overrides.GenerationPoint = () => 10_000f;
        NotesManager.SpawnStep();
        Assert.Single(PoolsManager.GetPool<ContentNode>().activeElements);
        f.ResetRun();
        Assert.Empty(PoolsManager.GetPool<ContentNode>().activeElements);
        Assert.Equal(0, NotesManager.spawnedNodeCount);
    }

    /// <summary>
    /// Compares floats within eps, for arrays whose values come out of float sums.
    /// </summary>
    sealed class FloatEq(float eps) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= eps;
        /// <summary>
        /// Values that count as equal must share a hash code, and with a tolerance only a constant
        /// can promise that.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }
}
