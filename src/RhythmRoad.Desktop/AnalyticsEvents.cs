/*
 * Prints the last events of the analytics queue file as a table, one line each, and returns a
 * result code. Print checks that the file exists, lets AnalyticsQueue.ReadFile fetch the events
 * and totals, and turns a missing file or an SQLite error into one line on error and
 * GameCommandLine.UsageError.
 */
using System.Globalization;
using Zarvo.Platform;

namespace RhythmRoad.Desktop;

/// <summary>--events N: the latest analytics events of the queue in the data folder, with
/// whether each is still waiting, sent or refused by the server.</summary>
public static class AnalyticsEvents
{
    public static int Print(string dataFolder, int count, TextWriter output, TextWriter error)
    {
        var file = Path.Combine(dataFolder, AnalyticsQueue.FileName);
        if (!File.Exists(file))
        {
            error.WriteLine($"RhythmRoad: no analytics queue at {file} (the game has not run with this data folder)");
            return GameCommandLine.UsageError;
        }
        try
        {
            var (latest, total, waiting) = AnalyticsQueue.ReadFile(file, count);
            output.WriteLine($"{latest.Count} of {total} event(s) in {file}, {waiting} waiting to be sent, latest last:");
            foreach (var e in latest)
            {
                // FromUnixTimeMilliseconds yields UTC, so the literal Z is true without a
                // conversion.
                var time = DateTimeOffset.FromUnixTimeMilliseconds(e.Time).ToString("yyyy-MM-dd HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
                // A state other than Queued or Sent prints as refused.
                var state = e.State switch { AnalyticsQueue.Queued => "waiting", AnalyticsQueue.Sent => "sent", _ => "refused" };
                output.WriteLine($"{time}  {state,-7}  {e.Provider,-9}  {e.Name,-16} {e.Parameters}");
            }
            return 0;
        }
        catch (Microsoft.Data.Sqlite.SqliteException e)
        {
            error.WriteLine($"RhythmRoad: cannot read the analytics queue {file}: {e.Message}");
            return GameCommandLine.UsageError;
        }
    }
}
