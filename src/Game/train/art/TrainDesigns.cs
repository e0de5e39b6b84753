using Engine.Render;

namespace RaptorRails.Train.Art;

internal enum ChimneyStyle
{
    /// <summary>Tall straight stack with a flared cap.</summary>
    Capped,

    /// <summary>Wide balloon spark-arrester of a heavy freight engine.</summary>
    Balloon,

    /// <summary>Short stack with a polished copper top.</summary>
    Copper,

    /// <summary>Hidden in a streamlined casing: only a slot on top.</summary>
    Flush,
}

internal enum CoachStyle
{
    /// <summary>Panelled wooden-era coach: two-tone sides, a row of windows, a clerestory roof.</summary>
    Classic,

    /// <summary>Smooth steel coach: a ribbon of windows, a plain curved roof.</summary>
    Modern,

    /// <summary>Low coach with glass most of the way up and solar panels on the roof.</summary>
    Glassy,
}

internal enum NoseStyle
{
    /// <summary>A flat cab front with a big windscreen (a box cab).</summary>
    Box,

    /// <summary>A long raked nose of a fast electric.</summary>
    Raked,

    /// <summary>A low wedge under a sweeping glass canopy.</summary>
    Wedge,

    /// <summary>An angular armoured nose cut from flat facets.</summary>
    Faceted,
}

internal sealed record SteamShape
{
    public required float Length { get; init; }

    public required float BoilerRadius { get; init; }

    public float BoilerY { get; init; } = 2.45f;

    public required float CabLength { get; init; }

    public float CabRoofY { get; init; } = 3.95f;

    public required int LeadingAxles { get; init; }

    public required int Drivers { get; init; }

    public required float DriverRadius { get; init; }

    public int TrailingAxles { get; init; }

    public required ChimneyStyle Chimney { get; init; }

    public int Domes { get; init; } = 1;

    public bool Deflectors { get; init; }

    /// <summary>A casing over the boiler with a rounded nose and skirts over the wheels.</summary>
    public bool Streamlined { get; init; }

    public bool Cowcatcher { get; init; }

    /// <summary>A big box lamp on top of the smokebox front, as well as the buffer-beam lamps.</summary>
    public bool BoxLamp { get; init; }

    /// <summary>The tender shows a heap of coal; otherwise it is a closed water tank.</summary>
    public bool CoalHeap { get; init; }
}

internal sealed record ModernShape
{
    public required float Length { get; init; }

    public required float Height { get; init; }

    public required NoseStyle Nose { get; init; }

    /// <summary>Electric: pantographs on the roof (0 for a solar train).</summary>
    public int Pantographs { get; init; }

    /// <summary>Single-arm pantograph instead of the old diamond frame.</summary>
    public bool SingleArm { get; init; }

    /// <summary>Solar: rows of panels on the roof.</summary>
    public bool RoofPanels { get; init; }

    /// <summary>Solar: extra panels tilted out over the sides like wings.</summary>
    public bool Wings { get; init; }

    /// <summary>Bold diagonal stripes along the sides (the tiger's).</summary>
    public bool TigerStripes { get; init; }

    /// <summary>A sweeping wave stripe along the sides.</summary>
    public bool WaveStripe { get; init; }

    public float WheelRadius { get; init; } = 0.5f;
}

internal sealed record CoachShape
{
    public required CoachStyle Style { get; init; }

    public float Length { get; init; } = 14f;

    public required float Floor { get; init; }

    public required float Roof { get; init; }

    public int Count { get; init; } = 2;

    public float WheelRadius { get; init; } = 0.46f;

    public WheelStyle Wheels { get; init; } = WheelStyle.Disc;
}

/// <summary>One train of the catalogue: name, power, livery and the shapes of its cars.</summary>
internal sealed record TrainDesign
{
    public required int Index { get; init; }

    public required string Name { get; init; }

    public required TrainPower Power { get; init; }

    public required TrainLivery Livery { get; init; }

    public SteamShape? Steam { get; init; }

    public ModernShape? Modern { get; init; }

    public required CoachShape Coach { get; init; }
}

/// <summary>The eight trains of the yard, in the order of the train-selection index.</summary>
internal static class TrainDesigns
{
    public static readonly TrainDesign[] All =
    {
        new()
        {
            Index = 0,
            Name = "MetroLiner",
            Power = TrainPower.Coal,
            Livery = new TrainLivery
            {
                Body = new(200, 34, 38), Second = new(242, 228, 192), Trim = new(238, 192, 58), Accent = new(252, 212, 72),
                Roof = new(76, 70, 74), Chassis = new(36, 34, 38), Wheel = new(196, 30, 34), Metal = new(226, 182, 70),
                Glass = new(40, 58, 80), Door = new(176, 28, 34), Number = "101",
            },
            Steam = new SteamShape
            {
                Length = 11.5f, BoilerRadius = 0.78f, CabLength = 2.7f, LeadingAxles = 2, Drivers = 2, DriverRadius = 0.92f,
                Chimney = ChimneyStyle.Capped, Domes = 1, Cowcatcher = true, BoxLamp = true, CoalHeap = true,
            },
            Coach = new CoachShape { Style = CoachStyle.Classic, Floor = 1.2f, Roof = 3.85f, WheelRadius = 0.45f },
        },
        new()
        {
            Index = 1,
            Name = "The Comet",
            Power = TrainPower.Steam,
            Livery = new TrainLivery
            {
                Body = new(64, 146, 222), Second = new(238, 244, 250), Trim = new(22, 48, 112), Accent = new(250, 206, 64),
                Roof = new(40, 66, 118), Chassis = new(30, 36, 50), Wheel = new(28, 52, 110), Metal = new(214, 220, 228),
                Glass = new(28, 42, 70), Door = new(58, 130, 206), Number = "2201",
            },
            Steam = new SteamShape
            {
                Length = 13.5f, BoilerRadius = 0.86f, CabLength = 2.9f, LeadingAxles = 2, Drivers = 3, DriverRadius = 0.95f,
                TrailingAxles = 1, Chimney = ChimneyStyle.Flush, Domes = 0, Streamlined = true,
            },
            Coach = new CoachShape { Style = CoachStyle.Modern, Floor = 1.2f, Roof = 3.9f },
        },
        new()
        {
            Index = 2,
            Name = "The Night Terror",
            Power = TrainPower.Coal,
            Livery = new TrainLivery
            {
                Body = new(70, 32, 100), Second = new(34, 26, 40), Trim = new(240, 72, 38), Accent = new(255, 200, 40),
                Roof = new(44, 34, 52), Chassis = new(28, 22, 32), Wheel = new(214, 52, 36), Metal = new(210, 128, 62),
                Glass = new(96, 24, 30), Door = new(84, 40, 118), Number = "13",
            },
            Steam = new SteamShape
            {
                Length = 13f, BoilerRadius = 0.9f, BoilerY = 2.5f, CabLength = 3f, CabRoofY = 4.05f, LeadingAxles = 1, Drivers = 4,
                DriverRadius = 0.74f, Chimney = ChimneyStyle.Balloon, Domes = 2, Cowcatcher = true, CoalHeap = true,
            },
            Coach = new CoachShape { Style = CoachStyle.Classic, Floor = 1.2f, Roof = 3.85f, WheelRadius = 0.45f },
        },
        new()
        {
            Index = 3,
            Name = "The Jaeger",
            Power = TrainPower.Steam,
            Livery = new TrainLivery
            {
                Body = new(30, 128, 66), Second = new(20, 74, 42), Trim = new(244, 166, 40), Accent = new(210, 40, 36),
                Roof = new(42, 48, 44), Chassis = new(32, 34, 32), Wheel = new(30, 118, 62), Metal = new(228, 184, 82),
                Glass = new(36, 54, 62), Door = new(26, 112, 58), Number = "4490",
            },
            Steam = new SteamShape
            {
                Length = 13.5f, BoilerRadius = 0.84f, CabLength = 2.8f, LeadingAxles = 2, Drivers = 3, DriverRadius = 0.98f,
                TrailingAxles = 1, Chimney = ChimneyStyle.Copper, Domes = 2, Deflectors = true,
            },
            Coach = new CoachShape { Style = CoachStyle.Classic, Floor = 1.2f, Roof = 3.85f, WheelRadius = 0.45f },
        },
        new()
        {
            Index = 4,
            Name = "Midland Capitol",
            Power = TrainPower.Electric,
            Livery = new TrainLivery
            {
                Body = new(138, 28, 46), Second = new(240, 200, 96), Trim = new(252, 216, 64), Accent = new(252, 216, 64),
                Roof = new(104, 104, 110), Chassis = new(38, 38, 42), Wheel = new(54, 54, 60), Metal = new(196, 202, 210),
                Glass = new(34, 52, 72), Door = new(138, 28, 46), Number = "E501",
            },
            Modern = new ModernShape { Length = 15f, Height = 3.9f, Nose = NoseStyle.Box, Pantographs = 2, WheelRadius = 0.55f },
            Coach = new CoachShape { Style = CoachStyle.Modern, Floor = 1.2f, Roof = 3.9f },
        },
        new()
        {
            Index = 5,
            Name = "The Tigress",
            Power = TrainPower.Solar,
            Livery = new TrainLivery
            {
                Body = new(248, 130, 28), Second = new(30, 28, 30), Trim = new(246, 246, 240), Accent = new(255, 216, 50),
                Roof = new(44, 44, 50), Chassis = new(38, 38, 42), Wheel = new(62, 62, 68), Metal = new(204, 208, 214),
                Glass = new(30, 42, 60), Door = new(248, 130, 28), Number = "T6",
            },
            Modern = new ModernShape
            {
                Length = 14f, Height = 2.95f, Nose = NoseStyle.Wedge, RoofPanels = true, TigerStripes = true, WheelRadius = 0.42f,
            },
            Coach = new CoachShape { Style = CoachStyle.Glassy, Floor = 0.95f, Roof = 2.95f, WheelRadius = 0.42f },
        },
        new()
        {
            Index = 6,
            Name = "The Tsunami",
            Power = TrainPower.Electric,
            Livery = new TrainLivery
            {
                Body = new(242, 246, 250), Second = new(18, 78, 172), Trim = new(38, 200, 232), Accent = new(255, 204, 44),
                Roof = new(184, 192, 200), Chassis = new(52, 58, 66), Wheel = new(62, 66, 72), Metal = new(204, 210, 218),
                Glass = new(22, 42, 74), Door = new(242, 246, 250), Number = "700",
            },
            Modern = new ModernShape
            {
                Length = 16f, Height = 3.7f, Nose = NoseStyle.Raked, Pantographs = 1, SingleArm = true, WaveStripe = true, WheelRadius = 0.5f,
            },
            Coach = new CoachShape { Style = CoachStyle.Modern, Floor = 1.15f, Roof = 3.7f },
        },
        new()
        {
            Index = 7,
            Name = "The Trojan",
            Power = TrainPower.Solar,
            Livery = new TrainLivery
            {
                Body = new(204, 156, 62), Second = new(22, 100, 104), Trim = new(248, 230, 166), Accent = new(206, 52, 40),
                Roof = new(62, 62, 72), Chassis = new(42, 40, 44), Wheel = new(74, 72, 78), Metal = new(234, 204, 112),
                Glass = new(18, 62, 70), Door = new(196, 148, 58), Number = "08",
            },
            Modern = new ModernShape
            {
                Length = 14.5f, Height = 3.0f, Nose = NoseStyle.Faceted, RoofPanels = true, Wings = true, WheelRadius = 0.44f,
            },
            Coach = new CoachShape { Style = CoachStyle.Glassy, Floor = 0.95f, Roof = 3.0f, WheelRadius = 0.44f },
        },
    };

    public static TrainDesign Get(int index)
    {
        if ((uint)index >= (uint)All.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {All.Length} trains (0 to {All.Length - 1}).");
        }

        return All[index];
    }
}
