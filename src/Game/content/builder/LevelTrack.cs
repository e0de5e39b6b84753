using System.Numerics;
using Engine.Core;
using Engine.Physics.Rail;
using Engine.Scene;
using RaptorRails.Level.Format;
using RaptorRails.Track;

namespace RaptorRails.Content.Builder;

/// <summary>
/// The line of the level being played: the loaded level file, its track geometry and the rail
/// solver's graph. It sits on the level's root object. Every train (consist) created while it is
/// live gets this graph as its track and, when nobody placed it yet, is put on the line where its
/// object stands, facing the way it faces: so a train made at "TrainPos" or at a respawn point
/// starts on the rails without knowing where the rails came from.
/// </summary>
public sealed class LevelTrack : Behaviour
{
    private readonly List<Consist> pending = new(4);
    private World? subscribed;

    /// <summary>The live level's line (the one enabled last).</summary>
    public static LevelTrack? Current { get; private set; }

    /// <summary>The level file and its geometry.</summary>
    public LoadedLevel Level { get; internal set; } = null!;

    /// <summary>The solver's graph and the pieces by chain name.</summary>
    public RailTrack Rail { get; internal set; } = null!;

    /// <summary>The track object of each chain the train can reach (its children carry the guide colliders).</summary>
    public IReadOnlyDictionary<string, GameObject> ChainObjects => chainObjects;

    internal Dictionary<string, GameObject> chainObjects = new(StringComparer.Ordinal);

    public TrackGraph Graph => Rail.Graph;

    /// <summary>Gives a consist this line and puts it on the rails where it stands, unless it is placed already.</summary>
    public void Bind(Consist consist)
    {
        consist.Track ??= Rail.Graph;
        if (consist.IsPlaced || consist.Track != Rail.Graph)
        {
            return;
        }

        Transform t = consist.Transform;
        try
        {
            consist.PlaceNear(t.Position, t.Forward);
        }
        catch (InvalidOperationException e)
        {
            Log.Warn($"level track: the train \"{consist.Name}\" could not be put on the line: {e.Message}");
        }
    }

    /// <summary>The place on the line (chain and metres along it) nearest a world point, searching the chains the train can reach.</summary>
    public TrackRef Nearest(Vector3 point)
    {
        string best = Level.Data.Start.Chain;
        float bestAt = 0f;
        float bestLateral = float.MaxValue;
        foreach (string name in chainObjects.Keys)
        {
            (float at, float lateral) = Level.Track[name].Nearest(point);
            if (MathF.Abs(lateral) < bestLateral)
            {
                bestLateral = MathF.Abs(lateral);
                best = name;
                bestAt = at;
            }
        }

        return new TrackRef(best, bestAt);
    }

    protected override void OnEnable()
    {
        Current = this;
        subscribed = World.Current;
        subscribed.ComponentLifecycle += OnComponent;
        foreach (Consist c in GameObject.FindObjectsOfType<Consist>())
        {
            pending.Add(c);
        }
    }

    protected override void OnDisable()
    {
        if (subscribed != null)
        {
            subscribed.ComponentLifecycle -= OnComponent;
            subscribed = null;
        }

        pending.Clear();
        if (Current == this)
        {
            Current = null;
        }
    }

    protected override void LateUpdate() => BindPending();

    protected override void FixedUpdate() => BindPending();

    private void BindPending()
    {
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            Consist c = pending[i];
            if (c.IsDestroyed)
            {
                pending.RemoveAt(i);
                continue;
            }

            if (!c.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            pending.RemoveAt(i);
            Bind(c);
        }
    }

    private void OnComponent(Component c, bool added)
    {
        if (c is Consist consist)
        {
            if (added)
            {
                pending.Add(consist);
            }
            else
            {
                pending.Remove(consist);
            }
        }
    }
}
