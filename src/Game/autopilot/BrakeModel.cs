namespace RaptorRails.Autopilot;

/// <summary>
/// How far the train runs while the brake is held: the wheels' drag climbs towards 3 (half of the
/// gap a second), the train's drag is the wheels' share of it, and the speed falls as v / (1 + d dt)
/// each step, with the slope pulling too. The share is measured on the train while it brakes, so the
/// prediction holds for any train.
/// </summary>
internal sealed class BrakeModel
{
    /// <summary>The drag a held brake builds the wheels up to.</summary>
    public const float BrakeDrag = 3f;

    /// <summary>How fast the wheels' drag closes on it: this share of the gap a second.</summary>
    public const float BuildUp = 0.5f;

    private const float Gravity = 9.81f;
    private const int MaxSteps = 6000;

    /// <summary>Train drag per unit of wheel drag (the wheels' share of the train's mass).</summary>
    public float Share { get; set; } = 0.9f;

    /// <summary>The train's drag with the brake off.</summary>
    public float BaseDrag { get; set; }

    /// <summary>Folds a measurement into the share: the train's drag <paramref name="trainDrag"/> at wheel drag <paramref name="wheelDrag"/>.</summary>
    public void Observe(float trainDrag, float wheelDrag)
    {
        if (wheelDrag < 0.3f)
        {
            BaseDrag = trainDrag;
            return;
        }

        float share = (trainDrag - BaseDrag) / wheelDrag;
        if (share > 0.01f && share < 2f)
        {
            Share += (share - Share) * 0.5f;
        }
    }

    /// <summary>
    /// Metres run from speed <paramref name="v"/> (m/s) until the speed is down to <paramref name="until"/>, holding
    /// the brake from now with the wheels' drag at <paramref name="wheelDrag"/>, on a slope of <paramref name="grade"/> percent.
    /// </summary>
    public float Distance(float v, float until, float wheelDrag, float grade, float dt)
    {
        // steps of a physics step or longer: the run is smooth, and a fine step buys nothing
        dt = Math.Clamp(dt, 0.02f, 0.1f);
        float g = grade / 100f;
        float pull = -Gravity * g / MathF.Sqrt(1f + (g * g));
        float d = wheelDrag;
        float run = 0f;
        float build = Math.Clamp(dt * BuildUp, 0f, 1f);
        for (int i = 0; i < MaxSteps && v > until; i++)
        {
            d += (BrakeDrag - d) * build;
            float drag = BaseDrag + (Share * d);
            v = (v + (pull * dt)) / (1f + (drag * dt));
            if (v <= 0f)
            {
                break;
            }

            run += v * dt;
        }

        return run;
    }

    /// <summary>Metres run until the train stands (below <paramref name="rest"/> m/s).</summary>
    public float StopDistance(float v, float wheelDrag, float grade, float dt, float rest = 0.3f) => Distance(v, rest, wheelDrag, grade, dt);
}
