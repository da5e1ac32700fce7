using Raylib_cs;

namespace Engine;

public static partial class Input
{
    static readonly List<string> dropped = new();
    static readonly List<string> simDropped = new();

    /// <summary>Full paths of the files and folders dropped on the window this frame (empty in
    /// most frames); headless, those of <see cref="SimulateFileDrop"/>.</summary>
    public static IReadOnlyList<string> DroppedFiles => dropped;

    /// <summary>Drops <paramref name="paths"/> on the window at the next frame.</summary>
    public static void SimulateFileDrop(params string[] paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        simDropped.AddRange(paths);
    }

    /// <summary>Takes this frame's drop: from raylib with a window (read only when it reports
    /// one, so frames without a drop allocate nothing), and the simulated ones. Drops are read
    /// also while only simulated input counts: an autopilot does not drop files.</summary>
    static unsafe void ReadDrops(bool window)
    {
        if (dropped.Count > 0) dropped.Clear();
        if (window && Raylib.IsFileDropped())
        {
            var list = Raylib.LoadDroppedFiles();
            try
            {
                for (int i = 0; i < (int)list.Count; i++)
                {
                    var path = System.Runtime.InteropServices.Marshal.PtrToStringUTF8((IntPtr)list.Paths[i]);
                    if (!string.IsNullOrEmpty(path)) dropped.Add(path);
                }
            }
            finally { Raylib.UnloadDroppedFiles(list); }
        }
        if (simDropped.Count == 0) return;
        dropped.AddRange(simDropped);
        simDropped.Clear();
    }

    static void ResetDrops()
    {
        dropped.Clear();
        simDropped.Clear();
    }
}
