/*
 * Lets a colour tween drive a material by passing each read and write straight through to it,
 * holding no colour of its own.
 */
using System.Numerics;
using Engine.Render;
using Engine.Tween;

namespace RaptorRails.Train.Stations;

/// <summary>A material's colour as a colour tween's target.</summary>
public sealed class MaterialColorTarget : IColorTarget
{
    private readonly Material material;

    public MaterialColorTarget(Material material) => this.material = material;

    public Vector4 Color
    {
        get => material.Color.ToVector4();
        set => material.Color = new Engine.Render.Color(value.X, value.Y, value.Z, value.W);
    }

    public float Alpha
    {
        get => material.Color.A;
        // Starts from the material's current colour, so a fade leaves red, green and blue alone.
        set => material.Color = material.Color.WithAlpha(value);
    }
}
