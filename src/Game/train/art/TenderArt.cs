using System.Numerics;
using Engine.Render;
using RaptorRails.Content.Art;

namespace RaptorRails.Train.Art;

/// <summary>
/// The tender behind a steam engine: a lined tank with the train's name on its sides, heaped
/// with coal for the coal burners, closed and streamlined for the fast one.
/// </summary>
internal static class TenderArt
{
    public static CarArt Build(CarBrief c)
    {
        SteamShape s = c.Design.Steam!;
        TrainLivery l = c.Livery;
        var art = new CarArt();
        PartMesh m = art.Body;
        float front = c.Front + 0.3f;
        float back = c.Back - 0.55f;
        float bottom = 1.3f;
        float top = c.Layout.Height;

        CarKit.Bogies(m, c.Axles, l);
        CarKit.UnderFrame(m, front + 0.2f, back, bottom, 2.8f, l);
        CarKit.Buffers(m, c.Back, 1f, 1.05f, l, l.Accent);
        m.Box(new Vector3(0f, 1.1f, front - 0.1f), new Vector3(2.2f, 0.3f, 0.4f), l.Chassis);

        if (s.Streamlined)
        {
            var section = new Vector2[]
            {
                new(0f, 1.15f), new(1.4f, 1.15f), new(1.43f, 1.85f), new(1.37f, 2.6f), new(1.18f, 3.3f), new(0.7f, top - 0.05f), new(0f, top),
                new(-0.7f, top - 0.05f), new(-1.18f, 3.3f), new(-1.37f, 2.6f), new(-1.43f, 1.85f), new(-1.4f, 1.15f),
            };
            Color32[] colors = [l.Chassis, l.Second, l.Body, l.Body, l.Body, l.Roof, l.Roof, l.Body, l.Body, l.Body, l.Second, l.Chassis];
            m.Prism(section, front, back, colors, true, l.Body);
            CarKit.EdgeBand(m, section[2], section[3], 0.05f, 0.3f, front, back, l.Trim);
            foreach (float side in new[] { -1f, 1f })
            {
                m.Text(c.Design.Name.ToUpperInvariant(), new Vector3(side * 1.4f, 2.25f, (front + back) * 0.5f), new Vector3(side, 0f, 0f), new Vector3(0f, 0f, -side), 0.3f, l.Second, 0.03f);
            }

            Tail(art, c, back, 2.0f);
            return art;
        }

        // the tank: painted sides with a lined panel and the name, a flared top rail
        float zMid = (front + back) * 0.5f;
        float len = back - front;
        m.Box(new Vector3(0f, (bottom + top) * 0.5f, zMid), new Vector3(2.8f, top - bottom, len), l.Body, true);
        m.Box(new Vector3(0f, top + 0.04f, zMid), new Vector3(2.92f, 0.08f, len + 0.06f), l.Chassis, true);
        foreach (float side in new[] { -1f, 1f })
        {
            var n = new Vector3(side, 0f, 0f);
            var along = new Vector3(0f, 0f, -side);
            var panel = new Vector3(side * 1.4f, (bottom + top) * 0.5f, zMid);
            m.Decal(panel, n, along, len - 0.5f, top - bottom - 0.45f, l.Trim, 0.01f);
            m.Decal(panel, n, along, len - 0.64f, top - bottom - 0.59f, l.Body, 0.015f);
            m.Text(c.Design.Name.ToUpperInvariant(), panel, n, along, 0.3f, l.Trim, 0.02f);
            m.Decal(new Vector3(side * 1.4f, bottom + 0.08f, zMid), n, along, len, 0.12f, l.Second, 0.01f);
        }

        if (s.CoalHeap)
        {
            // a bunker of heaped coal in the front two thirds, lumps catching the light
            float coalBack = front + (len * 0.65f);
            m.Box(new Vector3(0f, top - 0.05f, (front + coalBack) * 0.5f), new Vector3(2.6f, 0.1f, coalBack - front - 0.2f), CarKit.Coal, true);
            Rng(out uint seed, c.Design.Index);
            for (int i = 0; i < 9; i++)
            {
                float z = front + 0.5f + ((coalBack - front - 1f) * ((i % 3) + 0.5f) / 3f);
                float x = ((i / 3) - 1) * 0.75f;
                float size = 0.55f + (Next(ref seed) * 0.25f);
                m.Append(MeshKit.Icosphere(size, 0, i % 2 == 0 ? CarKit.Coal : CarKit.CoalLight), Matrix4x4.CreateScale(1f, 0.55f, 1f) * Matrix4x4.CreateRotationY(Next(ref seed) * 3f) * Matrix4x4.CreateTranslation(x, top + 0.05f, z));
            }

            m.Cylinder(new Vector3(0f, top, back - 0.9f), new Vector3(0f, top + 0.2f, back - 0.9f), 0.35f, 10, l.Chassis, false, true);
        }
        else
        {
            // a closed water tank: a raised lid, a filler and two vents
            m.Box(new Vector3(0f, top + 0.12f, zMid), new Vector3(2.3f, 0.16f, len - 0.8f), l.Roof, true);
            m.Cylinder(new Vector3(0f, top + 0.2f, back - 1.1f), new Vector3(0f, top + 0.45f, back - 1.1f), 0.38f, 10, l.Chassis, false, true);
            m.Cylinder(new Vector3(0f, top + 0.4f, back - 1.1f), new Vector3(0f, top + 0.47f, back - 1.1f), 0.42f, 10, l.Metal, false, true);
            foreach (float side in new[] { -0.8f, 0.8f })
            {
                m.Cylinder(new Vector3(side, top + 0.2f, front + 0.8f), new Vector3(side, top + 0.6f, front + 0.8f), 0.07f, 6, l.Metal, false, true);
            }
        }

        Tail(art, c, back, 1.55f);
        return art;
    }

    /// <summary>A red tail lamp on the back when the tender ends the train.</summary>
    private static void Tail(CarArt art, CarBrief c, float back, float y)
    {
        if (!c.IsLast)
        {
            return;
        }

        var p = new Vector3(0f, y, back + 0.05f);
        CarKit.LampHousing(art.Body, p, Vector3.UnitZ, 0.12f, c.Livery.Chassis);
        CarKit.Lens(art.Lamps, p, Vector3.UnitZ, 0.12f, CarKit.TailLampGlass);
        art.LampsFollowTrain = true;
    }

    // the coal heap's lumps are the same on every run: a tiny fixed generator seeded by the train
    private static void Rng(out uint seed, int index) => seed = 2166136261u ^ (uint)(index * 16777619);

    private static float Next(ref uint seed)
    {
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        return (seed & 0xFFFFFF) / (float)0x1000000;
    }
}
