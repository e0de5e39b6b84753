using System.Numerics;
using Engine.Core;

namespace RaptorRails.Track;

/// <summary>
/// A point on a track's centre line with its frame: forward along the track (climbing with the grade),
/// right level with the ground, up square to both.
/// </summary>
public readonly struct TrackPose
{
    public TrackPose(Vector3 position, float heading, float grade)
    {
        Position = position;
        Heading = heading;
        Grade = grade;
        float h = heading * Mathx.Deg2Rad;
        var level = new Vector3(-MathF.Sin(h), 0f, -MathF.Cos(h));
        float g = grade / 100f;
        float inv = 1f / MathF.Sqrt(1f + (g * g));
        Forward = new Vector3(level.X * inv, g * inv, level.Z * inv);
        Right = new Vector3(MathF.Cos(h), 0f, -MathF.Sin(h));
        Up = Vector3.Cross(Right, Forward);
    }

    public Vector3 Position { get; }

    /// <summary>Degrees: 0 looks along -Z, positive turns left; the Y angle of a transform facing along the track.</summary>
    public float Heading { get; }

    /// <summary>Percent rise of the track here.</summary>
    public float Grade { get; }

    /// <summary>Unit tangent in the direction of increasing distance.</summary>
    public Vector3 Forward { get; }

    /// <summary>Unit vector to the right of the line, horizontal.</summary>
    public Vector3 Right { get; }

    public Vector3 Up { get; }

    /// <summary>Rotation whose forward (-Z) is the track tangent and whose up leans with the grade only.</summary>
    public Quaternion Rotation => Mathx.LookRotation(Forward, Up);

    /// <summary>Rotation that faces along the track but stays upright (for signs, platforms, buildings).</summary>
    public Quaternion LevelRotation => Mathx.Euler(0f, Heading, 0f);

    /// <summary>A point beside the line: <paramref name="right"/> metres to the right (negative: left), <paramref name="up"/> metres straight up.</summary>
    public Vector3 Offset(float right, float up) => Position + (Right * right) + new Vector3(0f, up, 0f);

    public Vector3 Offset(float right, float up, float ahead)
    {
        float h = Heading * Mathx.Deg2Rad;
        var level = new Vector3(-MathF.Sin(h), 0f, -MathF.Cos(h));
        return Offset(right, up) + (level * ahead);
    }

    /// <summary>Horizontal unit direction of the line.</summary>
    public Vector3 LevelForward
    {
        get
        {
            float h = Heading * Mathx.Deg2Rad;
            return new Vector3(-MathF.Sin(h), 0f, -MathF.Cos(h));
        }
    }

    public static Vector3 LevelDirection(float heading)
    {
        float h = heading * Mathx.Deg2Rad;
        return new Vector3(-MathF.Sin(h), 0f, -MathF.Cos(h));
    }

    public static Vector3 RightOf(float heading)
    {
        float h = heading * Mathx.Deg2Rad;
        return new Vector3(MathF.Cos(h), 0f, -MathF.Sin(h));
    }
}
