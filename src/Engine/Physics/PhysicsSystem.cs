using Engine.Loop;

namespace Engine.Physics;

/// <summary>
/// Steps the physics world once per fixed step, after the behaviours' FixedUpdate. It installs
/// itself in the frame loop when the first collider, rigid body or consist appears; a host may
/// also call <see cref="Install"/> at start-up.
/// </summary>
public sealed class PhysicsSystem : IFrameSystem
{
    public FramePhase Phase => FramePhase.Physics;

    public int Order => 0;

    public static void Install()
    {
        if (FrameLoop.GetSystem<PhysicsSystem>() == null)
        {
            FrameLoop.AddSystem(new PhysicsSystem());
        }
    }

    public void Step(float dt) => PhysicsWorld.Active?.Step(dt);
}
