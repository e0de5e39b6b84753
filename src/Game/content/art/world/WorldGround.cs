using System.Numerics;
using Engine.Core;
using Engine.Render;
using Engine.Scene;
using RaptorRails.Level.Format;
using RaptorRails.Track;

namespace RaptorRails.Content.Art.World;

/// <summary>
/// The ground heights of the level's land, on the scenery's object: anything placed by code (a
/// dinosaur, a passenger, a prop) can stand on the ground the player sees with
/// <see cref="HeightAt"/>. <see cref="Current"/> is the one in the live scene.
/// </summary>
public sealed class WorldGround : Behaviour
{
    public TerrainField? Field { get; set; }

    /// <summary>The ground of the level being played, or null.</summary>
    public static WorldGround? Current { get; private set; }

    /// <summary>Height of the drawn ground at (x, z); <paramref name="fallback"/> where there is no land.</summary>
    public float HeightAt(float x, float z, float fallback = 0f) => Field?.HeightAt(x, z) ?? fallback;

    protected override void OnEnable() => Current = this;

    protected override void OnDisable()
    {
        if (Current == this)
        {
            Current = null;
        }
    }
}
