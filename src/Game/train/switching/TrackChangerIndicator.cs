using System.Numerics;
using Engine.Render;
using Engine.Scene;
using Engine.Timing;
using RaptorRails.Core;
using RaptorRails.Train.Triggers;
using Color = Engine.Render.Color;

namespace RaptorRails.Train.Switching;

/// <summary>
/// The arrows beside a switch window: all three idle, and the one for the branch the switch ahead
/// can take lit and blinking between two colours. The arrow shows the branch the train will take,
/// never the swipe the switch asks for (which may differ, see the window's fake direction).
/// </summary>
public sealed class TrackChangerIndicator : Behaviour
{
    /// <summary>Local x the lit arrow moves to, so it stands out from the others.</summary>
    public const float LitArrowX = -0.2f;

    /// <summary>The switch window's record, taken from this object.</summary>
    public TriggerPropertiesForTrain? _script;

    /// <summary>The arrows: 0 straight on (no turn), 1 left, 2 right.</summary>
    public Transform?[] _PathIndicator = new Transform?[3];

    /// <summary>Idle material of each arrow.</summary>
    public Material?[] _RedMaterial = new Material?[3];

    /// <summary>Lit material of each arrow.</summary>
    public Material?[] _GreenMaterial = new Material?[3];

    /// <summary>The lit arrow's own material instance, which blinks.</summary>
    public Material? _MaterialForEnabled;

    public Color _color1 = new(0.1f, 0.9f, 0.2f, 1f);
    public Color _color2 = new(1f, 1f, 1f, 1f);

    /// <summary>0 or 1: which blink colour is showing.</summary>
    public int colorTag;

    /// <summary>Seconds since the last blink.</summary>
    public float f_timer;

    /// <summary>Blink interval.</summary>
    public float f_Targettimer = 0.5f;

    /// <summary>Index of the lit arrow, or -1.</summary>
    public int LitArrow { get; private set; } = -1;

    protected override void Start()
    {
        _script ??= GetComponent<TriggerPropertiesForTrain>();
        for (int i = 0; i < 3; i++)
        {
            if (ArrowRenderer(i) is { } r && At(_RedMaterial, i) is { } red)
            {
                r.SharedMaterial = red;
            }
        }

        if (_script == null || _script.mTriggerState != eTRIGGER_STATE.DirectionChangeEnable)
        {
            return;
        }

        int k = _script.mDirection switch
        {
            eDIRECTION_TO_CHANGE.Left => 1,
            eDIRECTION_TO_CHANGE.Right => 2,
            _ => 0,
        };

        Renderer? lit = ArrowRenderer(k);
        if (lit == null)
        {
            return;
        }

        if (At(_GreenMaterial, k) is { } green)
        {
            lit.SharedMaterial = green;
        }

        Transform arrow = _PathIndicator[k]!;
        Vector3 p = arrow.LocalPosition;
        arrow.LocalPosition = new Vector3(LitArrowX, p.Y, p.Z);
        _MaterialForEnabled = lit.Material;
        LitArrow = k;
    }

    protected override void Update()
    {
        if (_script == null || _script.IsDestroyed || _MaterialForEnabled == null)
        {
            return;
        }

        f_timer += Time.DeltaTime;
        if (f_timer >= f_Targettimer)
        {
            colorTag = colorTag == 0 ? 1 : 0;
            _MaterialForEnabled.Color = colorTag == 1 ? _color2 : _color1;
            f_timer = 0f;
        }
    }

    private static Material? At(Material?[] list, int i) => i < list.Length ? list[i] : null;

    private Renderer? ArrowRenderer(int i)
    {
        if (i >= _PathIndicator.Length || _PathIndicator[i] is not { } t || t.GameObject.IsDestroyed)
        {
            return null;
        }

        return t.GameObject.GetComponent<Renderer>() ?? t.GameObject.GetComponentInChildren<Renderer>();
    }
}
