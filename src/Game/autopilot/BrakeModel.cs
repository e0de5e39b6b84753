namespace RaptorRails.Autopilot;

/// <summary>
/// How far the train runs while the brake is held: the wheels' drag climbs towards 3 (half of the
/// gap a second, once a frame), the train's drag is the wheels' share of it, and the speed falls as
/// v / (1 + d h) each physics step h, with the slope pulling too. The share is measured on the train
/// while it brakes, so the prediction holds for any train; the frame step is the game's, so it holds
/// at any step too.
/// </summary>
internal sealed class BrakeModel
{
    /// <summary>The drag a held brake builds the wheels up to.</summary>
    public const float BrakeDrag = 3f;

    /// <summary>How fast the wheels' drag closes on it: this share of the gap a second.</summary>
    public const float BuildUp = 0.5f;

    private const float Gravity = 9.81f;
    private const int MaxSteps = 20000;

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
    /// Metres run from speed <paramref name="v"/> (m/s) until the speed is down to <paramref name="until"/>, pressing
    /// the brake this frame with the wheels' drag at <paramref name="wheelDrag"/>, on a slope of <paramref name="grade"/>
    /// percent, at frames of <paramref name="frameDt"/> seconds. As the game runs it: the physics of this frame still
    /// goes at the present drag; the drag climbs once a frame (after the frame's physics); the physics runs in steps of
    /// <paramref name="physicsStep"/> seconds. So the run is right at any frame step the game takes.
    /// </summary>
    public float Distance(float v, float until, float wheelDrag, float grade, float frameDt, float physicsStep = 0.02f)
    {
        frameDt = Math.Clamp(frameDt, 1e-4f, 1f);
        physicsStep = Math.Clamp(physicsStep, 1e-3f, 0.1f);
        float g = grade / 100f;
        float pull = -Gravity * g / MathF.Sqrt(1f + (g * g));
        float d = wheelDrag;
        float run = 0f;
        float build = Math.Clamp(frameDt * BuildUp, 0f, 1f);
        float due = 0f;
        int steps = 0;
        while (v > until && steps < MaxSteps)
        {
            float drag = BaseDrag + (Share * d);
            due += frameDt;
            while (due >= physicsStep - 1e-6f && steps < MaxSteps)
            {
                due -= physicsStep;
                steps++;
                v = (v + (pull * physicsStep)) / (1f + (drag * physicsStep));
                if (v <= until)
                {
                    return run + (MathF.Max(v, 0f) * physicsStep);
                }

                run += v * physicsStep;
            }

            d += (BrakeDrag - d) * build;
        }

        return run;
    }

    /// <summary>Metres run until the train stands (below <paramref name="rest"/> m/s).</summary>
    public float StopDistance(float v, float wheelDrag, float grade, float frameDt, float rest = 0.3f) => Distance(v, rest, wheelDrag, grade, frameDt);
}
