using Engine.Core;
using Microsoft.Data.Sqlite;

namespace Engine.Store;

/// <summary>Opening a store file: the header checked before anything touches it, the schema made or checked, the integrity checks.</summary>
public sealed partial class KeyValueStore
{
    // ---- opening ----------------------------------------------------------------------

    /// <summary>Opens and checks the file; null and a store, or the reason it is unreadable.</summary>
    private static string? TryOpen(string path, string folder, out KeyValueStore? store)
    {
        store = null;
        string? header = CheckHeader(path);
        if (header != null)
        {
            // another copy of the game may be writing the first page of a new file right now: look again
            Thread.Sleep(250);
            header = CheckHeader(path);
            if (header != null)
            {
                return header;
            }
        }

        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = BusyTimeoutSeconds,
        };
        var c = new SqliteConnection(builder.ToString());
        try
        {
            c.Open();
            if (SQLitePCL.raw.sqlite3_db_readonly(c.Handle, "main") == 1)
            {
                throw new StoreUnavailableException(folder, $"The progress store '{path}' is read-only.");
            }

            Exec(c, $"PRAGMA busy_timeout = {BusyTimeoutSeconds * 1000}");
            Exec(c, "PRAGMA synchronous = FULL");

            // look before changing anything: a file that is set aside must leave exactly as it was found
            string check = IntegrityCheck(c, "quick_check");
            if (check != "ok")
            {
                c.Dispose();
                return $"integrity check: {check}";
            }

            string? schema = EnsureSchema(c);
            if (schema != null)
            {
                c.Dispose();
                return schema;
            }

            string mode = Scalar(c, "PRAGMA journal_mode = WAL");
            if (mode == "wal")
            {
                // commits only write the log; the store's own thread flushes it to the disk and
                // checkpoints it, so no write waits for the disk (a rollback journal keeps FULL: its
                // commits sync before they return, as that mode needs to stay whole on a power cut)
                Exec(c, "PRAGMA synchronous = NORMAL");
                Exec(c, "PRAGMA wal_autocheckpoint = 0");
            }

            store = new KeyValueStore(c, path, folder) { JournalMode = mode };
            if (mode == "wal")
            {
                store.syncer = new WalSyncer(path, BusyTimeoutSeconds * 1000);
            }

            return null;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            c.Dispose();
            return e.Message;
        }
        catch (SqliteException e)
        {
            c.Dispose();
            throw new StoreUnavailableException(folder, $"The progress store in '{folder}' cannot be opened for writing: {e.Message}", e);
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    /// <summary>
    /// A reason when the file is plainly not a database (SQLite is not let near it, so neither it
    /// nor its journal files change); null for a database file, an empty file or no file.
    /// </summary>
    private static string? CheckHeader(string path)
    {
        if (Directory.Exists(path))
        {
            return null; // opening fails below with a clear message; a folder is never moved
        }

        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (f.Length == 0)
            {
                return null;
            }

            Span<byte> magic = stackalloc byte[16];
            int n = f.ReadAtLeast(magic, 16, throwOnEndOfStream: false);
            return n == 16 && magic.SequenceEqual("SQLite format 3\0"u8) ? null : "not a database file";
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreUnavailableException(Path.GetDirectoryName(path) ?? path, $"The progress store '{path}' cannot be read: {e.Message}", e);
        }
    }

    /// <summary>Creates the table in an empty file; a reason when the file holds something else.</summary>
    private static string? EnsureSchema(SqliteConnection c)
    {
        var tables = new List<string>();
        using (SqliteCommand cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%'";
            using SqliteDataReader r = cmd.ExecuteReader();
            while (r.Read())
            {
                tables.Add(r.GetString(0));
            }
        }

        if (!tables.Contains(Table))
        {
            if (tables.Count > 0)
            {
                return $"not a progress store (tables: {string.Join(", ", tables)})";
            }

            // another copy of the game may be creating it at this moment too
            Exec(c, $"CREATE TABLE IF NOT EXISTS {Table} (key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT, " +
                    "CHECK ((int_value IS NULL) <> (text_value IS NULL))) WITHOUT ROWID");
            Exec(c, "PRAGMA user_version = 1");
            return null;
        }

        var columns = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        using (SqliteCommand cmd = c.CreateCommand())
        {
            cmd.CommandText = $"PRAGMA table_info({Table})";
            using SqliteDataReader r = cmd.ExecuteReader();
            while (r.Read())
            {
                columns.Add(r.GetString(1));
            }
        }

        foreach (string needed in new[] { "key", "int_value", "text_value" })
        {
            if (!columns.Contains(needed))
            {
                return $"the {Table} table has no '{needed}' column";
            }
        }

        return null;
    }

    private static string IntegrityCheck(SqliteConnection c, string pragma)
    {
        var lines = new List<string>();
        using SqliteCommand cmd = c.CreateCommand();
        cmd.CommandText = $"PRAGMA {pragma}";
        using SqliteDataReader r = cmd.ExecuteReader();
        while (r.Read() && lines.Count < 5)
        {
            lines.Add(r.GetString(0));
        }

        return string.Join("; ", lines);
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using SqliteCommand cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static string Scalar(SqliteConnection c, string sql)
    {
        using SqliteCommand cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToString(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) ?? "";
    }
}
