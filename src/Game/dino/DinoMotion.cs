using System.Numerics;
using Engine.Core;
using Engine.Scene;

namespace RaptorRails.Dino;

/// <summary>
/// One step of a dinosaur walking to a point: turn to face it, measure how far it is, and unless it
/// is already within <see cref="ArriveDistance"/> move straight at it by at most speed × frame time.
/// Shared by every walking controller; nothing here allocates.
/// </summary>
public static class DinoMotion
{
    /// <summary>Closer than this to its goal a dinosaur has arrived.</summary>
    public const float ArriveDistance = 0.3f;

    /// <summary>
    /// Turns <paramref name="t"/> to face <paramref name="goal"/> and measures the distance. When that is
    /// greater than <see cref="ArriveDistance"/> it moves towards the goal by at most <paramref name="maxStep"/>
    /// (landing on it when closer) and returns false; otherwise it stays and returns true (arrived).
    /// </summary>
    /// <param name="distance">The straight-line distance measured before the move.</param>
    public static bool Step(Transform t, Vector3 goal, float maxStep, out float distance)
    {
        Face(t, goal);
        Vector3 here = t.Position;
        distance = Vector3.Distance(here, goal);
        if (distance <= ArriveDistance)
        {
            return true;
        }

        t.Position = Mathx.MoveTowards(here, goal, MathF.Max(0f, maxStep));
        return false;
    }

    /// <summary>
    /// Turns about the vertical only, so a goal a little above or below (a bank, a bridge) never tips the
    /// body; a goal straight above or below leaves the heading as it was.
    /// </summary>
    public static void Face(Transform t, Vector3 goal)
    {
        Vector3 d = goal - t.Position;
        d.Y = 0f;
        if (d.LengthSquared() > 1e-8f)
        {
            t.Rotation = Mathx.LookRotation(d, Vector3.UnitY);
        }
    }
}
