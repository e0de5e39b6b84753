using Engine.Scene;

namespace RaptorRails.Train.Motion;

/// <summary>The four sliding door leaves of one compartment.</summary>
public sealed class Doors
{
    public GameObject? _DoorLF;
    public GameObject? _DoorLB;
    public GameObject? _DoorRF;
    public GameObject? _DoorRB;
}
