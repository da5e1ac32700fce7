using System.ComponentModel;
using System.Diagnostics;

namespace Zarvo.Platform;

/// <summary>
/// Programs of the desktop the game starts: the browser opener (<c>xdg-open</c>) and the
/// notification sender (<c>notify-send</c>). A program is always started with its arguments
/// as a list, never through a shell, so no text the game passes (an address, a message) can
/// become a command. The game never waits for a program: it is started and left to run.
/// </summary>
/// <remarks>Tests put a recorder in <see cref="Overrides.ProgramStarts"/> (and what counts as
/// installed in <see cref="Overrides.ProgramInstalled"/>), so nothing is really started.</remarks>
public static class DesktopShell
{
    /// <summary>True when <paramref name="program"/> is found on the search path (or, given
    /// with a folder, exists and can be run).</summary>
    public static bool IsInstalled(string program)
    {
        if (string.IsNullOrEmpty(program)) return false;
        if (Overrides.ProgramInstalled != null) return Overrides.ProgramInstalled(program);
        if (program.Contains('/')) return IsRunnable(program);
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            if (IsRunnable(Path.Combine(folder, program))) return true;
        return false;
    }

    static bool IsRunnable(string file)
    {
        if (!File.Exists(file)) return false;
        if (OperatingSystem.IsWindows()) return true;
        var mode = File.GetUnixFileMode(file);
        return (mode & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0;
    }

    /// <summary>Starts <paramref name="program"/> with <paramref name="arguments"/>, each passed
    /// to it as one argument as it stands. Its output is read and dropped (the game's console
    /// stays quiet). Returns false, with a line in the log, when it cannot be started.</summary>
    public static bool Start(string program, params string[] arguments)
    {
        ArgumentException.ThrowIfNullOrEmpty(program);
        arguments ??= [];
        if (Overrides.ProgramStarts != null)
        {
            Overrides.ProgramStarts(program, (string[])arguments.Clone());
            return true;
        }
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        foreach (var argument in arguments) info.ArgumentList.Add(argument ?? "");
        try
        {
            var process = new Process { StartInfo = info, EnableRaisingEvents = true };
            process.OutputDataReceived += Drop;
            process.ErrorDataReceived += Drop;
            process.Exited += (_, _) => process.Dispose();
            if (!process.Start())
            {
                Debug.Log("Could not start " + program);
                return false;
            }
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            Debug.Log("Could not start " + program + ": " + e.Message);
            return false;
        }
    }

    static void Drop(object sender, DataReceivedEventArgs e) { }
}
