namespace Engine.UI;

/// <summary>How wide characters are: the window's font, or an estimate without a window.</summary>
public interface ITextMetrics
{
    /// <summary>Bumped when the metrics change (a font loaded), so texts lay themselves out again.</summary>
    int Version { get; }

    /// <summary>The advance of one character at this font size (canvas units).</summary>
    float Advance(int codePoint, float fontSize, bool bold);

    /// <summary>Extra space between two characters at this font size.</summary>
    float Spacing(float fontSize, bool bold);
}

/// <summary>The metrics texts measure with. Headless it is <see cref="EstimatedTextMetrics"/>; the window sets its fonts.</summary>
public static class TextMetrics
{
    private static ITextMetrics current = EstimatedTextMetrics.Instance;
    private static int switches;

    public static ITextMetrics Current
    {
        get => current;
        set
        {
            current = value ?? EstimatedTextMetrics.Instance;
            switches++;
        }
    }

    /// <summary>Changes whenever the metrics or their source change.</summary>
    internal static int Stamp => (switches << 16) ^ current.Version;
}

/// <summary>
/// Character widths of a typical sans-serif face, so texts can be measured and wrapped without a window.
/// Narrow letters (i, l, punctuation) are about a third of the size, wide ones (m, w, M, W) about 0.85.
/// </summary>
public sealed class EstimatedTextMetrics : ITextMetrics
{
    public static readonly EstimatedTextMetrics Instance = new();

    public int Version => 0;

    public float Advance(int cp, float fontSize, bool bold)
    {
        float em = cp switch
        {
            ' ' => 0.32f,
            'i' or 'j' or 'l' or '.' or ',' or ':' or ';' or '\'' or '!' or '|' or 'I' => 0.3f,
            'f' or 't' or 'r' or '(' or ')' or '[' or ']' or '-' or '"' => 0.4f,
            'm' or 'w' or 'M' or 'W' or '@' => 0.86f,
            >= 'A' and <= 'Z' => 0.68f,
            >= '0' and <= '9' => 0.64f,
            >= 'a' and <= 'z' => 0.56f,
            < 32 => 0f,
            _ => 0.6f,
        };
        return em * fontSize * (bold ? 1.07f : 1f);
    }

    public float Spacing(float fontSize, bool bold) => 0f;
}
