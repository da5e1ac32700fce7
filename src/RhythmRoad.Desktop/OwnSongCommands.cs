using Engine;
using Sonvra.Content;
using Zarvo.Application.Import;
using Zarvo.Application.Managers;

namespace RhythmRoad.Desktop;

/// <summary>The command-line side of the player's own songs: <c>--import PATH</c> and
/// <c>--remove-song ID</c> work on the data folder in use with the game's own importer and key
/// material, print one line and exit (0 done, 1 refused).</summary>
public static class OwnSongCommands
{
    public const int Refused = 1;

    /// <summary>The command that adds a song to the data folder this game uses, as the player
    /// can type it in a terminal: this program as it was started (the .NET host with the game's
    /// file, or the game's own executable), <c>--import PATH</c>, and <c>--data DIR</c> when the
    /// game was given a data folder.</summary>
    public static string ImportCommand(string dataPath)
    {
        var process = Environment.ProcessPath ?? "dotnet";
        var game = typeof(OwnSongCommands).Assembly.Location;
        bool host = Path.GetFileNameWithoutExtension(process).Equals("dotnet", StringComparison.OrdinalIgnoreCase);
        var command = host ? "dotnet " + Quoted(game) : Quoted(process);
        command += " --import PATH";
        if (dataPath != null) command += " --data " + Quoted(dataPath);
        return command;
    }

    /// <summary>A path as a shell takes it: in single quotes when it holds anything but plain characters.</summary>
    static string Quoted(string path)
    {
        foreach (var c in path)
            if (!(char.IsLetterOrDigit(c) || c is '/' or '.' or '-' or '_' or '+' or ',' or ':' or '=' or '@' or '%'))
                return "'" + path.Replace("'", "'\\''", StringComparison.Ordinal) + "'";
        return path;
    }

    public static int Import(string path, TextWriter output, TextWriter error)
    {
        ContentKeyMaterial key;
        try { key = ContentKeySettings.Read(Path.Combine(App.ResourcesPath, "Settings", "settings.application.json")); }
        catch (InvalidDataException e)
        {
            error.WriteLine("RhythmRoad: songs cannot be added: " + e.Message);
            return Refused;
        }
        try
        {
            var outcome = SongImporter.Import(new[] { path }, OwnSongs.Folder, key, OwnSongs.Find);
            OwnSongs.Add(outcome.Song);
            output.WriteLine("RhythmRoad: " + outcome.Summary + " (id " + outcome.Song.id + ", in " + OwnSongs.Folder + ")");
            return 0;
        }
        catch (ImportException e)
        {
            error.WriteLine("RhythmRoad: cannot add " + path + ": " + e.Message);
            return Refused;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine("RhythmRoad: cannot add " + path + ": the list of your songs cannot be written (" + e.Message + ")");
            return Refused;
        }
    }

    public static int Remove(string id, TextWriter output, TextWriter error)
    {
        var song = OwnSongs.Find(id);
        if (song == null)
        {
            var ids = OwnSongs.All.Select(s => s.id + " (" + s.DisplayTitle + ")").ToList();
            error.WriteLine("RhythmRoad: no own song '" + id + "'; " + (ids.Count == 0 ? "you have added none" : "yours are " + string.Join(", ", ids)));
            return Refused;
        }
        try
        {
            OwnSongs.Remove(id);
            Prefs.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine("RhythmRoad: cannot remove " + id + ": " + e.Message);
            return Refused;
        }
        output.WriteLine("RhythmRoad: removed \"" + song.DisplayTitle + "\" (" + id + ")");
        return 0;
    }
}
