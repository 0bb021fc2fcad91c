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

    /// <summary>Rows of the file that were left out when it was opened (one message each), so the rest could be kept.</summary>
    public IReadOnlyList<string> DroppedRows => _droppedRows;

    private readonly List<string> _droppedRows = new();

    public int CommitCount { get; private set; }

    public static PrefStore InMemory() => new(null);

    /// <summary>
    /// Opens (or creates) the store file. A row that cannot be taken as it stands (an unknown kind, a value of the
    /// wrong type, an integer outside the range of <see cref="int"/>) is left out and logged, and the other keys are
    /// kept; the row itself stays in the file until the game writes that key. A file that SQLite cannot read as a
    /// database is renamed aside with a timestamp, the reason is logged, and a fresh store is returned.
    /// </summary>
    /// <exception cref="StoreUnavailableException">The path cannot hold a store at all (a folder, no permission, a
    /// full disk): nothing was moved or changed, and the message names the path.</exception>
    public static PrefStore Open(string path)
    {
        if (Directory.Exists(path))
            throw new StoreUnavailableException(path, "it is a folder, not a file; move it away or choose another data folder with --data-dir");
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreUnavailableException(path, e.Message);
        }
        try
        {
            return OpenCore(path, null);
        }
        catch (SqliteException e) when (CannotOpen(e))
        {
            throw new StoreUnavailableException(path, FirstLine(e.Message));
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException)
        {
            var aside = $"{path}.broken-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
            if (MoveAside(path, aside) is { } failure)
                throw new StoreUnavailableException(path, $"it could not be read ({FirstLine(e.Message)}) and could not be moved aside ({failure})");
            var message = $"store: {path} could not be read ({FirstLine(e.Message)}); it was moved to {aside} and the game starts with a fresh store";
            Log.Warn(message);
            return OpenCore(path, message);
        }
    }

    // Failures that say nothing about the file's contents (no permission, locked, disk full): moving it aside would not
    // help, and the keys in it may well be fine.
    private static bool CannotOpen(SqliteException e) =>
        (e.SqliteErrorCode & 0xff) is SQLitePCL.raw.SQLITE_CANTOPEN or SQLitePCL.raw.SQLITE_PERM or SQLitePCL.raw.SQLITE_READONLY
            or SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED or SQLitePCL.raw.SQLITE_FULL or SQLitePCL.raw.SQLITE_AUTH;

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
            store.ReadRows();
            return store;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    /// <summary>Takes every row that holds a key of a known kind with a value of that kind; logs each one left out.</summary>
    private void ReadRows()
    {
        using var read = _db!.CreateCommand();
        read.CommandText = "SELECT key, kind, value, typeof(key), typeof(kind), typeof(value) FROM prefs;";
        using var r = read.ExecuteReader();
        while (r.Read())
        {
            var key = r.IsDBNull(0) ? "" : Convert.ToString(r.GetValue(0), System.Globalization.CultureInfo.InvariantCulture) ?? "";
            var kind = r.GetString(4) == "text" ? r.GetString(1) : null;
            var valueType = r.GetString(5);
            string? problem = null;
            if (r.GetString(3) != "text") problem = $"its key is {Article(r.GetString(3))}, not a text";
            else if (kind == "int" && valueType == "integer")
            {
                var v = r.GetInt64(2);
                if (v is >= int.MinValue and <= int.MaxValue) _values[key] = new Entry((int)v, null);
                else problem = $"it holds {v}, outside the integer range {int.MinValue} to {int.MaxValue}";
            }
            else if (kind == "int" && valueType == "null") _values[key] = new Entry(0, null);
            else if (kind == "text" && valueType is "text" or "null") _values[key] = new Entry(0, valueType == "null" ? "" : r.GetString(2));
            else if (kind is "int" or "text") problem = $"it is of kind {kind} but holds {Article(valueType)}";
            else problem = kind == null ? $"its kind is {Article(r.GetString(4))}, not int or text" : $"its kind \"{kind}\" is neither int nor text";
            if (problem != null) DropRow(key, problem);
        }
    }

    private const int DroppedRowsLogged = 20;

    private void DropRow(string key, string problem)
    {
        var message = $"store: {Path}: the key \"{key}\" is left out because {problem}; it reads as missing and the other keys are kept";
        _droppedRows.Add(message);
        if (_droppedRows.Count <= DroppedRowsLogged) Log.Warn(message);
        else if (_droppedRows.Count == DroppedRowsLogged + 1) Log.Warn($"store: {Path}: more keys are left out; only the first {DroppedRowsLogged} are listed");
    }

    private static string Article(string sqliteType) => sqliteType switch
    {
        "integer" => "an integer",
        "real" => "a real number",
        "text" => "a text",
        "blob" => "a blob",
        _ => "no value",
    };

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

    /// <summary>Moves the file and its journal aside; returns why the file is still in the way, or null.</summary>
    private static string? MoveAside(string path, string aside)
    {
        SqliteConnection.ClearAllPools();
        foreach (var suffix in new[] { "", "-wal", "-shm" })
        {
            try
            {
                if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // the player's file is never deleted: if it cannot be moved, the store is not usable
                if (suffix == "") return e.Message;
                Log.Error($"store: cannot move {path + suffix} aside: {e.Message}");
                // a journal left behind would be read with the fresh file, so it goes even when it cannot be kept
                try { File.Delete(path + suffix); }
                catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { return e2.Message; }
            }
        }
        return null;
    }

    private static string FirstLine(string s)
    {
        var i = s.IndexOf('\n');
        return i < 0 ? s : s[..i];
    }

    private readonly record struct Entry(int Int, string? Text);
}

/// <summary>The store's path cannot hold a store (a folder, no permission, a full disk); the message names the path.</summary>
public sealed class StoreUnavailableException(string path, string reason) : Exception($"cannot use the store {path}: {reason}");
