/*
 * Runs the StoreKiller writer in processes of its own against one database file, then opens that
 * file here and checks what survived. Two tests kill the writer once it has printed a set number
 * of "committed" lines; the other two let a pair of writers run to their end side by side. The
 * writer's output is how a test learns which writes had returned, so its line format and key names
 * must match what is parsed and looked up here. The store is opened only after the writers have
 * exited, and a Reaper guards each process in case a test fails early.
 */
using System.Diagnostics;
using Engine.Store;

namespace Engine.Tests.Store;

/// <summary>The store loses nothing a killed process was told was written, and two writers lose nothing of each other's.</summary>
public class KilledWriterTests
{
    [Fact]
    public void Every_write_that_returned_survives_a_kill_mid_write()
    {
        using var dir = StoreTestFiles.NewFolder();
        string db = dir.File("progress.db");
        var committed = new List<(string Prefix, int Index)>();

        // kill after different numbers of writes so the kill lands at different points
        int[] killAfter = { 3, 40, 160 };
        // The rounds share one file, so later writers start on what a killed one left behind; the
        // prefix keeps their keys apart.
        for (int round = 0; round < killAfter.Length; round++)
        {
            string prefix = $"r{round}_";
            using Process p = StoreTestFiles.StartKiller(db, prefix);
            // Declared after the process and so disposed before it, while the Process object can
            // still be asked to kill.
            using var reaper = new Reaper(p);
            int seen = 0;
            string? line;
            // The count is tested first, so no line is read and dropped once the quota is met. A
            // null line means the writer closed its output early, which the check below reports.
            while (seen < killAfter[round] && (line = p.StandardOutput.ReadLine()) != null)
            {
                if (line.StartsWith("committed ", StringComparison.Ordinal))
                {
                    string key = line["committed ".Length..];
                    Assert.StartsWith(prefix, key);
                    // For "committed r1_17" the key is r1_17, and cutting the prefix leaves the
                    // index 17.
                    committed.Add((prefix, int.Parse(key[prefix.Length..], System.Globalization.CultureInfo.InvariantCulture)));
                    seen++;
                }
            }

            if (seen < killAfter[round])
            {
                Assert.Fail("the writer stopped early: " + p.StandardError.ReadToEnd());
            }

            p.Kill(entireProcessTree: true);
            // Kill only asks for the end; waiting makes sure the writer no longer holds the file
            // when the next round or the final check opens it.
            p.WaitForExit();

            // every line printed before the kill is a write that returned, and must be there
            string lastLine;
            // The pipe still holds what was printed between the last read and the kill; ReadLine
            // gives null once it is drained.
            while ((lastLine = p.StandardOutput.ReadLine()!) != null)
            {
                if (lastLine.StartsWith("committed ", StringComparison.Ordinal))
                {
                    string key = lastLine["committed ".Length..];
                    committed.Add((prefix, int.Parse(key[prefix.Length..], System.Globalization.CultureInfo.InvariantCulture)));
                }
            }
        }

        using KeyValueStore s = KeyValueStore.Open(db);
        Assert.False(s.WasReset);
        Assert.Equal("ok", s.CheckIntegrity());
        foreach ((string prefix, int i) in committed)
        {
            string key = prefix + i;
            Assert.Equal(i, s.GetInt(key, -1));
            // Repeats the writer's length rule, so both must change together: index 0 gives 1
            // character, index 10 gives 1 + 3970 % 3000 = 971. A missing string reads as empty,
            // and its length 0 can never match.
            Assert.Equal(1 + ((i * 397) % 3000), s.GetString(key + "_s").Length);
        }
    }

    [Fact]
    public async Task Two_writers_at_once_keep_each_others_writes()
    {
        using var dir = StoreTestFiles.NewFolder();
        string db = dir.File("progress.db");
        const int count = 150;
        using Process a = StoreTestFiles.StartKiller(db, "a", count);
        using Process b = StoreTestFiles.StartKiller(db, "b", count);
        using var reapA = new Reaper(a);
        using var reapB = new Reaper(b);
        // All four streams are read from the start, before any wait: a writer blocked on a full
        // pipe would never exit.
        Task<string> outA = a.StandardOutput.ReadToEndAsync();
        Task<string> outB = b.StandardOutput.ReadToEndAsync();
        Task<string> errA = a.StandardError.ReadToEndAsync();
        Task<string> errB = b.StandardError.ReadToEndAsync();
        // One 60-second limit covers both waits together. When it runs out the wait throws, and
        // the reapers end the writers.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await a.WaitForExitAsync(timeout.Token);
        await b.WaitForExitAsync(timeout.Token);
        Assert.True(a.ExitCode == 0, await errA);
        Assert.True(b.ExitCode == 0, await errB);
        Assert.EndsWith("done", (await outA).TrimEnd());
        Assert.EndsWith("done", (await outB).TrimEnd());

        using KeyValueStore s = KeyValueStore.Open(db);
        // Each index stores an int and a string, so two writers of 150 leave 2 * 2 * 150 = 600
        // keys.
        Assert.Equal(4 * count, s.All().Count);
        for (int i = 0; i < count; i++)
        {
            Assert.Equal(i, s.GetInt("a" + i, -1));
            Assert.Equal(i, s.GetInt("b" + i, -1));
        }
    }

    [Fact]
    public void A_batch_killed_mid_write_leaves_all_of_its_writes_or_none()
    {
        using var dir = StoreTestFiles.NewFolder();
        string db = dir.File("progress.db");
        var committed = new List<int>();
        int[] killAfter = { 2, 25, 90 };
        for (int round = 0; round < killAfter.Length; round++)
        {
            string prefix = $"g{round}_";
            using Process p = StoreTestFiles.StartKiller(db, prefix, -1, "batch");
            using var reaper = new Reaper(p);
            int seen = 0;
            string? line;
            while (seen < killAfter[round] && (line = p.StandardOutput.ReadLine()) != null)
            {
                if (line.StartsWith("committed ", StringComparison.Ordinal))
                {
                    seen++;
                }
            }

            if (seen < killAfter[round])
            {
                Assert.Fail("the writer stopped early: " + p.StandardError.ReadToEnd());
            }

            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            // Only a lower bound: lines still in the pipe are not counted, and a batch may have
            // been committed without its line being printed.
            committed.Add(seen);
        }

        using KeyValueStore s = KeyValueStore.Open(db);
        Assert.Equal("ok", s.CheckIntegrity());
        for (int round = 0; round < killAfter.Length; round++)
        {
            string prefix = $"g{round}_";
            int whole = 0;
            // Has no upper limit because more batches may have landed than were counted; the first
            // index with none of its keys ends the search.
            for (int i = 0; ; i++)
            {
                // Batch 7 of round 0 owns the keys g0_7_0 to g0_7_4; finding one to four of them
                // means the batch was torn.
                int present = Enumerable.Range(0, 5).Count(j => s.HasKey($"{prefix}{i}_{j}"));
                if (present == 0)
                {
                    break;
                }

                Assert.True(present == 5, $"batch {prefix}{i} kept {present} of its 5 writes");
                whole++;
            }

            // every batch that returned is there, and the counter raised with each batch agrees
            Assert.True(whole >= committed[round], $"round {round}: {whole} batches kept, {committed[round]} had returned");
            // The counter belongs to the same batch as the five keys, so it must equal the batches
            // found, not those announced.
            Assert.Equal(whole, s.GetInt(prefix + "count", 0));
        }
    }

    [Fact]
    public async Task Two_writers_adding_to_one_counter_lose_no_increment()
    {
        using var dir = StoreTestFiles.NewFolder();
        string db = dir.File("progress.db");
        const int count = 200;
        using Process a = StoreTestFiles.StartKiller(db, "c", count, "add");
        using Process b = StoreTestFiles.StartKiller(db, "c", count, "add");
        using var reapA = new Reaper(a);
        using var reapB = new Reaper(b);
        Task<string> outA = a.StandardOutput.ReadToEndAsync();
        Task<string> outB = b.StandardOutput.ReadToEndAsync();
        Task<string> errA = a.StandardError.ReadToEndAsync();
        Task<string> errB = b.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await a.WaitForExitAsync(timeout.Token);
        await b.WaitForExitAsync(timeout.Token);
        Assert.True(a.ExitCode == 0, await errA);
        Assert.True(b.ExitCode == 0, await errB);
        Assert.EndsWith("done", (await outA).TrimEnd());
        Assert.EndsWith("done", (await outB).TrimEnd());

        using KeyValueStore s = KeyValueStore.Open(db);
        // 2 * 200 = 400; each increment overwritten by the other process would lower the sum by
        // one.
        Assert.Equal(2 * count, s.GetInt("ccount", 0));
    }

    /// <summary>Kills a writer the test leaves behind when it fails.</summary>
    private sealed class Reaper : IDisposable
    {
        private readonly Process process;

        public Reaper(Process process) => this.process = process;

        /// <summary>
        /// Disposing a Process does not stop it, hence the explicit kill. After a passing test the
        /// writer has exited and nothing happens; the catch covers one that exits between the check
        /// and the kill.
        /// </summary>
        public void Dispose()
        {
            try
            {
                if (!process.HasExited)
                {
                    process.Kill(entireProcessTree: true);
                }
            }
            catch (InvalidOperationException)
            {
                // already gone
            }
        }
    }
}
