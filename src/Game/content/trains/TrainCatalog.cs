using Engine.Render;

namespace RaptorRails.Content.Trains;

/// <summary>How a train is powered; each has its own silhouette.</summary>
public enum TrainPower
{
    /// <summary>Boiler, tall chimney and a tender-style cab.</summary>
    Coal,

    /// <summary>Boiler with a dome and a short chimney.</summary>
    Steam,

    /// <summary>A boxy cab with a pantograph on the roof.</summary>
    Electric,

    /// <summary>Low and glassy, with panels on the roof.</summary>
    Solar,
}

/// <summary>One train of the yard: its name, power, livery and the driving values of its template.</summary>
public sealed record TrainSpec(
    int Index,
    string Name,
    TrainPower Power,
    int PowerKw,
    Color32 Livery,
    Color32 Trim,
    float MaxSpeed,
    int Torque)
{
    /// <summary>The template's registered name.</summary>
    public string TemplateName => "Train_" + Name.Replace(" ", string.Empty, StringComparison.Ordinal);
}

/// <summary>
/// The eight trains, indexed by <c>GlobalVariables.i_CurrentTrainSelected</c>. Top speeds lie
/// between 160 and 175 speed points, above every posted limit (150 at most) and below the wheels' cap
/// of 180; the drive torque grows with the power output, so a stronger train gathers way sooner
/// (full throttle reaches 40 points in about 7 s on the MetroLiner, 5 s on the Trojan).
/// </summary>
public static class TrainCatalog
{
    /// <summary>Drive torque of a 750 kW train; it grows with the square root of the power.</summary>
    public const int BaseTorque = 36000;

    public const int BasePowerKw = 750;

    public static readonly TrainSpec[] All =
    [
        Make(0, "MetroLiner", TrainPower.Coal, 750, new Color32(196, 38, 36), new Color32(240, 196, 60)),
        Make(1, "The Comet", TrainPower.Steam, 820, new Color32(34, 92, 176), new Color32(236, 236, 236)),
        Make(2, "The Night Terror", TrainPower.Coal, 910, new Color32(52, 44, 70), new Color32(210, 60, 48)),
        Make(3, "The Jaeger", TrainPower.Steam, 980, new Color32(40, 120, 64), new Color32(226, 186, 80)),
        Make(4, "Midland Capitol", TrainPower.Electric, 1050, new Color32(232, 150, 30), new Color32(48, 52, 60)),
        Make(5, "The Tigress", TrainPower.Solar, 1110, new Color32(240, 112, 28), new Color32(28, 28, 32)),
        Make(6, "The Tsunami", TrainPower.Electric, 1200, new Color32(24, 160, 190), new Color32(245, 245, 250)),
        Make(7, "The Trojan", TrainPower.Solar, 1510, new Color32(150, 40, 150), new Color32(220, 220, 228)),
    ];

    /// <summary>The train of an index; an index outside the yard gives the first train.</summary>
    public static TrainSpec Of(int index) => index >= 0 && index < All.Length ? All[index] : All[0];

    private static TrainSpec Make(int index, string name, TrainPower power, int kw, Color32 livery, Color32 trim)
    {
        float share = (kw - BasePowerKw) / (float)(1510 - BasePowerKw);
        float maxSpeed = MathF.Round(160f + (15f * share));
        int torque = (int)MathF.Round(BaseTorque * MathF.Sqrt(kw / (float)BasePowerKw) / 100f) * 100;
        return new TrainSpec(index, name, power, kw, livery, trim, maxSpeed, torque);
    }
}
