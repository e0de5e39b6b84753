/*
 * Turns a train design into positions for its cars and their parts. The first request for a design
 * builds a steam engine with its tender, or a modern engine, then its coaches; the result is
 * cached by the design's index and handed out again after that. Cars face -Z: a car's front is at
 * minus half its length, and following cars get larger z. Axle, pivot and door positions stay
 * local to their car, so only the car's centre changes when the train is strung together. The cab
 * and steam axle calculations need no cached layout and can be called on their own.
 */
using System.Numerics;

namespace RaptorRails.Train.Art;

/// <summary>
/// Works out where everything of a design stands: car lengths and order, axles, bogie pivots,
/// doorways, the driver's eye and the lamps. The art and the train's physics both read it, so
/// the wheels drawn are the wheels that roll.
/// </summary>
internal static class TrainLayouts
{
    /// <summary>Space between the buffer faces of two cars.</summary>
    public const float CouplingGap = 0.3f;

    public const float LeadingRadius = 0.45f;
    public const float TrailingRadius = 0.55f;
    public const float TenderLength = 7.4f;
    public const float DoorWidth = 1.4f;

    /// <summary>
    /// Indexed by a design's Index, so indices must be unique and lie within the length of the
    /// design list. Callers share one layout object per design.
    /// </summary>
    private static readonly TrainLayout?[] Cache = new TrainLayout?[TrainDesigns.All.Length];

    public static TrainLayout For(TrainDesign d) => Cache[d.Index] ??= Compute(d);

    private static TrainLayout Compute(TrainDesign d)
    {
        var cars = new List<TrainCarLayout>();
        if (d.Steam is { } s)
        {
            cars.Add(SteamEngine(s));
            cars.Add(Tender(d));
        }
        else
        {
            // A design without a steam shape must carry a modern one; the later steps rely on the
            // same rule.
            cars.Add(ModernEngine(d.Modern!));
        }

        (Vector3 eye, Vector3 headLamp, Vector3 cabLamp) = CabPlaces(d, cars[0].Length);

        for (int i = 0; i < d.Coach.Count; i++)
        {
            cars.Add(Coach(d.Coach, i + 1));
        }

        // place the cars one behind the other
        var placed = new List<TrainCarLayout>(cars.Count);
        // The engine's centre is the train's origin. Each later centre is half the car ahead, the
        // gap and half the car itself further back: behind a 10 long engine the tender stands at 5
        // + 0.3 + 3.7 = 9.
        float z = 0f;
        for (int i = 0; i < cars.Count; i++)
        {
            if (i > 0)
            {
                z += (cars[i - 1].Length * 0.5f) + CouplingGap + (cars[i].Length * 0.5f);
            }

            placed.Add(cars[i] with { CenterZ = z });
        }

        return new TrainLayout
        {
            Index = d.Index,
            Name = d.Name,
            Power = d.Power,
            Livery = d.Livery,
            Cars = placed,
            DriverEye = eye,
            HeadLamp = headLamp,
            CabLamp = cabLamp,
        };
    }

    /// <summary>
    /// The driver's eye, the head lamp and the cab lamp of a design's engine when it is
    /// <paramref name="length"/> long (engine-local, rails at y = 0).
    /// </summary>
    public static (Vector3 Eye, Vector3 HeadLamp, Vector3 CabLamp) CabPlaces(TrainDesign d, float length)
    {
        // Uses the length passed in, not the shape's own, so every place measured from an end
        // follows that argument.
        float front = -length * 0.5f;
        if (d.Steam is { } s)
        {
            // A steam cab fills the rear end of the engine, so its front wall is found from the
            // back.
            float cabFront = (length * 0.5f) - s.CabLength;
            // The box lamp is tested first and so wins over the streamlined place when a shape has
            // both.
            Vector3 head = s.BoxLamp ? new Vector3(0f, s.BoilerY + s.BoilerRadius + 0.25f, front + 0.9f)
                : s.Streamlined ? new Vector3(0f, 1.55f, front + 0.62f)
                : new Vector3(0f, s.BoilerY + (s.BoilerRadius * 0.55f), front + 0.82f);
            return (new Vector3(-1.0f, 3.1f, cabFront + 1.25f), head, new Vector3(0f, s.CabRoofY - 0.12f, cabFront + (s.CabLength * 0.5f)));
        }

        ModernShape m = d.Modern!;
        float cab = CabFront(m, length);
        bool box = m.Nose == NoseStyle.Box;
        // For a box nose on a 20 long engine the cab front is at -10 + 0.56 = -9.44, which puts
        // the eye at z = -8.14.
        var eye = new Vector3(-0.7f, m.Nose switch { NoseStyle.Box => 2.7f, NoseStyle.Raked => 2.55f, _ => 2.3f }, cab + (box ? 1.3f : 1.5f));
        Vector3 lamp = box ? new Vector3(0f, 1.8f, front + 0.48f) : new Vector3(0f, m.Nose switch { NoseStyle.Faceted => 1.0f, NoseStyle.Raked => 1.18f, _ => 0.95f }, front + 0.09f);
        var cabLamp = new Vector3(0f, box ? m.Height - 0.47f : m.Nose == NoseStyle.Raked ? 3.05f : 2.55f, cab + (box ? 1.2f : 1.1f));
        return (eye, lamp, cabLamp);
    }

    /// <summary>How far back from the front the windscreen of a modern cab stands.</summary>
    public static float NoseDepth(ModernShape m) => m.Nose switch
    {
        NoseStyle.Box => 0.6f,
        NoseStyle.Raked => 3.6f,
        NoseStyle.Wedge => 2.2f,
        _ => 2.0f,
    };

    /// <summary>Car-local z of the front wall of a modern cab's lining: the windscreen's back edge, where the nose ends.</summary>
    public static float CabFront(ModernShape m, float length) => (-length * 0.5f) + m.Nose switch
    {
        NoseStyle.Box => 0.56f,
        NoseStyle.Raked => NoseDepth(m) + 0.9f,
        _ => NoseDepth(m) + 1.2f,
    };

    /// <summary>Steam engine axles: leading truck, coupled drivers ahead of the cab, a trailing axle under it.</summary>
    public static List<TrainAxleLayout> SteamAxles(SteamShape s)
    {
        float front = -s.Length * 0.5f;
        float back = s.Length * 0.5f;
        var axles = new List<TrainAxleLayout>();
        if (s.LeadingAxles == 1)
        {
            axles.Add(new TrainAxleLayout(front + 1.8f, LeadingRadius, false));
        }
        else
        {
            // With no leading axles this loop adds nothing, and the drivers come first in the
            // list.
            for (int i = 0; i < s.LeadingAxles; i++)
            {
                axles.Add(new TrainAxleLayout(front + 1.7f + (i * 1.5f), LeadingRadius, false));
            }
        }

        // One wheel diameter plus 0.25 of clearance between neighbouring treads: radius 0.9 gives
        // 2.05.
        float spacing = (2f * s.DriverRadius) + 0.25f;
        // The rearmost driver. Ahead of a trailing axle it keeps 0.35 between the two treads;
        // otherwise its centre sits 0.1 ahead of the cab.
        float last = s.TrailingAxles > 0
            ? back - 1.3f - (TrailingRadius + s.DriverRadius + 0.35f)
            : back - s.CabLength - 0.1f;
        // Counting down adds the foremost driver first, which keeps the list in front-to-back
        // order. The pivots read from its ends depend on that.
        for (int i = s.Drivers - 1; i >= 0; i--)
        {
            axles.Add(new TrainAxleLayout(last - (i * spacing), s.DriverRadius, true));
        }

        if (s.TrailingAxles > 0)
        {
            axles.Add(new TrainAxleLayout(back - 1.3f, TrailingRadius, false));
        }

        return axles;
    }

    /// <summary>
    /// The front pivot is the mean z of the undriven axles in the front half: leading axles at -3.3
    /// and -1.8 give -2.55. Without any, the first axle serves. The rear pivot is the last axle,
    /// trailing or driven, so the shape must yield at least one axle.
    /// </summary>
    private static TrainCarLayout SteamEngine(SteamShape s)
    {
        List<TrainAxleLayout> axles = SteamAxles(s);
        float lead = 0f;
        int nLead = 0;
        foreach (TrainAxleLayout a in axles)
        {
            if (!a.IsDriver && a.Z < 0f)
            {
                lead += a.Z;
                nLead++;
            }
        }

        return new TrainCarLayout
        {
            Name = "Engine",
            Kind = TrainCarKind.Locomotive,
            Length = s.Length,
            Width = 2.9f,
            Height = MathF.Max(s.CabRoofY, s.BoilerY + s.BoilerRadius + 1.1f),
            CenterZ = 0f,
            Axles = axles,
            FrontPivotZ = nLead > 0 ? lead / nLead : axles[0].Z,
            RearPivotZ = axles[^1].Z,
        };
    }

    /// <summary>
    /// Only valid for a steam design. The pivot 1.75 is repeated in the axle call and both pivot
    /// fields and must change in all of them; the axles fall at ±0.9 and ±2.6.
    /// </summary>
    private static TrainCarLayout Tender(TrainDesign d) => new()
    {
        Name = "Tender",
        Kind = TrainCarKind.Tender,
        Length = TenderLength,
        Width = 2.9f,
        Height = d.Steam!.Streamlined ? 3.7f : 3.3f,
        CenterZ = 0f,
        Axles = Bogies(1.75f, 0.85f, LeadingRadius, false),
        FrontPivotZ = -1.75f,
        RearPivotZ = 1.75f,
    };

    /// <summary>
    /// Both bogies are driven. A 20 long engine without roof panels has pivots at ±7.2 and axles at
    /// ±6 and ±8.4.
    /// </summary>
    private static TrainCarLayout ModernEngine(ModernShape m)
    {
        float pivot = (m.Length * 0.5f) - 2.8f;
        return new TrainCarLayout
        {
            Name = "Engine",
            Kind = TrainCarKind.Locomotive,
            Length = m.Length,
            Width = 3.0f,
            Height = m.Height,
            CenterZ = 0f,
            Axles = Bogies(pivot, m.RoofPanels ? 1.0f : 1.2f, m.WheelRadius, true),
            FrontPivotZ = -pivot,
            RearPivotZ = pivot,
        };
    }

    private static TrainCarLayout Coach(CoachShape c, int number)
    {
        float pivot = (c.Length * 0.5f) - 2.2f;
        // Doors sit 0.15 nearer the car ends than the bogie pivots: a 12 long coach has pivots at
        // ±3.8 and doors at ±3.95.
        float door = (c.Length * 0.5f) - 2.05f;
        return new TrainCarLayout
        {
            Name = "Coach" + number,
            Kind = TrainCarKind.Coach,
            Length = c.Length,
            Width = c.Style == CoachStyle.Glassy ? 3.0f : 2.9f,
            Height = c.Roof,
            CenterZ = 0f,
            Axles = Bogies(pivot, 1.0f, c.WheelRadius, false),
            FrontPivotZ = -pivot,
            RearPivotZ = pivot,
            DoorZ = new[] { -door, door },
            FloorHeight = c.Floor,
            DoorWidth = DoorWidth,
            DoorHeight = c.Style == CoachStyle.Glassy ? 1.85f : 2.05f,
        };
    }

    /// <summary>Two bogies of two axles each, their pivots at ±<paramref name="pivot"/>.</summary>
    private static TrainAxleLayout[] Bogies(float pivot, float halfBase, float radius, bool driven) =>
    [
        new(-pivot - halfBase, radius, driven),
        new(-pivot + halfBase, radius, driven),
        new(pivot - halfBase, radius, driven),
        new(pivot + halfBase, radius, driven),
    ];
}
