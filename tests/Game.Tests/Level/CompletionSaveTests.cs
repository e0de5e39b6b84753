/*
 * Drives a level to its completion with a LevelRig while the progress store sits in a temp folder,
 * then reads that same file through separately opened KeyValueStore instances. The first two tests
 * share the static Prefs: it is opened on the file before the rig is built, and its Written event
 * shows when values land. The third test leaves Prefs alone and lets two stores add coins to one
 * file from parallel tasks.
 */
using Engine.Store;
using RaptorRails.Core;

namespace Game.Tests.Level;

/// <summary>What a completion stores lands as one write, and coins added from two copies of the game add up.</summary>
[Collection("World")]
public sealed class CompletionSaveTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each test, so the Guid gives each test a folder
    /// of its own and no stored value carries over.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rr-completion-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Prefs is static and outlives this instance, so it is closed before the folder holding
        // its file is deleted.
        Prefs.Close();
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void Another_copy_of_the_game_never_sees_half_a_completion()
    {
        string path = Path.Combine(folder, Prefs.DefaultFileName);
        Prefs.Open(path);
        Prefs.SetInt("CoinsAvalaibleInGame", 40);
        var seenByOther = new List<string>();
        void Look(string key, StoreValue value)
        {
            // what a second process (or a kill at this moment) would find on disk
            using KeyValueStore other = KeyValueStore.Open(path);
            seenByOther.Add($"{key}: stars {other.GetInt("StarsGainedInEachLevel1_5")}, coins {other.GetInt("CoinsAvalaibleInGame")}, " +
                            $"unlocked {other.GetInt("UnloackedDinoLevelsCount1")}, next {other.GetInt("TotalLevelsToUnlock")}");
        }

        // The rig must work on the store opened above: a fresh one would lose the 40 coins that
        // make the expected total 40 + 300 = 340.
        using var level = new LevelRig(level: 5, stops: 1, coins: 300, freshStore: false) { KeepStore = true };
        level.EndTour();
        level.Manager.AddXp(1000);
        // Hooked up after the tour and the XP, so that Look runs for the completion's own writes.
        Prefs.Written += Look;
        try
        {
            level.Manager.OnStationStop();
            level.Run(2.6f);
        }
        finally
        {
            // The event is static; a handler left on it would go on reading this test's file
            // during later tests.
            Prefs.Written -= Look;
        }

        Assert.Equal(eGAME_STATE.LevelComplete, LevelRig.State);
        // Assert.All passes on an empty list, so this proves that Look ran at all.
        Assert.NotEmpty(seenByOther);
        Assert.All(seenByOther, s => Assert.EndsWith("stars 3, coins 340, unlocked 6, next 6", s));
    }

    [Fact]
    public void The_save_rehearsed_while_the_level_starts_leaves_no_trace_and_the_completion_still_saves()
    {
        string path = Path.Combine(folder, Prefs.DefaultFileName);
        Prefs.Open(path);
        Prefs.SetInt("CoinsAvalaibleInGame", 40);
        var heard = new List<string>();
        void Hear(string key, StoreValue value) => heard.Add($"{key}={value}");
        Prefs.Written += Hear;
        try
        {
            using var level = new LevelRig(level: 5, stops: 1, coins: 300, freshStore: false) { KeepStore = true };

            // the level has started (and rehearsed its completion's save): nothing was written or heard of
            Assert.Empty(heard);
            using (KeyValueStore other = KeyValueStore.Open(path))
            {
                // The one key is the one set above, so the rehearsal added none, not even with a
                // zero value.
                Assert.Equal(new[] { "CoinsAvalaibleInGame" }, other.All().Keys);
                Assert.Equal(40, other.GetInt("CoinsAvalaibleInGame"));
            }

            level.EndTour();
            level.Manager.AddXp(1000);
            level.Manager.OnStationStop();
            level.Run(2.6f);
            Assert.Equal(eGAME_STATE.LevelComplete, LevelRig.State);
        }
        finally
        {
            Prefs.Written -= Hear;
        }

        Assert.Contains("CoinsAvalaibleInGame=340", heard);
        Assert.Contains("StarsGainedInEachLevel1_5=3", heard);
        Prefs.Close();
        using KeyValueStore after = KeyValueStore.Open(path);
        Assert.Equal(340, after.GetInt("CoinsAvalaibleInGame"));
        Assert.Equal(3, after.GetInt("StarsGainedInEachLevel1_5"));
        Assert.Equal(6, after.GetInt("UnloackedDinoLevelsCount1"));
    }

    [Fact]
    public async Task Coins_added_by_two_copies_at_once_all_count()
    {
        string path = Path.Combine(folder, Prefs.DefaultFileName);
        using KeyValueStore a = KeyValueStore.Open(path);
        using KeyValueStore b = KeyValueStore.Open(path);
        const int each = 150;
        Task ta = Task.Run(() => Add(a));
        Task tb = Task.Run(() => Add(b));
        await Task.WhenAll(ta, tb);
        // 2 stores × 150 rounds × 5 coins = 1500; an addition based on an outdated total would
        // leave less.
        Assert.Equal(2 * each * 5, a.GetInt("CoinsAvalaibleInGame"));

        static void Add(KeyValueStore store)
        {
            for (int i = 0; i < each; i++)
            {
                ProgressStore.AddCoins(store, 5);
            }
        }
    }
}
