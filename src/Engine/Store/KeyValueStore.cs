using Engine.Core;
using Microsoft.Data.Sqlite;

namespace Engine.Store;

/// <summary>
/// Integers and strings by key in one SQLite file. Every write is its own transaction and has
/// reached the file (the operating system holds it) before the call returns, so a killed or
/// crashed process loses nothing it was told was written; the write-ahead log is then flushed to
/// the disk by a thread of the store's own (<see cref="WalSyncer"/>) moments later, so the caller
/// never waits for the disk, and a power cut loses at most those last moments, whole transactions
/// only. <see cref="Flush"/> waits for the disk. Reads go to the file, so two running copies see
/// each other's writes; keep values you need every frame in a field.
/// <para>
/// Writes that belong together (and a read-modify-write) go in one <see cref="Batch"/>: it holds
/// the file's write lock from its first read to its commit, so a kill keeps all of its writes or
/// none, and two running copies cannot interleave their read-modify-writes and lose one.
/// </para>
/// <para>
/// A key holds one value of one kind: setting a string on an int key replaces the int. Reading a
/// key as the other kind gives the default, as does reading an absent key.
/// </para>
/// <para>
/// A file that is not a database, fails its integrity check or has a foreign schema is moved
/// aside ("progress.db.corrupt-&lt;time&gt;", its journal files with it) and a fresh store is started;
/// <see cref="WasReset"/> and <see cref="SetAsideMessage"/> say so.
/// </para>
/// </summary>
public sealed partial class KeyValueStore : IDisposable
{
    private const int BusyTimeoutSeconds = 10;
    private const string Table = "prefs";

    // sqlite result codes we tell apart
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly object gate = new();
    private readonly SqliteConnection connection;
    private readonly SqliteCommand getCommand;
    private readonly SqliteCommand setIntCommand;
    private readonly SqliteCommand setStringCommand;
    private readonly SqliteCommand deleteCommand;
    private readonly SqliteCommand allCommand;
    private readonly SqliteParameter getKey;
    private readonly SqliteParameter setIntKey;
    private readonly SqliteParameter setIntValue;
    private readonly SqliteParameter setStringKey;
    private readonly SqliteParameter setStringValue;
    private readonly SqliteParameter deleteKey;
    private bool disposed;

    // flushes the log to the disk off the writing thread; null without a write-ahead log (in memory, or a
    // file system without shared memory, where every commit syncs before it returns)
    private WalSyncer? syncer;

    // the batch under way (only ever on the thread that holds the gate), and the writes it has made
    private SqliteTransaction? batch;
    private readonly List<(string Key, StoreValue Value)> batchWrites = new();

    private KeyValueStore(SqliteConnection connection, string path, string folder)
    {
        this.connection = connection;
        FilePath = path;
        Folder = folder;
        getCommand = Prepare($"SELECT int_value, text_value FROM {Table} WHERE key = $key", out getKey);
        setIntCommand = Prepare(
            $"INSERT INTO {Table} (key, int_value, text_value) VALUES ($key, $value, NULL) " +
            "ON CONFLICT (key) DO UPDATE SET int_value = excluded.int_value, text_value = NULL",
            out setIntKey);
        setIntValue = setIntCommand.Parameters.Add("$value", SqliteType.Integer);
        setStringCommand = Prepare(
            $"INSERT INTO {Table} (key, int_value, text_value) VALUES ($key, NULL, $value) " +
            "ON CONFLICT (key) DO UPDATE SET int_value = NULL, text_value = excluded.text_value",
            out setStringKey);
        setStringValue = setStringCommand.Parameters.Add("$value", SqliteType.Text);
        deleteCommand = Prepare($"DELETE FROM {Table} WHERE key = $key", out deleteKey);
        allCommand = connection.CreateCommand();
        allCommand.CommandText = $"SELECT key, int_value, text_value FROM {Table} ORDER BY key";
    }

    /// <summary>Full path of the database file (":memory:" for an in-memory store).</summary>
    public string FilePath { get; }

    /// <summary>The folder the store lives in.</summary>
    public string Folder { get; }

    /// <summary>True when the file found at open was unreadable and a fresh store was started.</summary>
    public bool WasReset { get; private set; }

    /// <summary>Where the unreadable file was moved, when <see cref="WasReset"/>.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>A message for the player when <see cref="WasReset"/>, else null.</summary>
    public string? SetAsideMessage { get; private set; }

    /// <summary>The journal mode in use ("wal" normally; "delete" where the file system has no shared memory).</summary>
    public string JournalMode { get; private set; } = "";

    /// <summary>Raised after each write has reached the file (another copy reads it): the key and its new value (None after a delete).</summary>
    public event Action<string, StoreValue>? Written;

    /// <summary>
    /// Opens (or creates) the store at <paramref name="path"/>, creating its folder. An unreadable
    /// file is set aside and a fresh store started. Throws <see cref="StoreUnavailableException"/>
    /// when the folder or file cannot be created or written.
    /// </summary>
    public static KeyValueStore Open(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full) ?? full;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new StoreUnavailableException(folder, $"The data folder '{folder}' cannot be created: {e.Message}", e);
        }

        string? reason = TryOpen(full, folder, out KeyValueStore? store);
        if (store != null)
        {
            return store;
        }

        string aside = StoreSetAside.MoveAside(full, folder);
        Log.Warn($"store: '{full}' could not be read ({reason}); moved it to '{aside}' and started a fresh store");
        string? again = TryOpen(full, folder, out store);
        if (store == null)
        {
            throw new StoreUnavailableException(folder, $"A fresh progress store could not be started in '{folder}': {again}");
        }

        store.WasReset = true;
        store.SetAsidePath = aside;
        store.SetAsideMessage = $"Your saved progress could not be read, so the game has started afresh. The old file was kept as {Path.GetFileName(aside)}.";
        return store;
    }

    /// <summary>A store that lives only as long as this object (tests, tools).</summary>
    public static KeyValueStore OpenInMemory()
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = ":memory:", Pooling = false }.ToString());
        c.Open();
        Exec(c, $"CREATE TABLE {Table} (key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT, " +
                "CHECK ((int_value IS NULL) <> (text_value IS NULL))) WITHOUT ROWID");
        return new KeyValueStore(c, ":memory:", Path.GetTempPath()) { JournalMode = "memory" };
    }

    // ---- reads ----------------------------------------------------------------------

    /// <summary>The integer at <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or a string.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        StoreValue v = Get(key);
        return v.Kind == StoreValueKind.Int ? v.IntValue : defaultValue;
    }

    /// <summary>The string at <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or an int.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        StoreValue v = Get(key);
        return v.Kind == StoreValueKind.String ? v.StringValue! : defaultValue;
    }

    /// <summary>True when the key holds a value of either kind.</summary>
    public bool HasKey(string key) => Get(key).Kind != StoreValueKind.None;

    /// <summary>The key's value with its kind (None when absent).</summary>
    public StoreValue Get(string key)
    {
        CheckKey(key);
        lock (gate)
        {
            CheckOpen();
            getKey.Value = key;
            return Run(() =>
            {
                using SqliteDataReader r = getCommand.ExecuteReader();
                return r.Read() ? ReadValue(r, 0) : StoreValue.None;
            });
        }
    }

    /// <summary>Every key and value, in ordinal key order.</summary>
    public IReadOnlyDictionary<string, StoreValue> All()
    {
        lock (gate)
        {
            CheckOpen();
            return Run(() =>
            {
                var all = new SortedDictionary<string, StoreValue>(StringComparer.Ordinal);
                using SqliteDataReader r = allCommand.ExecuteReader();
                while (r.Read())
                {
                    StoreValue v = ReadValue(r, 1);
                    if (v.Kind != StoreValueKind.None)
                    {
                        all[r.GetString(0)] = v;
                    }
                }

                return (IReadOnlyDictionary<string, StoreValue>)all;
            });
        }
    }

    /// <summary>SQLite's full integrity check: "ok" for a sound file, else the problems found.</summary>
    public string CheckIntegrity()
    {
        lock (gate)
        {
            CheckOpen();
            return Run(() => IntegrityCheck(connection, "integrity_check"));
        }
    }

    // ---- writes ---------------------------------------------------------------------

    /// <summary>Stores an integer; in the file when this returns.</summary>
    public void SetInt(string key, int value)
    {
        CheckKey(key);
        lock (gate)
        {
            CheckOpen();
            setIntKey.Value = key;
            setIntValue.Value = value;
            Run(() => setIntCommand.ExecuteNonQuery());
            if (Deferred(key, StoreValue.Of(value)))
            {
                return;
            }

            syncer?.Note();
        }

        Written?.Invoke(key, StoreValue.Of(value));
    }

    /// <summary>Stores a string; in the file when this returns.</summary>
    public void SetString(string key, string value)
    {
        CheckKey(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (gate)
        {
            CheckOpen();
            setStringKey.Value = key;
            setStringValue.Value = value;
            Run(() => setStringCommand.ExecuteNonQuery());
            if (Deferred(key, StoreValue.Of(value)))
            {
                return;
            }

            syncer?.Note();
        }

        Written?.Invoke(key, StoreValue.Of(value));
    }

    /// <summary>Removes a key; true when it was there.</summary>
    public bool DeleteKey(string key)
    {
        CheckKey(key);
        int n;
        lock (gate)
        {
            CheckOpen();
            deleteKey.Value = key;
            n = Run(() => deleteCommand.ExecuteNonQuery());
            if (n > 0 && Deferred(key, StoreValue.None))
            {
                return true;
            }

            if (n > 0)
            {
                syncer?.Note();
            }
        }

        if (n > 0)
        {
            Written?.Invoke(key, StoreValue.None);
        }

        return n > 0;
    }

    /// <summary>
    /// Runs <paramref name="work"/> as one transaction: every read and write it makes through this
    /// store (from this thread) sees the others and lands together, in the file when this returns. The
    /// file's write lock is taken first, so another copy's writes cannot come between a read and
    /// the write made from it. When <paramref name="work"/> throws, nothing it wrote is kept. The
    /// <see cref="Written"/> notices of its writes come after the commit. A batch inside a batch is
    /// part of the outer one.
    /// </summary>
    public void Batch(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        Batch(() =>
        {
            work();
            return 0;
        });
    }

    /// <inheritdoc cref="Batch(Action)"/>
    public T Batch<T>(Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        T result;
        (string Key, StoreValue Value)[] written;
        lock (gate)
        {
            CheckOpen();
            if (batch != null)
            {
                return work();
            }

            SqliteTransaction tx = Run(() => connection.BeginTransaction(deferred: false));
            batch = tx;
            SetTransaction(tx);
            bool committed = false;
            try
            {
                result = work();
                Run(() =>
                {
                    tx.Commit();
                    return 0;
                });
                committed = true;
            }
            finally
            {
                if (!committed)
                {
                    batchWrites.Clear();
                    try
                    {
                        tx.Rollback();
                    }
                    catch (Exception e) when (e is SqliteException or InvalidOperationException)
                    {
                        Log.Warn($"store: rolling back a batch in '{Folder}' failed: {e.Message}");
                    }
                }

                SetTransaction(null);
                tx.Dispose();
                batch = null;
            }

            written = batchWrites.Count == 0 ? [] : batchWrites.ToArray();
            batchWrites.Clear();
            if (written.Length > 0)
            {
                syncer?.Note();
            }
        }

        for (int i = 0; i < written.Length; i++)
        {
            Written?.Invoke(written[i].Key, written[i].Value);
        }

        return result;
    }

    /// <summary>
    /// Runs <paramref name="work"/> as a batch that is always undone: nothing it writes is kept and
    /// no observer hears of it. For running a write path once before the moment it must be quick
    /// (its code compiled, its statements prepared), such as a level's completion while the level
    /// loads. An empty batch is committed after it, so the commit's path is ready too (it writes
    /// nothing). Not allowed inside a batch.
    /// </summary>
    public void Rehearse(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (gate)
        {
            CheckOpen();
            if (batch != null)
            {
                throw new InvalidOperationException("A rehearsal cannot run inside a batch.");
            }

            SqliteTransaction tx = Run(() => connection.BeginTransaction(deferred: false));
            batch = tx;
            SetTransaction(tx);
            try
            {
                work();
            }
            finally
            {
                batchWrites.Clear();
                try
                {
                    tx.Rollback();
                }
                catch (Exception e) when (e is SqliteException or InvalidOperationException)
                {
                    Log.Warn($"store: rolling back a rehearsal in '{Folder}' failed: {e.Message}");
                }

                SetTransaction(null);
                tx.Dispose();
                batch = null;
            }

            Batch(static () => { });
        }
    }

    /// <summary>
    /// Waits until every write made so far is on the disk, not only in the file (a power cut
    /// keeps it). Writes get there by themselves moments after they return; closing the store waits too.
    /// </summary>
    public void Flush()
    {
        CheckOpen();
        syncer?.Flush();
    }

    /// <summary>True (and the notice kept for the commit) while a batch is under way.</summary>
    private bool Deferred(string key, StoreValue value)
    {
        if (batch == null)
        {
            return false;
        }

        batchWrites.Add((key, value));
        return true;
    }

    private void SetTransaction(SqliteTransaction? tx)
    {
        getCommand.Transaction = tx;
        setIntCommand.Transaction = tx;
        setStringCommand.Transaction = tx;
        deleteCommand.Transaction = tx;
        allCommand.Transaction = tx;
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
            {
                return;
            }

            disposed = true;

            // the last writes go to the disk before the file is let go
            syncer?.Dispose();
            getCommand.Dispose();
            setIntCommand.Dispose();
            setStringCommand.Dispose();
            deleteCommand.Dispose();
            allCommand.Dispose();
            connection.Dispose();
        }
    }

    // ---- helpers ---------------------------------------------------------------------

    private SqliteCommand Prepare(string sql, out SqliteParameter key)
    {
        SqliteCommand cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        key = cmd.Parameters.Add("$key", SqliteType.Text);
        return cmd;
    }

    /// <summary>Reads (int_value, text_value) from column <paramref name="first"/> on.</summary>
    private static StoreValue ReadValue(SqliteDataReader r, int first)
    {
        if (!r.IsDBNull(first))
        {
            // a number outside 32 bits can only come from outside the game; it is not an int for us
            long l = r.GetInt64(first);
            return l is >= int.MinValue and <= int.MaxValue ? StoreValue.Of((int)l) : StoreValue.None;
        }

        return r.IsDBNull(first + 1) ? StoreValue.None : StoreValue.Of(r.GetString(first + 1));
    }

    private T Run<T>(Func<T> action)
    {
        try
        {
            return action();
        }
        catch (SqliteException e)
        {
            throw new StoreUnavailableException(Folder, $"The progress store in '{Folder}' failed: {e.Message}", e);
        }
    }

    private static void CheckKey(string key)
    {
        if (string.IsNullOrEmpty(key))
        {
            throw new ArgumentException("A store key must not be empty.", nameof(key));
        }
    }

    private void CheckOpen() => ObjectDisposedException.ThrowIf(disposed, this);
}
