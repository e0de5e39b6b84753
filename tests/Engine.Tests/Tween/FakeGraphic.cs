using System.Numerics;
using Engine.Scene;
using Engine.Tween;

namespace Engine.Tests.Tween;

/// <summary>A stand-in for a UI image: a colour with an opacity.</summary>
internal sealed class FakeGraphic : Component, IColorTarget
{
    public Vector4 Color { get; set; } = Vector4.One;

    public float Alpha
    {
        get => Color.W;
        set => Color = new Vector4(Color.X, Color.Y, Color.Z, value);
    }
}
