using Engine.Render;
using RaptorRails.Content.Art.World;

namespace RaptorRails.Content.Art.Lava;

/// <summary>
/// The Lava lands' colours, and the mapping that turns a Forest colour into its Lava counterpart:
/// grass and moss go to black basalt, earth and sand to grey ash, timber and painted boards to
/// dressed stone, red roofs to slate. Glowing colours (lamps, lava) keep their own.
/// </summary>
public static class LavaPalette
{
    public static readonly Color32 Basalt = WorldPalette.Basalt;
    public static readonly Color32 BasaltLight = new(66, 62, 64);
    public static readonly Color32 Ash = WorldPalette.Ash;
    public static readonly Color32 AshDark = new(88, 80, 76);
    public static readonly Color32 Stone = new(132, 124, 116);
    public static readonly Color32 StoneDark = new(96, 90, 86);
    public static readonly Color32 Slate = new(62, 60, 66);
    public static readonly Color32 Char = new(30, 26, 26);
    public static readonly Color32 CharLight = new(52, 44, 42);
    public static readonly Color32 Ember = new(255, 96, 20);
    public static readonly Color32 LavaOrange = WorldPalette.LavaOrange;
    public static readonly Color32 LavaYellow = WorldPalette.LavaYellow;
    public static readonly Color32 LavaCrust = new(92, 28, 12);

    /// <summary>The Lava colour for a colour of the Forest's world art.</summary>
    public static Color32 Map(Color32 c)
    {
        // exact palette entries of the built world first: buildings, bridges and boards
        if (Same(c, WorldPalette.Roof) || Same(c, WorldPalette.RoofDark))
        {
            return Same(c, WorldPalette.Roof) ? Slate : Char;
        }

        if (Same(c, WorldPalette.Timber) || Same(c, WorldPalette.Cream) || Same(c, WorldPalette.Paint))
        {
            return Stone;
        }

        if (Same(c, WorldPalette.TimberDark) || Same(c, WorldPalette.Brick) || Same(c, WorldPalette.PaintGreen))
        {
            return StoneDark;
        }

        int r = c.R;
        int g = c.G;
        int b = c.B;
        int max = Math.Max(r, Math.Max(g, b));
        int min = Math.Min(r, Math.Min(g, b));

        // lamps, signs and anything that already glows stays as it is
        if (max > 200 && (max - min) > 120 && r >= g && g < 170)
        {
            return c;
        }

        float lum = ((0.3f * r) + (0.59f * g) + (0.11f * b)) / 255f;
        float sat = max == 0 ? 0f : (max - min) / (float)max;
        bool green = g >= r && g >= b && sat > 0.2f;
        bool warm = r > g && g > b && sat > 0.2f;
        if (green)
        {
            // grass and leaves: basalt, darker where the green was darker
            float k = Math.Clamp((lum - 0.25f) / 0.55f, 0f, 1f);
            return Color32.Lerp(Char, Basalt, k);
        }

        if (warm)
        {
            // earth, sand and ochre rock: ash and scorched stone
            float k = Math.Clamp((lum - 0.3f) / 0.5f, 0f, 1f);
            return Color32.Lerp(AshDark, Ash, k);
        }

        // greys (rock, stone, gravel): a shade darker and a touch warmer
        byte v = (byte)Math.Clamp((int)(lum * 200f), 20, 200);
        return new Color32((byte)Math.Min(255, v + 6), v, (byte)Math.Max(0, v - 4), c.A);
    }

    /// <summary>Burns colours in place (a mesh builder's, before its triangles go to the GPU).</summary>
    public static void Recolour(Span<Color32> colors)
    {
        for (int i = 0; i < colors.Length; i++)
        {
            colors[i] = Map(colors[i]);
        }
    }

    /// <summary>Maps every vertex colour of <paramref name="mesh"/> in place.</summary>
    public static void Recolour(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        Recolour(mesh.Colors);
        mesh.MarkChanged();
    }

    private static bool Same(Color32 a, Color32 b) => a.R == b.R && a.G == b.G && a.B == b.B;
}
