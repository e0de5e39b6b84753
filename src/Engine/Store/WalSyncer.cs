using Engine.Core;
using Microsoft.Data.Sqlite;

namespace Engine.Store;

/// <summary>
/// Puts a write-ahead-logged store's commits on the disk from a thread of its own, so the thread
/// that writes never waits for the disk. A commit has reached the operating system when the write
/// returns (a killed process loses nothing); this thread then flushes the log file to the disk
/// (what a synced commit would have done before returning), so a power cut can lose only the last
/// moments of writes, and always whole transactions. It also checkpoints the log into the database
/// file once the log grows past <see cref="CheckpointBytes"/>, so the writer never has to.
/// </summary>
internal sealed class WalSyncer : IDisposable
{
    /// <summary>The log is copied into the database file once it is this long (SQLite's own default, 1,000 pages).</summary>
    public const long CheckpointBytes = 1000 * 4096;

    private readonly string dbPath;
    private readonly string walPath;
    private readonly int busyTimeoutMs;
    private readonly object gate = new();
    private readonly Thread thread;
    private long noted;
    private long synced;
    private bool stopping;
    private bool warnedSync;
    private bool warnedCheckpoint;
    private SqliteConnection? checkpointer;

    public WalSyncer(string dbPath, int busyTimeoutMs)
    {
        this.dbPath = dbPath;
        walPath = dbPath + "-wal";
        this.busyTimeoutMs = busyTimeoutMs;
        thread = new Thread(Run) { IsBackground = true, Name = "store sync" };
        thread.Start();
    }

    /// <summary>A commit has been made: flush it to the disk soon. Allocates nothing and never waits.</summary>
    public void Note()
    {
        lock (gate)
        {
            noted++;
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Waits until every commit noted so far is on the disk.</summary>
    public void Flush()
    {
        lock (gate)
        {
            long target = noted;
            while (synced < target && thread.IsAlive)
            {
                Monitor.Wait(gate, 100);
            }
        }
    }

    /// <summary>Flushes what is noted and stops the thread.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (stopping)
            {
                return;
            }

            stopping = true;
            Monitor.PulseAll(gate);
        }

        thread.Join();
        checkpointer?.Dispose();
        checkpointer = null;
    }

    private void Run()
    {
        while (true)
        {
            long target;
            lock (gate)
            {
                while (synced == noted && !stopping)
                {
                    Monitor.Wait(gate);
                }

                if (synced == noted && stopping)
                {
                    return;
                }

                target = noted;
            }

            SyncLog();
            CheckpointIfLong();
            lock (gate)
            {
                synced = target;
                Monitor.PulseAll(gate);
            }
        }
    }

    /// <summary>Flushes the log file to the disk: every commit written to it so far is then durable.</summary>
    private void SyncLog()
    {
        try
        {
            using var log = new FileStream(walPath, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.None);
            log.Flush(flushToDisk: true);
        }
        catch (FileNotFoundException)
        {
            // no log (yet): nothing written through it to flush
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!warnedSync)
            {
                warnedSync = true;
                Log.Warn($"store: flushing '{walPath}' to the disk failed ({e.Message}); writes reach the disk when the store is checkpointed or closed");
            }
        }
    }

    /// <summary>Copies a long log into the database file (synced), so the log starts again from its beginning.</summary>
    private void CheckpointIfLong()
    {
        try
        {
            if (!File.Exists(walPath) || new FileInfo(walPath).Length < CheckpointBytes)
            {
                return;
            }

            if (checkpointer == null)
            {
                var c = new SqliteConnection(new SqliteConnectionStringBuilder
                {
                    DataSource = dbPath,
                    Mode = SqliteOpenMode.ReadWrite,
                    Pooling = false,
                    DefaultTimeout = busyTimeoutMs / 1000,
                }.ToString());
                c.Open();
                using (SqliteCommand pragma = c.CreateCommand())
                {
                    pragma.CommandText = $"PRAGMA busy_timeout = {busyTimeoutMs}; PRAGMA synchronous = NORMAL";
                    pragma.ExecuteNonQuery();
                }

                checkpointer = c;
            }

            using SqliteCommand cmd = checkpointer.CreateCommand();
            cmd.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
            cmd.ExecuteNonQuery();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            if (!warnedCheckpoint)
            {
                warnedCheckpoint = true;
                Log.Warn($"store: checkpointing '{dbPath}' failed ({e.Message}); it is tried again after the next write");
            }

            checkpointer?.Dispose();
            checkpointer = null;
        }
    }
}
