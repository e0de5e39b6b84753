/*
 * Turns one laid-out image or text into raylib calls. PaintImage and PaintText share a sequence:
 * reject what would not show, push the node's draw matrix, draw the shadow, then the graphic over
 * it, and pop. Early returns all come before the push, so each Push meets its Pop. Blending
 * follows call order, which is why shadows go first. The font library and the fan buffer are kept
 * between calls, while colours, sizes and opacity are worked out afresh for each graphic.
 */
using System.Numerics;
using Engine.Timing;
using Raylib_cs;
using Color = Engine.Render.Color;
using RlColor = Raylib_cs.Color;

namespace Engine.UI;

/// <summary>
/// Draws laid-out graphics with raylib's 2-D calls. Each graphic is drawn in its own drawing space (origin at
/// its rectangle's top-left, y down, canvas units) under a matrix that takes it to the screen, so scale,
/// rotation and the canvas's scaling all come from one place. Window only.
/// </summary>
internal sealed unsafe class UiPainter
{
    private const int RoundSegments = 10;
    /// <summary>A shadow's opacity against its colour's: one layer stands for the old two half-strength ones.</summary>
    private const float ShadowStrength = 0.75f;

    // a shadow's corners are soft anyway: fewer segments than the shape above it
    private const int ShadowSegments = 6;

    private readonly FontLibrary fonts;
    /// <summary>
    /// Scratch points for DrawRadial, overwritten by each radial fill so that none allocates; sized
    /// for the most points RadialFill can produce.
    /// </summary>
    private readonly Vector2[] fan = new Vector2[RadialFill.MaxPoints];

    public UiPainter(FontLibrary fonts) => this.fonts = fonts;

    public void PaintImage(Image img, in UiNode node, float groupAlpha)
    {
        Rect local = node.Local;
        float w = local.Width;
        float h = local.Height;
        if (w <= 0f || h <= 0f)
        {
            return;
        }

        Color c = img.Color * img.StateTint;
        float alpha = c.A * groupAlpha;
        // 0.002 is about half a step of 8-bit alpha, so anything at or below it would be
        // practically invisible.
        if (alpha <= 0.002f)
        {
            return;
        }

        Push(node.DrawMatrix);
        Rect content = img.ContentRect(w, h);
        // A corner cannot be rounder than half the shorter side: a radius of 30 on a 100 by 40
        // content rectangle becomes 20.
        float radius = MathF.Min(img.CornerRadius, MathF.Min(content.Width, content.Height) * 0.5f);
        Texture2D tex = default;
        // When no GPU texture is available the image falls back to a plain tinted shape. A true
        // result also implies a sprite, which the later Sprite! uses rely on.
        bool textured = img.Sprite != null && img.Sprite.Texture.TryGetGpuTexture(out tex);
        if (img.Shadow)
        {
            DrawShadow(img, content, radius, alpha);
        }

        RlColor tint = ToRl(c, alpha);
        if (img.Type == ImageType.Filled && img.FillMethod == FillMethod.Radial360)
        {
            DrawRadial(img, content, radius, tint, textured, tex);
        }
        else
        {
            (float u0, float v0, float u1, float v1) = img.FillBox();
            // FillBox gives the filled part as fractions of the content, v counted from the top.
            // With u from 0 to 0.5, a 200-wide content draws only its left 100 units.
            var dst = new Rectangle(
                content.X + (u0 * content.Width),
                content.Y + (v0 * content.Height),
                (u1 - u0) * content.Width,
                (v1 - v0) * content.Height);
            if (dst.Width > 0f && dst.Height > 0f)
            {
                if (textured)
                {
                    Rect region = img.Sprite!.Region;
                    // The same fractions cut the sprite's region, so a partial fill crops the
                    // picture instead of squeezing it.
                    var src = new Rectangle(
                        region.X + (u0 * region.Width),
                        region.Y + (v0 * region.Height),
                        (u1 - u0) * region.Width,
                        (v1 - v0) * region.Height);
                    Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, tint);
                }
                else if (radius > 0.5f)
                {
                    // Limited again because a partial fill may be narrower than the whole: radius
                    // 20 on a strip 10 wide becomes 5.
                    float r = MathF.Min(radius, MathF.Min(dst.Width, dst.Height) * 0.5f);
                    Raylib.DrawRectangleRounded(dst, Roundness(r, dst.Width, dst.Height), RoundSegments, tint);
                }
                else
                {
                    Raylib.DrawRectangleRec(dst, tint);
                }
            }
        }

        Pop();
    }

    public void PaintText(Text text, in UiNode node, float groupAlpha)
    {
        Rect local = node.Local;
        float w = local.Width;
        float h = local.Height;
        Color c = text.Color * text.StateTint;
        float alpha = c.A * groupAlpha;
        // A negative index means no caret; otherwise it shows for the first half of each unscaled
        // second, so it blinks even if game time is scaled. Empty text is still painted while it
        // shows.
        bool caret = text.CaretIndex >= 0 && (Time.UnscaledTime % 1f) < 0.5f;
        if (alpha <= 0.002f || text.FontSize <= 0 || (text.CodePointCount == 0 && !caret))
        {
            return;
        }

        fonts.Require(text);
        // Lines depend on the width, so the layout is brought up to date before DrawLines and
        // CaretPosition read it.
        text.EnsureLayout(w);
        float size = text.FontSize;
        // The font is requested at its on-screen size, while drawing stays in canvas units: size
        // 20 under a scale of 1.5 asks for 30 pixels.
        Font font = fonts.Get(text.Bold, size * node.ToScreen.PixelScale);
        Push(node.DrawMatrix);
        if (text.Shadow)
        {
            Color sc = text.ShadowColor;
            // Offsets have y up but drawing space has y down, hence the negated Y.
            DrawLines(text, font, w, h, new Vector2(text.ShadowOffset.X, -text.ShadowOffset.Y), ToRl(sc, sc.A * alpha));
        }

        DrawLines(text, font, w, h, Vector2.Zero, ToRl(c, alpha));
        if (caret)
        {
            Vector2 at = text.CaretPosition(text.CaretIndex, w, h);
            Raylib.DrawRectangleRec(new Rectangle(at.X, at.Y, MathF.Max(1.5f, size * 0.07f), size), ToRl(c, alpha));
        }

        Pop();
    }

    private void DrawLines(Text text, Font font, float w, float h, Vector2 offset, RlColor color)
    {
        float size = text.FontSize;
        bool bold = text.Bold;
        float spacing = fonts.Spacing(size, bold);
        int[] cps = text.CodePoints;
        for (int line = 0; line < text.LineCount; line++)
        {
            Vector2 o = text.LineOrigin(line, w, h) + offset;
            int start = text.LineStart(line);
            int end = start + text.LineLength(line);
            float x = o.X;
            for (int i = start; i < end; i++)
            {
                int cp = cps[i];
                // Spaces and control characters draw nothing, yet still move x along below.
                if (cp > 32)
                {
                    Raylib.DrawTextCodepoint(font, cp, new Vector2(x, o.Y), size, color);
                }

                x += fonts.Advance(cp, size, bold) + spacing;
            }
        }
    }

    /// <summary>
    /// One blended shape under the graphic, offset and grown by half the softness: the soft edge of
    /// several stacked layers costs a full extra layer of blended pixels each, for a difference the
    /// eye hardly sees under a control.
    /// </summary>
    private void DrawShadow(Image img, Rect content, float radius, float alpha)
    {
        Color sc = img.ShadowColor;
        float e = MathF.Max(0f, img.ShadowSoftness) * 0.5f;
        RlColor layer = ToRl(sc, sc.A * alpha * ShadowStrength);
        // The growth e is split between both sides: softness 8 gives e = 4, so the shadow reaches
        // 2 units past each edge and its corner radius grows by the same 2.
        var r = new Rectangle(content.X + img.ShadowOffset.X - (e * 0.5f), content.Y - img.ShadowOffset.Y - (e * 0.5f), content.Width + e, content.Height + e);
        float rr = radius + (e * 0.5f);
        if (rr > 0.5f)
        {
            Raylib.DrawRectangleRounded(r, Roundness(rr, r.Width, r.Height), ShadowSegments, layer);
        }
        else
        {
            Raylib.DrawRectangleRec(r, layer);
        }
    }

    private void DrawRadial(Image img, Rect content, float radius, RlColor tint, bool textured, Texture2D tex)
    {
        // A textured fill passes radius 0, leaving its corners square. Fewer than three points
        // make no triangle, so nothing is drawn.
        int n = RadialFill.Build(content, img.FillAmount, img.FillOrigin, img.FillClockwise, textured ? 0f : radius, fan);
        if (n < 3)
        {
            return;
        }

        Rect region = textured ? img.Sprite!.Region : default;
        // Untextured triangles use raylib's default white texture, so the tint comes through
        // unchanged.
        Rlgl.SetTexture(textured ? tex.Id : Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        // Every triangle shares point 0: five points give (0,1,2), (0,2,3) and (0,3,4).
        for (int i = 1; i < n - 1; i++)
        {
            Vertex(fan[0], content, region, textured, tex);
            Vertex(fan[i], content, region, textured, tex);
            Vertex(fan[i + 1], content, region, textured, tex);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 p, Rect content, Rect region, bool textured, Texture2D tex)
    {
        if (textured && tex.Width > 0 && tex.Height > 0)
        {
            // Position within the content becomes a position within the sprite's region, then a
            // fraction of the whole texture: halfway across a region at 64, 32 wide, in a 128-wide
            // texture gives 0.625.
            float u = (region.X + ((p.X - content.X) / content.Width * region.Width)) / tex.Width;
            float v = (region.Y + ((p.Y - content.Y) / content.Height * region.Height)) / tex.Height;
            Rlgl.TexCoord2f(u, v);
        }
        else
        {
            Rlgl.TexCoord2f(0f, 0f);
        }

        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>
    /// raylib takes roundness from 0 to 1, as the corner diameter over the shorter side: radius 10
    /// on 100 by 40 gives 0.5. An empty side gives 0 and avoids dividing by zero.
    /// </summary>
    private static float Roundness(float radius, float w, float h)
    {
        float m = MathF.Min(w, h);
        return m <= 0f ? 0f : Math.Clamp(2f * radius / m, 0f, 1f);
    }

    /// <summary>
    /// The colour's own A is ignored; callers pass the final opacity with it already multiplied in.
    /// </summary>
    private static RlColor ToRl(Color c, float alpha) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(alpha));

    /// <summary>
    /// Clamps first, then rounds to nearest: 0.5 becomes 128.
    /// </summary>
    private static byte ToByte(float v) => v <= 0f ? (byte)0 : (v >= 1f ? (byte)255 : (byte)((v * 255f) + 0.5f));

    private static void Push(in UiMatrix m)
    {
        // Column-major 4 by 4 form of the 2-D map: the x and y axes fill the first two columns,
        // the translation sits in 12 and 13, and z is unchanged.
        float* f = stackalloc float[16];
        f[0] = m.A;
        f[1] = m.B;
        f[2] = 0f;
        f[3] = 0f;
        f[4] = m.C;
        f[5] = m.D;
        f[6] = 0f;
        f[7] = 0f;
        f[8] = 0f;
        f[9] = 0f;
        f[10] = 1f;
        f[11] = 0f;
        f[12] = m.Tx;
        f[13] = m.Ty;
        f[14] = 0f;
        f[15] = 1f;
        Rlgl.PushMatrix();
        // The map already reaches screen pixels, so it replaces the current transform instead of
        // stacking on it; Pop restores the saved one.
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(f);
    }

    private static void Pop() => Rlgl.PopMatrix();
}
