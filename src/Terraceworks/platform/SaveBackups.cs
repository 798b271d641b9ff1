using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Terraceworks.Platform;

/// <summary>
/// Copies of the save in the data folder's "backups" folder, taken with SQLite's online backup
/// (never a file copy of the live database), the newest <see cref="Keep"/> kept. A restore is asked
/// for during a frame and carried out by the host between frames (<see cref="PerformPendingRestore"/>),
/// which then starts the game again on the restored save. Export writes one file; import copies a
/// file in, checks that it is a save of this game and refuses it, untouched, when it is not.
/// </summary>
public sealed class SaveBackups
{
    public const string FOLDER = "backups";
    public const string EXPORT_FOLDER = "export";
    public const string IMPORT_FOLDER = "import";
    private const string PREFIX = "save-";
    private const string STAMP = "yyyyMMdd-HHmmss";

    private const string PART = ".part";

    private readonly SqliteKeyValueStore m_store;
    private readonly Func<DateTime> m_utcNow;
    private SaveBackup m_pendingRestore;
    // The daily copy taken on a worker: its file name, or why it failed, or null when none was due.
    private Task<(string Taken, string Error, DateTime? Newest)> m_background;
    // The newest backup the last look found when none was due: until a day after it no look is
    // needed, and the autosave starts no worker (it would make garbage every half minute).
    private DateTime? m_newestSeen;

    public SaveBackups(string dataDirectory, SqliteKeyValueStore store, Func<DateTime> utcNow = null)
    {
        DataDirectory = dataDirectory ?? throw new ArgumentNullException(nameof(dataDirectory));
        m_store = store ?? throw new ArgumentNullException(nameof(store));
        m_utcNow = utcNow ?? (() => DateTimeOffset.FromUnixTimeMilliseconds(Engine.Clock.UtcNowMilliseconds).UtcDateTime);
    }

    public string DataDirectory { get; }
    public string Folder => Path.Combine(DataDirectory, FOLDER);
    public string ExportFolder => Path.Combine(DataDirectory, EXPORT_FOLDER);
    /// <summary>Where the player drops a save file to import it.</summary>
    public string ImportFolder => Path.Combine(DataDirectory, IMPORT_FOLDER);

    /// <summary>How many backups are kept; the oldest go first.</summary>
    public int Keep { get; set; } = 5;

    /// <summary>How long after the newest backup the daily one is due.</summary>
    public TimeSpan DailyInterval { get; set; } = TimeSpan.FromDays(1);

    /// <summary>A restore the player confirmed, waiting for the host.</summary>
    public bool RestorePending => m_pendingRestore != null;

    /// <summary>Raised after a restore replaced the save, before the game starts again.</summary>
    public event Action<SaveBackup> Restored;

    /// <summary>The backups on disk, newest first (a copy still being written is waited for).</summary>
    public IReadOnlyList<SaveBackup> List()
    {
        Settle();
        return ListIn(Folder);
    }

    private static List<SaveBackup> ListIn(string folder)
    {
        var list = new List<SaveBackup>();
        if (!Directory.Exists(folder)) return list;
        // A copy is written under another name and renamed once complete, so no half-written file is listed.
        foreach (var file in Directory.EnumerateFiles(folder, PREFIX + "*.db"))
            if (TryParse(file, out var b)) list.Add(b);
        list.Sort((a, b) => b.TakenUtc != a.TakenUtc ? b.TakenUtc.CompareTo(a.TakenUtc) : string.CompareOrdinal(b.FileName, a.FileName));
        return list;
    }

    private static bool TryParse(string file, out SaveBackup backup)
    {
        backup = null;
        var name = Path.GetFileNameWithoutExtension(file);
        if (name.Length < PREFIX.Length + STAMP.Length) return false;
        var stamp = name.Substring(PREFIX.Length, STAMP.Length);
        if (!DateTime.TryParseExact(stamp, STAMP, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var taken)) return false;
        var rest = name.Substring(PREFIX.Length + STAMP.Length).TrimStart('-');
        int dup = rest.LastIndexOf('~');
        if (dup >= 0) rest = rest.Substring(0, dup);
        backup = new SaveBackup(file, taken, rest);
        return true;
    }

    /// <summary>Takes a backup now, then drops the oldest beyond <see cref="Keep"/>. Null (with an error line) when it cannot be written.</summary>
    public SaveBackup Create(string reason) => Create(reason, prune: true);

    private SaveBackup Create(string reason, bool prune)
    {
        Settle();
        reason = Clean(reason);
        try
        {
            Directory.CreateDirectory(Folder);
            var path = FreeName(Folder, m_utcNow(), reason);
            bool complete = m_store.BackupTo(path);
            if (!complete) Log.Error("backup " + Path.GetFileName(path) + ": the save refuses writes, so the newest values kept in memory are not in it");
            Log.Info("backup taken: " + Path.GetFileName(path));
            if (prune) Prune();
            TryParse(path, out var b);
            return b;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or SqliteException or InvalidOperationException)
        {
            Log.Error("backup (" + reason + ") could not be taken: " + ex.Message);
            return null;
        }
    }

    /// <summary>True when no backup was taken in the last <see cref="DailyInterval"/>.</summary>
    public bool IsDailyDue()
    {
        Settle();
        return IsDue(Folder, m_utcNow(), DailyInterval);
    }

    private static bool IsDue(string folder, DateTime utcNow, TimeSpan interval)
    {
        var newest = ListIn(folder).FirstOrDefault();
        return newest == null || utcNow - newest.TakenUtc >= interval;
    }

    /// <summary>
    /// The daily backup, when due, taken on a worker with a connection of its own: at start-up the
    /// copy would otherwise hold up the first frames. It reads what the save has committed, which at
    /// start-up and after an autosave is everything. Every other use of the backups waits for it
    /// first (<see cref="Settle"/>); it is logged then. A save that refuses writes keeps values only
    /// its own connection can write, so that copy is taken here and now instead.
    /// </summary>
    public void TakeDailyInBackground()
    {
        Settle();
        if (m_store.IsWriteBlocked)
        {
            if (IsDailyDue()) Create("daily");
            return;
        }
        var now = m_utcNow();
        if (m_newestSeen is { } newest && now >= newest && now - newest < DailyInterval) return;
        StartDailyCopy(now);
    }

    // Apart from the check above, so the closure is only made when a look is due.
    private void StartDailyCopy(DateTime now)
    {
        m_newestSeen = null;
        string folder = Folder, source = m_store.FilePath;
        var interval = DailyInterval;
        m_background = Task.Run(() => CopyIfDue(source, folder, now, interval));
    }

    private static (string, string, DateTime?) CopyIfDue(string source, string folder, DateTime utcNow, TimeSpan interval)
    {
        string part = null;
        try
        {
            var newest = ListIn(folder).FirstOrDefault();
            if (newest != null && utcNow - newest.TakenUtc < interval) return (null, null, newest.TakenUtc);
            Directory.CreateDirectory(folder);
            // Left over by a game killed during a copy: never listed, never read.
            foreach (var stale in Directory.EnumerateFiles(folder, PREFIX + "*" + PART)) File.Delete(stale);
            var path = FreeName(folder, utcNow, "daily");
            part = path + PART;
            var from = new SqliteConnectionStringBuilder { DataSource = source, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
            var to = new SqliteConnectionStringBuilder { DataSource = part, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false };
            using (var reader = new SqliteConnection(from.ToString()))
            using (var target = new SqliteConnection(to.ToString()))
            {
                reader.Open();
                target.Open();
                reader.BackupDatabase(target);
                using var cmd = target.CreateCommand();
                cmd.CommandText = "PRAGMA journal_mode=DELETE;";
                cmd.ExecuteScalar();
            }
            File.Move(part, path);
            return (Path.GetFileName(path), null, null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or SqliteException or InvalidOperationException)
        {
            if (part != null) TryDeleteQuietly(part);
            return (null, ex.Message, null);
        }
    }

    /// <summary>Waits for a backup under way on a worker, then logs it and drops the oldest beyond <see cref="Keep"/>.</summary>
    public void Settle()
    {
        var background = m_background;
        if (background == null) return;
        m_background = null;
        var (taken, error, newest) = background.GetAwaiter().GetResult();
        m_newestSeen = newest;
        if (error != null) Log.Error("backup (daily) could not be taken: " + error);
        if (taken == null) return;
        Log.Info("backup taken: " + taken);
        Prune();
    }

    private void Prune()
    {
        var list = ListIn(Folder);
        for (int i = Math.Max(1, Keep); i < list.Count; i++)
        {
            try { File.Delete(list[i].Path); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Error("old backup " + list[i].FileName + " could not be removed: " + ex.Message); }
        }
    }

    /// <summary>Writes the save as one file in the export folder; its path, or null with an error line.</summary>
    public string Export()
    {
        Settle();
        try
        {
            Directory.CreateDirectory(ExportFolder);
            var path = Path.Combine(ExportFolder, "terraceworks-save-" + m_utcNow().ToString(STAMP, CultureInfo.InvariantCulture) + ".db");
            if (File.Exists(path)) File.Delete(path);
            m_store.BackupTo(path);
            Log.Info("save exported to " + path);
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or SqliteException or InvalidOperationException)
        {
            Log.Error("the save could not be exported: " + ex.Message);
            return null;
        }
    }

    /// <summary>The newest file in the import folder, or null.</summary>
    public string FindImportFile()
    {
        if (!Directory.Exists(ImportFolder)) return null;
        return new DirectoryInfo(ImportFolder).EnumerateFiles()
            .Where(f => !f.Name.StartsWith('.') && !f.Name.EndsWith("-wal", StringComparison.Ordinal) && !f.Name.EndsWith("-shm", StringComparison.Ordinal))
            .OrderByDescending(f => f.LastWriteTimeUtc).FirstOrDefault()?.FullName;
    }

    /// <summary>
    /// Copies <paramref name="file"/> (read, never written) into the backups as an "import" and checks
    /// the copy is a save of this game. Refused: null, the copy removed, and <paramref name="error"/> says why.
    /// </summary>
    public SaveBackup Import(string file, out string error)
    {
        Settle();
        error = null;
        if (string.IsNullOrEmpty(file) || !File.Exists(file)) { error = "There is no save file to import."; return null; }
        if (!LooksLikeDatabase(file, out error)) return null;
        string copy = null;
        try
        {
            Directory.CreateDirectory(Folder);
            copy = FreeName(Folder, m_utcNow(), "import");
            var csb = new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
            using (var from = new SqliteConnection(csb.ToString()))
            using (var to = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = copy, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString()))
            {
                from.Open();
                to.Open();
                from.BackupDatabase(to);
            }
            // The store's own checks decide what is a save of ours; they run on the copy only.
            using (SqliteKeyValueStore.Open(copy)) { }
            RemoveSideFiles(copy);
            Log.Info("save imported from " + file + " as " + Path.GetFileName(copy));
            TryParse(copy, out var b);
            Prune();
            return b;
        }
        catch (Exception ex) when (ex is SaveStoreException or SqliteException or IOException or UnauthorizedAccessException)
        {
            error = "The file " + Path.GetFileName(file) + " is not a save of this game; it was not imported.";
            Log.Error("import refused: " + file + ": " + ex.Message);
            if (copy != null) { TryDelete(copy); RemoveSideFiles(copy); }
            return null;
        }
    }

    private static bool LooksLikeDatabase(string file, out string error)
    {
        error = null;
        try
        {
            var header = new byte[16];
            int n;
            using (var fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite)) n = fs.Read(header, 0, 16);
            if (n == 16 && System.Text.Encoding.ASCII.GetString(header, 0, 15) == "SQLite format 3") return true;
            error = "The file " + Path.GetFileName(file) + " is not a save of this game; it was not imported.";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = "The file " + Path.GetFileName(file) + " cannot be read: " + ex.Message;
        }
        Log.Error("import refused: " + file + ": " + error);
        return false;
    }

    /// <summary>Asks for <paramref name="backup"/> to replace the save; the host carries it out between frames.</summary>
    public void RequestRestore(SaveBackup backup)
    {
        if (backup == null || !File.Exists(backup.Path)) { Log.Error("restore: the backup no longer exists"); return; }
        m_pendingRestore = backup;
    }

    /// <summary>
    /// Carries out a confirmed restore: the current save is backed up first ("before-restore"),
    /// then the chosen backup replaces it in one step. True when the save was replaced and the game
    /// must start again on it; false (with an error line) when nothing changed.
    /// </summary>
    public bool PerformPendingRestore()
    {
        Settle();
        var backup = m_pendingRestore;
        m_pendingRestore = null;
        if (backup == null) return false;
        if (!File.Exists(backup.Path)) { Log.Error("restore: " + backup.FileName + " no longer exists; nothing was restored"); return false; }
        // Not pruned yet: the backup being restored may be the oldest one kept.
        if (Create("before-restore", prune: false) == null) { Log.Error("restore: the current save could not be backed up first; nothing was restored"); return false; }
        try
        {
            m_store.RestoreFrom(backup.Path);
        }
        catch (Exception ex) when (ex is SaveStoreException or SqliteException or IOException or InvalidOperationException)
        {
            Log.Error("restore of " + backup.FileName + " failed, the save is as it was: " + ex.Message);
            return false;
        }
        Log.Info("save restored from " + backup.FileName);
        Prune();
        Restored?.Invoke(backup);
        return true;
    }

    private static string FreeName(string folder, DateTime utc, string reason)
    {
        var stem = PREFIX + utc.ToString(STAMP, CultureInfo.InvariantCulture) + "-" + reason;
        var path = Path.Combine(folder, stem + ".db");
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(folder, stem + "~" + i.ToString(CultureInfo.InvariantCulture) + ".db");
        return path;
    }

    private static string Clean(string reason)
    {
        if (string.IsNullOrWhiteSpace(reason)) return "manual";
        var chars = reason.Trim().ToLowerInvariant().Select(c => char.IsAsciiLetterOrDigit(c) ? c : '-').ToArray();
        var s = new string(chars);
        return s.Length > 24 ? s.Substring(0, 24) : s;
    }

    private static void RemoveSideFiles(string db)
    {
        TryDelete(db + "-wal");
        TryDelete(db + "-shm");
        TryDelete(db + ".lock");
    }

    // On a worker: the logger is the main thread's.
    private static void TryDeleteQuietly(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Info("could not remove " + path + ": " + ex.Message); }
    }
}
