using System.Numerics;
using Engine.Core;
using Engine.Scene;

namespace Engine.Tween;

/// <summary>
/// Moves its object along an authored path of points or waypoint transforms, at a speed or over a
/// fixed time, once or looping, optionally turned to face the way it goes. It starts when it is
/// enabled (<see cref="PlayOnEnable"/>) or when <see cref="StartMoving"/> is called, and raises
/// <see cref="ReachedEnd"/> each time it arrives at the last point. It counts scaled time, so it
/// stands still while the game is paused, unless <see cref="IgnoreTimeScale"/> is set.
/// </summary>
public sealed class PathMover : Behaviour
{
    private readonly SplinePath path = new();
    private float progress;
    private bool backwards;

    /// <summary>World points of the path, used when <see cref="Waypoints"/> is empty.</summary>
    public List<Vector3> Points { get; } = new();

    /// <summary>Transforms whose world positions form the path, read when the mover starts.</summary>
    public List<Transform> Waypoints { get; } = new();

    /// <summary>Units per second along the path.</summary>
    public float Speed { get; set; } = 2f;

    /// <summary>When above 0, seconds for the whole path; <see cref="Speed"/> is then not used.</summary>
    public float Duration { get; set; }

    /// <summary>Easing over the whole run; linear keeps an even speed.</summary>
    public EaseType Ease { get; set; } = EaseType.Linear;

    public LoopType Loop { get; set; } = LoopType.None;

    /// <summary>A curve through the points (true) or straight lines between them.</summary>
    public bool Curved { get; set; } = true;

    /// <summary>Turn to face the point <see cref="LookAhead"/> units further along.</summary>
    public bool OrientToPath { get; set; } = true;

    public float LookAhead { get; set; } = 1f;

    /// <summary>Start the run when enabled (on by default); off: only <see cref="StartMoving"/> starts it.</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>The path begins where the object stands (true) or at its first point (the object jumps there).</summary>
    public bool StartFromCurrentPosition { get; set; } = true;

    public bool IgnoreTimeScale { get; set; }

    public bool IsMoving { get; private set; }

    /// <summary>Progress of the current run, 0 at the start to 1 at the last point.</summary>
    public float Progress => progress;

    /// <summary>Length of the path in use, in world units.</summary>
    public float PathLength => path.Length;

    /// <summary>Raised each time the mover arrives at the last point.</summary>
    public event Action<PathMover>? ReachedEnd;

    /// <summary>Builds the path from the authored points and sets off from the start.</summary>
    public void StartMoving()
    {
        path.Clear();
        path.Curved = Curved;
        if (StartFromCurrentPosition)
        {
            path.Add(Transform.Position);
        }

        if (Waypoints.Count > 0)
        {
            for (int i = 0; i < Waypoints.Count; i++)
            {
                if (Waypoints[i] != null && !Waypoints[i].GameObject.IsDestroyed)
                {
                    path.Add(Waypoints[i].Position);
                }
            }
        }
        else
        {
            for (int i = 0; i < Points.Count; i++)
            {
                path.Add(Points[i]);
            }
        }

        path.Build();
        progress = 0f;
        backwards = false;
        IsMoving = path.PointCount > 0;
        if (IsMoving)
        {
            Place();
        }
    }

    /// <summary>Stops where it is; <see cref="Resume"/> goes on from there.</summary>
    public void StopMoving() => IsMoving = false;

    public void Resume()
    {
        if (path.PointCount > 0 && !(Loop == LoopType.None && progress >= 1f))
        {
            IsMoving = true;
        }
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable)
        {
            StartMoving();
        }
    }

    protected override void Update()
    {
        if (!IsMoving)
        {
            return;
        }

        float dt = IgnoreTimeScale ? Engine.Timing.Time.UnscaledDeltaTime : Engine.Timing.Time.DeltaTime;
        float runTime = Duration > 0f ? Duration : (Speed > 0f ? path.Length / Speed : float.PositiveInfinity);
        if (dt <= 0f)
        {
            return;
        }

        float step = runTime > 1e-6f ? dt / runTime : 1f;
        progress += step;
        bool arrived = false;
        if (progress >= 1f)
        {
            if (Loop == LoopType.None)
            {
                progress = 1f;
                IsMoving = false;
                arrived = !backwards;
            }
            else
            {
                progress = Loop == LoopType.Loop ? progress - MathF.Floor(progress) : MathF.Min(1f, progress - 1f);
                arrived = !backwards;
                if (Loop == LoopType.PingPong)
                {
                    backwards = !backwards;
                }
            }
        }

        Place();
        if (arrived)
        {
            ReachedEnd?.Invoke(this);
        }
    }

    private void Place()
    {
        float p = backwards ? 1f - progress : progress;
        float along = Easing.Evaluate(Ease, p);
        Transform.Position = path.Evaluate(along);
        if (OrientToPath && path.Length > 1e-6f)
        {
            float la = MathF.Max(1e-4f, LookAhead / path.Length);
            Vector3 dir = path.Direction(along, la);
            if (backwards)
            {
                dir = -dir;
            }

            if (dir.LengthSquared() > 1e-10f)
            {
                Transform.Rotation = Mathx.LookRotation(dir, Vector3.UnitY);
            }
        }
    }
}
