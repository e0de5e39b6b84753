using Engine.Render;
using Engine.Scene;
using Engine.Tween;
using Color = Engine.Render.Color;

namespace RaptorRails.Train.Stations;

/// <summary>The stop marker of a station: its colour pulses towards <see cref="_ToColor"/> and back, for ever.</summary>
public sealed class StationPointAnimation : Behaviour
{
    public Color _ToColor = new(1f, 0.92156863f, 0.015686275f, 1f);

    /// <summary>Seconds for one way of the pulse.</summary>
    public float _Time = 1f;

    private TweenHandle pulse;

    protected override void Start()
    {
        Renderer? r = GetComponent<Renderer>() ?? GameObject.GetComponentInChildren<Renderer>();
        if (r == null)
        {
            return;
        }

        pulse = Tweener.ColorTo(GameObject, new MaterialColorTarget(r.Material), _ToColor.ToVector4(), _Time > 0f ? _Time : 1f)
            .SetEase(EaseType.Linear)
            .SetLoop(LoopType.PingPong);
    }

    /// <summary>The pulse is running.</summary>
    public bool IsPulsing => pulse.IsAlive;
}
