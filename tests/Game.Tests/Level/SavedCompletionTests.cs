using System.Text.Json;
using Game.Tests.Host;

namespace Game.Tests.Level;

/// <summary>
/// A completion's save, whose disk writes finish off the game's thread, is whole in the store file
/// once the run has ended: the next run (another process) reads every value of it.
/// </summary>
public class SavedCompletionTests
{
    private static readonly string[] CompletionKeys =
    {
        "StarsGainedInEachLevel1_3", "TotalStarsGainedInAllLevels", "CoinsAvalaibleInGame", "TotalLevelsToUnlock", "UnloackedDinoLevelsCount1",
    };

    [Fact]
    public void A_completion_saved_at_the_end_of_a_run_is_whole_in_the_next_run()
    {
        using var d = new TempDir();
        string data = d.File("data");
        string events = d.File("events.jsonl");

        // the completion comes at about 201 s; the run ends 4 s later, as soon after the save as a player may quit
        GameResult first = GameProcess.Run("--headless", "--level", "forest:3", "--autopilot", "--seed", "1", "--seconds", "205", "--events", events, "--dump-store", "--data-dir", data);
        Assert.True(first.ExitCode == 0, first.ToString());
        Dictionary<string, int> saved = Ints(first.Stdout);
        JsonElement complete = File.ReadAllLines(events).Select(l => JsonDocument.Parse(l).RootElement.Clone())
            .Single(e => e.GetProperty("type").GetString() == "complete");
        Assert.Equal(complete.GetProperty("stars").GetInt32(), saved["StarsGainedInEachLevel1_3"]);
        Assert.Equal(complete.GetProperty("coins").GetInt32(), saved["CoinsAvalaibleInGame"]);
        Assert.Equal(4, saved["UnloackedDinoLevelsCount1"]);

        // closing the store let go of its log: what the run wrote is in the database file itself
        Assert.False(File.Exists(Path.Combine(data, "progress.db-wal")), "the store's log was left behind at exit");

        GameResult second = GameProcess.Run("--headless", "--scene", "Gallery", "--frames", "5", "--dump-store", "--data-dir", data);
        Assert.True(second.ExitCode == 0, second.ToString());
        Dictionary<string, int> reread = Ints(second.Stdout);
        foreach (string key in CompletionKeys)
        {
            Assert.True(reread.TryGetValue(key, out int value) && value == saved[key], $"{key}: {saved[key]} at exit, {(reread.TryGetValue(key, out int v) ? v : "absent")} in the next run");
        }
    }

    private static Dictionary<string, int> Ints(string dump)
    {
        using JsonDocument doc = JsonDocument.Parse(dump);
        return doc.RootElement.EnumerateObject().Where(p => p.Value.ValueKind == JsonValueKind.Number).ToDictionary(p => p.Name, p => p.Value.GetInt32());
    }
}
