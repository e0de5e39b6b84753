using System.Numerics;
using Engine.Core;
using Engine.Render;
using Engine.Scene;
using Engine.Timing;
using RaptorRails.Content.Art.World;

namespace RaptorRails.Content.Art.Lava;

/// <summary>
/// Ash drifting down through the air, and now and then a glowing ember, all round the camera. The
/// flakes fill a block that repeats every <see cref="Cell"/> metres; the block follows the camera
/// a whole cell at a time and slides down as the ash falls and drifts, so the air looks endless and still
/// nothing is moved but one transform a frame.
/// </summary>
public sealed class AshFall : Behaviour
{
    /// <summary>The repeat of the flake pattern, metres.</summary>
    public const float Cell = 36f;

    /// <summary>Metres a second the ash sinks.</summary>
    public float FallSpeed = 0.9f;

    private float fallen;

    protected override void LateUpdate()
    {
        Camera? cam = Camera.Main;
        if (cam == null)
        {
            return;
        }

        fallen = (fallen + (Time.DeltaTime * FallSpeed)) % Cell;
        // the wind carries it along x as fast as it sinks
        float drift = fallen;
        Vector3 eye = cam.Transform.Position;
        float x = (MathF.Floor((eye.X - drift) / Cell) * Cell) + drift;
        float y = (MathF.Floor((eye.Y + fallen) / Cell) * Cell) - fallen;
        float z = MathF.Floor(eye.Z / Cell) * Cell;
        Transform.Position = new Vector3(x, y, z);
    }

    /// <summary>The flakes under <paramref name="parent"/>, from the seeded source.</summary>
    public static AshFall Build(Transform parent, int flakesPerCell)
    {
        var go = new GameObject("Ash", parent) { Layer = WorldLayers.Detail };
        AshFall ash = go.AddComponent<AshFall>();
        var one = new (Vector3 At, float Yaw, float Tilt, bool Ember)[flakesPerCell];
        for (int i = 0; i < one.Length; i++)
        {
            one[i] = (new Vector3(Rng.Value * Cell, Rng.Value * Cell, Rng.Value * Cell), Rng.Value * MathF.Tau, Rng.Value * 1.2f, Rng.Value < 0.08f);
        }

        var b = new MeshBuilder();
        // two cells each way round the block's corner, so the camera is always inside flakes
        for (int cx = -1; cx <= 0; cx++)
        {
            for (int cy = -1; cy <= 0; cy++)
            {
                for (int cz = -1; cz <= 0; cz++)
                {
                    var off = new Vector3(cx * Cell, cy * Cell, cz * Cell);
                    foreach ((Vector3 at, float yaw, float tilt, bool ember) in one)
                    {
                        float s = ember ? 0.07f : 0.11f;
                        Matrix4x4 m = Matrix4x4.CreateRotationX(tilt) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(at + off + new Vector3(Cell * 0.5f, Cell * 0.5f, Cell * 0.5f));
                        Vector3 p0 = Vector3.Transform(new Vector3(-s, 0f, -s), m);
                        Vector3 p1 = Vector3.Transform(new Vector3(s, 0f, -s), m);
                        Vector3 p2 = Vector3.Transform(new Vector3(s, 0f, s), m);
                        Vector3 p3 = Vector3.Transform(new Vector3(-s, 0f, s), m);
                        b.AddFlatQuad(p0, p1, p2, p3, ember ? LavaPalette.Ember : new Color32(150, 142, 138));
                    }
                }
            }
        }

        var mat = new Material("Ash") { Unlit = true, DoubleSided = true };
        WorldMaterials.Shape(go.Transform, "Flakes", b.ToMesh("AshFlakes"), mat, WorldLayers.Detail);
        return ash;
    }
}
