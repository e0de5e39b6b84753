/*
 * Covers the language table from raw text to the words on screen. LanguageTable.Parse turns
 * tab-separated text into one Language per column, or null and an error; LanguageHandler picks a
 * language by the LanguageIndex in Prefs and translates by key or by English text; SystemLanguage
 * reads a locale. TextReader, LanguageHandler and Prefs hold static state, so each test resets
 * them before and after, and the "World" collection keeps its tests from running in parallel.
 */
using System.Globalization;
using Engine.Store;
using Game.Tests.Host;
using RaptorRails.Desktop;
using RaptorRails.Level;
using RaptorRails.UI.Localization;
using TextReader = RaptorRails.UI.Localization.TextReader;

namespace Game.Tests.Menus;

/// <summary>The language table as shipped and as read, the system language, and the handler's choice.</summary>
[Collection("World")]
public sealed class LanguageTests : IDisposable
{
    /// <summary>
    /// Without the resets, a table or language remembered from an earlier test could answer for
    /// this one's empty store.
    /// </summary>
    public LanguageTests()
    {
        TextReader.ResetForTests();
        LanguageHandler.ResetForTests();
        Prefs.OpenInMemory();
    }

    public void Dispose()
    {
        Prefs.Close();
        TextReader.ResetForTests();
        LanguageHandler.ResetForTests();
    }

    [Theory]
    [InlineData("missing_cell.tsv", "line 3: 2 cells, 3 needed")]
    [InlineData("repeated_key.tsv", "line 3: the key \"Menu_Play\" is given twice")]
    [InlineData("no_english.tsv", "line 1: there is no English column")]
    public void A_malformed_table_is_refused_whole_with_its_line_and_fault(string file, string fault)
    {
        string path = Fixtures.Path("languages", file);
        // A fault gives null and a message, not an exception; the path is passed in only to be
        // named in that message.
        List<Language>? table = LanguageTable.Parse(File.ReadAllText(path), path, out string error);
        Assert.Null(table);
        Assert.Contains(path, error);
        Assert.Contains(fault, error);
    }

    [Fact]
    public void A_table_reads_names_upper_cased_keys_as_written_and_ignores_extra_cells_and_the_final_line_feed()
    {
        // Spaces around the header cells are trimmed, both kinds of line ending are taken, and the
        // fourth cell "extra" is dropped. The doubled backslash puts a literal backslash and n in
        // the table, which the reader turns into a line feed.
        List<Language>? t = LanguageTable.Parse(" Key\t English \tFrench\r\nPlay\tPLAY\tJOUER\textra\r\nTwo lines\tA\\nB\tC\\nD\n", "t", out string error);
        Assert.True(t != null, error);
        Assert.Equal(new[] { "ENGLISH", "FRENCH" }, t.Select(l => l.name));
        Assert.Equal("JOUER", t[1].ValueOfKey("Play"));
        Assert.Equal("A\nB", t[0].ValueOfKey("Two lines"));
        // Keys are case-sensitive: "play" does not find "Play", and a miss gives an empty string,
        // not null.
        Assert.Equal(string.Empty, t[0].ValueOfKey("play"));
    }

    [Fact]
    public void The_shipped_table_has_English_and_two_more_languages_with_every_text_filled()
    {
        List<Language>? t = LanguageTable.Parse(LanguageTable.ShippedText(), "shipped", out string error);
        Assert.True(t != null, error);
        Assert.Equal("ENGLISH", t[0].name);
        Assert.True(t.Count >= 3);
        foreach (Language l in t)
        {
            // The English keys are the yardstick, so a blank cell in any language fails with that
            // language and key named.
            Assert.All(t[0].keyValuePair.Keys, k => Assert.False(string.IsNullOrWhiteSpace(l.ValueOfKey(k)), $"{l.name} has no text for {k}"));
        }

        // The keys run without a gap from Fact1 to Fact24.
        Assert.True(Enumerable.Range(1, 24).All(i => t[0].HasKey("Fact" + i)), "twenty-four loading facts");
    }

    public static TheoryData<string> TextsMadeInCode()
    {
        // Literals must match the game's text to the letter, since the English itself is what gets
        // looked up. A new text made in code needs an entry here to be covered.
        var data = new TheoryData<string>
        {
            InstructionTexts.Accelration, InstructionTexts.Break, InstructionTexts.CameraFirst, InstructionTexts.CameraAgain,
            InstructionTexts.Horn, InstructionTexts.Speed, InstructionTexts.XpPoints, InstructionTexts.TimeForLevels,
            InstructionTexts.SpeedLimitOnTrigger, InstructionTexts.SpeedLimit, InstructionTexts.DirectionLeft,
            InstructionTexts.DirectionRight, InstructionTexts.Signals, InstructionTexts.RockFall, InstructionTexts.DinoPass,
            InstructionTexts.DinoChase, "Escaped", "Go Ahead for Next Station", "- 100XP", "250XP", "Signal broke -100xp",
            "Congratulations you got 500 Coins!", "Invalid code entered", HelpCard.Title, HelpCard.Footer,
        };
        foreach (ControlRow r in ControlsTable.Rows)
        {
            data.Add(r.Action);
            // A row without a mouse control has an empty text, which needs no translation.
            if (r.Mouse.Length > 0)
            {
                data.Add(r.Mouse);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(TextsMadeInCode))]
    public void Every_text_the_game_makes_in_code_has_a_row_and_a_French_text(string english)
    {
        // Looks the key up backwards, from the English text; null means that no row holds it.
        Assert.NotNull(TextReader.KeyOf(english));
        LanguageHandler.Choose("french");
        Assert.NotEqual(string.Empty, LanguageHandler.Translate(english));
        // Confirms the choice took effect; if it had not, the English text would also satisfy the
        // check above.
        Assert.Equal("FRENCH", LanguageHandler.CurrentLanguageName);
    }

    [Fact]
    public void Choosing_by_name_ignores_case_an_unknown_name_changes_nothing_and_a_missing_key_shows_the_key()
    {
        LanguageHandler.Choose("german");
        // The default of -1 tells a key that was never written from English, which is 0.
        Assert.Equal(2, Prefs.GetInt("LanguageIndex", -1));
        Assert.Equal("SPIELEN", LanguageHandler.GetCurrentLanguageText("Menu_Play"));
        LanguageHandler.Choose("Klingon");
        Assert.Equal(2, Prefs.GetInt("LanguageIndex", -1));
        // The handler falls back to the key itself, where Language.ValueOfKey gives an empty
        // string.
        Assert.Equal("No_Such_Key", LanguageHandler.GetCurrentLanguageText("No_Such_Key"));

        // an index the table does not have (a column was dropped) reads as English
        Prefs.SetInt("LanguageIndex", 9);
        Assert.Equal("PLAY", LanguageHandler.GetCurrentLanguageText("Menu_Play"));
    }

    [Fact]
    public void A_warning_follows_the_stored_language_however_it_changes_and_allocates_nothing_once_looked_up()
    {
        // This look-up settles English first, so each change below has to displace a language
        // already in use.
        LanguageHandler.Choose("english");
        Assert.Equal("Escaped", LanguageHandler.Translate("Escaped"));

        // written straight to the store (as a script or the settings page may), not through the handler
        Prefs.SetInt("LanguageIndex", 1);
        Assert.Equal("Échappé !", LanguageHandler.Translate("Escaped"));

        // a batch's write is heard once it lands; one that is undone changes nothing
        Prefs.Batch(() => Prefs.SetInt("LanguageIndex", 2));
        Assert.Equal("Entkommen!", LanguageHandler.Translate("Escaped"));
        // The 0 is written inside the batch before the throw, so German afterwards proves the
        // write was rolled back. The exception still reaches the caller.
        Assert.Throws<InvalidOperationException>(() => Prefs.Batch(() =>
        {
            Prefs.SetInt("LanguageIndex", 0);
            throw new InvalidOperationException("undone");
        }));
        Assert.Equal("Entkommen!", LanguageHandler.Translate("Escaped"));

        // another store (another player's data folder) brings its own choice
        KeyValueStore other = Prefs.OpenInMemory();
        other.SetInt("LanguageIndex", 1);
        Assert.Equal("Échappé !", LanguageHandler.Translate("Escaped"));
        Prefs.OpenInMemory();
        // The fresh store has no LanguageIndex, which reads as English; French from the store
        // before must not linger.
        Assert.Equal("Escaped", LanguageHandler.Translate("Escaped"));

        // the frame a warning shows in reads no store: looking it up again allocates nothing
        Prefs.SetInt("LanguageIndex", 2);
        // Takes the cost of the language change outside the measurement. Only "Escaped" is warmed
        // up, so the second text must allocate nothing even on its first look-up in the loop.
        LanguageHandler.Translate("Escaped");
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            LanguageHandler.Translate("Escaped");
            LanguageHandler.Translate("Go Ahead for Next Station");
        }

        // The counter covers this thread alone, so work on other threads cannot disturb the zero.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData("fr_FR.UTF-8", null, "French")]
    [InlineData("de_DE@euro", null, "German")]
    [InlineData("C", null, "English")]
    [InlineData(null, "fr_CA", "French")]
    [InlineData("hi_IN", null, "Hindi")]
    public void The_system_language_comes_from_the_locale(string? lang, string? lcAll, string expected)
    {
        string? Env(string name) => name switch { "LANG" => lang, "LC_ALL" => lcAll, _ => null };
        Assert.Equal(expected, SystemLanguage.EnglishName(Env, CultureInfo.InvariantCulture));
    }
}
