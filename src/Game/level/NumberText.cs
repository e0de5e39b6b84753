using System.Globalization;

namespace RaptorRails.Level;

/// <summary>Decimal texts of small whole numbers, made once, so read-outs that change every frame allocate nothing.</summary>
public static class NumberText
{
    private const int Cached = 10000;
    private static readonly string[] Texts = Build();

    /// <summary>The decimal text of <paramref name="value"/>.</summary>
    public static string Of(int value) => (uint)value < Cached ? Texts[value] : value.ToString(CultureInfo.InvariantCulture);

    private static string[] Build()
    {
        var t = new string[Cached];
        for (int i = 0; i < Cached; i++)
        {
            t[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        return t;
    }
}
