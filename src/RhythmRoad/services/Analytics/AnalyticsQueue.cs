using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Zarvo.Platform;

/// <summary>
/// The analytics events' way out of the game, kept off the frame loop. The main thread only
/// hands an event over (<see cref="Enqueue"/>: a list append under a lock held for that
/// append); one worker, woken by it, gathers what arrives over <see cref="WriteDelay"/> and
/// writes it into a SQLite queue in the data folder ("analytics.db") in one transaction, and
/// sends the queued events to the content server's "/Analytics/batch" in batches of up to
/// <see cref="BatchSize"/>, oldest first, <see cref="SendDelay"/> after they were queued.
/// <para>Nothing is lost and nothing is sent twice: an event is in the file before any send
/// is tried (a process killed within <see cref="WriteDelay"/> of an event loses that event; an
/// orderly end writes it, <see cref="Stop"/>), and it is marked sent only once the server has answered that it stored the batch.
/// Offline, without a server, or with the server failing (an error status, a dropped
/// connection, a time-out) the events stay queued and are sent later, from the next launch if
/// need be; a batch whose answer was lost is sent again, and the server keeps each event id
/// once. A batch the server refuses as malformed (a 4xx other than 408 and 429) is marked
/// refused and kept in the file, not sent again. Sent events stay in the file for inspection,
/// the latest <see cref="KeptSent"/> of them.</para>
/// <para>The worker talks to the main thread only through this object: it never logs itself
/// (the log is the main thread's), it leaves its lines in <see cref="TakeNews"/>.</para>
/// </summary>
public sealed class AnalyticsQueue
{
    public const string FileName = "analytics.db";
    public const int BatchSize = 100;
    public const int KeptSent = 1000;
    /// <summary>How long the worker, woken by a first event, waits for more before it writes
    /// them all in one transaction; at most this much is lost when the process is killed.</summary>
    public static readonly TimeSpan WriteDelay = TimeSpan.FromMilliseconds(50);
    /// <summary>How long after events were queued a batch goes (events close together share it).</summary>
    public static readonly TimeSpan SendDelay = TimeSpan.FromSeconds(1);
    public static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(2);
    public static readonly TimeSpan LongestRetry = TimeSpan.FromSeconds(60);
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(15);

    /// <summary>Event states in the file.</summary>
    public const int Queued = 0, Sent = 1, Refused = 2;

    readonly string path;
    readonly object gate = new();
    readonly List<object> incoming = new(64);
    readonly List<object> taken = new(64);
    readonly SemaphoreSlim wake = new(0);
    int wakePending;
    bool closed;   // the worker has given up (under the lock)
    int kick;   // 1: send what waits as soon as possible (a server was named, collection came back on)
    readonly CancellationTokenSource stop = new();
    readonly ManualResetEventSlim ended = new(false);
    readonly ConcurrentQueue<(LogLevel Level, string Text)> news = new();
    volatile bool online;
    volatile string endpoint;
    volatile string device = "";

    SqliteConnection db;
    bool collecting = true;
    TimeSpan retry;
    long nextSend = long.MaxValue;   // Stopwatch ticks
    bool reportedOffline, reportedNoServer;

    // Figures, written by the worker (handed: by the main thread), read anywhere.
    long handed, processed, written, sent, batches, failedSends, dropped;
    int waiting;

    sealed record Collection(bool Enabled);

    public AnalyticsQueue(string folder)
    {
        path = Path.Combine(folder, FileName);
        retry = FirstRetry;
        _ = Task.Run(RunAsync);
    }

    /// <summary>The file of the queue.</summary>
    public string FilePath => path;

    /// <summary>The address batches go to; null: keep them queued.</summary>
    public string Endpoint
    {
        get => endpoint;
        set
        {
            endpoint = string.IsNullOrEmpty(value) ? null : value;
            reportedNoServer = false;
            Interlocked.Exchange(ref kick, 1);
            Wake();
        }
    }

    /// <summary>The main thread's latest answer of the connectivity check (the worker never
    /// asks the device itself); false until told.</summary>
    public bool Online
    {
        get => online;
        set
        {
            if (online == value) return;
            online = value;
            if (value)
            {
                Interlocked.Exchange(ref kick, 1);
                Wake();
            }
        }
    }

    /// <summary>The device id every batch carries.</summary>
    public string Device { get => device; set => device = value ?? ""; }

    /// <summary>Events written to the file since this queue started.</summary>
    public long Written => Interlocked.Read(ref written);
    /// <summary>Events the server has acknowledged since this queue started.</summary>
    public long SentCount => Interlocked.Read(ref sent);
    public long Batches => Interlocked.Read(ref batches);
    public long FailedSends => Interlocked.Read(ref failedSends);
    /// <summary>Events dropped because collection was off.</summary>
    public long Dropped => Interlocked.Read(ref dropped);
    /// <summary>Events in the file still waiting to be sent.</summary>
    public int Waiting => Volatile.Read(ref waiting);
    /// <summary>Events handed over since this queue started.</summary>
    public long Handed => Interlocked.Read(ref handed);
    /// <summary>True when every event handed over has been written (or dropped).</summary>
    public bool AllWritten => Interlocked.Read(ref processed) == Interlocked.Read(ref handed);
    public bool HasEnded => ended.IsSet;
    /// <summary>True once the worker has opened the file.</summary>
    public bool Ready => Volatile.Read(ref ready);
    bool ready;

    /// <summary>Main thread: hands an event to the worker.</summary>
    public void Enqueue(AnalyticsRecord record)
    {
        Interlocked.Increment(ref handed);
        Hand(record);
    }

    /// <summary>Main thread: switches collection on or off from this point of the event order
    /// (kept in the file for the next launch). While it is off, events are dropped and nothing
    /// is sent; what was queued before waits.</summary>
    public void SetCollection(bool enabled) => Hand(new Collection(enabled));

    void Hand(object command)
    {
        lock (gate)
        {
            if (!closed)
            {
                incoming.Add(command);
                command = null;
            }
        }
        if (command == null)
        {
            Wake();
            return;
        }
        // The worker has stopped (its file could not be opened or written): nothing would write it.
        if (command is AnalyticsRecord)
        {
            Interlocked.Increment(ref dropped);
            Interlocked.Increment(ref processed);
        }
    }

    void Wake()
    {
        if (Interlocked.Exchange(ref wakePending, 1) == 0) wake.Release();
    }

    /// <summary>Lines the worker left for the log, oldest first (main thread).</summary>
    public bool TakeNews(out LogLevel level, out string text)
    {
        if (news.TryDequeue(out var line))
        {
            level = line.Level;
            text = line.Text;
            return true;
        }
        level = LogLevel.Info;
        text = null;
        return false;
    }

    /// <summary>Stops the worker: what has been handed over is written first; a send under way
    /// is abandoned (its events stay queued). Waits up to <paramref name="limit"/>; true when
    /// the worker has ended.</summary>
    public bool Stop(TimeSpan limit)
    {
        try { stop.Cancel(); } catch (ObjectDisposedException) { }
        return ended.Wait(limit);
    }

    /// <summary>An event as the queue file holds it.</summary>
    public sealed record Entry(long Seq, string Id, string Provider, string Name, long Time, string Parameters, string UserProperties, int State, long? SentTime);

    /// <summary>Reads the latest <paramref name="count"/> events of the queue file
    /// <paramref name="file"/> (oldest first) and how many wait to be sent, without changing it
    /// (a running game may hold it open).</summary>
    public static (List<Entry> Latest, int Total, int Waiting) ReadFile(string file, int count)
    {
        var list = new List<Entry>();
        var cs = new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();
        using var db = new SqliteConnection(cs);
        db.Open();
        using (var q = db.CreateCommand())
        {
            q.CommandText = "SELECT seq, id, provider, name, time, parameters, user_properties, state, sent " +
                            "FROM (SELECT * FROM events ORDER BY seq DESC LIMIT $n) ORDER BY seq";
            q.Parameters.AddWithValue("$n", count);
            using var r = q.ExecuteReader();
            while (r.Read())
                list.Add(new Entry(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetInt64(4), r.GetString(5), r.GetString(6),
                    r.GetInt32(7), r.IsDBNull(8) ? null : r.GetInt64(8)));
        }
        using var totals = db.CreateCommand();
        totals.CommandText = "SELECT COUNT(*), COALESCE(SUM(state = 0), 0) FROM events";
        using var t = totals.ExecuteReader();
        t.Read();
        return (list, t.GetInt32(0), t.GetInt32(1));
    }

    // ---- worker ----

    async Task RunAsync()
    {
        using var http = new HttpClient(new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(10) }) { Timeout = Timeout.InfiniteTimeSpan };
        try
        {
            Open();
            Volatile.Write(ref ready, true);
            if (waiting > 0) nextSend = Stopwatch.GetTimestamp();   // left over from the last launch
            string lastFault = null;
            while (true)
            {
                Interlocked.Exchange(ref wakePending, 0);
                TimeSpan wait;
                try
                {
                    WriteArrived();
                    if (Interlocked.Exchange(ref kick, 0) == 1 && waiting > 0) nextSend = Stopwatch.GetTimestamp();
                    if (stop.IsCancellationRequested) break;
                    if (collecting && waiting > 0 && Stopwatch.GetTimestamp() >= nextSend)
                    {
                        await SendBatchAsync(http).ConfigureAwait(false);
                        continue;
                    }
                    wait = UntilNextSend();
                    lastFault = null;
                }
                catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
                {
                    // A full disk or a locked file: what was handed over stays in memory and
                    // the write is tried again.
                    if (e.Message != lastFault)
                        Say(LogLevel.Error, "Analytics: the queue file " + path + " cannot be written (" + e.Message + "); trying again in 5 s");
                    lastFault = e.Message;
                    if (stop.IsCancellationRequested) break;
                    wait = TimeSpan.FromSeconds(5);
                }
                try
                {
                    if (await wake.WaitAsync(wait, stop.Token).ConfigureAwait(false))
                        await Task.Delay(WriteDelay, stop.Token).ConfigureAwait(false);   // let the events of the next moments join the write
                }
                catch (OperationCanceledException) { }
            }
            WriteArrived();
        }
        catch (Exception e)
        {
            int left = 0;
            lock (gate)
            {
                foreach (var c in incoming) if (c is AnalyticsRecord) left++;
                foreach (var c in taken) if (c is AnalyticsRecord) left++;
                incoming.Clear();
                taken.Clear();
                // Within the lock: nothing handed over after this waits for a writer.
                closed = true;
            }
            Interlocked.Add(ref dropped, left);
            Interlocked.Add(ref processed, left);
            Say(LogLevel.Error, "Analytics: the queue in " + path + " stopped: " + e.Message + " (" + left + " event(s) not yet written are lost; the file keeps the rest)");
        }
        finally
        {
            db?.Dispose();
            db = null;
            ended.Set();
        }
    }

    TimeSpan UntilNextSend()
    {
        if (!collecting || waiting == 0 || nextSend == long.MaxValue) return Timeout.InfiniteTimeSpan;
        var left = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), nextSend);
        return left < TimeSpan.Zero ? TimeSpan.Zero : left;
    }

    void Say(LogLevel level, string text) => news.Enqueue((level, text));

    void Open()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        try { OpenFile(); }
        catch (SqliteException e) when (e.SqliteErrorCode is 11 or 26)   // SQLITE_CORRUPT, SQLITE_NOTADB
        {
            db?.Dispose();
            db = null;
            var aside = path + ".corrupt";
            File.Move(path, aside, true);
            File.Delete(path + "-wal");
            File.Delete(path + "-shm");
            Say(LogLevel.Error, "Analytics: '" + path + "' was not a readable database (" + e.Message + "); moved to '" + aside + "', starting an empty queue");
            OpenFile();
        }
    }

    void OpenFile()
    {
        var cs = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();
        db = new SqliteConnection(cs);
        db.Open();
        Exec("PRAGMA journal_mode=WAL");
        Exec("PRAGMA synchronous=FULL");
        Exec("CREATE TABLE IF NOT EXISTS events(seq INTEGER PRIMARY KEY AUTOINCREMENT, id TEXT NOT NULL UNIQUE, " +
             "provider TEXT NOT NULL, name TEXT NOT NULL, time INTEGER NOT NULL, parameters TEXT NOT NULL, " +
             "user_properties TEXT NOT NULL, state INTEGER NOT NULL DEFAULT 0, sent INTEGER)");
        Exec("CREATE INDEX IF NOT EXISTS events_state ON events(state, seq)");
        Exec("CREATE TABLE IF NOT EXISTS meta(key TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL)");
        using (var q = db.CreateCommand())
        {
            q.CommandText = "SELECT value FROM meta WHERE key = 'collection'";
            collecting = q.ExecuteScalar() is not string v || v != "0";
        }
        CountWaiting();
    }

    void CountWaiting()
    {
        using var q = db.CreateCommand();
        q.CommandText = "SELECT COUNT(*) FROM events WHERE state = 0";
        Volatile.Write(ref waiting, Convert.ToInt32(q.ExecuteScalar(), CultureInfo.InvariantCulture));
    }

    void Exec(string sql)
    {
        using var c = db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    /// <summary>Writes everything handed over since the last call in one transaction.</summary>
    void WriteArrived()
    {
        lock (gate)
        {
            taken.AddRange(incoming);
            incoming.Clear();
        }
        if (taken.Count == 0) return;
        int events = 0, lost = 0;
        using (var tx = db.BeginTransaction())
        {
            using var insert = db.CreateCommand();
            insert.Transaction = tx;
            insert.CommandText = "INSERT OR IGNORE INTO events(id, provider, name, time, parameters, user_properties) VALUES($id, $p, $n, $t, $a, $u)";
            var id = insert.Parameters.Add("$id", SqliteType.Text);
            var provider = insert.Parameters.Add("$p", SqliteType.Text);
            var name = insert.Parameters.Add("$n", SqliteType.Text);
            var time = insert.Parameters.Add("$t", SqliteType.Integer);
            var parameters = insert.Parameters.Add("$a", SqliteType.Text);
            var properties = insert.Parameters.Add("$u", SqliteType.Text);
            foreach (var command in taken)
            {
                switch (command)
                {
                    case Collection c:
                        collecting = c.Enabled;
                        if (c.Enabled) Interlocked.Exchange(ref kick, 1);
                        using (var meta = db.CreateCommand())
                        {
                            meta.Transaction = tx;
                            meta.CommandText = "INSERT INTO meta(key, value) VALUES('collection', $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
                            meta.Parameters.AddWithValue("$v", c.Enabled ? "1" : "0");
                            meta.ExecuteNonQuery();
                        }
                        break;
                    case AnalyticsRecord r when !collecting:
                        lost++;
                        break;
                    case AnalyticsRecord r:
                        id.Value = r.Id;
                        provider.Value = r.Provider;
                        name.Value = r.Name;
                        time.Value = r.Time;
                        parameters.Value = ObjectText(r.Parameters);
                        properties.Value = ObjectText(r.UserProperties);
                        events += insert.ExecuteNonQuery();
                        break;
                }
            }
            tx.Commit();
        }
        int records = 0;
        foreach (var command in taken) if (command is AnalyticsRecord) records++;
        taken.Clear();
        Interlocked.Add(ref written, events);
        Interlocked.Add(ref dropped, lost);
        Interlocked.Add(ref processed, records);
        if (events > 0)
        {
            Interlocked.Add(ref waiting, events);
            long now = Stopwatch.GetTimestamp();
            long due = waiting >= BatchSize ? now : now + (long)(SendDelay.TotalSeconds * Stopwatch.Frequency);
            // A retry that is already planned keeps its time; new events do not hurry it.
            if (nextSend == long.MaxValue || (due < nextSend && retry == FirstRetry)) nextSend = due;
        }
    }

    /// <summary>A JSON object of the values, in their order.</summary>
    static string ObjectText(AnalyticsValue[] values)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var v in values) writer.WriteString(v.Name ?? "", v.Value ?? "");
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    readonly record struct Row(long Seq, string Id, string Provider, string Name, long Time, string Parameters, string UserProperties);

    readonly List<Row> batch = new(BatchSize);

    async Task SendBatchAsync(HttpClient http)
    {
        var url = endpoint;
        if (url == null)
        {
            if (!reportedNoServer) Say(LogLevel.Info, "Analytics: no content server is set; " + waiting + " event(s) wait in " + path);
            reportedNoServer = true;
            nextSend = long.MaxValue;   // setting an endpoint wakes the worker
            return;
        }
        if (!online)
        {
            if (!reportedOffline) Say(LogLevel.Info, "Analytics: no internet; " + waiting + " event(s) wait in the queue");
            reportedOffline = true;
            Later(FirstRetry);
            return;
        }
        reportedOffline = false;
        ReadBatch();
        if (batch.Count == 0)
        {
            CountWaiting();
            nextSend = long.MaxValue;
            return;
        }
        int status;
        string failure = null;
        using (var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new ByteArrayContent(BatchBody()) })
        using (var timeout = CancellationTokenSource.CreateLinkedTokenSource(stop.Token))
        {
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
            timeout.CancelAfter(RequestTimeout);
            try
            {
                using var response = await http.SendAsync(request, timeout.Token).ConfigureAwait(false);
                status = (int)response.StatusCode;
                if (status is < 200 or > 299)
                    failure = "HTTP " + status + " " + response.ReasonPhrase + Brief(await response.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false));
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested) { return; }
            catch (OperationCanceledException) { status = 0; failure = "no answer within " + RequestTimeout.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s"; }
            catch (HttpRequestException e) { status = 0; failure = e.Message; }
            catch (IOException e) { status = 0; failure = e.Message; }
        }
        if (failure == null)
        {
            Mark(Sent);
            Interlocked.Add(ref sent, batch.Count);
            Interlocked.Increment(ref batches);
            Say(LogLevel.Info, "Analytics: " + batch.Count + " event(s) sent to " + url);
            retry = FirstRetry;
            nextSend = waiting > 0 ? Stopwatch.GetTimestamp() : long.MaxValue;
            return;
        }
        Interlocked.Increment(ref failedSends);
        if (status is >= 400 and < 500 and not ((int)HttpStatusCode.RequestTimeout or (int)HttpStatusCode.TooManyRequests))
        {
            Mark(Refused);
            Say(LogLevel.Error, "Analytics: the server refused a batch of " + batch.Count + " event(s) (" + failure + "); they are kept in " + path + " and not sent again");
            nextSend = waiting > 0 ? Stopwatch.GetTimestamp() : long.MaxValue;
            return;
        }
        Say(LogLevel.Info, "Analytics: sending " + batch.Count + " event(s) to " + url + " failed (" + failure + "); trying again in " +
            retry.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s");
        Later(retry);
        retry = retry * 2 > LongestRetry ? LongestRetry : retry * 2;
    }

    static string Brief(string body)
    {
        body = body?.Trim() ?? "";
        if (body.Length == 0) return "";
        return ": " + (body.Length > 200 ? body[..200] + "…" : body);
    }

    void Later(TimeSpan delay) => nextSend = Stopwatch.GetTimestamp() + (long)(delay.TotalSeconds * Stopwatch.Frequency);

    void ReadBatch()
    {
        batch.Clear();
        using var q = db.CreateCommand();
        q.CommandText = "SELECT seq, id, provider, name, time, parameters, user_properties FROM events WHERE state = 0 ORDER BY seq LIMIT $n";
        q.Parameters.AddWithValue("$n", BatchSize);
        using var r = q.ExecuteReader();
        while (r.Read())
            batch.Add(new Row(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetInt64(4), r.GetString(5), r.GetString(6)));
    }

    /// <summary>{"device": …, "events": [{"id", "provider", "name", "time", "parameters", "userProperties"}]}</summary>
    byte[] BatchBody()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("device", device);
            w.WriteStartArray("events");
            foreach (var row in batch)
            {
                w.WriteStartObject();
                w.WriteString("id", row.Id);
                w.WriteString("provider", row.Provider);
                w.WriteString("name", row.Name);
                w.WriteNumber("time", row.Time);
                w.WritePropertyName("parameters");
                w.WriteRawValue(row.Parameters, skipInputValidation: true);
                w.WritePropertyName("userProperties");
                w.WriteRawValue(row.UserProperties, skipInputValidation: true);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    void Mark(int state)
    {
        using (var tx = db.BeginTransaction())
        {
            using var update = db.CreateCommand();
            update.Transaction = tx;
            update.CommandText = "UPDATE events SET state = $s, sent = $t WHERE seq = $q AND state = 0";
            var s = update.Parameters.Add("$s", SqliteType.Integer);
            var t = update.Parameters.Add("$t", SqliteType.Integer);
            var q = update.Parameters.Add("$q", SqliteType.Integer);
            s.Value = state;
            t.Value = Times.UtcMilliseconds();
            foreach (var row in batch)
            {
                q.Value = row.Seq;
                update.ExecuteNonQuery();
            }
            using var prune = db.CreateCommand();
            prune.Transaction = tx;
            prune.CommandText = "DELETE FROM events WHERE state = 1 AND seq <= (SELECT seq FROM events WHERE state = 1 ORDER BY seq DESC LIMIT 1 OFFSET $k)";
            prune.Parameters.AddWithValue("$k", KeptSent);
            prune.ExecuteNonQuery();
            tx.Commit();
        }
        CountWaiting();
    }
}
