using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Scene;

namespace RaptorRails.Content.Art.Dinos;

/// <summary>
/// A dinosaur the train ran into goes down: whatever moved it stops, and it topples over away from
/// the train onto its side, sinking a little into the grass, over <see cref="FallSeconds"/>.
/// </summary>
public sealed class DinoKnockDown : Behaviour
{
    public const float FallSeconds = 0.8f;
    public const float FallDegrees = 84f;

    private Quaternion start;
    private Vector3 startPos;
    private Vector3 axis;
    private float t;

    /// <summary>True once the creature lies on its side.</summary>
    public bool Down => t >= FallSeconds;

    /// <summary>
    /// Knocks over the dinosaur that <paramref name="hit"/> belongs to (the creature's root is the
    /// first object up the parents with an <see cref="Animator"/>), pushed along <paramref name="push"/>.
    /// Returns the creature, or null when <paramref name="hit"/> is no creature's.
    /// </summary>
    public static GameObject? Hit(GameObject hit, Vector3 push)
    {
        Transform? t = hit.Transform;
        while (t != null && t.GameObject.GetComponent<Animator>() == null)
        {
            t = t.Parent;
        }

        if (t == null)
        {
            return null;
        }

        GameObject root = t.GameObject;
        if (root.GetComponent<DinoKnockDown>() != null)
        {
            return root;
        }

        // its walk, its flight from the horn, its animation: all of it stops where it stands
        IReadOnlyList<Component> all = root.Components;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is Behaviour b)
            {
                b.Enabled = false;
            }
        }

        push.Y = 0f;
        if (push.LengthSquared() < 1e-6f)
        {
            push = root.Transform.Forward;
        }

        var fall = root.AddComponent<DinoKnockDown>();
        fall.axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, Vector3.Normalize(push)));
        fall.start = root.Transform.Rotation;
        fall.startPos = root.Transform.Position;
        return root;
    }

    protected override void Update()
    {
        if (t >= FallSeconds)
        {
            return;
        }

        t = MathF.Min(FallSeconds, t + Engine.Timing.Time.DeltaTime);
        float k = t / FallSeconds;

        // slow to tip, quick to land
        float eased = k * k;
        Transform.Rotation = Quaternion.CreateFromAxisAngle(axis, -FallDegrees * Mathx.Deg2Rad * eased) * start;
        Transform.Position = startPos - new Vector3(0f, 0.3f * eased, 0f);
    }
}
