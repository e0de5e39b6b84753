using System.Text.Json;
using Engine.Store;
using Game.Tests.Host;
using Game.Tests.Play;

namespace Game.Tests.Menus;

/// <summary>Runs of train and level selection: a data folder with stored progress set beforehand, a script, and what the run did.</summary>
internal sealed class SelectionRun : IDisposable
{
    private readonly TempDir dir = new();

    public string Data => dir.Path;

    public static string FixtureLevels => Fixtures.Path("selection", "levels");

    /// <summary>Stores values before the game runs, as earlier play would have.</summary>
    public SelectionRun With(params (string Key, object Value)[] values)
    {
        using KeyValueStore store = KeyValueStore.Open(Path.Combine(Data, Prefs.DefaultFileName));
        foreach ((string key, object value) in values)
        {
            if (value is int i)
            {
                store.SetInt(key, i);
            }
            else
            {
                store.SetString(key, (string)value);
            }
        }

        return this;
    }

    public (GameResult Game, List<PlayEvent> Events, string Log) Run(string script, double seconds, string? levels = null, params string[] extra)
    {
        var env = new Dictionary<string, string?> { ["RAPTORRAILS_LEVELS"] = levels };
        return MenuRun.Run(Data, script, seconds, env, extra);
    }

    public static Dictionary<string, JsonElement> Store(GameResult game)
    {
        using JsonDocument doc = JsonDocument.Parse(game.Stdout);
        return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.Clone());
    }

    public static string Explain(GameResult game, string log) => $"{game}\nlog:\n{log}";

    public void Dispose() => dir.Dispose();
}
