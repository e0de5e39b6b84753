using System.Numerics;
using Engine.Hosting;
using Engine.Render;
using Engine.Scene;

namespace RaptorRails.Content.Art.Trains;

/// <summary>
/// Keeps a train's moving parts drawn where they are: the wheels the motion code turns and the
/// door leaves it slides are plain objects, drawn as copies in one instanced set per kind, so a
/// whole train costs a dozen draw calls instead of forty. Just before drawing it copies each
/// part's place into its set, moves the coupling rods with the driving wheels, and lights the
/// lamp glass while the train's lights are on.
/// </summary>
public sealed class TrainArtRuntime : Behaviour
{
    private static readonly Matrix4x4 Hidden = Matrix4x4.CreateScale(1e-4f);

    private readonly List<Follower> followers = new();
    private readonly List<CouplingRod> rods = new();
    private readonly List<MeshRenderer> lamps = new();
    private readonly List<Light> lights = new();

    /// <summary>True while any of the train's lights is on (what the lamp glass shows).</summary>
    public bool LightsOn { get; private set; }

    public int FollowerCount => followers.Count;

    internal void Follow(InstancedRenderer set, Transform part, in Matrix4x4 pre)
    {
        int index = set.Add(Matrix4x4.Identity);
        followers.Add(new Follower(set, index, part, pre));
    }

    internal void AddRod(InstancedRenderer set, Transform car, Transform wheel, Vector3 rest, Vector3 pinAtRest, float crank, bool left)
    {
        int index = set.Add(Matrix4x4.Identity);
        rods.Add(new CouplingRod(set, index, car, wheel, rest, pinAtRest, crank, left));
    }

    internal void AddLamps(MeshRenderer renderer) => lamps.Add(renderer);

    internal void AddLight(Light light) => lights.Add(light);

    /// <summary>Brings every copy and lamp up to date with the parts (the frame does it before drawing).</summary>
    public void Sync()
    {
        if (IsDestroyed)
        {
            return;
        }

        Matrix4x4.Invert(Transform.LocalToWorld, out Matrix4x4 toHolder);
        for (int i = 0; i < followers.Count; i++)
        {
            Follower f = followers[i];
            if (f.Part.GameObject.IsDestroyed || !f.Part.GameObject.ActiveInHierarchy)
            {
                f.Set.Set(f.Index, Hidden);
                continue;
            }

            f.Set.Set(f.Index, f.Pre * f.Part.LocalToWorld * toHolder);
        }

        for (int i = 0; i < rods.Count; i++)
        {
            CouplingRod r = rods[i];
            if (r.Car.GameObject.IsDestroyed || !r.Car.GameObject.ActiveInHierarchy)
            {
                r.Set.Set(r.Index, Hidden);
                continue;
            }

            // the rod keeps level and rides round with the crank pins
            Vector3 pin = Vector3.Transform(r.PinAtRest, r.Wheel.LocalRotation) * r.Crank;
            Matrix4x4 place = Matrix4x4.CreateTranslation(r.Rest + new Vector3(0f, pin.Y, pin.Z));
            Matrix4x4 local = r.Left ? Matrix4x4.CreateRotationY(MathF.PI) * place : place;
            r.Set.Set(r.Index, local * r.Car.LocalToWorld * toHolder);
        }

        bool on = false;
        for (int i = 0; i < lights.Count; i++)
        {
            Light l = lights[i];
            if (!l.IsDestroyed && l.IsActiveAndEnabled)
            {
                on = true;
                break;
            }
        }

        LightsOn = on;
        Material glass = on ? TrainMaterials.LampOn : TrainMaterials.LampOff;
        for (int i = 0; i < lamps.Count; i++)
        {
            if (!ReferenceEquals(lamps[i].SharedMaterial, glass))
            {
                lamps[i].SharedMaterial = glass;
            }
        }
    }

    protected override void OnEnable()
    {
        TrainArtSystem.Current.Add(this);
        Sync();
    }

    protected override void OnDisable() => TrainArtSystem.Current.Remove(this);

    private readonly record struct Follower(InstancedRenderer Set, int Index, Transform Part, Matrix4x4 Pre);

    private readonly record struct CouplingRod(InstancedRenderer Set, int Index, Transform Car, Transform Wheel, Vector3 Rest, Vector3 PinAtRest, float Crank, bool Left);
}

/// <summary>Runs every live <see cref="TrainArtRuntime"/> once a frame, after the tweens and destroys, just before drawing.</summary>
public sealed class TrainArtSystem : IFrameSystem
{
    private readonly List<TrainArtRuntime> trains = new();

    private TrainArtSystem()
    {
        World = Engine.Scene.World.Current;
    }

    public FramePhase Phase => FramePhase.PreDraw;

    public int Count => trains.Count;

    internal Engine.Scene.World World { get; }

    /// <summary>The system of the current world, made and registered on first use.</summary>
    public static TrainArtSystem Current
    {
        get
        {
            TrainArtSystem? s = FrameLoop.GetSystem<TrainArtSystem>();
            if (s != null && s.World == Engine.Scene.World.Current)
            {
                return s;
            }

            if (s != null)
            {
                FrameLoop.RemoveSystem(s);
            }

            s = new TrainArtSystem();
            FrameLoop.AddSystem(s);
            return s;
        }
    }

    public void Step(float dt)
    {
        for (int i = trains.Count - 1; i >= 0; i--)
        {
            if (trains[i].IsDestroyed)
            {
                trains.RemoveAt(i);
                continue;
            }

            trains[i].Sync();
        }
    }

    internal void Add(TrainArtRuntime t)
    {
        if (!trains.Contains(t))
        {
            trains.Add(t);
        }
    }

    internal void Remove(TrainArtRuntime t) => trains.Remove(t);
}
