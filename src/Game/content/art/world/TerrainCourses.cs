using System.Numerics;
using Engine.Core;
using Engine.Render;
using RaptorRails.Level.Format;
using RaptorRails.Track;

namespace RaptorRails.Content.Art.World;

/// <summary>A river's course across the valley at its water level, with its width and banks.</summary>
public sealed class RiverCourse
{
    public RiverCourse(List<Vector3> points, float width, float bank, float waterY)
    {
        Points = points;
        Width = width;
        Bank = bank;
        WaterY = waterY;
        var d = new float[points.Count];
        for (int i = 1; i < points.Count; i++)
        {
            d[i] = d[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        }

        Distances = d;
        Length = d.Length > 0 ? d[^1] : 0f;
    }

    public IReadOnlyList<Vector3> Points { get; }

    public float[] Distances { get; }

    public float Length { get; }

    public float Width { get; }

    /// <summary>How far the banks reach out from the water's edge.</summary>
    public float Bank { get; }

    public float WaterY { get; }

    /// <summary>The river narrows to nothing over its last 40 m at each end.</summary>
    public float TaperAt(float s) => MathF.Min(TerrainField.SmoothStep(0f, 40f, s), TerrainField.SmoothStep(0f, 40f, Length - s));
}

/// <summary>A road across the valley: its centre line with the surface heights, and its width.</summary>
public sealed class RoadCourse
{
    public RoadCourse(List<Vector3> points, float width, Vector3? crossing)
    {
        Points = points;
        Width = width;
        Crossing = crossing;
    }

    public IReadOnlyList<Vector3> Points { get; }

    public float Width { get; }

    /// <summary>Where the road crosses the line on the level, or null for a road beside it.</summary>
    public Vector3? Crossing { get; }
}
