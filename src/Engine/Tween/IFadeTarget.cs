namespace Engine.Tween;

/// <summary>Something with an opacity a fade tween can drive (a UI image or text, a material).</summary>
public interface IFadeTarget
{
    /// <summary>Opacity, 0 (invisible) to 1 (opaque).</summary>
    float Alpha { get; set; }
}
