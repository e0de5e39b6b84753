using System.Numerics;
using Engine.Render;
using RaptorRails.Content.Art;

namespace RaptorRails.Train.Art;

/// <summary>A rectangular opening in a wall, in the wall's own (u, v) coordinates.</summary>
internal readonly record struct Opening(float U0, float U1, float V0, float V1);

/// <summary>
/// The inside of a cab, seen only from the driver's seat: walls that face inwards with real
/// openings where the windows are. From outside the painted body hides them; from inside the
/// body's outer faces turn their backs and the lining frames the view of the line ahead.
/// </summary>
internal static class CabInterior
{
    /// <summary>
    /// A wall spanning u in [u0, u1] and v in [v0, v1], mapped to space by
    /// <paramref name="at"/>, facing <paramref name="facing"/>, with rectangular holes.
    /// </summary>
    public static void Wall(PartMesh m, float u0, float u1, float v0, float v1, Func<float, float, Vector3> at, Vector3 facing, Color32 color, params Opening[] holes)
    {
        var us = new List<float> { u0, u1 };
        var vs = new List<float> { v0, v1 };
        foreach (Opening h in holes)
        {
            us.Add(Math.Clamp(h.U0, u0, u1));
            us.Add(Math.Clamp(h.U1, u0, u1));
            vs.Add(Math.Clamp(h.V0, v0, v1));
            vs.Add(Math.Clamp(h.V1, v0, v1));
        }

        us.Sort();
        vs.Sort();
        for (int i = 0; i + 1 < us.Count; i++)
        {
            for (int j = 0; j + 1 < vs.Count; j++)
            {
                float ua = us[i];
                float ub = us[i + 1];
                float va = vs[j];
                float vb = vs[j + 1];
                if (ub - ua < 1e-4f || vb - va < 1e-4f)
                {
                    continue;
                }

                float uc = (ua + ub) * 0.5f;
                float vc = (va + vb) * 0.5f;
                bool open = false;
                foreach (Opening h in holes)
                {
                    if (uc > h.U0 && uc < h.U1 && vc > h.V0 && vc < h.V1)
                    {
                        open = true;
                        break;
                    }
                }

                if (!open)
                {
                    m.Quad(at(ua, va), at(ub, va), at(ub, vb), at(ua, vb), color, facing);
                }
            }
        }
    }

    /// <summary>
    /// A box-shaped cab lining from <paramref name="zFront"/> to <paramref name="zBack"/>: front wall
    /// with its windows (u = x, v = y), both side walls with theirs (u = z, v = y), ceiling and floor.
    /// </summary>
    public static void Box(PartMesh m, float zFront, float zBack, float halfWidth, float floor, float ceiling, Color32 wall, Color32 floorColor, Opening[] front, Opening[] sides)
    {
        Wall(m, -halfWidth, halfWidth, floor, ceiling, (u, v) => new Vector3(u, v, zFront), Vector3.UnitZ, wall, front);
        Wall(m, zFront, zBack, floor, ceiling, (u, v) => new Vector3(-halfWidth, v, u), Vector3.UnitX, wall, sides);
        Wall(m, zFront, zBack, floor, ceiling, (u, v) => new Vector3(halfWidth, v, u), -Vector3.UnitX, wall, sides);
        m.Quad(new Vector3(-halfWidth, ceiling, zFront), new Vector3(halfWidth, ceiling, zFront), new Vector3(halfWidth, ceiling, zBack), new Vector3(-halfWidth, ceiling, zBack), WheelArt.Darker(wall), -Vector3.UnitY);
        m.Quad(new Vector3(-halfWidth, floor, zFront), new Vector3(halfWidth, floor, zFront), new Vector3(halfWidth, floor, zBack), new Vector3(-halfWidth, floor, zBack), floorColor, Vector3.UnitY);
    }

    /// <summary>A driver's desk under the windscreen: a sloping top with a few gauges and a controller handle.</summary>
    public static void Desk(PartMesh m, float zFront, float halfWidth, float floor, float top, Color32 color, Color32 metal)
    {
        var front = new Vector3(0f, 0f, zFront + 0.02f);
        Vector3 a = front + new Vector3(-halfWidth, top, 0f);
        Vector3 b = front + new Vector3(halfWidth, top, 0f);
        Vector3 c = front + new Vector3(halfWidth, top - 0.2f, 0.7f);
        Vector3 d = front + new Vector3(-halfWidth, top - 0.2f, 0.7f);
        m.Quad(a, b, c, d, color, new Vector3(0f, 1f, 0.3f));
        m.Quad(d, c, c - new Vector3(0f, top - 0.2f - floor, 0f), d - new Vector3(0f, top - 0.2f - floor, 0f), WheelArt.Darker(color), Vector3.UnitZ);
        for (int i = 0; i < 3; i++)
        {
            Vector3 g = Vector3.Lerp(a, d, 0.35f) + new Vector3(-halfWidth * 0.6f + (i * 0.32f), 0.02f, 0f);
            m.Disc(g, new Vector3(0f, 1f, 0.3f), 0.09f, 8, i == 1 ? new Color32(240, 240, 230) : metal);
        }

        Vector3 handle = Vector3.Lerp(b, c, 0.5f) + new Vector3(-0.45f, 0f, 0f);
        m.Cylinder(handle, handle + new Vector3(0f, 0.28f, -0.05f), 0.025f, 5, metal, false, true);
        m.Sphere(handle + new Vector3(0f, 0.3f, -0.05f), 0.05f, 6, 3, new Color32(200, 30, 30));
    }
}
