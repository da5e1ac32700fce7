namespace Zarvo.Application.Entities;

/// <summary>
/// Preallocated record of the notes passed in the current run, for measuring how well the bike
/// keeps the beat. For each pass: the note's index, the crossing deviation (the song time at
/// which the bike's z crossed the note, interpolated between two frames, minus the note's time;
/// NaN while no music played over both frames), the detection deviation (the song time when the
/// pass was handled minus the note's time, 0 without music) and the overshoot in road units.
/// Holds the last <see cref="Capacity"/> passes as a ring; recording allocates nothing.
/// </summary>
public static class NotePassLog
{
    public const int Capacity = 4096;

    public static readonly int[] noteIndex = new int[Capacity];
    public static readonly double[] crossingDeviation = new double[Capacity];
    public static readonly double[] detectionDeviation = new double[Capacity];
    public static readonly float[] overshoot = new float[Capacity];

    /// <summary>Passes recorded since the last clear (may exceed the capacity: the ring keeps the last ones).</summary>
    public static int count;

    /// <summary>The ring slot of the <paramref name="i"/>-th kept pass, oldest first.</summary>
    public static int Slot(int i) => (count <= Capacity ? i : count - Capacity + i) % Capacity;

    /// <summary>Passes kept in the ring.</summary>
    public static int Kept => count < Capacity ? count : Capacity;

    public static void RecordPass(int index, float noteTime, double crossingSongTime, float over)
    {
        int s = count % Capacity;
        noteIndex[s] = index;
        crossingDeviation[s] = crossingSongTime - noteTime;
        detectionDeviation[s] = double.NaN;
        overshoot[s] = over;
        count++;
    }

    /// <summary>Adds the detection deviation to the latest pass of that note.</summary>
    public static void RecordDetection(int index, double deviation)
    {
        if (count == 0) return;
        int s = (count - 1) % Capacity;
        if (noteIndex[s] == index) detectionDeviation[s] = deviation;
    }

    /// <summary>Forgets every pass (the slots too, so nothing of an earlier run can be read).</summary>
    public static void Clear()
    {
        count = 0;
        Array.Clear(noteIndex);
        Array.Clear(crossingDeviation);
        Array.Clear(detectionDeviation);
        Array.Clear(overshoot);
    }
}
