using System.Numerics;

namespace Engine.Tween;

/// <summary>Something with a colour a colour tween can drive; the colour is (r, g, b, a), each 0 to 1.</summary>
public interface IColorTarget : IFadeTarget
{
    Vector4 Color { get; set; }
}
