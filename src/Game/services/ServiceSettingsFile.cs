/*
 * Builds a ServiceSettings by laying JSON files over the built-in defaults. Load calls ReadOver
 * for the shipped file and then for the data folder's, and ReadOver hands the text to Parse. Parse
 * looks up each property in the Fields table, whose entries check the value with the helpers at
 * the end and return a changed copy of the settings. A helper reports a bad value by throwing
 * SettingsFault, which Parse turns into an error text and ReadOver logs. Because the settings are
 * immutable records, the basis passed in is never altered and can be returned whole after a fault.
 */
using System.Text.Json;
using Engine.Core;

namespace RaptorRails.Services;

/// <summary>
/// Reads the services' settings: first the file that ships beside the game
/// (content/settings/services.json), then, when there is one, "services.json" in the data folder,
/// whose fields replace the shipped ones. A file that is not valid JSON, has a field the game does not
/// know, a value of the wrong type or out of range, or a link that is not an http or https address is
/// refused whole, with the file and the field named in the log; the values before it are kept.
/// </summary>
public static class ServiceSettingsFile
{
    public const string FileName = "services.json";

    /// <summary>
    /// Takes the settings so far and returns a copy with one field replaced. The field name is
    /// passed along so that a fault can say where it arose.
    /// </summary>
    private delegate ServiceSettings Apply(ServiceSettings s, JsonElement v, string field);

    /// <summary>
    /// Maps a JSON property name, case-sensitive, to the step that checks and stores it. A new
    /// setting needs an entry here, or a file that uses it is refused as having an unknown field.
    /// The limits given here, such as 0.5 to 120 for interstitialSeconds, are inclusive.
    /// </summary>
    private static readonly Dictionary<string, Apply> Fields = new(StringComparer.Ordinal)
    {
        ["nextSceneName"] = (s, v, f) => s with { nextSceneName = SceneName(v, f) },
        ["moreGamesPackage"] = (s, v, f) => s with { moreGamesPackage = Str(v, f, 200) },
        ["storePageUrl"] = (s, v, f) => s with { storePageUrl = Url(v, f, "{id}") },
        ["storeSearchUrl"] = (s, v, f) => s with { storeSearchUrl = Url(v, f, "{name}") },
        ["socialPageUrl"] = (s, v, f) => s with { socialPageUrl = Url(v, f) },
        ["developerPageUrl"] = (s, v, f) => s with { developerPageUrl = Url(v, f) },
        ["exitPageUrl"] = (s, v, f) => s with { exitPageUrl = Url(v, f) },
        ["shareFBUrl"] = (s, v, f) => s with { shareFBUrl = Url(v, f) },
        ["shareWhatsappUrl"] = (s, v, f) => s with { shareWhatsappUrl = Url(v, f) },
        ["shareTwitterUrl"] = (s, v, f) => s with { shareTwitterUrl = Url(v, f) },
        ["shareGPlusUrl"] = (s, v, f) => s with { shareGPlusUrl = Url(v, f) },
        ["freeCoinsLikeUrl"] = (s, v, f) => s with { freeCoinsLikeUrl = Url(v, f) },
        ["freeCoinsSubUrl"] = (s, v, f) => s with { freeCoinsSubUrl = Url(v, f) },
        ["freeCoinsFollowUrl"] = (s, v, f) => s with { freeCoinsFollowUrl = Url(v, f) },
        ["freeCoinsDownloadUrl"] = (s, v, f) => s with { freeCoinsDownloadUrl = Url(v, f) },
        ["rateBonus"] = (s, v, f) => s with { rateBonus = Coins(v, f) },
        ["shareBonus"] = (s, v, f) => s with { shareBonus = Coins(v, f) },
        ["promoSuccessCode"] = (s, v, f) => s with { promoSuccessCode = PromoCode(v, f) },
        ["promoCoins"] = (s, v, f) => s with { promoCoins = Coins(v, f) },
        ["installedApps"] = (s, v, f) => s with { installedApps = StrList(v, f) },
        ["AdmobPriorityInter"] = (s, v, f) => s with { AdmobPriorityInter = Bool(v, f) },
        ["OstrelPriorityInter"] = (s, v, f) => s with { OstrelPriorityInter = Bool(v, f) },
        ["AdmobPriorityRewarded"] = (s, v, f) => s with { AdmobPriorityRewarded = Bool(v, f) },
        ["OstrelPriorityRewarded"] = (s, v, f) => s with { OstrelPriorityRewarded = Bool(v, f) },
        ["AppID"] = (s, v, f) => s with { AppID = Str(v, f, 200) },
        ["bannerAdId1"] = (s, v, f) => s with { bannerAdId1 = Str(v, f, 200) },
        ["bannerAdId2"] = (s, v, f) => s with { bannerAdId2 = Str(v, f, 200) },
        ["bannerAdId3"] = (s, v, f) => s with { bannerAdId3 = Str(v, f, 200) },
        ["bannerAdId4"] = (s, v, f) => s with { bannerAdId4 = Str(v, f, 200) },
        ["bannerAdId5"] = (s, v, f) => s with { bannerAdId5 = Str(v, f, 200) },
        ["InterstitialAdID"] = (s, v, f) => s with { InterstitialAdID = Str(v, f, 200) },
        ["rewarded_Ad_ID"] = (s, v, f) => s with { rewarded_Ad_ID = Str(v, f, 200) },
        ["OstrelAdId"] = (s, v, f) => s with { OstrelAdId = Str(v, f, 200) },
        ["OstrelTestMood"] = (s, v, f) => s with { OstrelTestMood = Bool(v, f) },
        ["interstitialSeconds"] = (s, v, f) => s with { interstitialSeconds = Num(v, f, 0.5f, 120f) },
        ["interstitialGapSeconds"] = (s, v, f) => s with { interstitialGapSeconds = Num(v, f, 0f, 3600f) },
        ["rewardedSeconds"] = (s, v, f) => s with { rewardedSeconds = Num(v, f, 0.5f, 300f) },
        ["primaryNetwork"] = (s, v, f) => s with { primaryNetwork = Network(s.primaryNetwork, v, f) },
        ["secondNetwork"] = (s, v, f) => s with { secondNetwork = Network(s.secondNetwork, v, f) },
    };

    /// <summary>The shipped file beside the executable.</summary>
    public static string ShippedPath => Path.Combine(AppContext.BaseDirectory, "content", "settings", FileName);

    /// <summary>The shipped settings with the data folder's file over them; every refusal is logged.</summary>
    public static ServiceSettings Load(string dataFolder)
    {
        // Order decides who wins: each read starts from the result of the one before. With
        // interstitialGapSeconds at its default of 120, a shipped 60 and a data folder value of 30
        // give 30; if the data folder's file is refused, 60 stays.
        ServiceSettings s = new();
        s = ReadOver(s, ShippedPath, mustExist: true);
        s = ReadOver(s, Path.Combine(dataFolder, FileName), mustExist: false);
        return s;
    }

    /// <summary>The fields of the file at <paramref name="path"/> over <paramref name="basis"/>, or <paramref name="basis"/> when the file is missing or refused.</summary>
    public static ServiceSettings ReadOver(ServiceSettings basis, string path, bool mustExist)
    {
        string text;
        // The try covers the read as well as the existence check, because a file can vanish or be
        // locked between the two; such an IOException ends in the catch below.
        try
        {
            if (!File.Exists(path))
            {
                // Only the shipped file is expected to exist, so a missing data folder file passes
                // without a log line.
                if (mustExist)
                {
                    Log.Warn($"settings: '{path}' is missing; the built-in defaults are used");
                }

                return basis;
            }

            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"settings: '{path}' cannot be read ({e.Message}); the values before it are kept");
            return basis;
        }

        ServiceSettings result = Parse(basis, text, out string? error);
        // The error text is the sign of failure, not the returned object: Parse also returns the
        // basis for a valid file that is an empty object.
        if (error != null)
        {
            Log.Warn($"settings: '{path}' is refused: {error}; the values before it are kept");
            return basis;
        }

        Log.Info($"settings: read '{path}'");
        return result;
    }

    /// <summary>The fields of <paramref name="json"/> over <paramref name="basis"/>; on a fault, <paramref name="basis"/> and the fault (naming the field).</summary>
    public static ServiceSettings Parse(ServiceSettings basis, string json, out string? error)
    {
        error = null;
        try
        {
            // The document is disposed when the try block is left, so nothing in the result may
            // hold a JsonElement. The helpers return plain strings, numbers, booleans, lists and
            // records for that reason.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = "the file is not a JSON object";
                return basis;
            }

            // Changes gather in s and reach the caller only after the last property. If rateBonus
            // is a valid 100 and a later promoCoins is -5, the fault leaves the loop, s is dropped
            // and neither value is taken. A property that appears twice is applied twice, so the
            // later one stands.
            ServiceSettings s = basis;
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                if (!Fields.TryGetValue(p.Name, out Apply? apply))
                {
                    // A misspelt name or one in the wrong case refuses the whole file instead of
                    // being passed over, so the mistake shows up in the log.
                    throw new SettingsFault(p.Name, "is not a setting this game knows");
                }

                s = apply(s, p.Value, p.Name);
            }

            return s;
        }
        catch (JsonException e)
        {
            error = $"it is not valid JSON (line {(e.LineNumber ?? 0) + 1}): {e.Message}";
        }
        catch (SettingsFault f)
        {
            error = $"field \"{f.Field}\" {f.Problem}";
        }

        return basis;
    }

    // ---- values ------------------------------------------------------------------------------

    private static string Str(JsonElement v, string field, int maxLength)
    {
        // A JSON null has its own kind and is refused here as well, which is why the GetString
        // result below can be taken as non-null.
        if (v.ValueKind != JsonValueKind.String)
        {
            throw new SettingsFault(field, "must be a text");
        }

        string s = v.GetString()!;
        // Length counts UTF-16 units, so a character outside the basic plane, such as many emoji,
        // counts as two. A text of exactly maxLength passes.
        if (s.Length > maxLength)
        {
            throw new SettingsFault(field, $"is longer than {maxLength} characters");
        }

        // Refuses tabs and line breaks too, since they count as control characters.
        foreach (char c in s)
        {
            if (char.IsControl(c))
            {
                throw new SettingsFault(field, "holds a control character");
            }
        }

        return s;
    }

    /// <summary>
    /// Unlike other texts, a scene name may not be empty or blank. The trim serves only the test;
    /// the name is returned with any outer spaces it had.
    /// </summary>
    private static string SceneName(JsonElement v, string field)
    {
        string s = Str(v, field, 100);
        if (s.Trim().Length == 0)
        {
            throw new SettingsFault(field, "must name a scene");
        }

        return s;
    }

    /// <summary>An http or https address, or empty for none; a template's placeholder is tried with a sample value.</summary>
    private static string Url(JsonElement v, string field, string? placeholder = null)
    {
        string s = Str(v, field, 500);
        if (s.Length == 0)
        {
            return s;
        }

        // Only the sample is checked; the template itself is returned with its placeholder in
        // place. A storePageUrl ending in "id={id}" is tested as "id=sample" but stored as
        // written.
        string sample = placeholder != null ? s.Replace(placeholder, "sample", StringComparison.Ordinal) : s;
        if (!LinkRules.IsWebAddress(sample))
        {
            throw new SettingsFault(field, "must be an http or https address");
        }

        return s;
    }

    /// <summary>
    /// Checks length first, against the limit that ServiceSettings declares, and then the
    /// characters through LinkRules.
    /// </summary>
    private static string PromoCode(JsonElement v, string field)
    {
        string s = Str(v, field, ServiceSettings.PromoCodeMaxLength);
        if (!LinkRules.IsPrintable(s))
        {
            throw new SettingsFault(field, "must be printable characters without spaces at its ends");
        }

        return s;
    }

    private static int Coins(JsonElement v, string field)
    {
        // The kind is tested first because TryGetInt32 throws InvalidOperationException on
        // anything but a number, and Parse does not catch that. It answers false for 12.5 or
        // 3000000000, which do not fit an int.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n))
        {
            throw new SettingsFault(field, "must be a whole number");
        }

        if (n < 0 || n > 1_000_000)
        {
            throw new SettingsFault(field, "must be between 0 and 1000000");
        }

        return n;
    }

    /// <summary>
    /// Returns a finite number within min and max, both included. As with whole numbers, the kind
    /// test must come before TryGetDouble, which throws on other kinds.
    /// </summary>
    private static float Num(JsonElement v, string field, float min, float max)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d))
        {
            throw new SettingsFault(field, "must be a number");
        }

        // The range is tested on the double, before the cast to float can round a value that lies
        // just outside onto the limit.
        if (d < min || d > max)
        {
            throw new SettingsFault(field, $"must be between {min} and {max}");
        }

        return (float)d;
    }

    /// <summary>
    /// Takes the JSON literals true and false only; the text "true" and the number 1 are refused.
    /// </summary>
    private static bool Bool(JsonElement v, string field) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new SettingsFault(field, "must be true or false"),
    };

    /// <summary>
    /// Builds a new list on each call, so a list in the data folder's file replaces the shipped one
    /// and does not add to it. An empty array gives an empty list.
    /// </summary>
    private static List<string> StrList(JsonElement v, string field)
    {
        if (v.ValueKind != JsonValueKind.Array)
        {
            throw new SettingsFault(field, "must be a list of texts");
        }

        var list = new List<string>();
        int i = 0;
        foreach (JsonElement e in v.EnumerateArray())
        {
            // The index goes into the field name, counted from 0, so a fault in the third entry is
            // reported as "installedApps[2]".
            list.Add(Str(e, $"{field}[{i}]", 200));
            i++;
        }

        return list;
    }

    /// <summary>
    /// Merges field by field over the network settings already in force, so a file may give just
    /// one of the three. For secondNetwork with its default LoadDelay of 1.5, an object holding
    /// only fillRate 0.5 changes FillRate and keeps the 1.5.
    /// </summary>
    private static NetworkSettings Network(NetworkSettings basis, JsonElement v, string field)
    {
        if (v.ValueKind != JsonValueKind.Object)
        {
            throw new SettingsFault(field, "must be an object with loadDelay, fillRate and failureRate");
        }

        NetworkSettings n = basis;
        foreach (JsonProperty p in v.EnumerateObject())
        {
            // Gives faults the full path, such as "primaryNetwork.fillRate", because both networks
            // share these names.
            string f = field + "." + p.Name;
            n = p.Name switch
            {
                "loadDelay" => n with { LoadDelay = Num(p.Value, f, 0f, 600f) },
                "fillRate" => n with { FillRate = Num(p.Value, f, 0f, 1f) },
                "failureRate" => n with { FailureRate = Num(p.Value, f, 0f, 1f) },
                _ => throw new SettingsFault(f, "is not a setting this game knows"),
            };
        }

        return n;
    }

    /// <summary>
    /// Carries a refused value from any depth of the helpers up to Parse, which catches it, so it
    /// does not leave this class.
    /// </summary>
    private sealed class SettingsFault(string field, string problem) : Exception(problem)
    {
        public string Field { get; } = field;

        public string Problem { get; } = problem;
    }
}
