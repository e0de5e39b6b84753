using System.Numerics;
using Engine.Scene;

namespace Engine.Physics;

/// <summary>
/// A behaviour that hears trigger contacts of the colliders on its object (or, for a rigid body,
/// of every collider attached to it). Enter comes the physics step the two volumes first overlap,
/// exit the step they no longer do. Disabling or deactivating a collider drops its contacts without
/// an exit; enabling it again while it still overlaps is a fresh enter.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);

    void OnTriggerExit(Collider other)
    {
    }
}

/// <summary>A behaviour that hears solid contacts (see <see cref="ITriggerHandler"/> for who hears them).</summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision);

    void OnCollisionExit(Collision collision)
    {
    }
}

/// <summary>One point of a solid contact.</summary>
public readonly struct ContactPoint
{
    public ContactPoint(Vector3 point, Vector3 normal, float separation)
    {
        Point = point;
        Normal = normal;
        Separation = separation;
    }

    /// <summary>World position of the contact.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit normal pointing from the other collider towards the one hearing the contact.</summary>
    public Vector3 Normal { get; }

    /// <summary>Signed distance between the surfaces: negative while they overlap.</summary>
    public float Separation { get; }
}

/// <summary>
/// A solid contact as the behaviour on one side sees it. The engine reuses one instance for every
/// notification: read it during the call, copy what you keep.
/// </summary>
public sealed class Collision
{
    private readonly List<ContactPoint> contacts = new(4);

    internal Collision()
    {
    }

    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The collider of the side hearing the contact.</summary>
    public Collider ThisCollider { get; private set; } = null!;

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other object's tag.</summary>
    public string Tag => Collider.GameObject.Tag;

    /// <summary>The rigid body the other collider belongs to, if any.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The other side's velocity minus this side's at the moment of contact.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    public IReadOnlyList<ContactPoint> Contacts => contacts;

    public int ContactCount => contacts.Count;

    public ContactPoint GetContact(int index) => contacts[index];

    internal void Fill(Collider self, Collider other, Vector3 relativeVelocity, List<ContactPoint> source, int start, int count, bool flip)
    {
        ThisCollider = self;
        Collider = other;
        RelativeVelocity = relativeVelocity;
        contacts.Clear();
        for (int i = 0; i < count; i++)
        {
            ContactPoint c = source[start + i];
            contacts.Add(flip ? new ContactPoint(c.Point, -c.Normal, c.Separation) : c);
        }
    }
}

/// <summary>What a ray met.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    public readonly Transform Transform => Collider.Transform;

    public readonly GameObject GameObject => Collider.GameObject;
}

/// <summary>Whether a query sees trigger volumes.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.QueriesHitTriggers"/>.</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>How a force given to a rigid body is read.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons (mass-dependent).</summary>
    Force,

    /// <summary>A continuous acceleration (mass-independent).</summary>
    Acceleration,

    /// <summary>An instant impulse in newton-seconds.</summary>
    Impulse,

    /// <summary>An instant change of velocity.</summary>
    VelocityChange,
}

/// <summary>Axes along and about which a rigid body may not move (world axes).</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}
