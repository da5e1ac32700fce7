using Zarvo.Application;
using Tuning = Zarvo.Application.BeatContract.Tuning;

namespace RhythmRoad.Tests.Gameplay;

/// <summary>
/// The beat contract from known inputs to known outputs, without an application: how a chart
/// is laid on the road, the boost a pass sets, and where a bot starts to meet its note.
/// </summary>
public sealed class BeatContractTests
{
    /// <summary>Acceleration 1 s, base speed 0.25, boost step 0.01 up to 0.03.</summary>
    static readonly Tuning Usual = new(1f, 0.25f, 0.01f, 0.03f);

    /// <summary>A kept note: its time, gap to the previous kept note, road time, boost, road
    /// position, what is spawned there and whether it lies at or after the reversal.</summary>
    public readonly record struct Kept(float Time, float Gap, float RealTime, float Boost, float Z, NoteSpawnType Type, bool Reversed);

    public abstract record Row(string Name)
    {
        public abstract void Check();
        public sealed override string ToString() => Name;
    }

    /// <summary>Content notes (time, own duration) in time order laid with a tuning.</summary>
    public sealed record Layout(string Name, Tuning Tuning, (float Time, float Duration)[] Content, Kept[] Expected) : Row(Name)
    {
        public override void Check()
        {
            var layout = new BeatContract.Layout(Content[^1].Time);
            var kept = new List<Kept>();
            foreach (var (time, duration) in Content)
                if (layout.Place(Tuning, time, duration, out var p))
                    kept.Add(new Kept(time, p.Gap, p.RealTime, p.Boost, p.PositionZ, BeatContract.SpawnType(p.Reversal, false), p.Reversed));
            if (kept.Count > 0) kept[^1] = kept[^1] with { Type = BeatContract.SpawnType(false, true) };
            Assert.Equal(Expected.Length, kept.Count);
            for (int i = 0; i < kept.Count; i++)
            {
                var (e, a) = (Expected[i], kept[i]);
                Assert.Equal(e.Time, a.Time);
                Assert.Equal(e.Gap, a.Gap, 4);
                Assert.Equal(e.RealTime, a.RealTime, 4);
                Assert.Equal(e.Boost, a.Boost, 5);
                Assert.Equal(e.Z, a.Z, 3);
                Assert.Equal((e.Type, e.Reversed), (a.Type, a.Reversed));
            }
        }
    }

    /// <summary>A pass of the note at z 100 and 2 s; the next note at z 130 and 2.5 s unless
    /// the row moves it; base speed 0.25.</summary>
    public sealed record Pass(string Name, float BikeZ, bool Starting, bool Running, double SongTime, BeatContract.Boost Expected,
        bool Measure = true, double Frame = 1.0 / 60.0, float NextGap = 0.5f) : Row(Name)
    {
        public override void Check()
        {
            var pass = new BeatContract.Pass(100f, 2f, 130f, 2.5f, NextGap, BikeZ, Starting, Running, SongTime);
            var boost = BeatContract.AtPass(pass, 0.25f, Frame, Measure);
            Assert.Equal((Expected.Applies, Expected.Measured), (boost.Applies, boost.Measured));
            Assert.Equal(Expected.Value, boost.Value, 5);
            if (boost.Applies) Assert.True(0.25f + boost.Value > 0f, "the bike rides forward");
        }
    }

    /// <summary>The start of a bot of a speed for a note (z, time, road time): timed to the
    /// song time, or, before the first pass, as if riding since the road clock started.</summary>
    public sealed record Bot(string Name, float NoteZ, float NoteTime, float RealTime, double SongTime, float Speed, bool Opening, float ExpectedZ) : Row(Name)
    {
        public override void Check()
        {
            float z = Opening ? BeatContract.OpeningStartZ(NoteZ, RealTime, Speed) : BeatContract.TimedStartZ(NoteZ, NoteTime, SongTime, Speed);
            Assert.Equal(ExpectedZ, z, 3);
            if (!Opening) Assert.Equal(NoteZ, z + Speed * 60f * (float)(NoteTime - SongTime), 3);   // it meets the note on the beat
        }
    }

    static (float, float)[] Notes(float duration, params float[] times) => times.Select(t => (t, duration)).ToArray();

    static BeatContract.Boost Measured(float value) => new(true, value, true);
    static BeatContract.Boost NoteOnly(float value) => new(true, value, false);
    static readonly BeatContract.Boost Unchanged = default;
    const float NoteOnlyBoost = 0.75f;   // 30 units in 0.5 s = 1 a 60th, less the base 0.25

    public static TheoryData<Row> Rows => new()
    {
        // ---- laying ----
        new Layout("two notes 0.04 s apart keep one; a one-note song is the reversed finish", Usual, Notes(0.1f, 1f, 1.04f),
            [new(1f, 1f, 2.5f, 0.01f, 39f, NoteSpawnType.Finish, true)]),
        new Layout("notes 0.05 s apart (0.0500000119 as floats) are both kept", Usual, Notes(0.1f, 0.5f, 0.55f),
            [new(0.5f, 0.5f, 2f, 0.01f, 31.2f, NoteSpawnType.CameraReverse, true),
             new(0.55f, 0.05f, 2.05f, 0.02f, 33.21f, NoteSpawnType.Finish, true)]),
        new Layout("1.05 − 1 is 0.0499999523: dropped", Usual, Notes(0.1f, 1f, 1.05f),
            [new(1f, 1f, 2.5f, 0.01f, 39f, NoteSpawnType.Finish, true)]),
        new Layout("a note earlier than 0.05 s is dropped; a reversal on the last note becomes the finish", Usual, Notes(0.1f, 0.03f, 1f, 2f),
            [new(1f, 1f, 2.5f, 0.01f, 39f, NoteSpawnType.Car, false),
             new(2f, 1f, 3.5f, 0.02f, 56.7f, NoteSpawnType.Finish, true)]),
        new Layout("the boost clamps at its maximum; the first note past the half reverses", Usual, Notes(0.1f, 1f, 2f, 3f, 4f, 5f, 6f),
            [new(1f, 1f, 2.5f, 0.01f, 39f, NoteSpawnType.Car, false),
             new(2f, 1f, 3.5f, 0.02f, 56.7f, NoteSpawnType.Car, false),
             new(3f, 1f, 4.5f, 0.03f, 75.6f, NoteSpawnType.Car, false),   // 3 is the half: not past it
             new(4f, 1f, 5.5f, 0.03f, 92.4f, NoteSpawnType.CameraReverse, true),
             new(5f, 1f, 6.5f, 0.03f, 109.2f, NoteSpawnType.Car, true),
             new(6f, 1f, 7.5f, 0.03f, 126f, NoteSpawnType.Finish, true)]),
        new Layout("over a second of summed duration strictly between the quarter (2) and the half (4) earns one extra step",
            Usual with { MaxBoost = 1f }, Notes(0.6f, 1f, 2f, 3f, 4f, 5f, 6f, 7f, 8f),
            [new(1f, 1f, 2.5f, 0.01f, 39f, NoteSpawnType.Car, false),
             new(2f, 1f, 3.5f, 0.02f, 56.7f, NoteSpawnType.Car, false),     // 2 is the quarter itself
             new(3f, 1f, 4.5f, 0.04f, 78.3f, NoteSpawnType.Car, false),     // 1.2 s summed, inside: extra step, the sum restarts
             new(4f, 1f, 5.5f, 0.05f, 99f, NoteSpawnType.Car, false),       // 0.6 s summed; 4 is the half itself
             new(5f, 1f, 6.5f, 0.06f, 120.9f, NoteSpawnType.CameraReverse, true),   // 1.2 s summed, past the half: no extra step
             new(6f, 1f, 7.5f, 0.07f, 144f, NoteSpawnType.Car, true),
             new(7f, 1f, 8.5f, 0.08f, 168.3f, NoteSpawnType.Car, true),
             new(8f, 1f, 9.5f, 0.09f, 193.8f, NoteSpawnType.Finish, true)]),
        new Layout("no boost step: positions grow linearly with the road time", Usual with { BoostStep = 0f }, Notes(0.1f, 1f, 2f, 3f),
            [new(1f, 1f, 2.5f, 0f, 37.5f, NoteSpawnType.Car, false),
             new(2f, 1f, 3.5f, 0f, 52.5f, NoteSpawnType.CameraReverse, true),
             new(3f, 1f, 4.5f, 0f, 67.5f, NoteSpawnType.Finish, true)]),

        // ---- the boost at a pass ----
        new Pass("measuring off: the note-only boost", 104f, false, true, 2.1, NoteOnly(NoteOnlyBoost), Measure: false),
        new Pass("no song time (the song neither plays nor starts): the note-only boost", 104f, false, false, 0, NoteOnly(NoteOnlyBoost)),
        new Pass("the pass that starts the song measures from the note's own time", 100f, true, false, 99, Measured(NoteOnlyBoost)),
        new Pass("the song it starts plays, heard 0.1 s late (an audio offset): measured from its song time", 100f, true, true, 1.9, Measured(30f / 36f - 0.25f)),
        new Pass("a late bike is sped up to meet the next note on the beat", 104f, false, true, 2.1, Measured(26f / 24f - 0.25f)),
        new Pass("an early bike is slowed below the base speed, still riding forward", 129f, false, true, 2.1, Measured(1f / 24f - 0.25f)),
        new Pass("the next note less than a frame ahead: the note-only boost", 104f, false, true, 2.49, NoteOnly(NoteOnlyBoost)),
        new Pass("frame time unknown: a 60th of a second; 20 ms ahead is measured", 100f, false, true, 2.48, Measured(25f - 0.25f), Frame: 0),
        new Pass("a longer frame than the time left: the note-only boost", 100f, false, true, 2.48, NoteOnly(NoteOnlyBoost), Frame: 0.025),
        new Pass("the bike already past the next note would ride backwards: floored at the note-only boost", 131f, false, true, 2.1, NoteOnly(NoteOnlyBoost)),
        new Pass("the bike exactly at the next note would stand: the note-only boost", 130f, false, true, 2.1, NoteOnly(NoteOnlyBoost)),
        new Pass("a next note without gap and nothing to measure: the boost stays", 104f, false, false, 0, Unchanged, NextGap: 0f),
        new Pass("a next note without gap, past it: the boost stays", 131f, false, true, 2.1, Unchanged, NextGap: 0f),
        new Pass("a next note without gap is still measured", 104f, false, true, 2.1, Measured(26f / 24f - 0.25f), NextGap: 0f),

        // ---- where a bot starts ----
        new Bot("timed: reaches its note when the song does", 100f, 3f, 4.5f, 1.5, 0.2f, false, 82f),
        new Bot("timed with the song at 0 (no music)", 100f, 3f, 4.5f, 0, 0.2f, false, 64f),
        new Bot("a boss faster than the player starts behind it", 100f, 3f, 4.5f, 2.5, 0.8f, false, 76f),
        new Bot("timed after the note's time: ahead of the note", 100f, 3f, 4.5f, 3.5, 0.2f, false, 106f),
        new Bot("opening: as if riding since the road clock started", 100f, 3f, 4.5f, 0, 0.1f, true, 73f),
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_beat_contract_gives_the_known_values(Row row) => row.Check();
}
