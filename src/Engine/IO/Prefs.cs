using Microsoft.Data.Sqlite;

namespace Engine;

/// <summary>What the store tells its user about its file (<see cref="Prefs.TryTakeReport"/>).</summary>
public enum PrefsReportKind
{
    /// <summary>Changes are no longer written to the file (the store keeps them in memory):
    /// the file or its folder cannot be opened for writing, or a save failed.</summary>
    NotSaved,
    /// <summary>A save has succeeded again after <see cref="NotSaved"/>.</summary>
    SavedAgain,
    /// <summary>The file could not be read as a store and was moved aside to
    /// <see cref="PrefsReport.BackupPath"/>; the store started again without it (with the
    /// values read before the damage, if any).</summary>
    MovedAside,
    /// <summary>The file was found damaged at a save: it was moved aside to
    /// <see cref="PrefsReport.BackupPath"/> and every value, all of them in memory, was
    /// written to a new file. Nothing was lost.</summary>
    Rewritten,
    /// <summary>Some stored values could not be read and were left out (they stay in the file).</summary>
    ValuesDropped,
}

/// <summary>One report of the store: its kind, a sentence saying what happened, and the backup
/// file when the store file was moved aside.</summary>
public readonly record struct PrefsReport(PrefsReportKind Kind, string Message, string BackupPath = null);

/// <summary>
/// The persistent key-value store of int, float and text values. Changes stay in memory
/// until <see cref="Save"/>.
///
/// Backed by SQLite at <c>App.DataPath/prefs.db</c>, opened on first use (every value is read
/// into memory then). A save writes all pending changes in one transaction (write-ahead log,
/// synchronous=FULL): a process killed during a save leaves the file as of the last complete
/// save, and loses only what was not saved. Keys and values go through bound parameters.
///
/// Reads never fail, and neither do saves: whatever is wrong with the file, the store goes on
/// in memory and says so through its reports (<see cref="TryTakeReport"/>, announced by
/// <see cref="Reported"/>) and <see cref="NotSavedReason"/>.
/// <list type="bullet">
/// <item>A file that is not a store (not a database, a damaged one, a <c>prefs</c> table of
/// other columns) is moved aside to "prefs.db.corrupt" (then ".corrupt.2", ".corrupt.3", …:
/// no earlier backup is ever replaced) and the store starts empty in a new file.</item>
/// <item>A folder or file that cannot be written (a read-only folder, a data path that is a
/// file, a store path that is a folder, a write-ahead log that is a folder): the values that
/// can be read are read (the file opened read-only, as it is on disk), and the store runs in
/// memory.</item>
/// <item>A save that fails (a full disk, a file made read-only) keeps every change in memory
/// and tries again at the next save; a save that finds the file damaged moves it aside and
/// writes every value, all of them in memory, to a new file.</item>
/// <item>A row that cannot be read (a NULL, a value of another type than its kind says) is
/// left out and named in a report; the next save removes it from the file, so it is reported
/// once.</item>
/// </list>
/// </summary>
public static partial class Prefs
{
    public const string FileName = "prefs.db";
    /// <summary>Ending of the first backup of a store file that was moved aside; later ones add ".2", ".3", ….</summary>
    public const string BackupEnding = ".corrupt";
    const long KindInt = 0, KindFloat = 1, KindText = 2;
    const int SqliteCorrupt = 11, SqliteNotADatabase = 26;

    static readonly object gate = new();
    static readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    // Keys changed since the last save; the value in `values` (or its absence) is what to write.
    static readonly HashSet<string> dirty = new(StringComparer.Ordinal);
    static readonly Queue<PrefsReport> reports = new();
    static bool clearPending;
    static bool loaded;
    static bool reportPending;
    static string notSaved;
    static SqliteConnection db;

    /// <summary>The database file in use (after first access), for diagnostics.</summary>
    public static string FilePath { get; private set; }

    /// <summary>Raised after a report was added (outside the store's lock, on the thread that
    /// used the store); take it with <see cref="TryTakeReport"/>. Reports made before anyone
    /// listened wait in the queue.</summary>
    public static event Action Reported;

    /// <summary>The oldest report not taken yet.</summary>
    public static bool TryTakeReport(out PrefsReport report)
    {
        lock (gate) return reports.TryDequeue(out report);
    }

    /// <summary>Why changes are not written to the file (they are kept in memory), or null
    /// while every save reaches it.</summary>
    public static string NotSavedReason
    {
        get
        {
            string reason;
            lock (gate) { Load(); reason = notSaved; }
            AfterReports();
            return reason;
        }
    }

    public static bool HasKey(string key)
    {
        bool has;
        lock (gate) { Load(); has = key != null && values.ContainsKey(key); }
        AfterReports();
        return has;
    }

    public static int GetInt(string key, int defaultValue = 0)
        => Get(key) is int i ? i : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f)
        => Get(key) is float f ? f : defaultValue;

    public static string GetString(string key, string defaultValue = "")
        => Get(key) is string s ? s : defaultValue;

    static object Get(string key)
    {
        object value = null;
        lock (gate)
        {
            Load();
            if (key != null) values.TryGetValue(key, out value);
        }
        AfterReports();
        return value;
    }

    public static void SetInt(string key, int value) => Set(key, value);
    public static void SetFloat(string key, float value) => Set(key, value);
    public static void SetString(string key, string value) => Set(key, value ?? "");

    static void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            Load();
            values[key] = value;
            dirty.Add(key);
        }
        AfterReports();
    }

    public static void DeleteKey(string key)
    {
        if (key == null) return;
        lock (gate)
        {
            Load();
            if (values.Remove(key)) dirty.Add(key);
        }
        AfterReports();
    }

    public static void DeleteAll()
    {
        lock (gate)
        {
            Load();
            values.Clear();
            dirty.Clear();
            clearPending = true;
        }
        AfterReports();
    }

    /// <summary>Writes the changes to disk in one transaction; true when they reached the file.
    /// A failure is reported (<see cref="PrefsReportKind.NotSaved"/>) and keeps the changes for
    /// the next save; it never throws.</summary>
    public static bool Save()
    {
        bool saved;
        lock (gate) saved = SaveLocked();
        AfterReports();
        return saved;
    }

    static bool SaveLocked()
    {
        Load();
        if (!clearPending && dirty.Count == 0) return notSaved == null;
        try
        {
            // In memory since the file could not be opened or a save failed: each save tries
            // the file again, so a folder made writable or a disk with room again gets the changes.
            if (db == null) Reopen(FilePath);
            WriteChanges(clearPending, dirty);
        }
        catch (SqliteException e) when (IsDamaged(e))
        {
            // The file was damaged after it was read. Every value is in memory, so a new file
            // gets them all and nothing is lost.
            return Rewrite(FilePath, "it was found damaged when saving (" + e.Message + ")");
        }
        catch (Exception e) when (IsStoreFault(e))
        {
            // The connection may have been opened read-only or be in a state of failure:
            // the next save opens the file again.
            Close();
            NotSaved("saving to '" + FilePath + "' failed: " + e.Message);
            return false;
        }
        dirty.Clear();
        clearPending = false;
        if (notSaved != null)
        {
            notSaved = null;
            Report(new PrefsReport(PrefsReportKind.SavedAgain, "Saving to '" + FilePath + "' works again"));
        }
        return true;
    }

    /// <summary>Writes the pending changes (or, for a new file, every value) in one transaction.</summary>
    static void WriteChanges(bool clear, IEnumerable<string> keys)
    {
        using var tx = db.BeginTransaction();
        if (clear)
        {
            using var wipe = db.CreateCommand();
            wipe.Transaction = tx;
            wipe.CommandText = "DELETE FROM prefs";
            wipe.ExecuteNonQuery();
        }
        using var upsert = db.CreateCommand();
        upsert.Transaction = tx;
        upsert.CommandText = "INSERT INTO prefs(key, kind, value) VALUES($k, $t, $v) " +
                             "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        var uk = upsert.Parameters.Add("$k", SqliteType.Text);
        var ut = upsert.Parameters.Add("$t", SqliteType.Integer);
        var uv = upsert.Parameters.Add("$v", SqliteType.Blob);
        using var delete = db.CreateCommand();
        delete.Transaction = tx;
        delete.CommandText = "DELETE FROM prefs WHERE key = $k";
        var dk = delete.Parameters.Add("$k", SqliteType.Text);
        foreach (var key in keys)
        {
            if (values.TryGetValue(key, out var v))
            {
                uk.Value = key;
                switch (v)
                {
                    case int i: ut.Value = KindInt; uv.SqliteType = SqliteType.Integer; uv.Value = (long)i; break;
                    case float f: ut.Value = KindFloat; uv.SqliteType = SqliteType.Real; uv.Value = (double)f; break;
                    default: ut.Value = KindText; uv.SqliteType = SqliteType.Text; uv.Value = (string)v; break;
                }
                upsert.ExecuteNonQuery();
            }
            else
            {
                dk.Value = key;
                delete.ExecuteNonQuery();
            }
        }
        tx.Commit();
    }

    // ---- opening ----

    static void Load()
    {
        if (loaded) return;
        loaded = true;
        values.Clear();
        var folder = App.DataPath;
        var path = Path.Combine(folder, FileName);
        FilePath = path;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            NotSaved("the data folder '" + folder + "' cannot be created: " + e.Message);
            return;
        }
        if (Directory.Exists(path))
        {
            NotSaved("'" + path + "' is a folder, not a store file");
            return;
        }
        if (Directory.Exists(path + "-wal") || Directory.Exists(path + "-shm"))
        {
            ReadOnly(path);
            NotSaved("the write-ahead log beside '" + path + "' is a folder");
            return;
        }
        try
        {
            Open(path);
        }
        catch (SqliteException e) when (IsDamaged(e))
        {
            Rebuild(path, "it is not a readable database (" + e.Message + ")");
        }
        catch (NotAStoreException e)
        {
            Rebuild(path, e.Message);
        }
        catch (Exception e) when (IsStoreFault(e))
        {
            Close();
            values.Clear();
            ReadOnly(path);
            NotSaved("'" + path + "' cannot be opened for writing: " + e.Message);
        }
    }

    /// <summary>Moves an unreadable file aside and goes on in a new one, with the values read
    /// from the old one before it failed (a damaged page stops the reading part way).</summary>
    static void Rebuild(string path, string reason)
    {
        Close();
        var salvaged = new Dictionary<string, object>(values, StringComparer.Ordinal);
        values.Clear();
        dirty.Clear();
        if (salvaged.Count > 0) reason += "; the " + salvaged.Count + " value(s) read before the damage were kept";
        if (MoveAside(path, reason, PrefsReportKind.MovedAside) == null)
        {
            foreach (var (k, v) in salvaged) values[k] = v;
            return;
        }
        try
        {
            Open(path);
            foreach (var (k, v) in salvaged) values[k] = v;
            if (salvaged.Count > 0) WriteChanges(clear: false, salvaged.Keys);
        }
        catch (Exception e) when (IsStoreFault(e))
        {
            Close();
            foreach (var (k, v) in salvaged) { values[k] = v; dirty.Add(k); }
            NotSaved("a new store file '" + path + "' cannot be made: " + e.Message);
        }
    }

    /// <summary>Moves a file found damaged at a save aside and writes every value to a new file.</summary>
    static bool Rewrite(string path, string reason)
    {
        Close();
        if (MoveAside(path, reason, PrefsReportKind.Rewritten) == null) return false;
        try
        {
            OpenFile(path);
            CheckShape();
            WriteChanges(clear: false, values.Keys);
        }
        catch (Exception e) when (IsStoreFault(e))
        {
            Close();
            NotSaved("a new store file '" + path + "' cannot be written: " + e.Message);
            return false;
        }
        dirty.Clear();
        clearPending = false;
        notSaved = null;
        return true;
    }

    /// <summary>Renames <paramref name="path"/> (and its write-ahead log) to the first free
    /// backup name and reports it; null (with the store in memory) when it cannot be moved.</summary>
    static string MoveAside(string path, string reason, PrefsReportKind kind)
    {
        var backup = FreeBackupName(path);
        try
        {
            File.Move(path, backup);
            if (File.Exists(path + "-wal")) File.Move(path + "-wal", backup + "-wal");
            if (File.Exists(path + "-shm")) File.Delete(path + "-shm");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            NotSaved("'" + path + "' is not a usable store (" + reason + ") and cannot be moved aside: " + e.Message);
            return null;
        }
        Report(new PrefsReport(kind,
            "The store file '" + path + "' could not be used: " + reason + ". It was moved to '" + backup + "'"
            + (kind == PrefsReportKind.Rewritten ? " and every value was written to a new file." : "."), backup));
        return backup;
    }

    /// <summary>"prefs.db.corrupt", or the first of "prefs.db.corrupt.2", ".3", … not taken.</summary>
    public static string FreeBackupName(string path)
    {
        var first = path + BackupEnding;
        if (!File.Exists(first) && !Directory.Exists(first)) return first;
        for (int n = 2; ; n++)
        {
            var name = first + "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!File.Exists(name) && !Directory.Exists(name)) return name;
        }
    }

    static void Open(string path)
    {
        OpenFile(path);
        CheckShape();
        ReadValues();
    }

    /// <summary>Opens the file again for a save, without reading it (every value is in memory).</summary>
    static void Reopen(string path)
    {
        if (Directory.Exists(path)) throw new IOException("'" + path + "' is a folder, not a store file");
        if (Directory.Exists(path + "-wal") || Directory.Exists(path + "-shm"))
            throw new IOException("the write-ahead log beside '" + path + "' is a folder");
        Directory.CreateDirectory(Path.GetDirectoryName(path));
        OpenFile(path);
        CheckShape();
    }

    static void OpenFile(string path)
    {
        var cs = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();
        db = new SqliteConnection(cs);
        db.Open();
        Exec("PRAGMA journal_mode=WAL");
        Exec("PRAGMA synchronous=FULL");
        Exec("CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value)");
    }

    /// <summary>Reads what the file holds as it lies on disk (opened read-only and unchanging,
    /// so neither a read-only folder nor a broken write-ahead log stops it); nothing when even
    /// that fails.</summary>
    static void ReadOnly(string path)
    {
        if (!File.Exists(path)) return;
        var uri = new Uri(Path.GetFullPath(path)).AbsoluteUri + "?immutable=1";
        try
        {
            db = new SqliteConnection("Data Source=" + uri + ";Mode=ReadOnly;Pooling=False");
            db.Open();
            CheckShape();
            ReadValues();
        }
        catch (Exception e) when (IsStoreFault(e))
        {
            values.Clear();
        }
        finally
        {
            Close();
        }
    }

    /// <summary>Fails with <see cref="NotAStoreException"/> when the "prefs" table lacks a column of the store.</summary>
    static void CheckShape()
    {
        var columns = new List<string>(4);
        using (var q = db.CreateCommand())
        {
            q.CommandText = "PRAGMA table_info(prefs)";
            using var r = q.ExecuteReader();
            while (r.Read()) columns.Add(r.GetString(1));
        }
        if (columns.Count == 0) throw new NotAStoreException("it has no 'prefs' table");
        foreach (var needed in new[] { "key", "kind", "value" })
            if (!columns.Contains(needed, StringComparer.OrdinalIgnoreCase))
                throw new NotAStoreException("its 'prefs' table has other columns (" + string.Join(", ", columns) + ")");
    }

    /// <summary>Reads every row; a row that is not a value of its kind is left out and named.</summary>
    static void ReadValues()
    {
        values.Clear();
        List<string> dropped = null;
        using var q = db.CreateCommand();
        q.CommandText = "SELECT key, kind, value FROM prefs";
        using var r = q.ExecuteReader();
        while (r.Read())
        {
            string key = r.IsDBNull(0) ? null : Convert.ToString(r.GetValue(0), System.Globalization.CultureInfo.InvariantCulture);
            var value = RowValue(r);
            if (key != null && value != null)
            {
                values[key] = value;
                continue;
            }
            (dropped ??= new List<string>()).Add(key ?? "(no key)");
            // Read as absent, and so written as absent at the next save: reported once, not
            // at every launch.
            if (key != null) dirty.Add(key);
        }
        if (dropped != null)
            Report(new PrefsReport(PrefsReportKind.ValuesDropped,
                dropped.Count + " stored value(s) of '" + FilePath + "' could not be read and were left out: " + string.Join(", ", dropped.Take(10))
                + (dropped.Count > 10 ? ", …" : "")));
    }

    static object RowValue(SqliteDataReader r)
    {
        if (r.IsDBNull(1) || r.IsDBNull(2) || r.GetFieldType(1) != typeof(long)) return null;
        var stored = r.GetValue(2);
        return r.GetInt64(1) switch
        {
            KindInt => stored is long l && l >= int.MinValue && l <= int.MaxValue ? (int)l : null,
            KindFloat => stored is double d ? (float)d : stored is long n ? (float)n : null,
            KindText => stored as string,
            _ => null,
        };
    }

    static bool IsDamaged(SqliteException e) => e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase;

    /// <summary>What opening, reading or writing the file may fail with (anything else is a
    /// fault of the store's own code and is let through).</summary>
    static bool IsStoreFault(Exception e)
        => e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException or NotAStoreException;

    static void Exec(string sql)
    {
        using var c = db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    static void Close()
    {
        try { db?.Dispose(); }
        catch (SqliteException) { }
        db = null;
    }

    // ---- reports ----

    /// <summary>The store goes on in memory: reported when saving stops working; while it
    /// does not work, only the reason is brought up to date.</summary>
    static void NotSaved(string reason)
    {
        bool first = notSaved == null;
        notSaved = reason;
        if (first) Report(new PrefsReport(PrefsReportKind.NotSaved, reason));
    }

    static void Report(PrefsReport report)
    {
        reports.Enqueue(report);
        reportPending = true;
    }

    /// <summary>Announces the reports made under the lock, once it is released.</summary>
    static void AfterReports()
    {
        bool raise;
        lock (gate)
        {
            raise = reportPending;
            reportPending = false;
        }
        if (raise) Reported?.Invoke();
    }

    sealed class NotAStoreException(string message) : Exception(message);

    /// <summary>Drops the in-memory state (unsaved changes are lost), the reports and the
    /// listeners, and closes the file; the next access reopens it from <see cref="App.DataPath"/>.</summary>
    internal static void Reset()
    {
        lock (gate)
        {
            Close();
            values.Clear();
            dirty.Clear();
            reports.Clear();
            clearPending = false;
            loaded = false;
            reportPending = false;
            notSaved = null;
            FilePath = null;
        }
        Reported = null;
    }
}
