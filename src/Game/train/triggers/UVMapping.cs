using System.Numerics;
using Engine.Render;
using Engine.Scene;
using Engine.Timing;

namespace RaptorRails.Train.Triggers;

/// <summary>Scrolls a material's main texture (lava, water, a moving belt) at a steady rate.</summary>
public sealed class UVMapping : Behaviour
{
    /// <summary>The material scrolled; the renderer's own when not set.</summary>
    public Material? _Material;

    /// <summary>Texture widths per second along x and y.</summary>
    public float mf_XSpeed;
    public float mf_YSpeed;

    public bool mb_IsXMovement;
    public bool mb_IsYMovement;

    private Vector2 Val;
    private bool firstEnableDone;

    /// <summary>The texture offset now.</summary>
    public Vector2 Offset => Val;

    protected override void OnEnable()
    {
        if (firstEnableDone)
        {
            return;
        }

        firstEnableDone = true;
        if (_Material == null && GetComponent<Renderer>() is { } renderer)
        {
            _Material = renderer.Material;
        }

        Val = _Material?.MainTextureOffset ?? Vector2.Zero;
    }

    protected override void Update()
    {
        if (_Material == null || (!mb_IsXMovement && !mb_IsYMovement))
        {
            return;
        }

        float dt = Time.DeltaTime;
        if (mb_IsXMovement)
        {
            Val.X += mf_XSpeed * dt;
        }

        if (mb_IsYMovement)
        {
            Val.Y += mf_YSpeed * dt;
        }

        _Material.MainTextureOffset = Val;
    }
}
