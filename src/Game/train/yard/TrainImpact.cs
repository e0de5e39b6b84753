using System.Numerics;
using Engine.Core;
using Engine.Render;
using Engine.Scene;
using Engine.Tween;

namespace RaptorRails.Train.Yard;

/// <summary>The impact effect of a crash: a burst of sparks and splinters that fly out and shrink away.</summary>
public static class TrainImpact
{
    public const string TemplateName = "TrainImpact";

    /// <summary>Seconds the burst lasts before it is removed.</summary>
    public const float Life = 1.2f;

    private const int Pieces = 10;

    private static readonly Material Paint = new(Color.White, "ImpactPaint");
    private static Mesh? spark;
    private static Mesh? splinter;

    /// <summary>The effect's template (registered on first use).</summary>
    public static Template Template { get; } = Template.Register(TemplateName, Build);

    private static GameObject Build()
    {
        spark ??= MeshKit.Box(new Vector3(0.18f), new Color32(255, 200, 60));
        splinter ??= MeshKit.Box(new Vector3(0.3f, 0.12f, 0.12f), new Color32(90, 84, 78));
        var root = new GameObject(TemplateName);
        for (int i = 0; i < Pieces; i++)
        {
            var piece = new GameObject("Piece", root.Transform);
            MeshRenderer r = piece.AddComponent<MeshRenderer>();
            r.Mesh = i % 3 == 0 ? splinter : spark;
            r.SharedMaterial = Paint;
        }

        root.AddComponent<ImpactBurst>();
        return root;
    }
}

/// <summary>Throws the pieces of an impact outwards (directions from the game's random source) and removes the burst after its life.</summary>
public sealed class ImpactBurst : Behaviour
{
    protected override void Start()
    {
        Transform t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            GameObject piece = t.GetChild(i).GameObject;
            var dir = new Vector3(Rng.Range(-1f, 1f), Rng.Range(0.3f, 1.2f), Rng.Range(-1f, 1f));
            float reach = Rng.Range(1.2f, 3f);
            Tweener.MoveAdd(piece, dir * reach, TrainImpact.Life).SetEase(EaseType.EaseOutQuad);
            Tweener.ScaleTo(piece, Vector3.Zero, TrainImpact.Life).SetEase(EaseType.EaseInQuad);
            Tweener.RotateAdd(piece, new Vector3(Rng.Range(90f, 360f), Rng.Range(90f, 360f), 0f), TrainImpact.Life);
        }

        GameObject.Destroy(GameObject, TrainImpact.Life);
    }
}
