using System.Diagnostics;
using Engine.Core;
using Engine.Render.Gpu;
using Raylib_cs;

namespace Engine.UI;

/// <summary>
/// The UI's fonts under the window: the system's sans-serif face, regular and bold, found through fontconfig
/// (<c>fc-match -f '%{file}' 'sans:bold'</c>), loaded with raylib at a few sizes on first use; raylib's
/// built-in font when no face is found. A text drawn at some pixel size uses the smallest loaded size that is
/// not much smaller. Characters beyond the Western European set are added (and the fonts reloaded) the
/// first time a text shows them. It is also the window's <see cref="ITextMetrics"/>.
/// Window only: never created headless.
/// </summary>
internal sealed unsafe class FontLibrary : ITextMetrics, IDisposable
{
    private static readonly int[] Sizes = { 20, 40, 80 };

    /// <summary>Index into <see cref="Sizes"/> of the size text is measured with.</summary>
    private const int MetricsSize = 1;

    private readonly string?[] paths = new string?[2];
    private readonly Font[,] fonts = new Font[2, Sizes.Length];
    private readonly bool[,] loaded = new bool[2, Sizes.Length];
    private readonly Dictionary<int, float>[] advances = { new(), new() };
    private readonly HashSet<int> codePoints = new();
    private int[] codePointArray = Array.Empty<int>();
    private bool reloadNeeded;
    private Font builtIn;
    private bool builtInReady;

    private static readonly object AheadGate = new();
    private static Task<(string? Regular, string? Bold)>? facesAhead;

    public FontLibrary()
    {
        Task<(string? Regular, string? Bold)>? ahead;
        lock (AheadGate)
        {
            ahead = facesAhead;
            facesAhead = null;
        }

        (paths[0], paths[1]) = ahead != null ? ahead.GetAwaiter().GetResult() : FindFaces();
        paths[1] ??= paths[0];
        if (paths[0] == null)
        {
            Log.Warn("ui: no system font found through fontconfig; using raylib's built-in font.");
        }
        else
        {
            Log.Info($"ui: font {paths[0]}, bold {paths[1]}");
        }

        // the Western European letters (those of Windows-1252) and the UI's symbols; every glyph in
        // the set takes room in each size's atlas (the 80 px one held 2048 x 2048 for the Latin,
        // Greek and Cyrillic alphabets), so other letters come in as a text first shows them
        AddRange(32, 126);
        AddRange(160, 255);
        foreach (int cp in "ŒœŠšŽžŸƒˆ˜–—‘’‚“”„†‡•…‰‹›€™←↑→↓▲▼✓✔✕✖★☆♪")
        {
            codePoints.Add(cp);
        }

        RebuildArray();
    }

    public int Version { get; private set; }

    /// <summary>The font to draw at this many screen pixels.</summary>
    public Font Get(bool bold, float pixelSize)
    {
        int index = Sizes.Length - 1;
        for (int i = 0; i < Sizes.Length; i++)
        {
            if (Sizes[i] >= pixelSize * 0.9f)
            {
                index = i;
                break;
            }
        }

        return Load(bold ? 1 : 0, index);
    }

    public float Advance(int codePoint, float fontSize, bool bold)
    {
        if (codePoint < 32)
        {
            return 0f;
        }

        if (!GpuContext.Available)
        {
            // the window has closed: measure without touching raylib
            return EstimatedTextMetrics.Instance.Advance(codePoint, fontSize, bold);
        }

        int style = bold ? 1 : 0;
        Dictionary<int, float> cache = advances[style];
        if (!cache.TryGetValue(codePoint, out float perUnit))
        {
            Font f = Load(style, MetricsSize);
            int gi = Raylib.GetGlyphIndex(f, codePoint);
            GlyphInfo g = f.Glyphs[gi];
            float adv = g.AdvanceX != 0 ? g.AdvanceX : f.Recs[gi].Width + g.OffsetX;
            perUnit = f.BaseSize > 0 ? adv / f.BaseSize : 0.5f;
            cache[codePoint] = perUnit;
        }

        return perUnit * fontSize;
    }

    /// <summary>raylib's built-in font wants a gap of a tenth of the size between letters; real faces none.</summary>
    public float Spacing(float fontSize, bool bold) => GpuContext.Available && paths[bold ? 1 : 0] == null ? fontSize * 0.1f : 0f;

    /// <summary>Adds the text's characters that the fonts do not hold yet; they are reloaded before the next draw.</summary>
    public void Require(Text text)
    {
        if (text.FontCheckedVersion == text.Version)
        {
            return;
        }

        text.FontCheckedVersion = text.Version;
        int[] cps = text.CodePoints;
        for (int i = 0; i < text.CodePointCount; i++)
        {
            int cp = cps[i];
            if (cp >= 32 && codePoints.Add(cp))
            {
                reloadNeeded = true;
            }
        }
    }

    /// <summary>Reloads the fonts when new characters came in; called at the start of a frame's drawing.</summary>
    public void BeginFrame()
    {
        if (!reloadNeeded)
        {
            return;
        }

        reloadNeeded = false;
        RebuildArray();
        UnloadAll();
        advances[0].Clear();
        advances[1].Clear();
        Version++;
    }

    public void Dispose()
    {
        if (GpuContext.Available)
        {
            UnloadAll();
        }
    }

    private Font Load(int style, int index)
    {
        if (loaded[style, index])
        {
            return fonts[style, index];
        }

        Font f = default;
        string? path = paths[style];
        if (path != null)
        {
            f = LoadMasked(path, Sizes[index]) ?? Raylib.LoadFontEx(path, Sizes[index], codePointArray, codePointArray.Length);
            if (f.Texture.Id == 0 || f.GlyphCount == 0)
            {
                Log.Warn($"ui: could not load {path} at {Sizes[index]} px; using raylib's built-in font.");
                paths[style] = null;
                f = BuiltIn();
            }
            else
            {
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                FreeGlyphPictures(f);
            }
        }
        else
        {
            f = BuiltIn();
        }

        fonts[style, index] = f;
        loaded[style, index] = true;
        return f;
    }

    /// <summary>Padding round each glyph in the atlas, as raylib's own loading leaves.</summary>
    private const int GlyphPadding = 4;

    /// <summary>
    /// The face at <paramref name="size"/> with its atlas at a byte a pixel, read as a coverage
    /// mask: raylib's own loading keeps a grey and an alpha byte for every pixel, and the grey is
    /// always white. Null when the file cannot be read or the GL cannot read the mask (raylib's
    /// loading is used then).
    /// </summary>
    private Font? LoadMasked(string path, int size)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"ui: could not read {path}: {e.Message}");
            return null;
        }

        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codePointArray)
        {
            glyphs = Raylib.LoadFontData(data, file.Length, size, cps, codePointArray.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            return null;
        }

        Rectangle* recs = null;
        Raylib_cs.Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codePointArray.Length, size, GlyphPadding, 0);
        if (atlas.Data == null || atlas.Format != PixelFormat.UncompressedGrayAlpha)
        {
            Raylib.UnloadImage(atlas);
            Raylib.UnloadFontData(glyphs, codePointArray.Length);
            Raylib.MemFree(recs);
            return null;
        }

        // the alpha bytes alone
        int pixels = atlas.Width * atlas.Height;
        byte* mask = (byte*)Raylib.MemAlloc((uint)pixels);
        byte* grayAlpha = (byte*)atlas.Data;
        for (int i = 0; i < pixels; i++)
        {
            mask[i] = grayAlpha[(2 * i) + 1];
        }

        var image = new Raylib_cs.Image { Data = mask, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        Texture2D texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.UnloadImage(atlas);
        if (texture.Id == 0 || !GlNative.ReadRedAsAlpha(texture.Id))
        {
            Raylib.UnloadTexture(texture);
            Raylib.UnloadFontData(glyphs, codePointArray.Length);
            Raylib.MemFree(recs);
            return null;
        }

        return new Font
        {
            BaseSize = size,
            GlyphCount = codePointArray.Length,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
    }

    /// <summary>
    /// raylib keeps every glyph's own picture beside the atlas it made from them; text is drawn from
    /// the atlas alone, so the pictures go (a few megabytes for the larger sizes). The font's
    /// unloading frees what is left.
    /// </summary>
    private static void FreeGlyphPictures(Font f)
    {
        for (int i = 0; i < f.GlyphCount; i++)
        {
            ref GlyphInfo g = ref f.Glyphs[i];
            if (g.Image.Data != null)
            {
                Raylib.MemFree(g.Image.Data);
                g.Image.Data = null;
            }
        }
    }

    private Font BuiltIn()
    {
        if (!builtInReady)
        {
            builtIn = Raylib.GetFontDefault();
            builtInReady = true;
        }

        return builtIn;
    }

    private void UnloadAll()
    {
        for (int s = 0; s < 2; s++)
        {
            for (int i = 0; i < Sizes.Length; i++)
            {
                if (loaded[s, i])
                {
                    Font f = fonts[s, i];
                    if (!builtInReady || f.Texture.Id != builtIn.Texture.Id)
                    {
                        Raylib.UnloadFont(f);
                    }

                    loaded[s, i] = false;
                }
            }
        }
    }

    private void AddRange(int from, int to)
    {
        for (int cp = from; cp <= to; cp++)
        {
            codePoints.Add(cp);
        }
    }

    private void RebuildArray()
    {
        codePointArray = new int[codePoints.Count];
        codePoints.CopyTo(codePointArray);
        Array.Sort(codePointArray);
    }

    /// <summary>
    /// Starts asking fontconfig for the faces on a worker thread (two child processes, some 20 ms), so the
    /// next library made takes the answer instead of waiting for it while the first frame is drawn.
    /// </summary>
    internal static void FindFacesAhead()
    {
        lock (AheadGate)
        {
            facesAhead ??= Task.Run(FindFaces);
        }
    }

    private static (string? Regular, string? Bold) FindFaces() => (FindFace("sans"), FindFace("sans:bold"));

    /// <summary>How long fontconfig may take to answer before the window goes on without it.</summary>
    internal const int FindFaceTimeoutMs = 3000;

    /// <summary>Asks fontconfig for the file of a face pattern; null when there is none usable or it does not answer in time.</summary>
    internal static string? FindFace(string pattern, string program = "fc-match", int timeoutMs = FindFaceTimeoutMs)
    {
        try
        {
            var psi = new ProcessStartInfo(program)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using Process? p = Process.Start(psi);
            if (p == null)
            {
                return null;
            }

            // read while waiting, so the time-out holds even when the program never closes its output
            Task<string> stdout = p.StandardOutput.ReadToEndAsync();
            Task<string> stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(timeoutMs))
            {
                try
                {
                    p.Kill(entireProcessTree: true);
                }
                catch (InvalidOperationException)
                {
                    // it ended just now
                }

                Log.Warn($"ui: fontconfig did not answer for '{pattern}' within {timeoutMs} ms.");
                return null;
            }

            string output = stdout.Wait(timeoutMs) ? stdout.Result.Trim() : string.Empty;
            _ = stderr;

            string ext = Path.GetExtension(output).ToLowerInvariant();
            if (p.ExitCode == 0 && output.Length > 0 && File.Exists(output) && (ext == ".ttf" || ext == ".otf"))
            {
                return output;
            }

            Log.Warn($"ui: fontconfig gave '{output}' for '{pattern}', which raylib cannot load.");
            return null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warn($"ui: fontconfig is not available ({e.Message}).");
            return null;
        }
    }
}
