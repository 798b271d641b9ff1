using System.Diagnostics;
using SQLitePCL;

namespace Terraceworks.Platform;

/// <summary>
/// Copies the save's write-ahead log back into the database on a thread of its own, with its own
/// connection: the copy syncs the file, which takes milliseconds, and no frame should wait for it.
/// The store's own connection never checkpoints during play. Failures are only counted: what was
/// committed is safe in the log whether or not a copy succeeds, and the next request tries again.
/// </summary>
public sealed class WalCheckpointer : IDisposable
{
    /// <summary>Commits between two checkpoints; about the library's own default of 1000 log pages.</summary>
    public const int COMMITS_PER_CHECKPOINT = 500;
    /// <summary>
    /// The log starts over only once it was copied to its very end; sets made during a copy leave a
    /// tail, copied in a pause between sets this long.
    /// </summary>
    private const double QUIET_MS = 2.0;
    private const int MAX_CATCH_UP_PASSES = 200;

    private readonly string m_path;
    private readonly Thread m_thread;
    private readonly AutoResetEvent m_wake = new(false);
    private volatile bool m_stop;
    private int m_commitsSinceRequest;
    private long m_lastCommit;
    private long m_done, m_failed;
    private volatile int m_logFrames, m_behindFrames;

    public WalCheckpointer(string path)
    {
        m_path = path;
        m_thread = new Thread(Run) { IsBackground = true, Name = "save checkpoint", Priority = ThreadPriority.BelowNormal };
        m_thread.Start();
    }

    /// <summary>Checkpoints that ran, and those the file refused (held by another program, say).</summary>
    public long Done => Interlocked.Read(ref m_done);
    public long Failed => Interlocked.Read(ref m_failed);

    /// <summary>Pages in the log at the last checkpoint, and how many of them were not yet copied.</summary>
    public int LogFrames => m_logFrames;
    public int BehindFrames => m_behindFrames;

    /// <summary>A commit went into the log; every so many of them start a checkpoint. Main thread only.</summary>
    public void Committed()
    {
        Volatile.Write(ref m_lastCommit, Stopwatch.GetTimestamp());
        if (++m_commitsSinceRequest >= COMMITS_PER_CHECKPOINT) Request();
    }

    /// <summary>Starts a checkpoint soon (it does not wait for it).</summary>
    public void Request()
    {
        m_commitsSinceRequest = 0;
        m_wake.Set();
    }

    private void Run()
    {
        sqlite3 db = null;
        try
        {
            while (true)
            {
                m_wake.WaitOne();
                if (m_stop) return;
                if (db == null)
                {
                    if (raw.sqlite3_open_v2(m_path, out db, raw.SQLITE_OPEN_READWRITE, null) != raw.SQLITE_OK)
                    {
                        db?.Dispose();
                        db = null;
                        Interlocked.Increment(ref m_failed);
                        continue;
                    }
                    raw.sqlite3_busy_timeout(db, 100);
                    // A connection learns that the file is in WAL mode from its first read; until then it has no log to copy.
                    if (raw.sqlite3_exec(db, "SELECT count(*) FROM sqlite_master;") != raw.SQLITE_OK)
                    {
                        db.Dispose();
                        db = null;
                        Interlocked.Increment(ref m_failed);
                        continue;
                    }
                }
                Interlocked.Increment(ref Checkpoint(db) ? ref m_done : ref m_failed);
            }
        }
        finally { db?.Dispose(); }
    }

    // Passive: copies what no reader still needs and never blocks the store's writes.
    private bool Checkpoint(sqlite3 db)
    {
        int rc = raw.sqlite3_wal_checkpoint_v2(db, null, raw.SQLITE_CHECKPOINT_PASSIVE, out int log, out int copied);
        for (int pass = 0; rc == raw.SQLITE_OK && copied < log && pass < MAX_CATCH_UP_PASSES && !m_stop; pass++)
        {
            WaitForQuiet();
            rc = raw.sqlite3_wal_checkpoint_v2(db, null, raw.SQLITE_CHECKPOINT_PASSIVE, out log, out copied);
        }
        m_logFrames = Math.Max(log, 0);
        m_behindFrames = Math.Max(log - copied, 0);
        return rc == raw.SQLITE_OK;
    }

    private void WaitForQuiet()
    {
        for (int i = 0; i < 50 && !m_stop; i++)
        {
            if (Stopwatch.GetElapsedTime(Volatile.Read(ref m_lastCommit)).TotalMilliseconds >= QUIET_MS) return;
            Thread.Sleep(1);
        }
    }

    /// <summary>Waits for a checkpoint under way to finish, then closes the thread's connection.</summary>
    public void Dispose()
    {
        if (m_stop) return;
        m_stop = true;
        m_wake.Set();
        m_thread.Join();
        m_wake.Dispose();
    }
}
