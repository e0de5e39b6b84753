using System.Numerics;
using Engine.Loop;
using Engine.Render;
using Engine.Scene;

namespace RaptorRails.Train.Art;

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

    internal void Follow(InstancedRenderer set, Transform part, in Matrix4x4 pre, float rollScale = 1f)
    {
        int index = set.Add(Matrix4x4.Identity);
        followers.Add(new Follower(set, index, part, pre, rollScale));
    }

    /// <summary>A coupling rod riding the crank pins of the driver drawn by follower <paramref name="driver"/> (its index among the followers).</summary>
    internal void AddRod(InstancedRenderer set, Transform car, int driver, Vector3 rest, Vector3 pinAtRest, float crank, bool left)
    {
        int index = set.Add(Matrix4x4.Identity);
        rods.Add(new CouplingRod(set, index, car, followers[driver], rest, pinAtRest, crank, left));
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

            f.Track();
            if (f.RollScale == 1f || f.Part.Parent == null)
            {
                f.Set.Set(f.Index, f.Pre * f.Part.LocalToWorld * toHolder);
            }
            else
            {
                // a wheel bigger or smaller than the physics wheel that turns it rolls by its own size
                Matrix4x4 local = Matrix4x4.CreateRotationX(f.Angle) * Matrix4x4.CreateTranslation(f.Part.LocalPosition);
                f.Set.Set(f.Index, f.Pre * local * f.Part.Parent.LocalToWorld * toHolder);
            }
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
            Vector3 pin = Vector3.Transform(r.PinAtRest, Matrix4x4.CreateRotationX(r.Driver.Angle)) * r.Crank;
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

    /// <summary>One part drawn as a copy; for wheels it also keeps the angle rolled, unwrapped and scaled.</summary>
    private sealed class Follower(InstancedRenderer set, int index, Transform part, Matrix4x4 pre, float rollScale)
    {
        private float last = float.NaN;

        public InstancedRenderer Set { get; } = set;

        public int Index { get; } = index;

        public Transform Part { get; } = part;

        public Matrix4x4 Pre { get; } = pre;

        public float RollScale { get; } = rollScale;

        /// <summary>Radians rolled about the local X axis since the start, times the roll scale.</summary>
        public float Angle { get; private set; }

        public void Track()
        {
            Quaternion q = Part.LocalRotation;
            float now = 2f * MathF.Atan2(q.X, q.W);
            if (float.IsNaN(last))
            {
                Angle = now * RollScale;
            }
            else
            {
                float d = now - last;
                d -= MathF.Tau * MathF.Round(d / MathF.Tau);
                Angle += d * RollScale;

                // keep the sum small so it never loses precision over a long run
                if (MathF.Abs(Angle) > 1000f)
                {
                    Angle %= MathF.Tau;
                }
            }

            last = now;
        }
    }

    private readonly record struct CouplingRod(InstancedRenderer Set, int Index, Transform Car, Follower Driver, Vector3 Rest, Vector3 PinAtRest, float Crank, bool Left);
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
        // the copies are only for drawing: under the headless host nothing is drawn
        bool draw = !Application.IsHeadless;
        for (int i = trains.Count - 1; i >= 0; i--)
        {
            if (trains[i].IsDestroyed)
            {
                trains.RemoveAt(i);
                continue;
            }

            if (draw)
            {
                trains[i].Sync();
            }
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
