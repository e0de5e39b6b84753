using System.Numerics;

namespace Engine.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public enum FontStyle
{
    Normal,
    Bold,
}

/// <summary>What a line too long for the rectangle does.</summary>
public enum HorizontalWrapMode
{
    /// <summary>Breaks at spaces (or inside a word longer than the line).</summary>
    Wrap,

    /// <summary>Runs past the rectangle's edge.</summary>
    Overflow,
}

/// <summary>
/// A text in the system's sans-serif face (regular or bold). <see cref="FontSize"/> is in canvas units, so
/// text scales with its canvas like everything else. Lines are laid out only when the content, size, style or
/// width change; drawing reuses them, so a steady text costs no allocation.
/// </summary>
public sealed class Text : Graphic
{
    /// <summary>A line's height as a multiple of the font size.</summary>
    public const float LineHeightFactor = 1.2f;

    private string content = string.Empty;
    private int fontSize = 14;
    private FontStyle fontStyle;
    private HorizontalWrapMode wrap;
    private int[] codePoints = Array.Empty<int>();
    private int codePointCount;
    private int contentVersion = 1;
    private int[] lineStart = new int[4];
    private int[] lineLength = new int[4];
    private float[] lineWidth = new float[4];
    private int lineCount;
    private int laidOutVersion;
    private int laidOutStamp = -1;
    private float laidOutWidth = float.NaN;

    public Text()
    {
        RaycastTarget = false;
    }

    /// <summary>The text shown. Setting the same string again costs nothing.</summary>
    public string Content
    {
        get => content;
        set
        {
            value ??= string.Empty;
            if (string.Equals(value, content, StringComparison.Ordinal))
            {
                return;
            }

            content = value;
            DecodeContent();
        }
    }

    public int FontSize
    {
        get => fontSize;
        set
        {
            if (value != fontSize)
            {
                fontSize = Math.Max(0, value);
                contentVersion++;
            }
        }
    }

    public FontStyle FontStyle
    {
        get => fontStyle;
        set
        {
            if (value != fontStyle)
            {
                fontStyle = value;
                contentVersion++;
            }
        }
    }

    public bool Bold
    {
        get => fontStyle == FontStyle.Bold;
        set => FontStyle = value ? FontStyle.Bold : FontStyle.Normal;
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public HorizontalWrapMode HorizontalOverflow
    {
        get => wrap;
        set
        {
            if (value != wrap)
            {
                wrap = value;
                contentVersion++;
            }
        }
    }

    /// <summary>Multiplies the line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Draws a soft shadow under the letters.</summary>
    public bool Shadow { get; set; }

    public Render.Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.45f);

    /// <summary>In canvas units, y up.</summary>
    public Vector2 ShadowOffset { get; set; } = new(1.5f, -1.5f);

    /// <summary>The caret's character index when a text field is editing this text, else -1.</summary>
    internal int CaretIndex { get; set; } = -1;

    /// <summary>The width of the text on one line, without wrapping (canvas units).</summary>
    public float PreferredWidth
    {
        get
        {
            float widest = 0f;
            int start = 0;
            for (int i = 0; i <= codePointCount; i++)
            {
                if (i == codePointCount || codePoints[i] == '\n')
                {
                    widest = MathF.Max(widest, Measure(start, i - start));
                    start = i + 1;
                }
            }

            return widest;
        }
    }

    /// <summary>The height of the text as laid out in its rectangle (canvas units).</summary>
    public float PreferredHeight
    {
        get
        {
            Rect r = RectTransform.Rect;
            EnsureLayout(r.Width);
            return lineCount * LineHeight;
        }
    }

    public float LineHeight => fontSize * LineHeightFactor * LineSpacing;

    internal int CodePointCount => codePointCount;

    internal int[] CodePoints => codePoints;

    internal int LineCount => lineCount;

    internal int LineStart(int i) => lineStart[i];

    internal int LineLength(int i) => lineLength[i];

    internal float LineWidth(int i) => lineWidth[i];

    /// <summary>Width of <paramref name="count"/> characters from <paramref name="start"/>, spacing included.</summary>
    internal float Measure(int start, int count)
    {
        ITextMetrics m = TextMetrics.Current;
        bool bold = Bold;
        float spacing = m.Spacing(fontSize, bold);
        float w = 0f;
        for (int i = 0; i < count; i++)
        {
            w += m.Advance(codePoints[start + i], fontSize, bold);
            if (i > 0)
            {
                w += spacing;
            }
        }

        return w;
    }

    /// <summary>Breaks the text into lines for this width, unless nothing changed since the last time.</summary>
    internal void EnsureLayout(float width)
    {
        int stamp = TextMetrics.Stamp;
        if (laidOutVersion == contentVersion && laidOutStamp == stamp && (wrap == HorizontalWrapMode.Overflow || laidOutWidth == width))
        {
            return;
        }

        laidOutVersion = contentVersion;
        laidOutStamp = stamp;
        laidOutWidth = width;
        lineCount = 0;
        ITextMetrics m = TextMetrics.Current;
        bool bold = Bold;
        float spacing = m.Spacing(fontSize, bold);
        bool wrapping = wrap == HorizontalWrapMode.Wrap && width > 0f;
        int start = 0;
        float w = 0f;
        int lastSpace = -1;
        float widthBeforeSpace = 0f;
        int i = 0;
        while (i < codePointCount)
        {
            int cp = codePoints[i];
            if (cp == '\n')
            {
                AddLine(start, i - start, w);
                start = i + 1;
                w = 0f;
                lastSpace = -1;
                i++;
                continue;
            }

            float adv = m.Advance(cp, fontSize, bold) + (i > start ? spacing : 0f);
            if (wrapping && i > start && w + adv > width + 0.01f && cp != ' ')
            {
                if (lastSpace >= start)
                {
                    AddLine(start, lastSpace - start, widthBeforeSpace);
                    start = lastSpace + 1;
                }
                else
                {
                    AddLine(start, i - start, w);
                    start = i;
                }

                lastSpace = -1;
                w = Measure(start, i - start);
                continue;
            }

            if (cp == ' ')
            {
                lastSpace = i;
                widthBeforeSpace = w;
            }

            w += adv;
            i++;
        }

        AddLine(start, codePointCount - start, w);
    }

    private void AddLine(int start, int length, float width)
    {
        // spaces at the end of a wrapped line take no room
        while (length > 0 && codePoints[start + length - 1] == ' ')
        {
            length--;
            width = Measure(start, length);
        }

        if (lineCount == lineStart.Length)
        {
            Array.Resize(ref lineStart, lineCount * 2);
            Array.Resize(ref lineLength, lineCount * 2);
            Array.Resize(ref lineWidth, lineCount * 2);
        }

        lineStart[lineCount] = start;
        lineLength[lineCount] = length;
        lineWidth[lineCount] = width;
        lineCount++;
    }

    private void DecodeContent()
    {
        if (codePoints.Length < content.Length)
        {
            codePoints = new int[Math.Max(content.Length, codePoints.Length * 2)];
        }

        int n = 0;
        for (int i = 0; i < content.Length; i++)
        {
            char ch = content[i];
            if (char.IsHighSurrogate(ch) && i + 1 < content.Length && char.IsLowSurrogate(content[i + 1]))
            {
                codePoints[n++] = char.ConvertToUtf32(ch, content[i + 1]);
                i++;
            }
            else if (ch != '\r')
            {
                codePoints[n++] = ch;
            }
        }

        codePointCount = n;
        contentVersion++;
        Version++;
    }

    /// <summary>Bumped whenever the content changes (the window uses it to add missing characters to its fonts).</summary>
    internal int Version { get; private set; }

    /// <summary>The <see cref="Version"/> whose characters the window's fonts were last checked for.</summary>
    internal int FontCheckedVersion { get; set; } = -1;

    /// <summary>Where line <paramref name="line"/> starts (drawing space: origin top-left of the rect, y down).</summary>
    internal Vector2 LineOrigin(int line, float rectWidth, float rectHeight)
    {
        float lh = LineHeight;
        float total = lineCount * lh;
        int col = (int)Alignment % 3;
        int row = (int)Alignment / 3;
        float y = row switch
        {
            0 => 0f,
            1 => (rectHeight - total) * 0.5f,
            _ => rectHeight - total,
        };
        float lw = lineWidth[line];
        float x = col switch
        {
            0 => 0f,
            1 => (rectWidth - lw) * 0.5f,
            _ => rectWidth - lw,
        };
        return new Vector2(x, y + (line * lh) + ((lh - fontSize) * 0.5f));
    }

    /// <summary>The caret's position (drawing space) before character <paramref name="index"/>: its top-left.</summary>
    internal Vector2 CaretPosition(int index, float rectWidth, float rectHeight)
    {
        EnsureLayout(rectWidth);
        index = Math.Clamp(index, 0, codePointCount);
        int line = 0;
        for (int i = 0; i < lineCount; i++)
        {
            if (index >= lineStart[i])
            {
                line = i;
            }
        }

        Vector2 o = LineOrigin(line, rectWidth, rectHeight);
        int k = Math.Min(index - lineStart[line], lineLength[line]);
        float x = o.X + Measure(lineStart[line], Math.Max(0, k));
        return new Vector2(x, o.Y);
    }

    internal override void Paint(UiPainter painter, in UiNode node, float groupAlpha) => painter.PaintText(this, node, groupAlpha);
}
