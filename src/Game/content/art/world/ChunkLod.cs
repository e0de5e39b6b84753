using System.Numerics;
using Engine.Render;

namespace RaptorRails.Content.Art.World;

/// <summary>The parts of a chunk that are made only while the camera is near enough to see them.</summary>
public enum ChunkPart
{
    /// <summary>Fine land and full trees.</summary>
    Near,

    /// <summary>Coarse land and stand-ins.</summary>
    Middle,

    /// <summary>Ferns, flowers, stones and bushes.</summary>
    Small,
}

/// <summary>Makes a streamed chunk's part and sends it to the GPU.</summary>
public interface IChunkMaker
{
    void Make(ChunkLod chunk, ChunkPart part);
}

/// <summary>
/// One chunk's renderer with its three meshes and where it lies. Made whole (headless), all its
/// meshes are there from the start; streamed (a window), only the far one is, and the others are
/// made when <see cref="SceneryLod"/> asks for them and given back when the camera has gone.
/// </summary>
public sealed class ChunkLod
{
    private readonly IChunkMaker? maker;
    private int made;

    /// <summary>A chunk made whole.</summary>
    public ChunkLod(Mesh near, Mesh middle, Mesh far)
    {
        Near = near;
        Middle = middle;
        Far = far;
        Vector3 c = near.Bounds.Center;
        Centre = new Vector2(c.X, c.Z);
        made = AllParts;
    }

    /// <summary>
    /// A streamed chunk centred on <paramref name="centre"/>: its near and middle meshes start empty
    /// (one and the same when it has no <paramref name="fullTrees"/>) and <paramref name="maker"/>
    /// fills them; <paramref name="index"/> is the chunk's number for the maker.
    /// </summary>
    public ChunkLod(Mesh far, Vector2 centre, bool fullTrees, IChunkMaker maker, int index, string name)
    {
        Far = far;
        Centre = centre;
        this.maker = maker;
        Index = index;
        Middle = Mesh.Streamed(name + "_middle");
        Near = fullTrees ? Mesh.Streamed(name) : Middle;
    }

    private const int AllParts = 7;

    public MeshRenderer Renderer { get; set; } = null!;

    /// <summary>Fine land and full trees.</summary>
    public Mesh Near { get; }

    /// <summary>Coarse land and a third of the trees as stand-ins.</summary>
    public Mesh Middle { get; }

    /// <summary>Coarse land and a few stand-ins.</summary>
    public Mesh Far { get; }

    /// <summary>The small plants on the detail layer (none when the chunk has none).</summary>
    public Mesh? Detail { get; set; }

    /// <summary>The bushes on the props layer (none when the chunk has none).</summary>
    public Mesh? Props { get; set; }

    public Vector2 Centre { get; }

    /// <summary>The chunk's number for its maker.</summary>
    public int Index { get; }

    /// <summary>Its near, middle and small-plant meshes are made when wanted.</summary>
    public bool Streamed => maker != null;

    /// <summary>It has full trees of its own (a chunk far out in the woods shows its middle mesh up close).</summary>
    public bool HasFullTrees => !ReferenceEquals(Near, Middle);

    /// <summary>It has small plants.</summary>
    public bool HasSmall => Detail != null || Props != null;

    public bool IsMade(ChunkPart part) => (made & (1 << (int)part)) != 0;

    /// <summary>Makes a streamed chunk's part (it must not be made already).</summary>
    public void Make(ChunkPart part)
    {
        if (maker == null || IsMade(part))
        {
            return;
        }

        maker.Make(this, part);
        made |= 1 << (int)part;
    }

    /// <summary>Gives a streamed chunk's part back.</summary>
    public void Unmake(ChunkPart part)
    {
        if (maker == null || !IsMade(part))
        {
            return;
        }

        switch (part)
        {
            case ChunkPart.Near:
                Near.Empty();
                break;
            case ChunkPart.Middle:
                Middle.Empty();
                break;
            default:
                Detail?.Empty();
                Props?.Empty();
                break;
        }

        made &= ~(1 << (int)part);
    }

    /// <summary>The mesh for a camera this far away on the ground, of those made (the far one always is).</summary>
    public Mesh For(float distance)
    {
        bool nearMade = HasFullTrees ? IsMade(ChunkPart.Near) : IsMade(ChunkPart.Middle);
        bool middleMade = IsMade(ChunkPart.Middle);
        if (distance < SceneryLod.NearDistance)
        {
            return nearMade ? Near : (middleMade ? Middle : Far);
        }

        if (distance < SceneryLod.MiddleDistance)
        {
            return middleMade ? Middle : (nearMade ? Near : Far);
        }

        return Far;
    }
}
