namespace RaptorRails.Tools;

/// <summary>A 5 by 7 dot capital font for the labels of level maps: each glyph is seven rows of five bits, top row first.</summary>
internal static class MapFont
{
    public const int Width = 5;

    public const int Height = 7;

    private static readonly Dictionary<char, ulong> Glyphs = new()
    {
        ['A'] = 0x0e11111f111111UL,
        ['B'] = 0x1e11111e11111eUL,
        ['C'] = 0x0e11101010110eUL,
        ['D'] = 0x1e11111111111eUL,
        ['E'] = 0x1f10101e10101fUL,
        ['F'] = 0x1f10101e101010UL,
        ['G'] = 0x0e11101711110fUL,
        ['H'] = 0x1111111f111111UL,
        ['I'] = 0x0e04040404040eUL,
        ['J'] = 0x0702020202120cUL,
        ['K'] = 0x11121418141211UL,
        ['L'] = 0x1010101010101fUL,
        ['M'] = 0x111b1515111111UL,
        ['N'] = 0x11111915131111UL,
        ['O'] = 0x0e11111111110eUL,
        ['P'] = 0x1e11111e101010UL,
        ['Q'] = 0x0e11111115120dUL,
        ['R'] = 0x1e11111e141211UL,
        ['S'] = 0x0f10100e01011eUL,
        ['T'] = 0x1f040404040404UL,
        ['U'] = 0x1111111111110eUL,
        ['V'] = 0x11111111110a04UL,
        ['W'] = 0x1111111515150aUL,
        ['X'] = 0x11110a040a1111UL,
        ['Y'] = 0x1111110a040404UL,
        ['Z'] = 0x1f01020408101fUL,
        ['0'] = 0x0e11131519110eUL,
        ['1'] = 0x040c040404040eUL,
        ['2'] = 0x0e11010204081fUL,
        ['3'] = 0x1f02040201110eUL,
        ['4'] = 0x02060a121f0202UL,
        ['5'] = 0x1f101e0101110eUL,
        ['6'] = 0x0608101e11110eUL,
        ['7'] = 0x1f010204080808UL,
        ['8'] = 0x0e11110e11110eUL,
        ['9'] = 0x0e11110f01020cUL,
        ['-'] = 0x0000001f000000UL,
        ['.'] = 0x00000000000c0cUL,
        [':'] = 0x000c0c000c0c00UL,
        ['\''] = 0x04040800000000UL,
        ['('] = 0x02040808080402UL,
        [')'] = 0x08040202020408UL,
        ['/'] = 0x01020204080810UL,
        [','] = 0x000000000c0408UL,
        ['%'] = 0x18190204081303UL,
    };

    /// <summary>Whether the dot at column <paramref name="x"/> (0 left) and row <paramref name="y"/> (0 top) of <paramref name="c"/> is set; letters are drawn as capitals, unknown characters as blanks.</summary>
    public static bool Dot(char c, int x, int y)
    {
        if (!Glyphs.TryGetValue(char.ToUpperInvariant(c), out ulong g) || x < 0 || x >= Width || y < 0 || y >= Height)
        {
            return false;
        }

        int row = (int)((g >> ((Height - 1 - y) * 8)) & 0x1F);
        return (row & (1 << (Width - 1 - x))) != 0;
    }
}
