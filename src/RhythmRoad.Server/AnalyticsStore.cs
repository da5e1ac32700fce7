/*
 * Turns the analytics JSON a game posts into checked records and keeps them in SQLite. The content
 * server passes a request body to AnalyticsBatch.Parse, which yields a complete batch or throws at
 * the first thing wrong, then gives that batch to AnalyticsStore.Store. An event's parameters and
 * user properties are checked one by one but stored as two JSON texts, so new names need no new
 * columns. A store is made through Open or OpenToRead, since its constructor is private. Store,
 * Count, Latest and Dispose share one connection and take turns at it under one lock.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace RhythmRoad.Server;

/// <summary>One analytics event as a game sent it.</summary>
public sealed record AnalyticsEvent(string Id, string Provider, string Name, long Time, string Parameters, string UserProperties);

/// <summary>An event as the store keeps it: who sent it, when it arrived, how often it arrived.</summary>
public sealed record StoredEvent(long Seq, string Id, string Device, string Provider, string Name, long Time,
    string Parameters, string UserProperties, long Received, int Receipts);

/// <summary>A batch the game sent, read and checked.</summary>
public sealed record AnalyticsBatch(string Device, IReadOnlyList<AnalyticsEvent> Events)
{
    /// <summary>
    /// The content server also caps a body at 1 MiB, so a batch of 1000 events has about 1048 bytes
    /// for each; larger events reach the byte limit first.
    /// </summary>
    public const int MaxEvents = 1000;
    public const int MaxValues = 100;
    public const int MaxKeyLength = 100;
    /// <summary>
    /// Counted like the other text limits in UTF-16 units, not bytes: a character outside the basic
    /// plane counts as two.
    /// </summary>
    public const int MaxValueLength = 4096;
    public const int MaxNameLength = 100;
    public const int MaxIdLength = 64;

    /// <summary>Reads a batch: {"device": text, "events": [{"id", "provider", "name", "time",
    /// "parameters": {name: text}, "userProperties": {name: text}}]}. Anything else fails with
    /// a <see cref="FormatException"/> that says what is wrong.</summary>
    public static AnalyticsBatch Parse(ReadOnlySpan<byte> body)
    {
        JsonDocument document;
        // JsonDocument keeps reading from the memory it was given, which a span cannot promise,
        // hence the copy.
        try { document = JsonDocument.Parse(body.ToArray()); }
        catch (JsonException e) { throw new FormatException("the batch is not JSON: " + e.Message); }
        // Elements are unusable once the document is disposed, so the events take only strings and
        // numbers out of it.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the batch is not a JSON object");
            // A missing device becomes the empty text and is accepted; a device of JSON null is
            // not a text and fails.
            string device = root.TryGetProperty("device", out var d) ? Text(d, "device", MaxIdLength, allowEmpty: true) : "";
            if (device.Length > 0 && !IsId(device)) throw new FormatException("device is not an id (letters, digits, '-' and '_')");
            if (!root.TryGetProperty("events", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new FormatException("the batch has no \"events\" array");
            int count = list.GetArrayLength();
            // Checked before the list is sized from the count: 1 and 1000 pass, 0 and 1001 fail.
            if (count == 0 || count > MaxEvents) throw new FormatException($"a batch holds 1 to {MaxEvents} events, not {count}");
            var events = new List<AnalyticsEvent>(count);
            int i = 0;
            foreach (var e in list.EnumerateArray())
            {
                // The zero-based position goes into each message, so a bad id in the second event
                // is reported as "events[1].id". One bad event refuses the whole batch.
                string at = $"events[{i++}]";
                if (e.ValueKind != JsonValueKind.Object) throw new FormatException(at + " is not an object");
                var id = Text(Member(e, "id", at), at + ".id", MaxIdLength, allowEmpty: false);
                if (!IsId(id)) throw new FormatException(at + ".id is not an id (letters, digits, '-' and '_')");
                var provider = Text(Member(e, "provider", at), at + ".provider", 32, allowEmpty: false);
                var name = Text(Member(e, "name", at), at + ".name", MaxNameLength, allowEmpty: false);
                var time = Member(e, "time", at);
                // The kind is tested first because TryGetInt64 throws on anything but a number; it
                // returns false for 1.5 or a value beyond 64 bits.
                if (time.ValueKind != JsonValueKind.Number || !time.TryGetInt64(out var ms)) throw new FormatException(at + ".time is not a whole number");
                var parameters = Values(Member(e, "parameters", at), at + ".parameters");
                var properties = Values(Member(e, "userProperties", at), at + ".userProperties");
                events.Add(new AnalyticsEvent(id, provider, name, ms, parameters, properties));
            }
            return new AnalyticsBatch(device, events);
        }
    }

    /// <summary>
    /// Fails only when the name is absent. A member holding JSON null is returned, and the caller's
    /// check of its kind refuses it.
    /// </summary>
    static JsonElement Member(JsonElement e, string name, string at)
        => e.TryGetProperty(name, out var v) ? v : throw new FormatException(at + " has no \"" + name + "\"");

    static string Text(JsonElement e, string what, int max, bool allowEmpty)
    {
        if (e.ValueKind != JsonValueKind.String) throw new FormatException(what + " is not a text");
        var s = e.GetString();
        if ((!allowEmpty && s.Length == 0) || s.Length > max) throw new FormatException($"{what} is {s.Length} characters long (1 to {max})");
        return s;
    }

    /// <summary>An object of text values, written back as compact JSON in its order.</summary>
    static string Values(JsonElement e, string what)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException(what + " is not an object");
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            int n = 0;
            // JSON parsing lets a repeated name through, so repeats are caught here. The
            // comparison is ordinal: "Level" and "level" are two names.
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in e.EnumerateObject())
            {
                // Checked while writing, so the 101st value stops the work; the partly written
                // buffer is dropped with the exception.
                if (++n > MaxValues) throw new FormatException($"{what} has more than {MaxValues} values");
                if (p.Name.Length == 0 || p.Name.Length > MaxKeyLength) throw new FormatException($"{what} has a name of {p.Name.Length} characters (1 to {MaxKeyLength})");
                if (!names.Add(p.Name)) throw new FormatException($"{what} names '{p.Name}' twice");
                var v = Text(p.Value, what + "." + p.Name, MaxValueLength, allowEmpty: true);
                w.WriteString(p.Name, v);
            }
            w.WriteEndObject();
        }
        // Must stay after the writer's block: disposing the writer flushes its last bytes into the
        // buffer, and reading earlier could give cut-off JSON.
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// True for an empty text, as there is no character to refuse. Callers settle that case
    /// themselves: event ids must not be empty, and an empty device skips this check.
    /// </summary>
    static bool IsId(string s)
    {
        foreach (var c in s)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_')) return false;
        return true;
    }
}

/// <summary>
/// The server's SQLite file of analytics events. Each event id is kept once: an event that
/// arrives again (a game that did not get the answer to its batch sends it again) only counts
/// one more receipt. Safe from any thread; writes are one transaction per batch.
/// </summary>
public sealed class AnalyticsStore : IDisposable
{
    readonly SqliteConnection db;
    /// <summary>
    /// Held around each use of the connection after construction, because a SqliteConnection must
    /// not be used by several threads at once.
    /// </summary>
    readonly object gate = new();

    public string FilePath { get; }

    AnalyticsStore(string path, bool readOnly)
    {
        FilePath = path;
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString();
        db = new SqliteConnection(cs);
        db.Open();
        // What follows writes to the file, which a read-only connection cannot do; a reader
        // therefore relies on the table being there already.
        if (readOnly) return;
        // With a write-ahead log, a reader on another connection can work while a batch is being
        // written.
        Exec("PRAGMA journal_mode=WAL");
        // Syncs the log at each commit, so a batch reported as stored should outlive a power cut.
        Exec("PRAGMA synchronous=FULL");
        // The UNIQUE id is what lets Store recognise a repeat, and AUTOINCREMENT makes seq follow
        // the order of arrival without reusing numbers. Receipts start at 1 by default, so the
        // insert leaves them out.
        Exec("CREATE TABLE IF NOT EXISTS events(seq INTEGER PRIMARY KEY AUTOINCREMENT, id TEXT NOT NULL UNIQUE, device TEXT NOT NULL, " +
             "provider TEXT NOT NULL, name TEXT NOT NULL, time INTEGER NOT NULL, parameters TEXT NOT NULL, user_properties TEXT NOT NULL, " +
             "received INTEGER NOT NULL, receipts INTEGER NOT NULL DEFAULT 1)");
    }

    /// <summary>Opens (and makes) the store at <paramref name="path"/>; a file that is not a
    /// store fails with a <see cref="ContentServerStartException"/>.</summary>
    public static AnalyticsStore Open(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            return new AnalyticsStore(full, readOnly: false);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            throw new ContentServerStartException($"cannot open the analytics store {full}: {e.Message}");
        }
    }

    /// <summary>Opens an existing store to read it.</summary>
    public static AnalyticsStore OpenToRead(string path) => new(Path.GetFullPath(path), readOnly: true);

    /// <summary>
    /// Takes no lock: only the constructor calls it, before another thread can hold the store.
    /// </summary>
    void Exec(string sql)
    {
        using var c = db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    /// <summary>Keeps the batch's events, stamped with the time they arrived; returns how many
    /// were new and how many had arrived before.</summary>
    public (int Stored, int Duplicates) Store(AnalyticsBatch batch)
    {
        // Read once, so the events of a batch share one arrival time.
        long receivedMs = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        int stored = 0, duplicates = 0;
        lock (gate)
        {
            // Leaving the block before Commit rolls everything back, so a failed batch leaves
            // neither rows nor raised receipts and can be sent again whole.
            using var tx = db.BeginTransaction();
            using var insert = db.CreateCommand();
            insert.Transaction = tx;
            insert.CommandText = "INSERT OR IGNORE INTO events(id, device, provider, name, time, parameters, user_properties, received) " +
                                 "VALUES($id, $d, $p, $n, $t, $a, $u, $r)";
            // The parameters are made once and refilled for each event, so both commands are
            // reused throughout the batch.
            var id = insert.Parameters.Add("$id", SqliteType.Text);
            var device = insert.Parameters.Add("$d", SqliteType.Text);
            var provider = insert.Parameters.Add("$p", SqliteType.Text);
            var name = insert.Parameters.Add("$n", SqliteType.Text);
            var time = insert.Parameters.Add("$t", SqliteType.Integer);
            var parameters = insert.Parameters.Add("$a", SqliteType.Text);
            var properties = insert.Parameters.Add("$u", SqliteType.Text);
            var received = insert.Parameters.Add("$r", SqliteType.Integer);
            using var again = db.CreateCommand();
            again.Transaction = tx;
            again.CommandText = "UPDATE events SET receipts = receipts + 1 WHERE id = $id";
            var againId = again.Parameters.Add("$id", SqliteType.Text);
            foreach (var e in batch.Events)
            {
                id.Value = e.Id;
                device.Value = batch.Device;
                provider.Value = e.Provider;
                name.Value = e.Name;
                time.Value = e.Time;
                parameters.Value = e.Parameters;
                properties.Value = e.UserProperties;
                received.Value = receivedMs;
                // One changed row means the id was new; zero means it was already there. The first
                // copy's contents, device and arrival time then stay, and only receipts rises. Ids
                // a, b, a sent to an empty store return (2, 1) and leave a with 2 receipts.
                if (insert.ExecuteNonQuery() == 1) { stored++; continue; }
                againId.Value = e.Id;
                again.ExecuteNonQuery();
                duplicates++;
            }
            tx.Commit();
        }
        return (stored, duplicates);
    }

    public long Count()
    {
        lock (gate)
        {
            using var q = db.CreateCommand();
            q.CommandText = "SELECT COUNT(*) FROM events";
            return Convert.ToInt64(q.ExecuteScalar(), CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The latest <paramref name="count"/> events to arrive, oldest first.</summary>
    public List<StoredEvent> Latest(int count)
    {
        var list = new List<StoredEvent>();
        lock (gate)
        {
            using var q = db.CreateCommand();
            // The inner query picks the newest rows, the outer one turns them back into arrival
            // order: with seq 1 to 5 and a count of 2 it gives 4, then 5. The column order must
            // match the indexes read below.
            q.CommandText = "SELECT seq, id, device, provider, name, time, parameters, user_properties, received, receipts " +
                            "FROM (SELECT * FROM events ORDER BY seq DESC LIMIT $n) ORDER BY seq";
            q.Parameters.AddWithValue("$n", count);
            using var r = q.ExecuteReader();
            while (r.Read())
                list.Add(new StoredEvent(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetInt64(5),
                    r.GetString(6), r.GetString(7), r.GetInt64(8), r.GetInt32(9)));
        }
        return list;
    }

    /// <summary>
    /// Waits for a running Store or read to leave the lock before closing the connection.
    /// </summary>
    public void Dispose()
    {
        lock (gate) db.Dispose();
    }
}
