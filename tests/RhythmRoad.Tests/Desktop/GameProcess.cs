using System.Diagnostics;

namespace RhythmRoad.Tests.Desktop;

/// <summary>How the tests start the built desktop game in a process of its own: the same
/// dotnet host that runs the tests, the game's dll beside the test assembly, the arguments
/// given, standard output and error redirected.</summary>
public static class GameProcess
{
    /// <summary>The game with <paramref name="args"/>; from <paramref name="folder"/> when given
    /// (a copy of the build), else the build beside the tests.</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args, string folder = null)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(Path.Combine(folder ?? AppContext.BaseDirectory, "RhythmRoad.Desktop.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }
}
