/*
 * Gives each tween its own child object under the root, cycling through moves, scales and
 * rotations by index; none is set to end, so the load holds through a long run.
 */
using System.Numerics;
using Engine.Scene;
using Engine.Tween;

namespace RaptorRails.Bench;

/// <summary>Starts the benchmark's running tweens: endless ping-pong moves, scales and rotations.</summary>
internal static class TweenLoad
{
    public static void Start(GameObject root, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var o = new GameObject("tw" + i, root.Transform);
            // The modulo walks through the ease types in turn, so the load covers them all once
            // count reaches their number.
            EaseType ease = (EaseType)(i % Enum.GetValues<EaseType>().Length);
            switch (i % 3)
            {
                case 0:
                    Tweener.MoveTo(o, new Vector3(i, 2f, 0f), 1f + (i % 7 * 0.1f)).SetEase(ease).SetLoop(LoopType.PingPong);
                    break;
                case 1:
                    Tweener.ScaleTo(o, new Vector3(2f, 2f, 2f), 0.7f).SetEase(ease).SetLoop(LoopType.PingPong);
                    break;
                default:
                    Tweener.RotateAdd(o, new Vector3(0f, 90f, 0f), 1.3f).SetEase(ease).SetLoop(LoopType.Loop).SetIgnoreTimeScale();
                    break;
            }
        }
    }

    public static string Describe(int count) => $"{count} running tweens";
}
