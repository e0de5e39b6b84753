/*
 * Compares the names and values of a saved store with what the game reads and writes today. One
 * test reads a copy in this process through Prefs and ProgressStore. The other two start the game
 * as a separate process, on a copy or on a new folder, and compare its printed store with the same
 * expected table. Each test works in its own temporary folder.
 */
using System.Text.Json;
using Engine.Store;
using Game.Tests.Host;
using RaptorRails.Core;

namespace Game.Tests.Core;

/// <summary>
/// The stored names, guarded by a store the game wrote (tests/fixtures/store/progress-forest-1-2.db:
/// Forest 1 and 2 driven by the autopilot, then the gallery's Sound control tapped). A key spelled
/// differently in a read finds nothing of a player's saved progress; one spelled differently in a
/// write leaves it behind for good.
/// </summary>
[Collection("World")]
public sealed class StoredNamesTests : IDisposable
{
    private const string StoreFixture = "progress-forest-1-2.db";

    // what the game stored in that run, as --dump-store prints it
    private static readonly Dictionary<string, string> Stored = new(StringComparer.Ordinal)
    {
        ["CheckForSounds"] = "1",
        ["CoinsAvalaibleInGame"] = "675",
        ["LanguageIndex"] = "0",
        ["Quellor_Ins"] = "\"DONE\"",
        ["StarsGainedInEachLevel1_1"] = "3",
        ["StarsGainedInEachLevel1_2"] = "3",
        ["TotalLevelsToUnlock"] = "3",
        ["TotalStarsGainedInAllLevels"] = "6",
        ["UnloackedDinoLevelsCount1"] = "3",
    };

    /// <summary>
    /// xunit makes a new instance for each test, so no two tests share this folder.
    /// </summary>
    private readonly TempDir dir = new();

    public void Dispose()
    {
        // The store is closed before its folder is deleted, since an open file can block the
        // deletion.
        Prefs.Close();
        dir.Dispose();
    }

    [Fact]
    public void The_game_reads_back_the_progress_it_stored()
    {
        string data = CopyFixture();
        Prefs.OpenFolder(data);

        Assert.Equal(675, ProgressStore.Coins);
        Assert.Equal(3, ProgressStore.GetStars(1, 1));
        Assert.Equal(3, ProgressStore.GetStars(1, 2));
        // Level 3 has no key in the store, and a missing key reads as no stars.
        Assert.Equal(0, ProgressStore.GetStars(1, 3));
        Assert.Equal(6, ProgressStore.TotalStars);
        // The sum over theme 1, 3 + 3, must agree with the separately stored total.
        Assert.Equal(6, ProgressStore.RecomputeTotalStars(1));
        Assert.Equal(3, ProgressStore.GetUnlockedLevel(1));
        Assert.True(ProgressStore.IsTutorialDone);
        // The stored 1 under "CheckForSounds" means muted, despite the key's name.
        Assert.True(ProgressStore.IsSoundMuted);
        Assert.Equal(3, Prefs.GetInt(GameConstants.TotalLevelsToUnlock));
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, Prefs.GetInt(GameConstants.LanguageIndex, -1));
    }

    [Fact]
    public void A_run_on_the_stored_progress_keeps_every_name_and_value()
    {
        string data = CopyFixture();

        // Opening the store and running three frames must not add, drop or change an entry.
        GameResult r = GameProcess.Run("--headless", "--scene", "Gallery", "--frames", "3", "--data-dir", data, "--dump-store");

        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Equal(Stored, Dump(r.Stdout));
    }

    [Fact]
    public void The_same_play_from_a_fresh_start_stores_the_same_names_and_values()
    {
        string data = dir.File("fresh");
        string sound = dir.File("sound.txt");
        // The tap comes at 0.5, inside the two-second run below, and accounts for the stored sound
        // value.
        File.WriteAllText(sound, "0.5 tap Sound\n");

        // The runs share one data folder and must stay in this order: the second adds to the first
        // one's progress, and the third taps Sound and prints the result. Fixed seeds keep the
        // play repeatable.
        GameResult one = GameProcess.Run("--headless", "--level", "forest:1", "--autopilot", "--seconds", "400", "--seed", "1", "--data-dir", data);
        GameResult two = GameProcess.Run("--headless", "--level", "forest:2", "--autopilot", "--seconds", "500", "--seed", "2", "--data-dir", data);
        GameResult three = GameProcess.Run("--headless", "--scene", "Gallery", "--script", sound, "--seconds", "2", "--data-dir", data, "--dump-store");

        Assert.True(one.ExitCode == 0, one.ToString());
        Assert.True(two.ExitCode == 0, two.ToString());
        Assert.True(three.ExitCode == 0, three.ToString());
        Assert.Equal(Stored, Dump(three.Stdout));
    }

    private string CopyFixture()
    {
        string data = dir.File("data");
        Directory.CreateDirectory(data);
        // Working on a copy leaves the fixture unchanged; the copy takes the file name that Prefs
        // looks for in a folder.
        File.Copy(Fixtures.Path("store", StoreFixture), Path.Combine(data, Prefs.DefaultFileName));
        return data;
    }

    private static Dictionary<string, string> Dump(string stdout)
    {
        using JsonDocument doc = JsonDocument.Parse(stdout);
        var all = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (JsonProperty p in doc.RootElement.EnumerateObject())
        {
            // Raw JSON text keeps the quotes of a string, so the number 3 and the string "3" stay
            // different, and "DONE" is expected with its quotes.
            all[p.Name] = p.Value.GetRawText();
        }

        return all;
    }
}
