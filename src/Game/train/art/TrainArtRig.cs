using System.Numerics;
using Engine.Render;
using Engine.Scene;
using RaptorRails.Train.Motion;

namespace RaptorRails.Train.Art;

/// <summary>
/// The objects of a train template that the art dresses: the root and its cars in order from the
/// front. A car may bring its own visual wheel objects and door leaves; where it brings none the
/// art makes them where the train's layout puts them.
/// </summary>
public sealed class TrainArtRig
{
    public TrainArtRig(GameObject root)
    {
        Root = root ?? throw new ArgumentNullException(nameof(root));
    }

    public GameObject Root { get; }

    /// <summary>Height of the rail heads in the cars' own space: 0 when a car's origin is on the rails, 0.18 when it is on the track's centre line.</summary>
    public float RailHead { get; init; }

    public List<TrainArtCar> Cars { get; } = new();

    public TrainArtCar AddCar(GameObject car)
    {
        var c = new TrainArtCar(car);
        Cars.Add(c);
        return c;
    }
}

/// <summary>One car of a <see cref="TrainArtRig"/>: car-local space has y = 0 on the rail heads and faces -Z.</summary>
public sealed class TrainArtCar
{
    public TrainArtCar(GameObject car)
    {
        Car = car ?? throw new ArgumentNullException(nameof(car));
    }

    public GameObject Car { get; }

    /// <summary>The car's length when the template's differs from the layout's (the body is made to fit it).</summary>
    public float? Length { get; set; }

    /// <summary>
    /// The visual wheel objects the motion code turns (axle along their local X), front to back.
    /// Empty: the art makes one for each axle of the layout.
    /// </summary>
    public List<Transform> Wheels { get; } = new();

    /// <summary>
    /// Radius of the physics wheel whose roll turns this car's visual wheels (through
    /// <c>TrainWheels</c>). Each wheel is then drawn rolling by its own size: a big driver turns
    /// slower than the physics wheel, a small bogie wheel faster. 0: drawn as its object turns.
    /// </summary>
    public float RollRadius { get; set; }

    /// <summary>The car's compartments with their four leaves each. Empty: the art makes them at the layout's doorways.</summary>
    public List<Doors> Doors { get; } = new();
}

/// <summary>What <see cref="TrainArt.Build(int, TrainArtRig)"/> made of one car.</summary>
public sealed class TrainArtCarParts
{
    public required GameObject Car { get; init; }

    public required TrainCarLayout Layout { get; init; }

    /// <summary>The painted body: one mesh for every still part of the car.</summary>
    public required MeshRenderer Body { get; init; }

    /// <summary>The car's lamp glass, when it has lamps.</summary>
    public MeshRenderer? Lamps { get; init; }

    public required IReadOnlyList<Transform> Wheels { get; init; }

    public required IReadOnlyList<Doors> Doors { get; init; }
}

/// <summary>
/// The named parts of a dressed train, ready for the train's components: visual wheels for
/// <c>TrainWheels._Wheels</c>, compartments for <c>_CompartmentDoors</c>, door points for the
/// passengers, lights for <c>_TrainLights</c>.
/// </summary>
public sealed class TrainArtParts
{
    public required TrainLayout Layout { get; init; }

    public required GameObject Root { get; init; }

    public required IReadOnlyList<TrainArtCarParts> Cars { get; init; }

    /// <summary>Every visual wheel of the train, car by car, front to back.</summary>
    public required IReadOnlyList<Transform> Wheels { get; init; }

    /// <summary>Every compartment of the train, front to back.</summary>
    public required IReadOnlyList<Doors> Doors { get; init; }

    /// <summary>A point on the platform side of each doorway (left side of the train), where boarding passengers walk to.</summary>
    public required IReadOnlyList<GameObject> LeftDoorPoints { get; init; }

    public required IReadOnlyList<GameObject> RightDoorPoints { get; init; }

    /// <summary>The head light and the cab light; the lamp glass glows while they are on.</summary>
    public required IReadOnlyList<Light> Lights { get; init; }

    /// <summary>Everything that draws: one renderer per car body and lamp set, one instanced set per wheel kind, the doors and the rods.</summary>
    public required IReadOnlyList<Renderer> Renderers { get; init; }

    /// <summary>The driver's eye on the seat, engine-local, looking along -Z: the place for the "DriverView" camera.</summary>
    public required Vector3 DriverEye { get; init; }

    /// <summary>Triangles drawn when the whole train is in view.</summary>
    public int TriangleCount
    {
        get
        {
            int n = 0;
            foreach (Renderer r in Renderers)
            {
                if (r is MeshRenderer mr && mr.Mesh != null)
                {
                    n += mr.Mesh.TriangleCount;
                }
                else if (r is InstancedRenderer ir && ir.Mesh != null)
                {
                    n += ir.Mesh.TriangleCount * ir.Count;
                }
            }

            return n;
        }
    }
}
