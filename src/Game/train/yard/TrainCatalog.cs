namespace RaptorRails.Train.Yard;

/// <summary>One train of the yard: its name, power output and the driving values of its template (its looks are the train art's).</summary>
public sealed record TrainSpec(
    int Index,
    string Name,
    int PowerKw,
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
/// (full throttle reaches 40 points in about 7 s on the MetroLiner, about 6 s on the Trojan).
/// </summary>
public static class TrainCatalog
{
    /// <summary>Drive torque of a 750 kW train of three cars; it grows with the square root of the power (and the rig scales it by the train's mass).</summary>
    public const int BaseTorque = 36000;

    public const int BasePowerKw = 750;

    public static readonly TrainSpec[] All =
    [
        Make(0, "MetroLiner", 750),
        Make(1, "The Comet", 820),
        Make(2, "The Night Terror", 910),
        Make(3, "The Jaeger", 980),
        Make(4, "Midland Capitol", 1050),
        Make(5, "The Tigress", 1110),
        Make(6, "The Tsunami", 1200),
        Make(7, "The Trojan", 1510),
    ];

    /// <summary>The train of an index; an index outside the yard gives the first train.</summary>
    public static TrainSpec Of(int index) => index >= 0 && index < All.Length ? All[index] : All[0];

    private static TrainSpec Make(int index, string name, int kw)
    {
        float share = (kw - BasePowerKw) / (float)(1510 - BasePowerKw);
        float maxSpeed = MathF.Round(160f + (15f * share));
        int torque = (int)MathF.Round(BaseTorque * MathF.Sqrt(kw / (float)BasePowerKw) / 100f) * 100;
        return new TrainSpec(index, name, kw, maxSpeed, torque);
    }
}
