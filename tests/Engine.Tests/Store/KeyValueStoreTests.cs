/*
 * Checks what a KeyValueStore promises its callers: typed int and string values under
 * case-sensitive keys, defaults for whatever cannot be read, batches that land whole or not at
 * all, and observers told only after a commit. Tests of plain semantics run on an in-memory store;
 * those about a reopen, the journal or a second connection use a file in a temp folder. There the
 * folder is declared before the stores, because using declarations dispose in reverse order and a
 * store must let go of its file before the folder is deleted.
 */
using Engine.Store;
using Microsoft.Data.Sqlite;

namespace Engine.Tests.Store;

public class KeyValueStoreTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Ints_round_trip_through_a_reopen(int value)
    {
        using var dir = StoreTestFiles.NewFolder();
        // The block closes this store before the reopen below, so the second read can only be
        // answered from the file.
        using (KeyValueStore s = KeyValueStore.Open(dir.File("progress.db")))
        {
            s.SetInt("CoinsAvalaibleInGame", value);
            // 12345 is none of the cases, so a lost write cannot pass as the default; with a
            // default of 0 the case 0 would pass even if nothing had been stored.
            Assert.Equal(value, s.GetInt("CoinsAvalaibleInGame", 12345));
        }

        using KeyValueStore again = KeyValueStore.Open(dir.File("progress.db"));
        Assert.Equal(value, again.GetInt("CoinsAvalaibleInGame", 12345));
        Assert.False(again.WasReset);
    }

    /// <summary>
    /// The cases aim at text handling: quotes that would break SQL built by joining strings,
    /// characters outside ASCII, and a nul, after which a zero-terminated copy would return just
    /// "nul".
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1000000000")]
    [InlineData("_A_B")]
    [InlineData("Zürich ✓ 恐竜 🦖")]
    [InlineData("quote ' and \" and ; DROP TABLE prefs; --")]
    [InlineData("nul\0inside")]
    public void Strings_round_trip_through_a_reopen(string value)
    {
        using var dir = StoreTestFiles.NewFolder();
        using (KeyValueStore s = KeyValueStore.Open(dir.File("progress.db")))
        {
            s.SetString("UnlockedTrainString", value);
        }

        using KeyValueStore again = KeyValueStore.Open(dir.File("progress.db"));
        Assert.Equal(value, again.GetString("UnlockedTrainString", "default"));
        Assert.True(again.HasKey("UnlockedTrainString"));
    }

    [Fact]
    public void A_long_string_round_trips()
    {
        using KeyValueStore s = KeyValueStore.OpenInMemory();
        // Cycles a to z over 20000 characters (index 25 is z, 26 is a again), so a cut, or a block
        // out of step with the cycle, makes the strings differ.
        string big = string.Concat(Enumerable.Range(0, 20000).Select(i => (char)('a' + (i % 26))));
        s.SetString("PromoSuccessCodes", big);
        Assert.Equal(big, s.GetString("PromoSuccessCodes"));
    }

    [Fact]
    public void Absent_keys_read_as_their_defaults()
    {
        using KeyValueStore s = KeyValueStore.OpenInMemory();
        Assert.Equal(0, s.GetInt("CheckForSounds"));
        Assert.Equal(5, s.GetInt("videosWatched", 5));
        Assert.Equal("", s.GetString("RatedAlready"));
        Assert.Equal("none", s.GetString("RatedAlready", "none"));
        Assert.False(s.HasKey("Quellor_Ins"));
        // Get answers an absent key with a value of kind None instead of throwing.
        Assert.Equal(StoreValueKind.None, s.Get("Quellor_Ins").Kind);
        // Comes last on purpose: the reads above must not have created the keys they asked for.
        Assert.Empty(s.All());
    }

    [Fact]
    public void Keys_are_case_sensitive()
    {
        using KeyValueStore s = KeyValueStore.OpenInMemory();
        s.SetInt("CheckForSounds", 1);
        Assert.False(s.HasKey("checkforsounds"));
        Assert.Equal(0, s.GetInt("CHECKFORSOUNDS"));
    }

    [Fact]
    public void A_key_holds_one_value_and_reading_the_other_kind_gives_the_default()
    {
        using KeyValueStore s = KeyValueStore.OpenInMemory();
        s.SetInt("Mixed", 7);
        Assert.Equal("fallback", s.GetString("Mixed", "fallback"));
        Assert.True(s.HasKey("Mixed"));

        s.SetString("Mixed", "DONE");
        // The string replaced the int under the same key, so asking for an int now gives the
        // caller's default and not the old 7.
        Assert.Equal(-1, s.GetInt("Mixed", -1));
        Assert.Equal("DONE", s.GetString("Mixed"));

        s.SetInt("Mixed", 3);
        Assert.Equal(3, s.GetInt("Mixed"));
        Assert.Equal("", s.GetString("Mixed"));
        // After int, string, int there is still a single entry, equal to a fresh int value, so
        // nothing of "DONE" lingers beside it.
        Assert.Equal(StoreValue.Of(3), Assert.Single(s.All()).Value);
    }

    [Fact]
    public void All_lists_every_key_in_ordinal_order_with_its_kind()
    {
        using KeyValueStore s = KeyValueStore.OpenInMemory();
        s.SetInt("b", 2);
        s.SetString("a", "x");
        s.SetInt("B", 1);
        IReadOnlyDictionary<string, StoreValue> all = s.All();
        // Ordinal order goes by character code: B is 66, a is 97, b is 98. Insertion order (b, a,
        // B) and an order that ignores case would both fail here.
        Assert.Equal(new[] { "B", "a", "b" }, all.Keys);
        Assert.Equal(StoreValue.Of("x"), all["a"]);
        Assert.Equal(2, all["b"].Boxed);
    }

    [Fact]
    public void Delete_removes_a_key_and_says_whether_it_was_there()
    {
        using KeyValueStore s = KeyValueStore.OpenInMemory();
        s.SetInt("TrainShare", 1);
        Assert.True(s.DeleteKey("TrainShare"));
        Assert.False(s.HasKey("TrainShare"));
        // The second delete finds nothing and reports that by its result, not by an exception.
        Assert.False(s.DeleteKey("TrainShare"));
    }

    [Fact]
    public void Writes_are_on_disk_when_the_observer_hears_of_them()
    {
        using var dir = StoreTestFiles.NewFolder();
        string path = dir.File("progress.db");
        using KeyValueStore s = KeyValueStore.Open(path);
        var seen = new List<string>();
        s.Written += (key, value) =>
        {
            // a second connection, as another process would have, already reads the new value
            using KeyValueStore other = KeyValueStore.Open(path);
            // Each entry pairs the value the observer was handed with the one the second
            // connection reads, so an event raised before the commit would show two different
            // halves.
            seen.Add($"{key}={value}/{other.Get(key)}");
        };
        s.SetInt("CheckForSounds", 1);
        s.SetString("Quellor_Ins", "DONE");
        s.DeleteKey("CheckForSounds");
        // Deleting an absent key raises no event: four calls, three entries.
        s.DeleteKey("Absent");
        Assert.Equal(new[] { "CheckForSounds=1/1", "Quellor_Ins=DONE/DONE", "CheckForSounds=(none)/(none)" }, seen);
    }

    [Fact]
    public void A_batch_lands_whole_and_its_observers_hear_of_it_once_another_copy_can_read_it_all()
    {
        using var dir = StoreTestFiles.NewFolder();
        string path = dir.File("progress.db");
        using KeyValueStore s = KeyValueStore.Open(path);
        var seen = new List<string>();
        s.Written += (key, value) =>
        {
            using KeyValueStore other = KeyValueStore.Open(path);
            // The defaults -1 and - mark keys not yet visible. Had the write of a been announced
            // at once, its entry would read a=1/-1,-1,- instead of a=1/1,2,x.
            seen.Add($"{key}={value}/{other.GetInt("a", -1)},{other.GetInt("b", -1)},{other.GetString("c", "-")}");
        };
        s.Batch(() =>
        {
            s.SetInt("a", 1);
            Assert.Equal(1, s.GetInt("a")); // the batch reads its own writes
            s.Batch(() => s.SetInt("b", 2)); // a batch inside a batch is part of it
            s.SetString("c", "x");
        });
        Assert.Equal(new[] { "a=1/1,2,x", "b=2/1,2,x", "c=x/1,2,x" }, seen);
    }

    [Fact]
    public void A_batch_that_throws_keeps_nothing_and_tells_no_observer()
    {
        using KeyValueStore s = KeyValueStore.OpenInMemory();
        s.SetInt("a", 5);
        int heard = 0;
        s.Written += (_, _) => heard++;
        Assert.Throws<InvalidOperationException>(() => s.Batch(() =>
        {
            s.SetInt("a", 6);
            s.SetString("b", "x");
            throw new InvalidOperationException("stop");
        }));
        // Both kinds of undo are covered: an overwritten key gets its old value back, and a key
        // created in the batch is gone.
        Assert.Equal(5, s.GetInt("a"));
        Assert.False(s.HasKey("b"));
        Assert.Equal(0, heard);

        // the store goes on working after a rolled-back batch
        Assert.Equal(7, s.Batch(() =>
        {
            s.SetInt("a", s.GetInt("a") + 2);
            return s.GetInt("a");
        }));
        // Counts just the write of the second batch; events queued by the failed one must be
        // dropped, not delivered with the next commit.
        Assert.Equal(1, heard);
    }

    [Fact]
    public async Task Two_connections_adding_in_batches_from_two_threads_lose_no_increment()
    {
        using var dir = StoreTestFiles.NewFolder();
        string path = dir.File("progress.db");
        using KeyValueStore a = KeyValueStore.Open(path);
        using KeyValueStore b = KeyValueStore.Open(path);
        const int each = 150;
        void Add(KeyValueStore s)
        {
            for (int i = 0; i < each; i++)
            {
                // Read and write must sit in one batch. If both connections could read 10 before
                // either wrote, both would write 11 and one increment would be lost.
                s.Batch(() => s.SetInt("n", s.GetInt("n") + 1));
            }
        }

        Task ta = Task.Run(() => Add(a));
        Task tb = Task.Run(() => Add(b));
        // Rethrows what either thread threw, so a batch that gave up instead of waiting for the
        // other connection fails the test.
        await Task.WhenAll(ta, tb);
        Assert.Equal(2 * each, a.GetInt("n"));
    }

    [Fact]
    public void Empty_keys_and_null_strings_are_refused()
    {
        using KeyValueStore s = KeyValueStore.OpenInMemory();
        Assert.Throws<ArgumentException>(() => s.SetInt("", 1));
        Assert.Throws<ArgumentNullException>(() => s.SetString("k", null!));
        // Assert.Throws wants the exact type, so a null key must give ArgumentException itself;
        // the derived ArgumentNullException would fail.
        Assert.Throws<ArgumentException>(() => s.GetInt(null!));
    }

    [Fact]
    public void The_file_uses_a_synced_journal()
    {
        using var dir = StoreTestFiles.NewFolder();
        using KeyValueStore s = KeyValueStore.Open(dir.File("progress.db"));
        // Needs a real file, since SQLite does not offer write-ahead logging for an in-memory
        // database.
        Assert.Equal("wal", s.JournalMode);
        s.SetInt("k", 1);
        Assert.Equal("ok", s.CheckIntegrity());
    }

    [Fact]
    public void A_second_open_of_the_same_file_sees_the_first_ones_writes_at_once()
    {
        using var dir = StoreTestFiles.NewFolder();
        string path = dir.File("progress.db");
        using KeyValueStore a = KeyValueStore.Open(path);
        using KeyValueStore b = KeyValueStore.Open(path);
        a.SetInt("CoinsAvalaibleInGame", 100);
        // Takes turns between the connections: b must read the 100 a just wrote to reach 150. A
        // value cached from the time of opening would give 50.
        b.SetInt("CoinsAvalaibleInGame", b.GetInt("CoinsAvalaibleInGame") + 50);
        a.SetInt("UnlockedTrainCount", 2);
        Assert.Equal(150, a.GetInt("CoinsAvalaibleInGame"));
        Assert.Equal(2, b.GetInt("UnlockedTrainCount"));
    }

    [Fact]
    public void A_closed_store_refuses_calls()
    {
        KeyValueStore s = KeyValueStore.OpenInMemory();
        s.Dispose();
        Assert.Throws<ObjectDisposedException>(() => s.GetInt("k"));
        // A second Dispose must pass without throwing.
        s.Dispose();
    }

    [Fact]
    public void A_value_put_in_by_hand_outside_32_bits_is_not_an_int()
    {
        using var dir = StoreTestFiles.NewFolder();
        string path = dir.File("progress.db");
        // Opened and closed just to create the file and the prefs table that the insert below
        // relies on.
        KeyValueStore.Open(path).Dispose();
        // Without pooling, disposing the connection really closes it, so no handle on the file
        // outlives this block.
        using (var c = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            c.Open();
            using SqliteCommand cmd = c.CreateCommand();
            cmd.CommandText = "INSERT INTO prefs (key, int_value) VALUES ('big', 5000000000)";
            cmd.ExecuteNonQuery();
        }

        using KeyValueStore s = KeyValueStore.Open(path);
        // SQLite keeps 64-bit integers, so 5000000000 is stored intact. It must read as the
        // default; a plain cast to 32 bits would return 705032704.
        Assert.Equal(-1, s.GetInt("big", -1));
    }
}
