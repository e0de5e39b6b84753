namespace RaptorRails.Host;

/// <summary>The two themes a level can be started in from the command line.</summary>
public enum LevelTheme
{
    Forest = 1,
    Lava = 2,
}

/// <summary>A level to start straight into: theme and level number (1..15).</summary>
public readonly record struct LevelChoice(LevelTheme Theme, int Number)
{
    public const int LevelsPerTheme = 15;

    /// <summary>The theme number the game uses (forest 1, lava 2).</summary>
    public int ThemeIndex => (int)Theme;

    public override string ToString() => $"{Theme.ToString().ToLowerInvariant()}:{Number}";

    /// <summary>Reads "forest:3" or "LAVA:15"; null and a message when the text is not a level.</summary>
    public static LevelChoice? TryParse(string text, out string error)
    {
        error = "";
        int colon = text.IndexOf(':');
        if (colon <= 0 || colon == text.Length - 1)
        {
            error = $"'{text}' is not a level; write THEME:N, for example forest:3 or lava:12";
            return null;
        }

        string theme = text[..colon].Trim();
        string number = text[(colon + 1)..].Trim();
        LevelTheme t;
        if (theme.Equals("forest", StringComparison.OrdinalIgnoreCase))
        {
            t = LevelTheme.Forest;
        }
        else if (theme.Equals("lava", StringComparison.OrdinalIgnoreCase))
        {
            t = LevelTheme.Lava;
        }
        else
        {
            error = $"'{theme}' is not a theme; the themes are forest and lava";
            return null;
        }

        if (!int.TryParse(number, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)
            || n < 1 || n > LevelsPerTheme)
        {
            error = $"'{number}' is not a level number; levels are 1 to {LevelsPerTheme}";
            return null;
        }

        return new LevelChoice(t, n);
    }
}

/// <summary>Everything the command line asked for, checked.</summary>
public sealed record RunOptions
{
    public const float DefaultFixedDt = 1f / 60f;

    /// <summary>No window and no audio device; the fixed frame step, as fast as it can.</summary>
    public bool Headless { get; init; }

    /// <summary>The frame step when given; headless runs default to 1/60 s, the window measures real time.</summary>
    public float? FixedDt { get; init; }

    /// <summary>Quit after this many unscaled seconds.</summary>
    public double? Seconds { get; init; }

    /// <summary>Quit after this many frames.</summary>
    public long? Frames { get; init; }

    /// <summary>The data folder given on the command line, or null for the user's data folder.</summary>
    public string? DataDir { get; init; }

    public int? Seed { get; init; }

    public string? Scene { get; init; }

    public LevelChoice? Level { get; init; }

    public int? Train { get; init; }

    public string? ScriptPath { get; init; }

    public bool Autopilot { get; init; }

    public string? EventsPath { get; init; }

    public bool DumpStore { get; init; }

    public string? ScreenshotPath { get; init; }

    public string? StatsPath { get; init; }

    public bool Benchmark { get; init; }

    /// <summary>The level --benchmark plays instead of its fixed one (--benchmark-level).</summary>
    public LevelChoice? BenchmarkLevel { get; init; }

    /// <summary>The window's size from --window, or null for the default (1280x720).</summary>
    public WindowSize? WindowSize { get; init; }

    /// <summary>Run the level check instead of the game (<c>--validate-levels [DIR]</c>).</summary>
    public bool ValidateLevels { get; init; }

    /// <summary>The folder <c>--validate-levels</c> checks; null for the game's level folder.</summary>
    public string? ValidateLevelsDir { get; init; }

    /// <summary>Draw a level's map instead of running the game (<c>--level-map THEME:N FILE.png</c>).</summary>
    public Tools.LevelMapRequest? LevelMap { get; init; }
}

/// <summary>A window size of --window, "WxH".</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    public static bool TryParse(string? text, out WindowSize size)
    {
        size = default;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        string[] p = text.Trim().Split('x', 'X');
        if (p.Length != 2
            || !int.TryParse(p[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(p[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int h)
            || w < 320 || h < 180 || w > 7680 || h > 4320)
        {
            return false;
        }

        size = new WindowSize(w, h);
        return true;
    }
}
