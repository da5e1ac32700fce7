using Engine;

namespace RhythmRoad.Tests;

/// <summary>
/// A private copy of the game's shipped resources that a test may change (a damaged settings
/// file, a song list on a test server), put in force as <see cref="App.ResourcesPath"/> until
/// disposed. The settings and JSON resources are copied; the large, read-only folders (songs,
/// fonts) are linked.
/// </summary>
public sealed class ResourcesCopy : IDisposable
{
    static readonly string[] Linked = { "Songs", "Fonts" };

    readonly string previous = App.ResourcesPath;
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "rr-resources-" + Guid.NewGuid().ToString("N"));

    public ResourcesCopy()
    {
        var source = Path.Combine(AppContext.BaseDirectory, "Resources");
        Copy(source, Root);
        App.ResourcesPath = Root;
    }

    /// <summary>Copies <paramref name="from"/> into <paramref name="to"/>, linking the folders of
    /// <see cref="Linked"/> at its top.</summary>
    public static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.GetDirectories(from))
        {
            var name = Path.GetFileName(dir);
            var target = Path.Combine(to, name);
            if (Linked.Contains(name)) Directory.CreateSymbolicLink(target, dir);
            else CopyTree(dir, target);
        }
        foreach (var file in Directory.GetFiles(from)) System.IO.File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }

    static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.GetDirectories(from)) CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)));
        foreach (var file in Directory.GetFiles(from)) System.IO.File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }

    /// <summary>The full path of a resource file of the copy ("Settings/settings.application.json").</summary>
    public string File(string relative) => Path.Combine(Root, relative);

    /// <summary>Replaces the text of a resource file of the copy.</summary>
    public void Write(string relative, string text) => System.IO.File.WriteAllText(File(relative), text);

    /// <summary>Changes the text of a resource file of the copy.</summary>
    public void Edit(string relative, Func<string, string> change) => Write(relative, change(System.IO.File.ReadAllText(File(relative))));

    /// <summary>Points the application settings' song list at <paramref name="location"/>.</summary>
    public void SongListAt(string location)
        => Edit("Settings/settings.application.json", text => System.Text.RegularExpressions.Regex.Replace(
            text, "\"songListPath\"\\s*:\\s*\"[^\"]*\"", "\"songListPath\": " + System.Text.Json.JsonSerializer.Serialize(location)));

    public void Dispose()
    {
        App.ResourcesPath = previous;
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
