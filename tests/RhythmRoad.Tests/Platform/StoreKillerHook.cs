using Engine;

// No namespace: the runtime looks for a type named exactly StartupHook.

/// <summary>
/// Child-process mode of the test assembly for the kill test: run as
/// <c>dotnet exec RhythmRoad.Tests.dll</c> with DOTNET_STARTUP_HOOKS naming the same file, the
/// runtime calls <see cref="Initialize"/> before the (empty) entry point. With the variable
/// below set, it saves the store in a tight loop, printing each completed save, until killed.
/// </summary>
internal static class StartupHook
{
    public const string DirVariable = "RHYTHMROAD_STORE_KILL_DIR";

    public static void Initialize()
    {
        var dir = Environment.GetEnvironmentVariable(DirVariable);
        if (string.IsNullOrEmpty(dir)) return;
        App.DataPath = dir;
        var output = Console.Out;
        for (int i = Prefs.GetInt("k0", 0) + 1; ; i++)
        {
            for (int k = 0; k < 40; k++) Prefs.SetInt("k" + k, i);
            Prefs.SetFloat("f", i);
            Prefs.SetString("s", "v" + i);
            Prefs.Save();
            output.WriteLine(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            output.Flush();
        }
    }
}
