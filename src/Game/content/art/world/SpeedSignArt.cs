using System.Numerics;
using Engine.Render;
using Engine.Scene;

namespace RaptorRails.Content.Art.World;

/// <summary>A speed sign as built: its object and the renderer of its face.</summary>
public sealed class SpeedSignParts
{
    internal SpeedSignParts(GameObject root, MeshRenderer face, int limit)
    {
        Root = root;
        Face = face;
        Limit = limit;
    }

    public GameObject Root { get; }

    /// <summary>The face: the first renderer under the sign, sharing the material of its limit.</summary>
    public MeshRenderer Face { get; }

    public int Limit { get; }
}

/// <summary>
/// Speed-limit signs: a grey post with a round face showing the limit in a red ring. There is one
/// face material per posted limit (<see cref="Limits"/>, the order a sign's face list uses), each
/// painted once; every sign of a limit shares it.
/// </summary>
public static class SpeedSignArt
{
    /// <summary>The limits a sign can show, in the order of <see cref="Faces"/>.</summary>
    public static readonly int[] Limits = { 25, 30, 50, 60, 80, 100, 130, 150 };

    /// <summary>Height of the face's centre above the rail heads.</summary>
    public const float FaceHeight = 2.9f;

    /// <summary>Width of the round face.</summary>
    public const float FaceSize = 1.15f;

    private static Material[]? faces;
    private static Mesh? post;
    private static Mesh? faceQuad;

    /// <summary>The eight face materials, one per entry of <see cref="Limits"/>.</summary>
    public static Material[] Faces => faces ??= MakeFaces();

    /// <summary>The face material of a limit, or null for a limit no sign shows.</summary>
    public static Material? FaceFor(int limit)
    {
        int i = Array.IndexOf(Limits, limit);
        return i >= 0 ? Faces[i] : null;
    }

    /// <summary>
    /// A sign for <paramref name="limit"/> under <paramref name="parent"/>, standing at the parent's
    /// origin (beside the line, at the rail heads' height) with its face towards +Z, where a train
    /// running along the parent's forward comes from. A limit no sign shows gets a blank face.
    /// </summary>
    public static SpeedSignParts Build(int limit, Transform parent)
    {
        var root = new GameObject("SpeedSignArt", parent);

        // the face first: the sign's texture switch takes the first renderer it finds
        Material material = FaceFor(limit) ?? Blank;
        GameObject face = WorldMaterials.Shape(root.Transform, "Face", FaceQuad(), material);
        face.Transform.LocalPosition = new Vector3(0f, FaceHeight, 0.045f);
        WorldMaterials.Shape(root.Transform, "Post", PostMesh());
        return new SpeedSignParts(root, face.GetComponent<MeshRenderer>()!, limit);
    }

    private static Material? blank;

    /// <summary>A face with no number (a limit that is not posted keeps the authored face).</summary>
    public static Material Blank => blank ??= new Material("SpeedLimitBlank")
    {
        MainTexture = SignTextures.SpeedFace(0),
        AlphaCutoff = 0.5f,
        EmissionColor = new Color(0.18f, 0.18f, 0.18f),
    };

    private static Material[] MakeFaces()
    {
        var list = new Material[Limits.Length];
        for (int i = 0; i < Limits.Length; i++)
        {
            list[i] = new Material("SpeedLimit" + Limits[i])
            {
                MainTexture = SignTextures.SpeedFace(Limits[i]),
                AlphaCutoff = 0.5f,

                // a little light of its own keeps the figures readable in the sign's shade
                EmissionColor = new Color(0.18f, 0.18f, 0.18f),
            };
        }

        return list;
    }

    private static Mesh FaceQuad() => faceQuad ??= MeshKit.Quad(FaceSize, FaceSize, Color32.White);

    /// <summary>The post from the ground to the face, with the grey back of the round board.</summary>
    private static Mesh PostMesh()
    {
        if (post != null)
        {
            return post;
        }

        var b = new MeshBuilder();
        Geo.Box(b, Matrix4x4.Identity, new Vector3(0f, (FaceHeight - 0.9f) * 0.5f, -0.1f), new Vector3(0.12f, FaceHeight + 0.9f, 0.12f), WorldPalette.Post);
        Geo.Box(b, Matrix4x4.Identity, new Vector3(0f, -0.75f, -0.1f), new Vector3(0.4f, 0.3f, 0.4f), WorldPalette.StoneBlock);
        Mesh back = MeshKit.Cylinder(FaceSize * 0.5f, 0.05f, 16, WorldPalette.Steel);
        b.Append(back, Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, FaceHeight, -0.03f));
        post = b.ToMesh("SpeedSignPost");
        return post;
    }
}
