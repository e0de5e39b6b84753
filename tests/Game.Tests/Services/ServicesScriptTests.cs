/*
 * Plays scripts against the built game in a process of its own and judges the run by its exit
 * code, event file, dumped store and log. Each test makes a temporary data folder, copies a
 * services.json into it where other settings are wanted, and calls Play, which starts the game and
 * gathers what it left behind into a Run. The settings file has to be in place before Play,
 * because the game reads it from that folder. The store lives there too, so two Play calls on one
 * folder act as two visits of the same player.
 */
using System.Text.Json;
using Game.Tests.Host;

namespace Game.Tests.Services;

/// <summary>The services page of the built game (--scene Services) driven by scripts, headless, with the data folder's settings file.</summary>
public sealed partial class ServicesScriptTests
{
    [Fact]
    public void A_coins_video_closed_early_pays_nothing_and_one_watched_to_the_end_pays_500_with_its_toast()
    {
        using var dir = new TempDir();
        Run r = Play(dir, "coins_video.txt", 15);

        Assert.True(r.Game.ExitCode == 0, r.Game.ToString());
        Assert.Equal(500, r.Store.GetProperty("CoinsAvalaibleInGame").GetInt32());
        Assert.Equal(["Congratulations you got 500 Coins!"], r.Texts("toast"));
        // Two videos were shown and only the completed one paid, hence 500 coins and a single
        // toast.
        Assert.Equal(["shown", "closed early", "shown", "completed"], r.Adverts("rewarded"));
    }

    [Fact]
    public void With_both_rewarded_priorities_off_no_video_shows()
    {
        using var dir = new TempDir();
        File.Copy(Fixtures.Path("services", "no_rewarded.json"), dir.File("services.json"));
        Run r = Play(dir, "video_request.txt", 19);

        // the video never comes up, so its close control is never there to press
        Assert.Equal(3, r.Game.ExitCode);
        Assert.Empty(r.Adverts("rewarded"));
        // The key is missing rather than zero, which shows that no coins were ever written.
        Assert.False(r.Store.TryGetProperty("CoinsAvalaibleInGame", out _));
    }

    [Fact]
    public void A_second_rating_opens_the_store_page_again_but_adds_no_coins()
    {
        using var dir = new TempDir();
        File.Copy(Fixtures.Path("services", "quick.json"), dir.File("services.json"));
        Run r = Play(dir, "rate_twice.txt", 6);

        Assert.True(r.Game.ExitCode == 0, r.Game.ToString());
        // Two links but one toast: the page opens for each rating, while the bonus of 50 is paid
        // for the first alone.
        Assert.Equal(2, r.Texts("link", "url").Count);
        Assert.All(r.Texts("link", "url"), u => Assert.EndsWith("/com.raptorrails.game", u, StringComparison.Ordinal));
        Assert.Equal(["50 Coins added successfully"], r.Texts("toast"));
        Assert.Equal(50, r.Store.GetProperty("CoinsAvalaibleInGame").GetInt32());
        Assert.Equal("Done", r.Store.GetProperty("RatedAlready").GetString());
    }

    [Fact]
    public void A_malformed_settings_file_is_refused_naming_it_and_its_field_and_the_shipped_values_stay()
    {
        using var dir = new TempDir();
        File.Copy(Fixtures.Path("services", "malformed.json"), dir.File("services.json"));
        Run r = Play(dir, "rate_twice.txt", 6);

        Assert.True(r.Game.ExitCode == 0, r.Game.ToString());
        Assert.Contains($"'{dir.File("services.json")}' is refused: field \"shareFBUrl\"", r.Log, StringComparison.Ordinal);
        // A payment of 999 would mean that a value from the refused file had come through.
        // GetProperty throws when the key is missing, so the rating must also have paid something.
        Assert.NotEqual(999, r.Store.GetProperty("CoinsAvalaibleInGame").GetInt32());
        Assert.DoesNotContain("999 Coins", string.Join("\n", r.Texts("toast")), StringComparison.Ordinal);
    }

    [Fact]
    public void The_same_promo_code_typed_twice_in_the_menu_in_other_letters_pays_once()
    {
        using var dir = new TempDir();
        // With scene null no --scene is passed, so the script begins where the game itself starts.
        Run r = Play(dir, "menu_promo_twice.txt", 11, scene: null);

        Assert.True(r.Game.ExitCode == 0, r.Game.ToString());
        Assert.Equal(["Promo code applied successfully", "Promo code is valid for one time"], r.Texts("toast"));
        Assert.Equal(500, r.Store.GetProperty("CoinsAvalaibleInGame").GetInt32());
        Assert.Equal("_RAPTOR500", r.Store.GetProperty("PromoSuccessCodes").GetString());
        Assert.DoesNotContain("raptor500", r.Log, StringComparison.OrdinalIgnoreCase); // the typed code is never logged
    }

    [Fact]
    public void A_claimed_free_coin_offer_stays_hidden_on_a_later_visit()
    {
        using var dir = new TempDir();
        Run first = Play(dir, "claim_like.txt", 4);
        Assert.True(first.Game.ExitCode == 0, first.Game.ToString());
        Assert.Equal(500, first.Store.GetProperty("CoinsAvalaibleInGame").GetInt32());

        // The same folder brings the first run's claim and its 500 coins along.
        Run later = Play(dir, "claim_like_again.txt", 5);
        Assert.Equal(3, later.Game.ExitCode);
        // The failed press leaves one script event naming its target, and the run ends with exit
        // code 3.
        JsonElement failed = Assert.Single(later.Events, e => e.GetProperty("type").GetString() == "script");
        Assert.Equal("FreeLike", failed.GetProperty("target").GetString());
        // 500 carried over plus 500 earned in this run, which cannot come from Like because that
        // button was not there to press.
        Assert.Equal(1000, later.Store.GetProperty("CoinsAvalaibleInGame").GetInt32());
    }

    /// <summary>
    /// Runs one script to its end and returns its traces without judging the exit code, since some
    /// tests expect a failure. The fixed seed keeps runs repeatable. A missing event file or log
    /// throws here, before the caller's own checks.
    /// </summary>
    internal static Run Play(TempDir dir, string script, double seconds, string? scene = "Services", IEnumerable<string>? extra = null, string? levels = null)
    {
        string events = dir.File("events.jsonl");
        var args = new List<string> { "--headless", "--seed", "7" };
        if (scene != null)
        {
            args.AddRange(["--scene", scene]);
        }

        args.AddRange(extra ?? []);

        // The invariant culture keeps the decimal point: 2.5 would become "2,5" under some
        // locales.
        args.AddRange([
            "--script", Fixtures.Path("services", script),
            "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--events", events, "--data-dir", dir.Path, "--dump-store"]);
        // The dumped store arrives on standard output as JSON; if nothing was printed, an empty
        // object takes its place, so that parsing does not fail.
        GameResult game = GameProcess.Run(args, 120, levels == null ? null : new Dictionary<string, string?> { ["RAPTORRAILS_LEVELS"] = levels });
        var list = new List<JsonElement>();
        foreach (string line in File.ReadLines(events))
        {
            if (line.Length > 0)
            {
                using JsonDocument doc = JsonDocument.Parse(line);
                // Clone detaches the element from its document, which is disposed at the end of
                // each pass; reading it later would otherwise throw.
                list.Add(doc.RootElement.Clone());
            }
        }

        using JsonDocument store = JsonDocument.Parse(game.Stdout.Length > 0 ? game.Stdout : "{}");
        string log = File.ReadAllText(dir.File("raptorrails.log"));
        return new Run(game, list, store.RootElement.Clone(), log);
    }

    /// <summary>
    /// The helpers filter Events in the order of the file, so their lists can be compared as
    /// sequences. Every event needs a type, as GetProperty throws without one.
    /// </summary>
    internal sealed record Run(GameResult Game, List<JsonElement> Events, JsonElement Store, string Log)
    {
        /// <summary>The times and shown flags of a panel's events.</summary>
        public List<(double T, bool Shown)> Panel(string name) => Events
            .Where(e => e.GetProperty("type").GetString() == "panel" && e.GetProperty("name").GetString() == name)
            .Select(e => (e.GetProperty("t").GetDouble(), e.GetProperty("shown").GetBoolean())).ToList();

        public List<(double T, string Outcome)> AdvertTimes(string format) => Events
            .Where(e => e.GetProperty("type").GetString() == "advert" && e.GetProperty("format").GetString() == format)
            .Select(e => (e.GetProperty("t").GetDouble(), e.GetProperty("outcome").GetString()!)).ToList();

        /// <summary>
        /// Link events carry their address in url, so callers name that field; an event of the
        /// chosen type without the field throws.
        /// </summary>
        public List<string> Texts(string type, string field = "text") =>
            Events.Where(e => e.GetProperty("type").GetString() == type).Select(e => e.GetProperty(field).GetString()!).ToList();

        public List<string> Adverts(string format) => Events
            .Where(e => e.GetProperty("type").GetString() == "advert" && e.GetProperty("format").GetString() == format)
            .Select(e => e.GetProperty("outcome").GetString()!).ToList();
    }
}
