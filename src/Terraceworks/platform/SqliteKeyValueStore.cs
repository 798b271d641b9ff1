using System.Diagnostics;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Terraceworks.Platform;

/// <summary>
/// The durable store: one SQLite file in WAL mode, one row per key, every set that changes a value
/// committed before it returns (so it survives the process being killed); a set to the value already
/// held writes nothing. The log is copied back into the file on a thread of its own
/// (<see cref="WalCheckpointer"/>), never by a set. Reads come from an in-memory copy loaded at open. A file that is not a save, is held by another
/// running copy of the game, cannot be read or cannot be written is refused with a
/// <see cref="SaveStoreException"/> and never touched. During play a write the file refuses (another
/// program holds it, it turned read-only, the disk is full) never waits: the value is kept in memory,
/// <see cref="IsWriteBlocked"/> turns true, and it is written as soon as the file accepts it again.
/// </summary>
public sealed class SqliteKeyValueStore : MemoryKeyValueStore
{
    /// <summary>How long opening may wait for another program's lock before saying so.</summary>
    private const int OPEN_BUSY_MS = 250;
    /// <summary>How long one write may wait for a lock during play: a frame must not notice.</summary>
    private const int PLAY_BUSY_MS = 2;
    /// <summary>How long closing may wait to write what is still kept in memory.</summary>
    private const int CLOSE_BUSY_MS = 1500;

    private static readonly string[] s_columns = { "key", "kind", "ival", "fval", "tval" };

    private SqliteConnection m_connection;
    private sqlite3 m_db;
    private sqlite3_stmt m_upsert;
    private sqlite3_stmt m_delete;
    private FileStream m_lock;
    // Writes the file refused, newest value per key (null = delete), tried again together.
    private readonly Dictionary<string, StoredValue?> m_pending = new(StringComparer.Ordinal);
    private bool m_pendingDeleteAll;
    private readonly Stopwatch m_sinceAttempt = new();
    private WalCheckpointer m_checkpointer;

    public string FilePath { get; }

    /// <summary>Time between tries of the writes kept in memory.</summary>
    public TimeSpan RetryInterval { get; set; } = TimeSpan.FromMilliseconds(500);

    public override bool IsWriteBlocked => m_pendingDeleteAll || m_pending.Count > 0;

    /// <summary>Commits made to the file since it was opened.</summary>
    public long Commits { get; private set; }

    /// <summary>The background checkpoints that ran so far.</summary>
    public long Checkpoints => m_checkpointer?.Done ?? 0;

    /// <summary>Values waiting in memory for the file to accept them.</summary>
    public int PendingWrites => m_pending.Count + (m_pendingDeleteAll ? 1 : 0);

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
            throw new SaveStoreException($"The save {FilePath} is in use by another running copy of the game. Close it and start again.", FilePath, ex, inUseByAnotherCopy: true);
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
                throw NotASave();
            if (!CanWrite(FilePath))
                throw new SaveStoreException($"The save {FilePath} is read-only; the game cannot keep progress in it.", FilePath);
        }

        var csb = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = existed ? SqliteOpenMode.ReadWrite : SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            // The library retries a locked file for this many seconds on its own; keep it short.
            DefaultTimeout = 1,
        };
        try
        {
            m_connection = new SqliteConnection(csb.ToString());
            m_connection.Open();
            m_db = m_connection.Handle;
            raw.sqlite3_busy_timeout(m_db, OPEN_BUSY_MS);
            // Everything up to the schema check only reads, so a file that is refused is left as it was.
            var check = Scalar("PRAGMA quick_check;")?.ToString();
            if (check != "ok") throw new SaveStoreException($"The save {FilePath} is damaged ({check}). It was left untouched.", FilePath);
            bool fresh = CheckIsOurSave();
            var mode = Scalar("PRAGMA journal_mode=WAL;")?.ToString();
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                throw new SaveStoreException($"The save {FilePath} cannot be opened for writing (journal mode {mode}).", FilePath);
            Exec("PRAGMA synchronous=NORMAL;");
            // The automatic checkpoint runs inside whichever commit crosses its size: a set now and
            // then would stall for milliseconds. The checkpointer's thread does it instead.
            Exec("PRAGMA wal_autocheckpoint=0;");
            if (fresh) Exec("CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ival INTEGER, fval REAL, tval TEXT) WITHOUT ROWID;");
            Load();
            PrepareWrites();
            raw.sqlite3_busy_timeout(m_db, PLAY_BUSY_MS);
            m_checkpointer = new WalCheckpointer(FilePath);
        }
        catch (SaveStoreException) { throw; }
        catch (SqliteException ex) when (ex.SqliteErrorCode == raw.SQLITE_NOTADB)
        {
            throw NotASave(ex);
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode == raw.SQLITE_BUSY || ex.SqliteErrorCode == raw.SQLITE_LOCKED)
        {
            throw new SaveStoreException($"The save {FilePath} is locked by another program. Close it and start again.", FilePath, ex);
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode == raw.SQLITE_READONLY || ex.SqliteErrorCode == raw.SQLITE_CANTOPEN)
        {
            throw new SaveStoreException($"The save {FilePath} (or its folder) is read-only; the game cannot keep progress there.", FilePath, ex);
        }
        catch (Exception ex)
        {
            // Whatever else the file holds, the player gets a message, not a crash.
            throw new SaveStoreException($"The save {FilePath} cannot be read: {ex.Message}. It was left untouched.", FilePath, ex);
        }
    }

    private SaveStoreException NotASave(Exception inner = null) =>
        new($"The file {FilePath} is not a game save (not a database). It was left untouched; move it away to start a new save.", FilePath, inner);

    private SaveStoreException Unreadable(string why) =>
        new($"The save {FilePath} cannot be read: {why}. It was left untouched; move it away to start a new save.", FilePath);

    /// <summary>
    /// True for a database with nothing in it yet (a first start); throws unless it holds exactly
    /// the one value table the game writes, with values of the kinds the game knows.
    /// </summary>
    private bool CheckIsOurSave()
    {
        var objects = new List<(string type, string name)>();
        using (var cmd = m_connection.CreateCommand())
        {
            cmd.CommandText = "SELECT type, name FROM sqlite_master WHERE name NOT LIKE 'sqlite\\_%' ESCAPE '\\';";
            using var r = cmd.ExecuteReader();
            while (r.Read()) objects.Add((r.GetString(0), r.GetString(1)));
        }
        long appId = Convert.ToInt64(Scalar("PRAGMA application_id;") ?? 0L);
        if (objects.Count == 0 && appId == 0) return true;

        var kv = objects.FirstOrDefault(o => string.Equals(o.name, "kv", StringComparison.OrdinalIgnoreCase));
        if (kv.name == null || appId != 0)
            throw new SaveStoreException($"The file {FilePath} is a database of another program, not a game save. It was left untouched; move it away to start a new save.", FilePath);
        if (kv.type != "table") throw Unreadable($"its value table is a {kv.type}");
        if (objects.Count > 1) throw Unreadable("it holds tables the game never makes (" + string.Join(", ", objects.Where(o => o != kv).Select(o => o.name)) + ")");

        var columns = new List<(string name, long pk)>();
        using (var cmd = m_connection.CreateCommand())
        {
            cmd.CommandText = "PRAGMA table_info(kv);";
            using var r = cmd.ExecuteReader();
            while (r.Read()) columns.Add((r.GetString(1), r.GetInt64(5)));
        }
        bool shapeOk = columns.Count == s_columns.Length
                       && s_columns.All(c => columns.Any(k => string.Equals(k.name, c, StringComparison.OrdinalIgnoreCase)))
                       && columns.All(c => (c.pk != 0) == string.Equals(c.name, "key", StringComparison.OrdinalIgnoreCase));
        if (!shapeOk) throw Unreadable("its value table has columns the game does not write (" + string.Join(", ", columns.Select(c => c.pk != 0 ? c.name + " primary key" : c.name)) + ")");

        var bad = Convert.ToInt64(Scalar("SELECT count(*) FROM kv WHERE typeof(key)<>'text' OR typeof(kind)<>'integer' OR kind NOT IN (0, 1, 2);"));
        if (bad > 0) throw Unreadable(bad == 1 ? "one value is of a kind the game does not know" : bad + " values are of a kind the game does not know");
        return false;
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
            var kind = (StoredKind)r.GetInt64(1);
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

    private void PrepareWrites()
    {
        m_upsert = Prepare("INSERT INTO kv(key, kind, ival, fval, tval) VALUES(?1, ?2, ?3, ?4, ?5) " +
                           "ON CONFLICT(key) DO UPDATE SET kind=excluded.kind, ival=excluded.ival, fval=excluded.fval, tval=excluded.tval;");
        m_delete = Prepare("DELETE FROM kv WHERE key=?1;");
    }

    // Writes go straight to SQLite: the library's own retry loop would hold a frame for seconds.
    private sqlite3_stmt Prepare(string sql)
    {
        int rc = raw.sqlite3_prepare_v2(m_db, sql, out sqlite3_stmt stmt);
        if (rc != raw.SQLITE_OK) throw new SqliteException(raw.sqlite3_errmsg(m_db).utf8_to_string(), rc);
        return stmt;
    }

    private int Run(sqlite3_stmt stmt)
    {
        int rc = raw.sqlite3_step(stmt);
        raw.sqlite3_reset(stmt);
        raw.sqlite3_clear_bindings(stmt);
        return rc == raw.SQLITE_DONE || rc == raw.SQLITE_ROW ? raw.SQLITE_OK : rc;
    }

    private int RawExec(string sql) => raw.sqlite3_exec(m_db, sql);

    private int Write(string key, StoredValue? value)
    {
        // Bound from the chars themselves: the string overloads make a byte array each call.
        if (value is not { } v)
        {
            BindText(m_delete, 1, key);
            return Run(m_delete);
        }
        BindText(m_upsert, 1, key);
        raw.sqlite3_bind_int(m_upsert, 2, (int)v.Kind);
        if (v.Kind == StoredKind.Int) raw.sqlite3_bind_int64(m_upsert, 3, v.Int); else raw.sqlite3_bind_null(m_upsert, 3);
        if (v.Kind == StoredKind.Float) raw.sqlite3_bind_double(m_upsert, 4, v.Float); else raw.sqlite3_bind_null(m_upsert, 4);
        if (v.Kind == StoredKind.Text) BindText(m_upsert, 5, v.TextSpan); else raw.sqlite3_bind_null(m_upsert, 5);
        return Run(m_upsert);
    }

    // An empty span would bind as NULL, not as an empty text.
    private static void BindText(sqlite3_stmt stmt, int index, ReadOnlySpan<char> text)
    {
        if (text.IsEmpty) raw.sqlite3_bind_text(stmt, index, "");
        else raw.sqlite3_bind_text16(stmt, index, text);
    }

    private string LastError(int rc) => raw.sqlite3_errstr(rc).utf8_to_string();

    private protected override void OnPut(string key, StoredValue value) => Change(key, value);

    private protected override void OnDelete(string key) => Change(key, null);

    private void Change(string key, StoredValue? value)
    {
        if (m_upsert == null) return;
        if (IsWriteBlocked)
        {
            m_pending[key] = value;
            RetryBlockedWrites();
            return;
        }
        int rc = Write(key, value);
        if (rc == raw.SQLITE_OK) { Committed(); return; }
        m_pending[key] = value;
        Blocked(rc);
    }

    private protected override void OnDeleteAll()
    {
        if (m_upsert == null) return;
        // Whatever waited is gone with everything else.
        m_pending.Clear();
        m_pendingDeleteAll = false;
        int rc = RawExec("DELETE FROM kv;");
        if (rc == raw.SQLITE_OK) { Committed(); return; }
        m_pendingDeleteAll = true;
        Blocked(rc);
    }

    private void Blocked(int rc)
    {
        m_sinceAttempt.Restart();
        if (PendingWrites == 1)
            Log.Error($"save store: the save cannot be written ({LastError(rc)}); progress is kept in memory and written once {FilePath} accepts it again");
    }

    public override void RetryBlockedWrites()
    {
        if (!IsWriteBlocked || m_upsert == null || m_sinceAttempt.Elapsed < RetryInterval) return;
        TryWritePending();
    }

    /// <summary>Writes everything kept in memory in one transaction; false (and kept) when the file still refuses.</summary>
    private bool TryWritePending()
    {
        m_sinceAttempt.Restart();
        int rc = RawExec("BEGIN IMMEDIATE;");
        if (rc == raw.SQLITE_OK && m_pendingDeleteAll) rc = RawExec("DELETE FROM kv;");
        if (rc == raw.SQLITE_OK)
        {
            foreach (var (key, value) in m_pending)
            {
                rc = Write(key, value);
                if (rc != raw.SQLITE_OK) break;
            }
        }
        if (rc == raw.SQLITE_OK) rc = RawExec("COMMIT;");
        if (rc != raw.SQLITE_OK)
        {
            if (raw.sqlite3_get_autocommit(m_db) == 0) RawExec("ROLLBACK;");
            return false;
        }
        Committed();
        Log.Info($"save store: the save accepts writes again; {PendingWrites} values kept in memory are written");
        m_pending.Clear();
        m_pendingDeleteAll = false;
        return true;
    }

    private void Committed()
    {
        Commits++;
        m_checkpointer?.Committed();
    }


    /// <summary>
    /// Copies the whole save into <paramref name="destination"/> through SQLite's online backup, so
    /// the copy is one consistent state even while the game writes. Values still waiting in memory
    /// are tried first; the copy says whether they made it.
    /// </summary>
    public bool BackupTo(string destination)
    {
        if (m_connection == null) throw new InvalidOperationException("the save is closed");
        if (IsWriteBlocked) TryWritePending();
        var csb = new SqliteConnectionStringBuilder { DataSource = destination, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false };
        using (var target = new SqliteConnection(csb.ToString()))
        {
            target.Open();
            m_connection.BackupDatabase(target);
            // A copy is one self-contained file: no journal beside it to lose when it is moved.
            using var cmd = target.CreateCommand();
            cmd.CommandText = "PRAGMA journal_mode=DELETE;";
            cmd.ExecuteScalar();
        }
        return !IsWriteBlocked;
    }

    /// <summary>
    /// Replaces the whole save with the database at <paramref name="source"/> (opened read-only,
    /// never written) through the online backup, in one step: on failure the save is as it was.
    /// The values in memory are then read again from the file.
    /// </summary>
    public void RestoreFrom(string source)
    {
        if (m_connection == null) throw new InvalidOperationException("the save is closed");
        if (IsWriteBlocked && !TryWritePending())
            throw new SaveStoreException($"The save {FilePath} cannot be written right now; nothing was restored.", FilePath);
        var csb = new SqliteConnectionStringBuilder { DataSource = source, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
        using (var from = new SqliteConnection(csb.ToString()))
        {
            from.Open();
            // The prepared writes hold the file open for statements; finish them around the swap.
            m_upsert?.Dispose(); m_upsert = null;
            m_delete?.Dispose(); m_delete = null;
            raw.sqlite3_busy_timeout(m_db, CLOSE_BUSY_MS);
            try { from.BackupDatabase(m_connection); }
            finally
            {
                raw.sqlite3_busy_timeout(m_db, PLAY_BUSY_MS);
                PrepareWrites();
            }
        }
        m_values.Clear();
        Load();
    }

    /// <summary>Every committed set is already safe from a kill; this also writes what waited and starts a checkpoint.</summary>
    public override void Save()
    {
        if (m_upsert == null) return;
        if (IsWriteBlocked && !TryWritePending()) return;
        m_checkpointer?.Request();
    }

    public override void Dispose()
    {
        bool opened = m_upsert != null;
        if (opened && IsWriteBlocked)
        {
            // The last chance for what is still in memory: wait a little for the lock this once.
            raw.sqlite3_busy_timeout(m_db, CLOSE_BUSY_MS);
            if (!TryWritePending())
                Log.Error($"save store: {PendingWrites} values could not be written to {FilePath} before closing; they are lost");
        }
        m_checkpointer?.Dispose();
        m_checkpointer = null;
        m_upsert?.Dispose(); m_upsert = null;
        m_delete?.Dispose(); m_delete = null;
        if (m_connection != null)
        {
            // A refused file is closed without a checkpoint: it is not ours to write.
            if (opened) { raw.sqlite3_busy_timeout(m_db, PLAY_BUSY_MS); RawExec("PRAGMA wal_checkpoint(TRUNCATE);"); }
            m_db = null;
            m_connection.Dispose();
            m_connection = null;
        }
        m_lock?.Dispose();
        m_lock = null;
    }
}
