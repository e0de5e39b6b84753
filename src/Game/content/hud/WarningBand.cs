using Engine.Loop;
using Engine.Scene;
using Engine.UI;

namespace RaptorRails.Content.Hud;

/// <summary>
/// Keeps the level's floating warning inside its own band of the screen, under the read-outs at the
/// top: the level raises the text by <see cref="RiseUnits"/> over its rise, and the band turns that
/// rise into a climb from the band's floor to its ceiling, so a warning never crosses the numbers.
/// </summary>
public sealed class WarningBand : Behaviour
{
    public const string BandName = "WarningBand";

    /// <summary>The band's top, below the screen's top edge, and its height, in canvas units.</summary>
    public const float BandTop = 104f;
    public const float BandHeight = 150f;

    /// <summary>Height of the warning's line.</summary>
    public const float TextHeight = 56f;

    /// <summary>How far the level raises a warning over its whole rise.</summary>
    public const float RiseUnits = 400f;

    private RectTransform? rect;
    private float written;

    /// <summary>The climb inside the band for a raw rise of <paramref name="raw"/> units.</summary>
    public static float Climb(float raw) => Math.Clamp(raw / RiseUnits, 0f, 1f) * (BandHeight - TextHeight);

    protected override void OnEnable()
    {
        rect = RectTransform.Of(GameObject);
        WarningBandSystem.Current.Add(this);
    }

    protected override void OnDisable() => WarningBandSystem.Current.Remove(this);

    /// <summary>After the tweens moved the text this frame: fold its rise into the band.</summary>
    internal void Fold()
    {
        if (rect == null)
        {
            return;
        }

        System.Numerics.Vector2 p = rect.AnchoredPosition;
        if (p.Y == written && p.X == 0f)
        {
            return;
        }

        written = Climb(p.Y);
        rect.AnchoredPosition = new System.Numerics.Vector2(0f, written);
    }
}

/// <summary>Folds every live <see cref="WarningBand"/> once a frame, after the tweens, just before drawing.</summary>
public sealed class WarningBandSystem : IFrameSystem
{
    private readonly List<WarningBand> bands = new();

    private WarningBandSystem()
    {
        World = Engine.Scene.World.Current;
    }

    public FramePhase Phase => FramePhase.PreDraw;

    internal Engine.Scene.World World { get; }

    /// <summary>The system of the current world, made and registered on first use.</summary>
    public static WarningBandSystem Current
    {
        get
        {
            WarningBandSystem? s = FrameLoop.GetSystem<WarningBandSystem>();
            if (s != null && s.World == Engine.Scene.World.Current)
            {
                return s;
            }

            if (s != null)
            {
                FrameLoop.RemoveSystem(s);
            }

            s = new WarningBandSystem();
            FrameLoop.AddSystem(s);
            return s;
        }
    }

    public void Step(float dt)
    {
        for (int i = bands.Count - 1; i >= 0; i--)
        {
            if (bands[i].IsDestroyed)
            {
                bands.RemoveAt(i);
                continue;
            }

            bands[i].Fold();
        }
    }

    internal void Add(WarningBand b)
    {
        if (!bands.Contains(b))
        {
            bands.Add(b);
        }
    }

    internal void Remove(WarningBand b) => bands.Remove(b);
}
