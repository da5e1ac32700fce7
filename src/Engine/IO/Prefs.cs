using Microsoft.Data.Sqlite;

namespace Engine;

/// <summary>
/// The persistent key-value store of int, float and text values. Changes stay in memory
/// until <see cref="Save"/>.
///
/// Backed by SQLite at <c>App.DataPath/prefs.db</c>, opened on first use (every value is read
/// into memory then). A save writes all pending changes in one transaction (write-ahead log,
/// synchronous=FULL): a process killed during a save leaves the file as of the last complete
/// save, and loses only what was not saved. Keys and values go through bound parameters.
/// A file that is not a readable database is moved aside to "prefs.db.corrupt" and the store
/// starts empty rather than failing the game.
/// </summary>
public static partial class Prefs
{
    const string FileName = "prefs.db";
    const long KindInt = 0, KindFloat = 1, KindText = 2;

    static readonly object gate = new();
    static readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    // Keys changed since the last save; the value in `values` (or its absence) is what to write.
    static readonly HashSet<string> dirty = new(StringComparer.Ordinal);
    static bool clearPending;
    static SqliteConnection db;

    /// <summary>The database file in use (after first access), for diagnostics.</summary>
    public static string FilePath { get; private set; }

    public static bool HasKey(string key)
    {
        lock (gate) { Load(); return key != null && values.ContainsKey(key); }
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) { Load(); return key != null && values.TryGetValue(key, out var v) && v is int i ? i : defaultValue; }
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate) { Load(); return key != null && values.TryGetValue(key, out var v) && v is float f ? f : defaultValue; }
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (gate) { Load(); return key != null && values.TryGetValue(key, out var v) && v is string s ? s : defaultValue; }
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
    }

    public static void DeleteKey(string key)
    {
        if (key == null) return;
        lock (gate)
        {
            Load();
            if (values.Remove(key)) dirty.Add(key);
        }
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
    }

    /// <summary>Writes the changes to disk in one transaction.</summary>
    public static void Save()
    {
        lock (gate)
        {
            Load();
            if (!clearPending && dirty.Count == 0) return;
            using (var tx = db.BeginTransaction())
            {
                if (clearPending)
                {
                    using var clear = db.CreateCommand();
                    clear.Transaction = tx;
                    clear.CommandText = "DELETE FROM prefs";
                    clear.ExecuteNonQuery();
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
                foreach (var key in dirty)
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
            dirty.Clear();
            clearPending = false;
        }
    }

    static void Load()
    {
        if (db != null) return;
        Directory.CreateDirectory(App.DataPath);
        var path = Path.Combine(App.DataPath, FileName);
        try
        {
            Open(path);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 11 or 26)   // SQLITE_CORRUPT, SQLITE_NOTADB
        {
            Close();
            values.Clear();
            var aside = path + ".corrupt";
            File.Move(path, aside, overwrite: true);
            File.Delete(path + "-wal");
            File.Delete(path + "-shm");
            Console.Error.WriteLine($"Prefs: '{path}' was not a readable database ({e.Message}); moved to '{aside}', starting empty");
            Open(path);
        }
        FilePath = path;
    }

    static void Open(string path)
    {
        var cs = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();
        db = new SqliteConnection(cs);
        db.Open();
        Exec("PRAGMA journal_mode=WAL");
        Exec("PRAGMA synchronous=FULL");
        Exec("CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value)");
        values.Clear();
        using var q = db.CreateCommand();
        q.CommandText = "SELECT key, kind, value FROM prefs";
        using var r = q.ExecuteReader();
        while (r.Read())
        {
            var key = r.GetString(0);
            object v = r.GetInt64(1) switch
            {
                KindInt => (int)r.GetInt64(2),
                KindFloat => (float)r.GetDouble(2),
                KindText => r.GetString(2),
                _ => null,
            };
            if (v != null) values[key] = v;
        }
    }

    static void Exec(string sql)
    {
        using var c = db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    static void Close()
    {
        db?.Dispose();
        db = null;
    }

    /// <summary>Drops the in-memory state (unsaved changes are lost) and closes the file; the
    /// next access reopens it from <see cref="App.DataPath"/>.</summary>
    internal static void Reset()
    {
        lock (gate)
        {
            Close();
            values.Clear();
            dirty.Clear();
            clearPending = false;
            FilePath = null;
        }
    }
}
