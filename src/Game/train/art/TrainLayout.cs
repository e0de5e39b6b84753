using System.Numerics;

namespace RaptorRails.Train.Art;

/// <summary>How a train is driven, as the yard's info panel names it.</summary>
public enum TrainPower
{
    Coal,
    Steam,
    Electric,
    Solar,
}

public enum TrainCarKind
{
    Locomotive,
    Tender,
    Coach,
}

/// <summary>One axle: its place along the car (car-local z) and its wheel radius; the axle centre stands at y = radius.</summary>
public readonly record struct TrainAxleLayout(float Z, float Radius, bool IsDriver);

/// <summary>
/// One car of a train. Car-local space: x to the right, y up with 0 on the rail heads, the car
/// facing -Z, origin in the middle of its length.
/// </summary>
public sealed record TrainCarLayout
{
    /// <summary>"Engine", "Tender", "Coach1", "Coach2" ...</summary>
    public required string Name { get; init; }

    public required TrainCarKind Kind { get; init; }

    /// <summary>Buffer face to buffer face, metres.</summary>
    public required float Length { get; init; }

    /// <summary>Body width (the widest part, without opened doors).</summary>
    public required float Width { get; init; }

    /// <summary>Top of the body (the pantograph of an electric reaches above it).</summary>
    public required float Height { get; init; }

    /// <summary>Train-local z of the car's middle: 0 for the locomotive, growing towards the back.</summary>
    public required float CenterZ { get; init; }

    public required IReadOnlyList<TrainAxleLayout> Axles { get; init; }

    /// <summary>The two points the car rests on (car-local z): its bogie pivots, or its end axles.</summary>
    public required float FrontPivotZ { get; init; }

    public required float RearPivotZ { get; init; }

    /// <summary>Car-local z of each compartment's doorway (one door on each side).</summary>
    public IReadOnlyList<float> DoorZ { get; init; } = Array.Empty<float>();

    /// <summary>Floor of the doorways above the rail heads.</summary>
    public float FloorHeight { get; init; }

    /// <summary>Clear opening of one doorway (two leaves of half this each).</summary>
    public float DoorWidth { get; init; }

    public float DoorHeight { get; init; }
}

/// <summary>
/// The shape of a whole train: its cars in order from the front, and the places the train's own
/// logic needs (the driver's eye, the head lamp, how far the door leaves travel).
/// </summary>
public sealed record TrainLayout
{
    public required int Index { get; init; }

    public required string Name { get; init; }

    public required TrainPower Power { get; init; }

    public required TrainLivery Livery { get; init; }

    public required IReadOnlyList<TrainCarLayout> Cars { get; init; }

    /// <summary>Locomotive-local eye of the driver on the seat, looking along -Z.</summary>
    public required Vector3 DriverEye { get; init; }

    /// <summary>Locomotive-local place of the head lamp (its point light stands just ahead of it).</summary>
    public required Vector3 HeadLamp { get; init; }

    /// <summary>Locomotive-local place of the cab's ceiling lamp.</summary>
    public required Vector3 CabLamp { get; init; }

    /// <summary>Sideways travel of a door leaf when it opens (a good <c>_fDoorOpenXVal</c>).</summary>
    public float DoorOpenX => 0.1f;

    /// <summary>
    /// Lengthwise travel of the front leaf (a good <c>_fDoorOpenZVal</c>): negative, because cars
    /// face -Z and the front leaf slides forward, clear of the doorway.
    /// </summary>
    public float DoorOpenZ
    {
        get
        {
            foreach (TrainCarLayout c in Cars)
            {
                if (c.DoorZ.Count > 0)
                {
                    return -(c.DoorWidth * 0.5f) - 0.02f;
                }
            }

            return -0.7f;
        }
    }

    /// <summary>Front buffer of the locomotive to the back buffer of the last car.</summary>
    public float TotalLength => Cars[^1].CenterZ + (Cars[^1].Length * 0.5f) + (Cars[0].Length * 0.5f);

    /// <summary>Every doorway of the train, compartment by compartment, front to back.</summary>
    public int CompartmentCount
    {
        get
        {
            int n = 0;
            foreach (TrainCarLayout c in Cars)
            {
                n += c.DoorZ.Count;
            }

            return n;
        }
    }
}
