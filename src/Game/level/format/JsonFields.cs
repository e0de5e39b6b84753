/*
 * Turns raw JSON elements into checked C# values, building the path of each field as it goes. The
 * typed readers fetch their field through TryGet, which treats a missing field, a JSON null and a
 * non-object parent alike, then test kind and range. Obj and Arr wrap nested elements in new
 * instances that share one sink, so paths grow as the caller descends. A returned fallback can
 * look like a real value, so the caller must check the sink before using what was read. The
 * elements belong to their JsonDocument, which must stay undisposed while they are read unless
 * they were cloned.
 */
using System.Globalization;
using System.Text.Json;

namespace RaptorRails.Level.Format;

/// <summary>
/// One JSON object or value of a level file with its path, reading fields with range checks.
/// Every fault goes to the file's <see cref="ErrorSink"/> and a neutral value comes back, so one pass
/// reports all the faults of a file instead of the first.
/// </summary>
internal readonly struct JsonFields
{
    public JsonFields(JsonElement element, string path, ErrorSink sink)
    {
        Element = element;
        Path = path;
        Sink = sink;
    }

    public JsonElement Element { get; }

    public string Path { get; }

    /// <summary>
    /// A reference shared by copies of this struct and by its children, so faults found at any
    /// depth land in one list. That list stops growing at its cap.
    /// </summary>
    public ErrorSink Sink { get; }

    public bool IsObject => Element.ValueKind == JsonValueKind.Object;

    /// <summary>
    /// The root has an empty path, so its fields get no leading dot: "name" at the root, but
    /// "stations[1].at" below it.
    /// </summary>
    public string Child(string name) => Path.Length == 0 ? name : Path + "." + name;

    public string Item(int index) => Path + "[" + index.ToString(CultureInfo.InvariantCulture) + "]";

    public void Error(string message) => Sink.Add(Path, message);

    public void Error(string field, string message) => Sink.Add(Child(field), message);

    /// <summary>Reports every field that is not in <paramref name="known"/>, naming a near miss when there is one.</summary>
    public void AllowOnly(params string[] known)
    {
        // EnumerateObject throws on anything but an object. The wrong kind is not reported here.
        if (!IsObject)
        {
            return;
        }

        foreach (JsonProperty p in Element.EnumerateObject())
        {
            bool found = false;
            string? nearMiss = null;
            foreach (string k in known)
            {
                if (k == p.Name)
                {
                    found = true;
                    break;
                }

                // Only a difference in case counts as near: "Chain" suggests "chain", "chian"
                // suggests nothing. The loop goes on, since an exact match may still follow.
                if (string.Equals(k, p.Name, StringComparison.OrdinalIgnoreCase))
                {
                    nearMiss = k;
                }
            }

            if (!found)
            {
                Sink.Add(Child(p.Name), nearMiss != null
                    ? $"unknown field (did you mean \"{nearMiss}\"?)"
                    : "unknown field");
            }
        }
    }

    public bool Has(string name) => IsObject && Element.TryGetProperty(name, out JsonElement v) && v.ValueKind != JsonValueKind.Null;

    private bool TryGet(string name, bool required, out JsonElement value)
    {
        // IsObject has to come first because TryGetProperty throws on other kinds. If a name
        // occurs twice in the object, the last one is used.
        if (IsObject && Element.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null)
        {
            return true;
        }

        value = default;
        if (required)
        {
            Sink.Add(Child(name), "is missing");
        }

        return false;
    }

    /// <summary>
    /// Gives 0 after a fault even when 0 lies outside min to max.
    /// </summary>
    public int Int(string name, int min, int max) => IntOr(name, min, max, 0, true);

    /// <summary>
    /// Silent only when the field is absent or null; a present but bad value is reported and also
    /// yields the fallback, which is not range-checked itself.
    /// </summary>
    public int IntOr(string name, int min, int max, int fallback) => IntOr(name, min, max, fallback, false);

    private int IntOr(string name, int min, int max, int fallback, bool required)
    {
        if (!TryGet(name, required, out JsonElement v))
        {
            return fallback;
        }

        return ReadInt(v, Child(name), min, max, fallback);
    }

    public int ReadInt(JsonElement v, string path, int min, int max, int fallback)
    {
        if (v.ValueKind != JsonValueKind.Number)
        {
            Sink.Add(path, $"must be a whole number, not {Describe(v)}");
            return fallback;
        }

        // Fails for 2.5 and also for 3000000000, which overflows an int, so both get the same
        // message.
        if (!v.TryGetInt32(out int n))
        {
            Sink.Add(path, $"must be a whole number, not {v.GetRawText()}");
            return fallback;
        }

        if (n < min || n > max)
        {
            Sink.Add(path, $"{n} is out of range ({min} to {max})");
            return fallback;
        }

        return n;
    }

    public float Num(string name, float min, float max) => NumOr(name, min, max, 0f, true);

    public float NumOr(string name, float min, float max, float fallback) => NumOr(name, min, max, fallback, false);

    private float NumOr(string name, float min, float max, float fallback, bool required)
    {
        if (!TryGet(name, required, out JsonElement v))
        {
            return fallback;
        }

        return ReadNum(v, Child(name), min, max, fallback);
    }

    public float ReadNum(JsonElement v, string path, float min, float max, float fallback)
    {
        // The kind is tested first because TryGetDouble throws on non-numbers. The finite test
        // stops a number such as 1e999 from passing as infinity.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d))
        {
            Sink.Add(path, $"must be a number, not {Describe(v)}");
            return fallback;
        }

        // Both ends are allowed. The bounds are floats, so narrowing an accepted double to float
        // cannot carry it past them.
        if (d < min || d > max)
        {
            Sink.Add(path, $"{Show(d)} is out of range ({Show(min)} to {Show(max)})");
            return fallback;
        }

        return (float)d;
    }

    public bool Bool(string name, bool fallback)
    {
        if (!TryGet(name, false, out JsonElement v))
        {
            return fallback;
        }

        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            return v.GetBoolean();
        }

        Sink.Add(Child(name), $"must be true or false, not {Describe(v)}");
        return fallback;
    }

    public string Str(string name) => StrOr(name, string.Empty, true);

    /// <summary>
    /// Null means absent. A value of the wrong kind is reported and comes back as an empty string,
    /// while an empty optional text is accepted without a fault.
    /// </summary>
    public string? OptStr(string name) => Has(name) ? StrOr(name, string.Empty, false) : null;

    private string StrOr(string name, string fallback, bool required)
    {
        if (!TryGet(name, required, out JsonElement v))
        {
            return fallback;
        }

        if (v.ValueKind != JsonValueKind.String)
        {
            Sink.Add(Child(name), $"must be a text in quotes, not {Describe(v)}");
            return fallback;
        }

        string s = v.GetString() ?? string.Empty;
        // Text of spaces alone counts as empty here, yet the text is still returned as written,
        // untrimmed.
        if (required && s.Trim().Length == 0)
        {
            Sink.Add(Child(name), "must not be empty");
        }

        return s;
    }

    /// <summary>A text that must be one of <paramref name="names"/> (exact spelling); returns its index, or <paramref name="fallback"/>.</summary>
    public int Choice(string name, string[] names, int fallback, bool required)
    {
        if (!TryGet(name, required, out JsonElement v))
        {
            return fallback;
        }

        if (v.ValueKind == JsonValueKind.String)
        {
            string s = v.GetString() ?? string.Empty;
            for (int i = 0; i < names.Length; i++)
            {
                if (names[i] == s)
                {
                    // The position is the result, so reordering the names changes what a caller
                    // receives.
                    return i;
                }
            }
        }

        // Reached by text that matches no name and by values that are not text.
        Sink.Add(Child(name), $"{Describe(v)} is not one of {string.Join(", ", names.Select(n => "\"" + n + "\""))}");
        return fallback;
    }

    /// <summary>
    /// Null comes back for an absent object and for a faulty one; only the sink tells them apart.
    /// </summary>
    public JsonFields? Obj(string name, bool required)
    {
        if (!TryGet(name, required, out JsonElement v))
        {
            return null;
        }

        if (v.ValueKind != JsonValueKind.Object)
        {
            Sink.Add(Child(name), $"must be an object {{ ... }}, not {Describe(v)}");
            return null;
        }

        return new JsonFields(v, Child(name), Sink);
    }

    /// <summary>The elements of an array field; a missing optional array is empty.</summary>
    public List<JsonFields> Arr(string name, bool required)
    {
        var list = new List<JsonFields>();
        if (!TryGet(name, required, out JsonElement v))
        {
            return list;
        }

        if (v.ValueKind != JsonValueKind.Array)
        {
            Sink.Add(Child(name), $"must be a list [ ... ], not {Describe(v)}");
            return list;
        }

        string basePath = Child(name);
        int i = 0;
        foreach (JsonElement e in v.EnumerateArray())
        {
            // Elements are wrapped whatever their kind, so the caller checks each one.
            list.Add(new JsonFields(e, basePath + "[" + i.ToString(CultureInfo.InvariantCulture) + "]", Sink));
            i++;
        }

        return list;
    }

    /// <summary>Elements of an array that must all be objects; others are reported and skipped.</summary>
    public List<JsonFields> Objects(string name, bool required)
    {
        var list = Arr(name, required);
        var objects = new List<JsonFields>(list.Count);
        foreach (JsonFields f in list)
        {
            if (f.IsObject)
            {
                objects.Add(f);
            }
            else
            {
                // Skipping leaves the other paths alone: from [{}, 5, {}] two objects remain,
                // still ending in [0] and [2], and the fault is at [1].
                f.Error($"must be an object {{ ... }}, not {Describe(f.Element)}");
            }
        }

        return objects;
    }

    public static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => "\"" + v.GetString() + "\"",
        JsonValueKind.Number => v.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// Rounds to three decimals for messages only: 2.50 shows as "2.5", 0.0004 as "0".
    /// </summary>
    public static string Show(double d) => d.ToString("0.###", CultureInfo.InvariantCulture);
}
