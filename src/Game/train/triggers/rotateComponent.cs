using System.Numerics;
using Engine.Scene;
using Engine.Timing;

namespace RaptorRails.Train.Triggers;

/// <summary>
/// Turns its object steadily (windmills, fans, a beacon): <see cref="xx"/>, <see cref="yy"/> and
/// <see cref="zz"/> times <see cref="speed"/> degrees per second about the local axes.
/// </summary>
public sealed class rotateComponent : Behaviour
{
    public float xx;
    public float yy;
    public float zz;
    public float speed = 1f;

    protected override void Update()
    {
        float k = speed * Time.DeltaTime;
        if (k != 0f)
        {
            Transform.Rotate(new Vector3(xx * k, yy * k, zz * k));
        }
    }
}
