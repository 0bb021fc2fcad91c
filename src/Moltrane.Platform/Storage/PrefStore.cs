using Microsoft.Data.Sqlite;

namespace Moltrane.Platform.Storage;

/// <summary>
/// The persistent store of integers and texts by key. Reads and writes are in memory and visible at once; the host
/// calls <see cref="Commit"/> at the end of every frame (and at quit), which writes the changed keys to SQLite in one
/// transaction. A crash therefore loses at most the last frame's writes, and WAL journaling keeps the file whole.
/// Main thread only.
/// </summary>
public sealed class PrefStore : IDisposable
{
    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
    private readonly SqliteConnection? _db;
    private bool _deleteAll;

    private PrefStore(SqliteConnection? db) => _db = db;

    /// <summary>Path of the backing file, or null for an in-memory store.</summary>
    public string? Path { get; private init; }

    /// <summary>Set when the file could not be read and was moved aside; says where to.</summary>
    public string? RecoveryMessage { get; private init; }

    public int CommitCount { get; private set; }

    public static PrefStore InMemory() => new(null);

    /// <summary>
    /// Opens (or creates) the store file. A file that cannot be opened or read is renamed aside with a timestamp,
    /// the reason is logged, and a fresh store is returned.
    /// </summary>
    public static PrefStore Open(string path)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        try
        {
            return OpenCore(path, null);
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException or IOException)
        {
            var aside = $"{path}.broken-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
            MoveAside(path, aside);
            var message = $"store: {path} could not be read ({FirstLine(e.Message)}); it was moved to {aside} and the game starts with a fresh store";
            Log.Warn(message);
            return OpenCore(path, message);
        }
    }

    private static PrefStore OpenCore(string path, string? recovery)
    {
        var cs = new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, Mode = SqliteOpenMode.ReadWriteCreate }.ToString();
        var db = new SqliteConnection(cs);
        try
        {
            db.Open();
            Exec(db, "PRAGMA journal_mode=WAL;");
            Exec(db, "PRAGMA synchronous=NORMAL;");
            using (var check = db.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check;";
                var result = check.ExecuteScalar() as string;
                if (result != "ok") throw new InvalidDataException("integrity check: " + result);
            }
            Exec(db, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind TEXT NOT NULL, value) WITHOUT ROWID;");
            var store = new PrefStore(db) { Path = path, RecoveryMessage = recovery };
            using var read = db.CreateCommand();
            read.CommandText = "SELECT key, kind, value FROM prefs;";
            using var r = read.ExecuteReader();
            while (r.Read())
            {
                var key = r.GetString(0);
                var kind = r.GetString(1);
                if (kind == "int") store._values[key] = new Entry(r.IsDBNull(2) ? 0 : (int)r.GetInt64(2), null);
                else if (kind == "text") store._values[key] = new Entry(0, r.IsDBNull(2) ? "" : r.GetString(2));
                else throw new InvalidDataException($"unknown kind {kind} for key {key}");
            }
            return store;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The integer at a key; 0 (or the default) when missing or holding text.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var e) && e.Text == null ? e.Int : defaultValue;

    /// <summary>The text at a key; "" (or the default) when missing or holding an integer.</summary>
    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var e) && e.Text != null ? e.Text : defaultValue;

    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out var e) && e.Text == null && e.Int == value) return;
        _values[key] = new Entry(value, null);
        _dirty.Add(key);
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        if (_values.TryGetValue(key, out var e) && e.Text == value) return;
        _values[key] = new Entry(0, value);
        _dirty.Add(key);
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _dirty.Add(key);
    }

    public void DeleteAll()
    {
        _values.Clear();
        _dirty.Clear();
        _deleteAll = true;
    }

    /// <summary>Every key with its kind ("int" or "text") and value as text, sorted by key.</summary>
    public IEnumerable<(string Key, string Kind, string Value)> Entries() =>
        _values.OrderBy(kv => kv.Key, StringComparer.Ordinal)
            .Select(kv => kv.Value.Text == null
                ? (kv.Key, "int", kv.Value.Int.ToString(System.Globalization.CultureInfo.InvariantCulture))
                : (kv.Key, "text", kv.Value.Text));

    public bool HasPendingWrites => _dirty.Count > 0 || _deleteAll;

    /// <summary>Writes every change since the last commit in one transaction. A failure is logged and retried next time.</summary>
    public void Commit()
    {
        if (!HasPendingWrites) return;
        if (_db == null)
        {
            _dirty.Clear();
            _deleteAll = false;
            CommitCount++;
            return;
        }
        try
        {
            using var tx = _db.BeginTransaction();
            if (_deleteAll) Exec(_db, "DELETE FROM prefs;", tx);
            using var upsert = _db.CreateCommand();
            upsert.Transaction = tx;
            upsert.CommandText = "INSERT INTO prefs(key, kind, value) VALUES ($k, $t, $v) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;";
            var pk = upsert.Parameters.Add("$k", SqliteType.Text);
            var pt = upsert.Parameters.Add("$t", SqliteType.Text);
            var pv = upsert.Parameters.Add("$v", SqliteType.Blob);
            using var delete = _db.CreateCommand();
            delete.Transaction = tx;
            delete.CommandText = "DELETE FROM prefs WHERE key = $k;";
            var dk = delete.Parameters.Add("$k", SqliteType.Text);
            foreach (var key in _dirty)
            {
                if (_values.TryGetValue(key, out var e))
                {
                    pk.Value = key;
                    pt.Value = e.Text == null ? "int" : "text";
                    pv.SqliteType = e.Text == null ? SqliteType.Integer : SqliteType.Text;
                    pv.Value = e.Text == null ? e.Int : e.Text;
                    upsert.ExecuteNonQuery();
                }
                else
                {
                    dk.Value = key;
                    delete.ExecuteNonQuery();
                }
            }
            tx.Commit();
            _dirty.Clear();
            _deleteAll = false;
            CommitCount++;
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            Log.Error($"store: commit failed, will retry: {FirstLine(e.Message)}");
        }
    }

    public void Dispose()
    {
        Commit();
        _db?.Dispose();
    }

    private static void Exec(SqliteConnection db, string sql, SqliteTransaction? tx = null)
    {
        using var c = db.CreateCommand();
        c.Transaction = tx;
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    private static void MoveAside(string path, string aside)
    {
        SqliteConnection.ClearAllPools();
        foreach (var suffix in new[] { "", "-wal", "-shm" })
        {
            try
            {
                if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix, overwrite: true);
            }
            catch (IOException e)
            {
                Log.Error($"store: cannot move {path + suffix} aside: {e.Message}");
                try { File.Delete(path + suffix); } catch (IOException) { }
            }
        }
    }

    private static string FirstLine(string s)
    {
        var i = s.IndexOf('\n');
        return i < 0 ? s : s[..i];
    }

    private readonly record struct Entry(int Int, string? Text);
}
