using Engine.Render;

namespace RaptorRails.Train.Art;

/// <summary>
/// The paint of one train: every car of it wears the same colours, so the coaches match their
/// locomotive. Colours are vertex colours under a white lit material.
/// </summary>
public sealed record TrainLivery
{
    /// <summary>Main body colour, the one the train is known by from afar.</summary>
    public required Color32 Body { get; init; }

    /// <summary>Second body colour: the lower panels, the tender, the nose band.</summary>
    public required Color32 Second { get; init; }

    /// <summary>Lining, stripes and bands.</summary>
    public required Color32 Trim { get; init; }

    /// <summary>Small bright details: the buffer beam, the number plate, handrails.</summary>
    public required Color32 Accent { get; init; }

    public required Color32 Roof { get; init; }

    /// <summary>Frames, bogies, smokebox, under-gear.</summary>
    public required Color32 Chassis { get; init; }

    /// <summary>Wheel centres; tyres are steel.</summary>
    public required Color32 Wheel { get; init; }

    /// <summary>Brass or polished metal: domes, bands, whistles, pantograph heads.</summary>
    public required Color32 Metal { get; init; }

    public required Color32 Glass { get; init; }

    public required Color32 Door { get; init; }

    /// <summary>The running number on the cab sides and the front.</summary>
    public required string Number { get; init; }

    /// <summary>Every colour of the livery in a fixed order (for comparisons).</summary>
    public Color32[] Colors() => [Body, Second, Trim, Accent, Roof, Chassis, Wheel, Metal, Glass, Door];
}
