using System.Numerics;
using Engine.Core;
using Engine.Loop;
using Engine.Physics;
using Engine.Physics.Rail;
using Engine.Scene;
using Engine.Timing;
using Engine.UI;
using RaptorRails.Content.Builder;
using RaptorRails.Core;
using RaptorRails.Level;
using RaptorRails.Train.Motion;
using RaptorRails.Train.Signals;
using RaptorRails.Train.Switching;

namespace RaptorRails.Autopilot;

/// <summary>
/// The driving bot of --autopilot. It plays through the player's controls only: it drags the
/// throttle ("Accelerometer") and the swipe slider ("DirectionChangeSlider"), holds the brake
/// ("BrakeButton") and the horn ("Horn"), and taps the instruction and popup buttons, all as
/// touches in the input queue. What it knows is what a player can see: the level's layout (the
/// level file and its line), where the train is and how fast it goes, the posted limit, the signals'
/// lamps, which instruction or popup is up. It holds each limit, sounds the horn in every horn zone,
/// swipes the right way in every switch window, waits at red signals and brings the train to rest in
/// the middle of every station's stop zone, braking at the point its brake model says.
/// <para>
/// It runs as a frame system in the input phase, before the input system reads the queue, and keeps
/// going across scene loads (a retry, the next level).
/// </para>
/// </summary>
public sealed partial class Autopilot : IFrameSystem
{
    /// <summary>Speed points kept under each posted limit.</summary>
    public const int LimitMargin = 3;

    /// <summary>Metres before a red signal's post the front of the train comes to rest.</summary>
    public const float SignalStandOff = 8f;

    /// <summary>Below the cruise speed by more than this many points, the throttle goes to full.</summary>
    public const int BoostBelow = 10;

    /// <summary>A higher limit posted this close ahead is driven for at once.</summary>
    public const float RaiseLookAhead = 30f;

    /// <summary>Metres before something standing on the line the front of the train comes to rest.</summary>
    public const float ObstacleStandOff = 12f;

    /// <summary>How far ahead the bot watches the line for things standing on it.</summary>
    public const float ObstacleSight = 320f;

    /// <summary>Closer than this to the centre line a dinosaur or rock is in the way.</summary>
    public const float OnTheLine = 3.2f;

    private const int ObstacleLookFrames = 10;

    private const string Throttle = HudNames.Throttle;
    private const string Swipe = HudNames.Direction;
    private const string Brake = HudNames.Brake;
    private const string HornButton = HudNames.Horn;

    private readonly Fingers fingers = new();
    private readonly BrakeModel brakes = new();
    private readonly DriveLog driveLog = new();

    private GamePlayManager? level;
    private RoutePlan? plan;
    private BuiltLevel? built;
    private TrainMovementScript? train;
    private Consist? consist;
    private Rigidbody? wheel;
    private float frontAhead = 6f;
    private float throttleWanted;
    private float lastThrottleDrag = -10f;
    private float lastTap = -10f;
    private float lastSwipe = -10f;
    private float instructionSince = -1f;
    private bool braking;
    private string brakeReason = string.Empty;
    private float hornReleaseAt = -1f;
    private int hornsDone;
    private int stationsDone;
    private eGAME_STATE lastState = eGAME_STATE.None;
    private float clock;
    private Engine.Physics.Rail.TrackPiece? lastPiece;
    private float? pieceStart;
    private int measureCount;
    private int gradeLeg;
    private int obstacleLook;
    private float blockedAt = float.MaxValue;

    // the controls the bot watches every frame, found once a level
    private GameObject? crashOffer;
    private GameObject? timeOffer;
    private Slider? throttleSlider;

    public FramePhase Phase => FramePhase.Input;

    /// <summary>After a script's player (-2000), before the input system (-1000).</summary>
    public int Order => -1900;

    /// <summary>The bot of this run, once started.</summary>
    public static Autopilot? Current { get; private set; }

    /// <summary>The route distance of the train's reference point (its engine's middle) at the last frame.</summary>
    public float Position { get; private set; }

    /// <summary>Adds the bot to the frame loop (once).</summary>
    /// <summary>
    /// The environment variable that makes the bot drive as a careless player does (the pace tests use
    /// it): <see cref="CarelessStyle"/> is full throttle all the way, no horn, and the brake only for
    /// the stations; it runs past red signals and into whatever stands on the line.
    /// </summary>
    public const string StyleVariable = "RAPTORRAILS_AUTOPILOT_STYLE";

    public const string CarelessStyle = "careless";

    /// <summary>Drives carelessly (see <see cref="StyleVariable"/>).</summary>
    public bool Careless { get; private init; }

    public static Autopilot Start()
    {
        if (FrameLoop.GetSystem<Autopilot>() is { } existing)
        {
            return Current = existing;
        }

        var bot = new Autopilot { Careless = Environment.GetEnvironmentVariable(StyleVariable) == CarelessStyle };
        FrameLoop.AddSystem(bot);
        Log.Info(bot.Careless ? "autopilot: driving carelessly" : "autopilot: driving");
        return Current = bot;
    }

    public void Step(float dt)
    {
        fingers.Step();
        clock += Time.UnscaledDeltaTime;
        GamePlayManager? gm = GamePlayManager.Instance;
        if (gm == null || gm.IsDestroyed)
        {
            Forget();
            return;
        }

        if (gm != level)
        {
            Begin(gm);
        }

        eGAME_STATE state = GlobalVariables.mGameState;
        if (state != lastState)
        {
            StateChanged(lastState, state);
            lastState = state;
        }

        switch (state)
        {
            case eGAME_STATE.GamePlay:
                driveLog.Driving(Time.DeltaTime);
                Drive(gm);
                break;
            case eGAME_STATE.Instruction:
                DismissInstruction();
                break;
            case eGAME_STATE.Station:
                if (fingers.Holding(Fingers.BrakeFinger))
                {
                    ReleaseBrake();
                }

                driveLog.Standing(Time.DeltaTime);
                break;
            default:
                break;
        }
    }

    // ---- level start and state changes ------------------------------------------------------

    private void Begin(GamePlayManager gm)
    {
        fingers.ReleaseAll();
        level = gm;
        plan = null;
        built = null;
        train = null;
        consist = null;
        lastPiece = null;
        gradeLeg = 0;
        blockedAt = float.MaxValue;
        braking = false;
        hornsDone = 0;
        stationsDone = 0;
        throttleWanted = 0f;
        instructionSince = -1f;
        lastState = eGAME_STATE.None;
        crashOffer = null;
        timeOffer = null;
        throttleSlider = null;
        LevelTrack? track = LevelTrack.Current;
        if (track != null)
        {
            plan = RoutePlan.For(track.Level);
            BuiltLevel? b = ThemeScenes.LastBuilt;
            built = b != null && b.Root == track.GameObject ? b : null;
            driveLog.Begin(track.Level.Data.FileName, plan.Stations.Count);
            Log.Info($"autopilot: level {track.Level.Data.FileName}, {plan.Length:0} m of line, {plan.Stations.Count} stations");
        }
    }

    private void Forget()
    {
        if (level != null)
        {
            fingers.ReleaseAll();
            level = null;
            plan = null;
            built = null;
        }
    }

    private void StateChanged(eGAME_STATE from, eGAME_STATE to)
    {
        if (to == eGAME_STATE.Station)
        {
            stationsDone++;
            braking = false;
            driveLog.Stopped(stationsDone - 1, Position);
        }
        else if (to == eGAME_STATE.LevelComplete || to == eGAME_STATE.LevelFailed)
        {
            fingers.ReleaseAll();
            driveLog.Ended(to == eGAME_STATE.LevelComplete);
        }
        else if (to == eGAME_STATE.InitialDelay)
        {
            // a respawn replays the opening: the train is a new one
            fingers.ReleaseAll();
            train = null;
            consist = null;
            braking = false;
        }
    }

    // ---- driving ----------------------------------------------------------------------------

    private void Drive(GamePlayManager gm)
    {
        if (OfferShown(gm))
        {
            return;
        }

        if (GlobalVariables.mInsState != e_INSTRUCTION_STATE.NoInstruction)
        {
            // a track instruction freezes the game 0.2 s after it shows; the tutorial's steps stay up while driving
            instructionSince = instructionSince < 0f ? clock : instructionSince;
            if (Time.TimeScale > 0f && clock - instructionSince > 0.5f)
            {
                TutorialStep();
            }

            return;
        }

        instructionSince = -1f;
        if (plan == null || !FindTrain())
        {
            return;
        }

        float dt = Time.DeltaTime;
        float v = MathF.Abs(consist!.Speed);

        // the run until the bot's next look (a frame at this step), which a decision must allow for
        float nextFrame = v * dt;
        float s = RouteDistance();
        Position = s;
        float grade = plan.GradeAt(s, ref gradeLeg);
        MeasureBrakes();

        int points = (int)train!.m_fTrainSpeed;
        int limit = train.m_iSpeedLimiterValue;

        LookForObstacles(s);

        // what the line ahead asks for: the nearest point where the train must be slower than it is
        float wheelDrag = wheel?.Drag ?? 0f;
        bool mustBrake = false;
        string reason = string.Empty;
        bool stopping = false;

        // a stop: the next station, or a red signal before it
        if (NextStop(s, out float stopAt, out string stopWhy))
        {
            float left = stopAt - s;

            // no brake stops the train in more than ten seconds' run: farther off, nothing to work out
            float fresh = left > FarOff(v, dt) ? float.NegativeInfinity : brakes.StopDistance(v, 0f, grade, dt);
            if (braking && brakeReason == stopWhy)
            {
                // keep braking unless even a fresh press a frame later would stand well short: then let it roll on
                mustBrake = v < 0.5f ? left < 10f : fresh + nextFrame > left - 15f;
            }
            else
            {
                // the bot looks again only a frame from now: press now if a press then would run past the mark
                mustBrake = fresh + nextFrame >= left - 1f;
            }

            if (mustBrake)
            {
                reason = stopWhy;
                stopping = true;
            }
            else if (left < 15f && v < 0.5f && !braking)
            {
                // stood short of the mark: creep on
                limit = Math.Min(limit, 15 + LimitMargin);
            }
        }

        // a lower limit ahead, or over the one in force
        if (!mustBrake && !Careless)
        {
            if (points > limit)
            {
                mustBrake = true;
                reason = "over the limit";
            }
            else if (braking && brakeReason == "over the limit" && points > limit - LimitMargin)
            {
                mustBrake = true;
                reason = brakeReason;
            }
            else
            {
                foreach (LimitSign sign in plan.Limits)
                {
                    float front = s + frontAhead;
                    if (sign.At < front || sign.At - front > 800f || sign.Limit >= limit)
                    {
                        continue;
                    }

                    float target = SpeedOf(sign.Limit - LimitMargin);
                    float left = sign.At - 2f - front;
                    if (left > FarOff(v, dt))
                    {
                        continue;
                    }

                    float run = brakes.Distance(v, target, braking ? wheelDrag : 0f, grade, dt);
                    // a train already under the sign's limit has nothing to brake for, however near the sign
                    if (v > target && (run + nextFrame >= left - 2f || (braking && brakeReason == "limit")))
                    {
                        mustBrake = true;
                        reason = "limit";
                        break;
                    }
                }
            }
        }

        if (mustBrake)
        {
            HoldBrake(gm, reason);
        }
        else if (braking)
        {
            ReleaseBrake();
        }

        // the throttle: cruise just under the limit in force (nothing while braking, which zeroes it);
        // far under it, full throttle, which gathers way much sooner
        if (!braking && !stopping)
        {
            int cruise = Math.Max(0, CruiseLimit(s, limit) - LimitMargin);
            if (NextStop(s, out float at, out _) && at - s < 40f)
            {
                cruise = Math.Min(cruise, 15);
            }

            float top = MathF.Max(train._fMaxSpeedOfTrain, 1f);
            SetThrottle(points < cruise - BoostBelow || Careless ? 1f : cruise / top);
        }

        Horn(s);
        Switches(s);
    }

    /// <summary>The limit to cruise at: the one in force, or a higher one posted just ahead (no XP is lost reaching for it).</summary>
    private int CruiseLimit(float s, int limit)
    {
        if (plan == null)
        {
            return limit;
        }

        float front = s + frontAhead;
        foreach (LimitSign sign in plan.Limits)
        {
            if (sign.At >= front && sign.At - front < RaiseLookAhead && sign.Limit > limit)
            {
                return sign.Limit;
            }
        }

        return limit;
    }

    /// <summary>The next place the train must stand: a red signal, or the middle of the next station's stop zone.</summary>
    private bool NextStop(float s, out float at, out string why)
    {
        at = float.MaxValue;
        why = string.Empty;
        if (plan == null)
        {
            return false;
        }

        if (stationsDone < plan.Stations.Count)
        {
            StationStop st = plan.Stations[stationsDone];
            at = st.Middle;
            why = "station";
        }

        foreach (SignalPost p in plan.Signals)
        {
            if (Careless)
            {
                break;
            }

            float stand = p.Post - 1f - SignalStandOff - frontAhead;
            // a red signal stops the train until its front is at the post, even when it ran past its mark
            if (stand < at && s < stand + SignalStandOff && SignalIsRed(p.Index))
            {
                at = stand;
                why = "signal";
            }
        }

        // something standing on the line ahead: a dinosaur that did not leave it, a fallen rock
        if (!Careless && blockedAt - ObstacleStandOff - frontAhead < at && blockedAt > s + frontAhead)
        {
            at = blockedAt - ObstacleStandOff - frontAhead;
            why = "obstacle";
        }

        return why.Length > 0;
    }

    /// <summary>
    /// Every few frames, looks along the line ahead for a dinosaur or a rock standing on it (one that would
    /// crash the train) and notes the nearest one's route distance, as a driver watches the track.
    /// </summary>
    private void LookForObstacles(float s)
    {
        if (plan == null || built?.Dinosaurs is not { } set || ++obstacleLook % ObstacleLookFrames != 0)
        {
            return;
        }

        blockedAt = float.MaxValue;
        Vector3 here = plan.PositionAt(s);
        foreach (RaptorRails.Dino.DinoParts d in set.All)
        {
            if (d.Body is { } body && body.Enabled && !body.IsTrigger && d.Root.ActiveInHierarchy)
            {
                Check(d.Root.Transform.Position);
            }
        }

        foreach (GameObject rock in set.Rocks)
        {
            if (rock.ActiveInHierarchy && rock.GetComponent<Collider>() is { Enabled: true, IsTrigger: false })
            {
                Check(rock.Transform.Position);
            }
        }

        void Check(Vector3 p)
        {
            if (Vector3.DistanceSquared(p, here) > ObstacleSight * ObstacleSight)
            {
                return;
            }

            for (float a = s + frontAhead; a < s + ObstacleSight; a += 4f)
            {
                Vector3 c = plan.PositionAt(a);
                float dx = p.X - c.X;
                float dz = p.Z - c.Z;
                if ((dx * dx) + (dz * dz) < OnTheLine * OnTheLine)
                {
                    blockedAt = MathF.Min(blockedAt, a);
                    return;
                }
            }
        }
    }

    /// <summary>A signal stops the train while its red lamp is lit, or while it still stands at red from the start.</summary>
    private bool SignalIsRed(int index)
    {
        if (built == null || index >= built.Signals.Count)
        {
            return false;
        }

        TrainSignalController c = built.Signals[index];
        return !c.IsDestroyed && (c.IsShowingRed || c.mCurrentSignal != e_TRAIN_SIGNAL.Green);
    }

    /// <summary>Beyond this many metres ahead nothing needs the brake yet.</summary>
    private static float FarOff(float v, float dt) => 15f + (v * 7f) + (2f * v * dt);

    private static float SpeedOf(int points) => MathF.Sqrt(MathF.Max(points, 0) * 5f);

    private void HoldBrake(GamePlayManager gm, string reason)
    {
        brakeReason = reason;
        if (!braking)
        {
            braking = fingers.Hold(Brake, Fingers.BrakeFinger);
            if (braking)
            {
                throttleWanted = 0f;
            }

            return;
        }

        // a press the game did not take (an instruction was up): lift and press again
        if (fingers.Holding(Fingers.BrakeFinger) && !gm.mb_IsBreak)
        {
            fingers.Release(Fingers.BrakeFinger);
            braking = false;
        }
    }

    private void ReleaseBrake()
    {
        fingers.Release(Fingers.BrakeFinger);
        braking = false;
        brakeReason = string.Empty;
    }

    private void SetThrottle(float value)
    {
        value = Math.Clamp(value, 0f, 1f);
        if (throttleSlider == null || throttleSlider.IsDestroyed)
        {
            throttleSlider = GameObject.Find(Throttle)?.GetComponent<Slider>();
        }

        Slider? slider = throttleSlider;
        if (slider == null)
        {
            return;
        }

        throttleWanted = value;
        if (MathF.Abs(slider.Value - value) < 0.004f || fingers.Busy(Fingers.SlideFinger) || clock - lastThrottleDrag < 0.05f)
        {
            return;
        }

        if (fingers.DragSlider(Throttle, value))
        {
            lastThrottleDrag = clock;
        }
    }

    private void Horn(float s)
    {
        if (fingers.Holding(Fingers.HornFinger) && Time.TimeSinceStart >= hornReleaseAt)
        {
            fingers.Release(Fingers.HornFinger);
        }

        if (plan == null || hornsDone >= plan.Horns.Count || Careless)
        {
            return;
        }

        Zone z = plan.Horns[hornsDone];
        float front = s + frontAhead;
        if (front > z.To + 20f)
        {
            hornsDone++;
            return;
        }

        if (front >= z.From + 1f && !fingers.Busy(Fingers.HornFinger) && fingers.Hold(HornButton, Fingers.HornFinger))
        {
            hornReleaseAt = Time.TimeSinceStart + 0.4f;
            hornsDone++;
        }
    }

    private void Switches(float s)
    {
        if (plan == null || built == null || fingers.Busy(Fingers.SlideFinger) || clock - lastSwipe < 0.3f)
        {
            return;
        }

        float front = s + frontAhead;
        foreach (SwitchWindow w in plan.Switches)
        {
            if (front < w.From + 2f || front > w.To - 1f || w.Index >= built.Switches.Count)
            {
                continue;
            }

            TrackChangeHandler h = built.Switches[w.Index];
            if (h.IsDestroyed || h.IsThrown || w.Swipe == eDIRECTION_TO_CHANGE.None)
            {
                continue;
            }

            if (fingers.DragSlider(Swipe, w.Swipe == eDIRECTION_TO_CHANGE.Right ? 0.7f : -0.7f))
            {
                lastSwipe = clock;
                Log.Info($"autopilot: swipe {w.Swipe} in the window of switch {w.Index + 1}");
            }

            return;
        }
    }

}
