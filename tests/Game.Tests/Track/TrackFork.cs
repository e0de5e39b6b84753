using System.Numerics;
using Engine.Physics;
using Engine.Physics.Rail;
using Engine.Scene;

namespace Game.Tests.Track;

/// <summary>
/// A line that forks: a trunk, its straight default branch and a branch curving left, each branch
/// with a track object whose first three children carry the guide colliders, as a level's switch
/// has them; and a one-car train to run over it.
/// </summary>
internal sealed class TrackFork
{
    public TrackFork(string name = "Switch", Vector3? origin = null)
    {
        Vector3 o = origin ?? Vector3.Zero;
        Trunk = Graph.Add(TrackPiece.Straight(name + "Trunk", o, -Vector3.UnitZ, 100f));
        Straight = Graph.Add(TrackPiece.Straight(name + "Straight", Trunk.EndPoint, -Vector3.UnitZ, 200f));
        Curve = Graph.Add(TrackPiece.Arc(name + "Curve", Trunk.EndPoint, -Vector3.UnitZ, 120f, 50f));
        Graph.Chain(Trunk, Straight);
        Graph.Chain(Trunk, Curve);
        StraightObject = PieceObject(Straight);
        CurveObject = PieceObject(Curve);
    }

    public TrackGraph Graph { get; } = new();

    public TrackPiece Trunk { get; }

    public TrackPiece Straight { get; }

    public TrackPiece Curve { get; }

    public GameObject StraightObject { get; }

    public GameObject CurveObject { get; }

    /// <summary>The enabled flags of a track object's three guides.</summary>
    public static bool[] Guides(GameObject piece)
    {
        var on = new bool[3];
        for (int i = 0; i < 3; i++)
        {
            on[i] = piece.Transform.GetChild(i).GameObject.GetComponent<Collider>()!.Enabled;
        }

        return on;
    }

    /// <summary>A one-car train on the trunk, coasting forward at <paramref name="speed"/>.</summary>
    public Consist Train(float at, float speed)
    {
        var car = new GameObject("Train");
        Rigidbody body = car.AddComponent<Rigidbody>();
        body.Mass = 1000f;
        BoxCollider box = car.AddComponent<BoxCollider>();
        box.Size = new Vector3(3f, 3f, 10f);
        box.Center = new Vector3(0f, 2f, 0f);
        Consist c = car.AddComponent<Consist>();
        c.Track = Graph;
        c.AddCar(body, 0f, 3f, -3f);
        c.Place(Trunk, at);
        c.Speed = speed;
        return c;
    }

    private static GameObject PieceObject(TrackPiece piece)
    {
        var root = new GameObject(piece.Name);
        for (int i = 0; i < 3; i++)
        {
            var guide = new GameObject(piece.Name + "Guide" + i, root.Transform);
            guide.Transform.Position = piece.PositionAt(5f + (i * 10f));
            BoxCollider b = guide.AddComponent<BoxCollider>();
            b.Size = new Vector3(0.2f, 0.2f, 8f);
            b.IsTrigger = true;
        }

        piece.Object = root;
        piece.AddGuidesFrom(root);
        return root;
    }
}
