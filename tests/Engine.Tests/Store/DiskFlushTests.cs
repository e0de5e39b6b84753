using Engine.Store;

namespace Engine.Tests.Store;

/// <summary>
/// Writes return once they are in the file and reach the disk from the store's own thread: what
/// that thread does (flushing, checkpointing) never changes what a reader or another copy sees, and
/// the log it keeps does not grow without end.
/// </summary>
public class DiskFlushTests
{
    [Fact]
    public void A_rehearsal_keeps_nothing_and_tells_no_observer_and_the_store_goes_on()
    {
        using var dir = StoreTestFiles.NewFolder();
        string path = dir.File("progress.db");
        using KeyValueStore s = KeyValueStore.Open(path);
        s.SetInt("CoinsAvalaibleInGame", 40);
        int heard = 0;
        s.Written += (_, _) => heard++;
        int seenInside = -1;
        s.Rehearse(() =>
        {
            s.SetInt("CoinsAvalaibleInGame", s.GetInt("CoinsAvalaibleInGame") + 300);
            s.Batch(() => s.SetInt("StarsGainedInEachLevel1_3", 3)); // the save's own batches are part of it
            s.SetString("UnlockedTrainString", "11");
            s.DeleteKey("CoinsAvalaibleInGame");
            seenInside = s.GetInt("StarsGainedInEachLevel1_3");
        });

        Assert.Equal(3, seenInside); // inside, it reads its own writes as a batch does
        Assert.Equal(0, heard);
        using (KeyValueStore other = KeyValueStore.Open(path))
        {
            Assert.Equal(new[] { "CoinsAvalaibleInGame" }, other.All().Keys);
            Assert.Equal(40, other.GetInt("CoinsAvalaibleInGame"));
        }

        // a rehearsal that throws undoes its writes too, and the error reaches the caller
        Assert.Throws<InvalidOperationException>(() => s.Rehearse(() =>
        {
            s.SetInt("CoinsAvalaibleInGame", 1);
            throw new InvalidOperationException("stop");
        }));
        Assert.Equal(40, s.GetInt("CoinsAvalaibleInGame"));

        // no rehearsal inside a batch: its undo would take the batch's writes with it
        Assert.Throws<InvalidOperationException>(() => s.Batch(() => s.Rehearse(() => { })));

        s.Batch(() => s.SetInt("CoinsAvalaibleInGame", s.GetInt("CoinsAvalaibleInGame") + 10));
        Assert.Equal(1, heard);
        s.Flush();
        using KeyValueStore again = KeyValueStore.Open(path);
        Assert.Equal(50, again.GetInt("CoinsAvalaibleInGame"));
    }

    [Fact]
    public void The_log_is_checkpointed_off_the_writer_so_it_stays_bounded()
    {
        using var dir = StoreTestFiles.NewFolder();
        string path = dir.File("progress.db");
        using KeyValueStore s = KeyValueStore.Open(path);
        Assert.Equal("wal", s.JournalMode);
        string big = new('x', 3000);
        long longest = 0;

        // 40 rounds of about 0.7 MB of log each, 28 MB in all: without checkpoints the log holds all of it
        for (int round = 0; round < 40; round++)
        {
            for (int i = 0; i < 40; i++)
            {
                s.SetString($"k{round}_{i}", big);
            }

            s.Flush();
            longest = Math.Max(longest, new FileInfo(path + "-wal").Length);
        }

        Assert.True(longest < 6L * 1024 * 1024, $"the log grew to {longest} bytes");
        Assert.Equal("ok", s.CheckIntegrity());
        using KeyValueStore other = KeyValueStore.Open(path);
        Assert.Equal(40 * 40, other.All().Count);
        Assert.Equal(big, other.GetString("k39_39"));
    }

    [Fact]
    public void Closing_waits_for_the_disk_and_a_reopen_sees_every_write()
    {
        using var dir = StoreTestFiles.NewFolder();
        string path = dir.File("progress.db");
        using (KeyValueStore s = KeyValueStore.Open(path))
        {
            for (int i = 0; i < 200; i++)
            {
                s.Batch(() =>
                {
                    s.SetInt("n", s.GetInt("n") + 1);
                    s.SetInt("k" + i, i);
                });
            }
        }

        using KeyValueStore again = KeyValueStore.Open(path);
        Assert.Equal(200, again.GetInt("n"));
        Assert.Equal(199, again.GetInt("k199", -1));
        Assert.Equal("ok", again.CheckIntegrity());
    }
}
