using System.Numerics;
using Engine.Render;
using Engine.Scene;
using RaptorRails.Level.Format;

namespace RaptorRails.Content.Builder;

/// <summary>
/// The traffic that crosses the line: the cars of a crossing AI train and the road vehicles at the
/// crossings, flat-shaded boxes in clear liveries on one vertex-coloured material.
/// </summary>
public static class TrafficArt
{
    private static readonly Color32 Post = new(70, 72, 78);

    private static Material? shared;

    /// <summary>The vertex-coloured material every vehicle shares.</summary>
    public static Material Material => shared ??= new Material("TrafficArt");

    /// <summary>A renderer with <paramref name="mesh"/> on a new child of <paramref name="parent"/>.</summary>
    public static GameObject Shape(Transform parent, string name, Mesh mesh, Vector3 localPosition = default, Quaternion? localRotation = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalRotation = localRotation ?? Quaternion.Identity;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = Material;
        return go;
    }

    /// <summary>Length of a car of the crossing AI train, and the distance from one car's middle to the next.</summary>
    public const float AiCarLength = 14f;
    public const float AiCarPitch = 15f;

    private static readonly Color32 AiLivery = new(60, 90, 160);
    private static readonly Color32 AiRoof = new(180, 184, 190);
    private static readonly Color32 Window = new(40, 50, 60);

    /// <summary>A car of the crossing AI train facing -Z, origin at rail level in its middle; the first has a cab.</summary>
    public static Mesh AiCar(bool cab)
    {
        var parts = new List<(Mesh, Matrix4x4)>
        {
            (MeshKit.Box(new Vector3(2.9f, 2.8f, AiCarLength), AiLivery), Matrix4x4.CreateTranslation(0f, 2.2f, 0f)),
            (MeshKit.Box(new Vector3(2.7f, 0.3f, AiCarLength - 0.4f), AiRoof), Matrix4x4.CreateTranslation(0f, 3.75f, 0f)),
            (MeshKit.Box(new Vector3(2.95f, 0.7f, AiCarLength - 2f), Window), Matrix4x4.CreateTranslation(0f, 2.7f, 0f)),
            (MeshKit.Box(new Vector3(2.2f, 0.7f, AiCarLength - 3f), Post), Matrix4x4.CreateTranslation(0f, 0.55f, 0f)),
        };
        if (cab)
        {
            parts.Add((MeshKit.Box(new Vector3(2.5f, 0.9f, 0.1f), Window), Matrix4x4.CreateTranslation(0f, 2.8f, -(AiCarLength * 0.5f) - 0.02f)));
        }

        return MeshKit.Merge(parts, cab ? "AiCab" : "AiCar");
    }

    /// <summary>Width, height and length of a road vehicle.</summary>
    public static Vector3 VehicleSize(VehicleKind kind) => kind switch
    {
        VehicleKind.Truck => new Vector3(2.5f, 3.2f, 8f),
        VehicleKind.Tractor => new Vector3(2.2f, 2.6f, 4f),
        _ => new Vector3(1.9f, 1.5f, 4.3f),
    };

    /// <summary>A road vehicle facing -Z, origin on the road under its middle.</summary>
    public static Mesh Vehicle(VehicleKind kind)
    {
        Vector3 size = VehicleSize(kind);
        Color32 paint = kind switch
        {
            VehicleKind.Truck => new Color32(230, 150, 40),
            VehicleKind.Tractor => new Color32(60, 150, 60),
            _ => new Color32(200, 40, 50),
        };
        var wheel = new Color32(30, 30, 30);
        var parts = new List<(Mesh, Matrix4x4)>
        {
            (MeshKit.Box(new Vector3(size.X, size.Y * 0.5f, size.Z), paint), Matrix4x4.CreateTranslation(0f, size.Y * 0.45f, 0f)),
            (MeshKit.Box(new Vector3(size.X * 0.9f, size.Y * 0.4f, size.Z * 0.5f), kind == VehicleKind.Car ? Window : paint),
                Matrix4x4.CreateTranslation(0f, size.Y * 0.85f, kind == VehicleKind.Truck ? -size.Z * 0.25f : 0f)),
        };
        foreach (float z in new[] { -size.Z * 0.32f, size.Z * 0.32f })
        {
            foreach (float x in new[] { -size.X * 0.5f, size.X * 0.5f })
            {
                parts.Add((MeshKit.Cylinder(0.38f, 0.3f, 10, wheel), Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(x, 0.38f, z)));
            }
        }

        return MeshKit.Merge(parts, kind.ToString());
    }
}
