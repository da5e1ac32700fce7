using System.Diagnostics;

namespace RhythmRoad.Tests.Platform;

/// <summary>
/// Read-only folders and full disks for the tests of damaged storage. As root, <c>chmod</c>
/// does not keep the process from writing, so a read-only place is a read-only bind mount of
/// the folder (or file) onto itself, and a full disk a tiny tmpfs. Both need root and a
/// kernel that lets the process mount; <see cref="Available"/> says whether they can be made
/// here, and <see cref="Why"/> why not.
/// </summary>
public static class Mounts
{
    static readonly Lazy<string> probe = new(Probe);

    public static bool Available => probe.Value == null;

    /// <summary>Why mounts cannot be made here (null when they can).</summary>
    public static string Why => probe.Value;

    /// <summary>Makes <paramref name="path"/> (a folder or a file) read-only until disposed.</summary>
    public static IDisposable ReadOnly(string path)
    {
        Run("mount", "--bind", path, path);
        try { Run("mount", "-o", "remount,bind,ro", path); }
        catch { Run("umount", path); throw; }
        return new Unmount(path);
    }

    /// <summary>Mounts a tmpfs of <paramref name="kib"/> KiB on the folder <paramref name="path"/> until disposed.</summary>
    public static IDisposable Tmpfs(string path, int kib)
    {
        Directory.CreateDirectory(path);
        Run("mount", "-t", "tmpfs", "-o", "size=" + kib + "k", "tmpfs", path);
        return new Unmount(path);
    }

    sealed class Unmount(string path) : IDisposable
    {
        bool done;

        public void Dispose()
        {
            if (done) return;
            done = true;
            // A file still open under the mount keeps it busy: a lazy unmount detaches it now.
            Run("umount", "-l", path);
        }
    }

    static string Probe()
    {
        if (!OperatingSystem.IsLinux()) return "read-only and full mounts need Linux";
        try
        {
            if (Output("id", "-u").Trim() != "0") return "read-only and full mounts need root (the tests of read-only folders and full disks are skipped)";
            var dir = Directory.CreateTempSubdirectory("rr-mount-probe-").FullName;
            try
            {
                using (ReadOnly(dir))
                {
                    try
                    {
                        File.WriteAllText(Path.Combine(dir, "x"), "x");
                        return "a read-only bind mount still took a write here";
                    }
                    catch (IOException) { }
                    catch (UnauthorizedAccessException) { }
                }
            }
            finally { Directory.Delete(dir, true); }
            return null;
        }
        catch (Exception e)
        {
            return "mount is not allowed here (" + e.Message + "): the tests of read-only folders and full disks are skipped";
        }
    }

    static void Run(params string[] args)
    {
        var psi = new ProcessStartInfo(args[0]) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args.Skip(1)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException(string.Join(" ", args) + ": " + err.Trim());
    }

    static string Output(params string[] args)
    {
        var psi = new ProcessStartInfo(args[0]) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args.Skip(1)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return text;
    }
}

/// <summary>A fact that needs <see cref="Mounts"/>: skipped, with the reason, where they cannot be made.</summary>
public sealed class MountFactAttribute : FactAttribute
{
    public MountFactAttribute()
    {
        if (!Mounts.Available) Skip = Mounts.Why;
    }
}
