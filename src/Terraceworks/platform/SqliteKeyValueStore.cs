using Microsoft.Data.Sqlite;

namespace Terraceworks.Platform;

/// <summary>
/// The durable store: one SQLite file in WAL mode, one row per key, every set committed at once.
/// Reads come from an in-memory copy loaded at open. A file that is not a save, is held by another
/// running copy of the game or cannot be written is refused with a <see cref="SaveStoreException"/>
/// and never touched.
/// </summary>
public sealed class SqliteKeyValueStore : MemoryKeyValueStore
{
    private SqliteConnection m_connection;
    private SqliteCommand m_upsert;
    private SqliteCommand m_delete;
    private FileStream m_lock;

    public string FilePath { get; }

    private SqliteKeyValueStore(string path) { FilePath = path; }

    public static SqliteKeyValueStore Open(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        var store = new SqliteKeyValueStore(full);
        try
        {
            store.OpenCore();
            return store;
        }
        catch
        {
            store.Dispose();
            throw;
        }
    }

    private void OpenCore()
    {
        if (Directory.Exists(FilePath))
            throw new SaveStoreException($"The save {FilePath} is a folder, not a file. It was left untouched; move it away to start a new save.", FilePath);
        var dir = System.IO.Path.GetDirectoryName(FilePath);
        try { Directory.CreateDirectory(dir); }
        catch (Exception ex) { throw new SaveStoreException($"Cannot create the save folder {dir}: {ex.Message}", FilePath, ex); }

        // One running copy per save: an exclusive lock on a file beside the save.
        var lockPath = FilePath + ".lock";
        try { m_lock = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
        catch (UnauthorizedAccessException ex)
        {
            throw new SaveStoreException($"The save folder {dir} is read-only; the game cannot keep progress there.", FilePath, ex);
        }
        catch (IOException ex)
        {
            throw new SaveStoreException($"The save {FilePath} is in use by another running copy of the game. Close it and start again.", FilePath, ex);
        }

        bool existed = File.Exists(FilePath);
        if (existed)
        {
            var header = new byte[16];
            int n;
            try
            {
                using var fs = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                n = fs.Read(header, 0, header.Length);
            }
            catch (Exception ex) { throw new SaveStoreException($"The save {FilePath} cannot be read: {ex.Message}", FilePath, ex); }
            // An empty file is what an interrupted first start leaves; anything else must be a database.
            if (n > 0 && (n < 16 || System.Text.Encoding.ASCII.GetString(header, 0, 15) != "SQLite format 3"))
                throw new SaveStoreException($"The file {FilePath} is not a game save (not a database). It was left untouched; move it away to start a new save.", FilePath);
            if (!CanWrite(FilePath))
                throw new SaveStoreException($"The save {FilePath} is read-only; the game cannot keep progress in it.", FilePath);
        }

        var csb = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = existed ? SqliteOpenMode.ReadWrite : SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        };
        try
        {
            m_connection = new SqliteConnection(csb.ToString());
            m_connection.Open();
            Exec("PRAGMA busy_timeout=2000;");
            var check = Scalar("PRAGMA quick_check;")?.ToString();
            if (check != "ok") throw new SaveStoreException($"The save {FilePath} is damaged ({check}). It was left untouched.", FilePath);
            var mode = Scalar("PRAGMA journal_mode=WAL;")?.ToString();
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                throw new SaveStoreException($"The save {FilePath} cannot be opened for writing (journal mode {mode}).", FilePath);
            Exec("PRAGMA synchronous=NORMAL;");
            Exec("CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ival INTEGER, fval REAL, tval TEXT) WITHOUT ROWID;");
            Load();
        }
        catch (SaveStoreException) { throw; }
        catch (SqliteException ex) when (ex.SqliteErrorCode == 26)
        {
            throw new SaveStoreException($"The file {FilePath} is not a game save (not a database). It was left untouched; move it away to start a new save.", FilePath, ex);
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode == 5 || ex.SqliteErrorCode == 6)
        {
            throw new SaveStoreException($"The save {FilePath} is locked by another program. Close it and start again.", FilePath, ex);
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode == 8 || ex.SqliteErrorCode == 14)
        {
            throw new SaveStoreException($"The save {FilePath} (or its folder) is read-only; the game cannot keep progress there.", FilePath, ex);
        }
        catch (SqliteException ex)
        {
            throw new SaveStoreException($"The save {FilePath} cannot be opened: {ex.Message}", FilePath, ex);
        }

        m_upsert = m_connection.CreateCommand();
        m_upsert.CommandText = "INSERT INTO kv(key, kind, ival, fval, tval) VALUES($k, $kind, $i, $f, $t) " +
                               "ON CONFLICT(key) DO UPDATE SET kind=excluded.kind, ival=excluded.ival, fval=excluded.fval, tval=excluded.tval;";
        m_upsert.Parameters.Add("$k", SqliteType.Text);
        m_upsert.Parameters.Add("$kind", SqliteType.Integer);
        m_upsert.Parameters.Add("$i", SqliteType.Integer);
        m_upsert.Parameters.Add("$f", SqliteType.Real);
        m_upsert.Parameters.Add("$t", SqliteType.Text);
        m_upsert.Prepare();
        m_delete = m_connection.CreateCommand();
        m_delete.CommandText = "DELETE FROM kv WHERE key=$k;";
        m_delete.Parameters.Add("$k", SqliteType.Text);
        m_delete.Prepare();
    }

    private static bool CanWrite(string path)
    {
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
            return true;
        }
        catch (UnauthorizedAccessException) { return false; }
        catch (IOException) { return true; } // held, not read-only: SQLite will report it
    }

    private void Load()
    {
        using var cmd = m_connection.CreateCommand();
        cmd.CommandText = "SELECT key, kind, ival, fval, tval FROM kv;";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            var kind = (StoredKind)r.GetInt32(1);
            m_values[r.GetString(0)] = kind switch
            {
                StoredKind.Int => new StoredValue(kind, r.IsDBNull(2) ? 0 : r.GetInt64(2), 0, null),
                StoredKind.Float => new StoredValue(kind, 0, r.IsDBNull(3) ? 0 : r.GetDouble(3), null),
                _ => new StoredValue(StoredKind.Text, 0, 0, r.IsDBNull(4) ? "" : r.GetString(4)),
            };
        }
    }

    private void Exec(string sql)
    {
        using var cmd = m_connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private object Scalar(string sql)
    {
        using var cmd = m_connection.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private protected override void OnPut(string key, StoredValue value)
    {
        if (m_upsert == null) return;
        try
        {
            m_upsert.Parameters[0].Value = key;
            m_upsert.Parameters[1].Value = (int)value.Kind;
            m_upsert.Parameters[2].Value = value.Kind == StoredKind.Int ? value.Int : DBNull.Value;
            m_upsert.Parameters[3].Value = value.Kind == StoredKind.Float ? value.Float : DBNull.Value;
            m_upsert.Parameters[4].Value = value.Kind == StoredKind.Text ? value.Text : DBNull.Value;
            m_upsert.ExecuteNonQuery();
        }
        catch (Exception ex) { Log.Error("save store: could not write " + key + ": " + ex.Message); }
    }

    private protected override void OnDelete(string key)
    {
        if (m_delete == null) return;
        try { m_delete.Parameters[0].Value = key; m_delete.ExecuteNonQuery(); }
        catch (Exception ex) { Log.Error("save store: could not delete " + key + ": " + ex.Message); }
    }

    private protected override void OnDeleteAll()
    {
        if (m_connection == null) return;
        try { Exec("DELETE FROM kv;"); }
        catch (Exception ex) { Log.Error("save store: could not delete all: " + ex.Message); }
    }

    public override void Save()
    {
        if (m_connection == null) return;
        try { Exec("PRAGMA wal_checkpoint(PASSIVE);"); }
        catch (Exception ex) { Log.Error("save store: checkpoint failed: " + ex.Message); }
    }

    public override void Dispose()
    {
        m_upsert?.Dispose(); m_upsert = null;
        m_delete?.Dispose(); m_delete = null;
        if (m_connection != null)
        {
            try { Exec("PRAGMA wal_checkpoint(TRUNCATE);"); } catch { /* closing anyway */ }
            m_connection.Dispose();
            m_connection = null;
        }
        m_lock?.Dispose();
        m_lock = null;
    }
}
