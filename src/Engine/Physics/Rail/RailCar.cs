using System.Numerics;

namespace Engine.Physics.Rail;

/// <summary>
/// One car of a consist: its body (whose transform the rail solver places) and its two bogie
/// pivots, given as distances from the car's origin along its forward axis (front above rear).
/// </summary>
public sealed class RailCar
{
    internal RailCar(Rigidbody body, float offset, float frontBogie, float rearBogie)
    {
        Body = body;
        Offset = offset;
        FrontBogie = frontBogie;
        RearBogie = rearBogie;
    }

    public Rigidbody Body { get; }

    /// <summary>Where the car's origin sits along the track from the consist's reference point (negative behind it).</summary>
    public float Offset { get; }

    public float FrontBogie { get; }

    public float RearBogie { get; }

    /// <summary>World position of the front bogie pivot, on the track's centre line.</summary>
    public Vector3 FrontBogiePoint { get; internal set; }

    /// <summary>World position of the rear bogie pivot, on the track's centre line.</summary>
    public Vector3 RearBogiePoint { get; internal set; }

    /// <summary>The piece under the front bogie.</summary>
    public TrackPiece? FrontPiece { get; internal set; }

    /// <summary>The piece under the rear bogie.</summary>
    public TrackPiece? RearPiece { get; internal set; }

    internal Vector3 Position;
    internal Quaternion Rotation = Quaternion.Identity;
    internal Vector3 Heading = -Vector3.UnitZ;
    internal int Depth;
}
