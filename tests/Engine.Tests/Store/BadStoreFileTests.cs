/*
 * Checks what KeyValueStore.Open does with a path that holds no usable store. A damaged or foreign
 * file is kept byte for byte under a ".corrupt-" name while a fresh store starts at the old path;
 * a path blocked by the file system raises StoreUnavailableException instead. MakeDamaged produces
 * the bad files, in two cases by filling a real store and then spoiling its bytes. Log.Echo and
 * Prefs are static, so finally blocks unhook the handler and close Prefs.
 */
using Engine.Core;
using Engine.Store;
using Microsoft.Data.Sqlite;

namespace Engine.Tests.Store;

[Collection("World")]
public class BadStoreFileTests
{
    /// <summary>
    /// Public because the public theory method takes it as a parameter; a less visible type there
    /// would not compile.
    /// </summary>
    public enum Damage
    {
        TextFileFixture,
        ForeignSchema,
        PrefsTableWithoutValueColumns,
        OverwrittenPages,
        TruncatedFile,
    }

    [Theory]
    [InlineData(Damage.TextFileFixture)]
    [InlineData(Damage.ForeignSchema)]
    [InlineData(Damage.PrefsTableWithoutValueColumns)]
    [InlineData(Damage.OverwrittenPages)]
    [InlineData(Damage.TruncatedFile)]
    public void An_unreadable_file_is_set_aside_unchanged_and_a_fresh_store_starts(Damage damage)
    {
        using var dir = StoreTestFiles.NewFolder();
        string path = dir.File("progress.db");
        MakeDamaged(path, damage);
        // Taken before Open touches the path, as the reference for the byte comparison with the
        // set-aside file.
        byte[] before = File.ReadAllBytes(path);
        var warnings = new List<string>();
        Action<string> echo = line =>
        {
            // The log is shared by the whole process, so only lines naming this test's own path
            // are counted.
            if (line.Contains(path, StringComparison.Ordinal))
            {
                warnings.Add(line);
            }
        };
        // Hooked up before Open, because the warning is raised while the store is being opened.
        Log.Echo += echo;
        try
        {
            using KeyValueStore s = KeyValueStore.Open(path);
            Assert.True(s.WasReset);
            Assert.NotNull(s.SetAsidePath);
            Assert.StartsWith(path + ".corrupt-", s.SetAsidePath);
            Assert.Equal(before, File.ReadAllBytes(s.SetAsidePath!));
            Assert.Contains(Path.GetFileName(s.SetAsidePath!), s.SetAsideMessage);
            string warning = Assert.Single(warnings);
            Assert.Contains("WARN", warning);

            Assert.Empty(s.All());
            s.SetInt("CheckForSounds", 1);
            Assert.Equal("ok", s.CheckIntegrity());
        }
        finally
        {
            Log.Echo -= echo;
        }

        using KeyValueStore again = KeyValueStore.Open(path);
        // The first store was disposed on leaving the try block, so this is a true reopen: the
        // fresh file must now pass as healthy and still hold the value.
        Assert.False(again.WasReset);
        Assert.Null(again.SetAsideMessage);
        Assert.Equal(1, again.GetInt("CheckForSounds"));
    }

    [Fact]
    public void Setting_aside_twice_keeps_both_old_files()
    {
        using var dir = StoreTestFiles.NewFolder();
        string path = dir.File("progress.db");
        File.Copy(StoreTestFiles.FixturePath("not-a-database.db"), path);
        string first;
        using (KeyValueStore s = KeyValueStore.Open(path))
        {
            first = s.SetAsidePath!;
        }

        // The second bad file can arrive within the same second as the first, so a set-aside name
        // built only from a clock in whole seconds would collide and cost one of the files.
        File.WriteAllText(path, "garbage again, in the same second");
        using KeyValueStore t = KeyValueStore.Open(path);
        Assert.NotEqual(first, t.SetAsidePath);
        Assert.True(File.Exists(first));
        Assert.Equal("garbage again, in the same second", File.ReadAllText(t.SetAsidePath!));
    }

    [Fact]
    public void The_journal_files_of_a_set_aside_store_move_with_it()
    {
        using var dir = StoreTestFiles.NewFolder();
        string path = dir.File("progress.db");
        File.Copy(StoreTestFiles.FixturePath("not-a-database.db"), path);
        // SQLite looks for the journal at the database name plus "-wal", so one left behind would
        // end up beside the fresh store.
        File.WriteAllText(path + "-wal", "stale journal");
        using KeyValueStore s = KeyValueStore.Open(path);
        Assert.Equal("stale journal", File.ReadAllText(s.SetAsidePath + "-wal"));
        s.SetInt("k", 1);
        Assert.Equal("ok", s.CheckIntegrity());
    }

    [Fact]
    public void Prefs_tells_the_player_once()
    {
        using var dir = StoreTestFiles.NewFolder();
        string path = dir.File("progress.db");
        File.Copy(StoreTestFiles.FixturePath("not-a-database.db"), path);
        try
        {
            Prefs.Open(path);
            Assert.True(Prefs.WasReset);
            Assert.True(Prefs.TakeSetAsideMessage(out string message));
            Assert.Contains("started afresh", message);
            // The first take uses the message up, while WasReset goes on reporting the reset.
            Assert.False(Prefs.TakeSetAsideMessage(out _));
            Assert.True(Prefs.WasReset);
        }
        finally
        {
            Prefs.Close();
        }
    }

    [Fact]
    public void A_data_folder_that_cannot_be_created_is_named_in_the_error()
    {
        using var dir = StoreTestFiles.NewFolder();
        string blocker = dir.File("not-a-folder");
        File.WriteAllText(blocker, "a file where the data folder should be");
        // No folder can be created beneath an ordinary file, so Open fails before there is any
        // database to inspect.
        string folder = Path.Combine(blocker, "data");
        var e = Assert.Throws<StoreUnavailableException>(() => KeyValueStore.Open(Path.Combine(folder, "progress.db")));
        Assert.Equal(folder, e.Folder);
        Assert.Contains(folder, e.Message);
    }

    [Fact]
    public void A_store_path_that_is_a_folder_is_refused_without_moving_anything()
    {
        using var dir = StoreTestFiles.NewFolder();
        string path = dir.File("progress.db");
        Directory.CreateDirectory(path);
        var e = Assert.Throws<StoreUnavailableException>(() => KeyValueStore.Open(path));
        Assert.Contains(dir.Path, e.Message);
        Assert.True(Directory.Exists(path));
        // One entry means the folder is still in place and no ".corrupt-" copy was made next to
        // it.
        Assert.Single(Directory.GetFileSystemEntries(dir.Path));
    }

    /// <summary>
    /// Creates the bad file at a path that must not exist yet, since File.Copy refuses to
    /// overwrite.
    /// </summary>
    private static void MakeDamaged(string path, Damage damage)
    {
        switch (damage)
        {
            case Damage.TextFileFixture:
                File.Copy(StoreTestFiles.FixturePath("not-a-database.db"), path);
                break;
            case Damage.ForeignSchema:
                Sql(path, "CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('a', 1);");
                break;
            case Damage.PrefsTableWithoutValueColumns:
                // The table name matches the store's but the int_value column is missing, so
                // checking for the table alone would not catch it.
                Sql(path, "CREATE TABLE prefs (key TEXT PRIMARY KEY, value BLOB);");
                break;
            case Damage.OverwrittenPages:
            case Damage.TruncatedFile:
                using (KeyValueStore s = KeyValueStore.Open(path))
                {
                    for (int i = 0; i < 300; i++)
                    {
                        // 300 values of 200 characters are 60,000 characters, enough to spread
                        // over many pages and pass the size check below.
                        s.SetString("key" + i, new string('x', 200));
                    }
                }

                // Read only after the store is disposed, because in WAL mode recent pages can
                // still sit in the journal; the size check catches a main file that never received
                // them.
                byte[] bytes = File.ReadAllBytes(path);
                Assert.True(bytes.Length > 8192);
                if (damage == Damage.TruncatedFile)
                {
                    // Half the length plus 100 puts the cut inside a page instead of on a page
                    // boundary.
                    Array.Resize(ref bytes, (bytes.Length / 2) + 100);
                }
                else
                {
                    // keep the header, wreck the schema page and what follows
                    for (int i = 100; i < bytes.Length; i += 7)
                    {
                        // The first 100 bytes are the SQLite file header, so the file still
                        // presents itself as a database. The cast keeps the low byte: at i = 107
                        // the product is 3317 and 245 is written.
                        bytes[i] = (byte)(i * 31);
                    }
                }

                File.WriteAllBytes(path, bytes);
                break;
        }
    }

    private static void Sql(string path, string sql)
    {
        // Without pooling, disposing the connection really closes the file, leaving no open handle
        // when the store later has to move it.
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using SqliteCommand cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
