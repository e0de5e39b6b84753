namespace Engine.Animation;

/// <summary>
/// A procedural rig: poses a model from its animator's parameters and clock. Registered with
/// <see cref="Animator.AddRig"/>; called once a frame after the after-frame work.
/// </summary>
public interface IAnimationRig
{
    /// <param name="animator">The animator driving the rig: parameters, <see cref="Animator.Time"/>, <see cref="Animator.Speed"/>.</param>
    /// <param name="dt">Animation seconds of this frame: frame time times the playback speed.</param>
    void Evaluate(Animator animator, float dt);
}
