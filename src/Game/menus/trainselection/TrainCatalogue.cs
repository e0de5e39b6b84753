namespace RaptorRails.Menus.TrainSelection;

/// <summary>
/// The yard's info columns as the page shows them, by train ID − 1. The tables run past the eight
/// trains offered (<c>GlobalVariables.iTotalTrainsAvalaiable</c>); those rows are never shown.
/// Price texts use Indian digit grouping and match the costs the page spends (<c>GetTrainCost</c>).
/// </summary>
public static class TrainCatalogue
{
    public static readonly string[] Names =
    [
        "MetroLiner", "The Comet", "The Night Terror", "The Jaeger", "Midland Capitol", "The Tigress",
        "The Tsunami", "The Trojan", "Jetsetter Dream", "Flash Track", "Classic Trot",
    ];

    public static readonly string[] PowerTypes =
        ["COAL", "STEAM", "COAL", "STEAM", "ELECTRIC", "SOLAR", "ELECTRIC", "SOLAR", "ELECTRIC", "STEAM"];

    public static readonly string[] Gauges =
        ["1800MM", "1970MM", "1625MM", "1762MM", "1824MM", "1400MM", "1600MM", "1700MM", "1865MM", "1926MM"];

    public static readonly string[] Outputs =
        ["750", "820", "910", "980", "1050", "1110", "1200", "1510", "1715", "1900"];

    public static readonly string[] PriceTexts =
        ["", "", "", "15,000", "20,000", "30,000", "45,000", "60,000", "1,00,000", "1,50,000"];
}
