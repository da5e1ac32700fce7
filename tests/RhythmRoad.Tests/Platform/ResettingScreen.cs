using System.Diagnostics;
using System.Security.Cryptography;

namespace RhythmRoad.Tests.Platform;

/// <summary>A test that starts a virtual screen of its own: skipped, with the reason, when
/// Xvfb or xauth is missing (scripts/deps.sh installs both).</summary>
public sealed class ResettingScreenFactAttribute : FactAttribute
{
    public ResettingScreenFactAttribute()
    {
        if (!ResettingScreen.Available)
            Skip = "Xvfb or xauth is missing (scripts/deps.sh installs them)";
    }
}

/// <summary>
/// A private virtual screen (Xvfb) that resets whenever its last client disconnects, as an X
/// server does unless told otherwise (<c>xvfb-run</c> starts it so), and refuses connections
/// while it resets. Xvfb picks a free display number itself; the screen takes a cookie of its
/// own, and is stopped and its folder removed at Dispose.
/// </summary>
public sealed class ResettingScreen : IDisposable
{
    readonly Process server;
    readonly string folder = Path.Combine(Path.GetTempPath(), "rr-screen-" + Guid.NewGuid().ToString("N"));
    readonly string authority;

    /// <summary>The display name, for DISPLAY (":N").</summary>
    public string Display { get; }

    /// <summary>The variables a child process needs to open windows on this screen.</summary>
    public IReadOnlyDictionary<string, string> Environment => new Dictionary<string, string>
    {
        ["DISPLAY"] = Display, ["XAUTHORITY"] = authority, ["WAYLAND_DISPLAY"] = null,
    };

    public static bool Available => OnPath("Xvfb") && OnPath("xauth");

    public ResettingScreen()
    {
        Directory.CreateDirectory(folder);
        authority = Path.Combine(folder, "Xauthority");
        var cookie = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        // The server accepts every cookie of its authority file, whatever display an entry
        // names; the client's entry is added once the number is known.
        Xauth("add", ":0", ".", cookie);
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "640x480x24", "-nolisten", "tcp", "-auth", authority })
            psi.ArgumentList.Add(a);
        server = Process.Start(psi)!;
        var log = server.StandardError.ReadToEndAsync();
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(number.Result))
        {
            Dispose();
            Assert.Fail("Xvfb did not start: " + (log.IsCompleted ? log.Result : "(no answer)"));
        }
        Display = ":" + number.Result.Trim();
        Xauth("add", Display, ".", cookie);
    }

    void Xauth(params string[] args)
    {
        var psi = new ProcessStartInfo("xauth") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "-q", "-f", authority }.Concat(args)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, "xauth failed: " + err);
    }

    static bool OnPath(string tool) =>
        (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));

    public void Dispose()
    {
        try
        {
            if (!server.HasExited) { server.Kill(); server.WaitForExit(); }
        }
        catch (InvalidOperationException) { }
        server.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
