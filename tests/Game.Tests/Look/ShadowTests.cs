/*
 * Checks baked ground shade and contact shadows against geometry worked out in the tests.
 * GroundShade is built from a list of placed plants and then sampled with At or applied to a
 * colour with Shade; one test probes a lone tree by hand, the next compares a random wood with a
 * plain loop over its plants. ContactShadow is checked vertex by vertex on the mesh it builds for
 * a given size.
 */
using System.Numerics;
using Engine.Render;
using RaptorRails.Content.Art.World;

namespace Game.Tests.Look;

/// <summary>The soft shade baked under plants, and the contact shadow things carry.</summary>
public class ShadowTests
{
    [Fact]
    public void The_ground_is_darkest_under_a_tree_and_fades_to_none_a_few_metres_out()
    {
        // The two plants stand 30 m apart along X, so samples around the tree are not touched by
        // the fern, and the fern's spot not by the tree.
        var shade = new GroundShade([
            new PlacedPlant(PlantKind.Broadleaf, new Vector3(10f, 0f, 10f), 1f, 0),
            new PlacedPlant(PlantKind.Fern, new Vector3(40f, 0f, 10f), 1f, 0),
        ]);

        // At distance 0 the falloff has not begun, so the shade is the full Darkness; the 3 is
        // decimal places.
        Assert.Equal(GroundShade.Darkness, shade.At(10f, 10f), 3);
        float previous = shade.At(10f, 10f);
        // Walks outward from 0.5 to 11.5 m; the 1e-5 allowance absorbs float rounding where the
        // curve is flat.
        for (float d = 0.5f; d < 12f; d += 0.5f)
        {
            float s = shade.At(10f + d, 10f);
            Assert.True(s <= previous + 1e-5f, $"the shade grows again {d} m out");
            previous = s;
        }

        Assert.True(shade.At(13f, 10f) > 0.05f, "no shade at the canopy's edge");
        // 12 m from the trunk must be past the tree's reach. With the reach used in the next test,
        // 1.6r + 2.5 at scale 1, that holds for a footprint r up to about 5.9 m.
        Assert.Equal(0f, shade.At(22f, 10f));

        // ferns and flowers cast none worth baking
        Assert.Equal(0f, shade.At(40f, 10f));

        // a shaded colour keeps its hue
        Color32 grass = shade.Shade(new Color32(100, 180, 60), new Vector3(10f, 0f, 10f));
        // The input has G 180 > R 100 > B 60; shading must lower green yet leave that order
        // intact.
        Assert.True(grass.G < 180 && grass.G > grass.R && grass.R > grass.B);
    }

    [Fact]
    public void A_wood_shades_each_point_as_its_darkest_nearby_plant_does()
    {
        // a few hundred plants over many cells, against the shade of every plant worked out one by one
        var rnd = new Random(11);
        var kinds = new[] { PlantKind.Conifer, PlantKind.Broadleaf, PlantKind.Birch, PlantKind.Bush, PlantKind.Boulder, PlantKind.Fern, PlantKind.Rock };
        var plants = new List<PlacedPlant>();
        for (int i = 0; i < 400; i++)
        {
            var at = new Vector3((float)(rnd.NextDouble() * 200.0) - 100f, 0f, (float)(rnd.NextDouble() * 120.0) - 60f);
            plants.Add(new PlacedPlant(kinds[rnd.Next(kinds.Length)], at, 0.6f + (float)rnd.NextDouble(), 0));
        }

        var shade = new GroundShade(plants);
        // Plants with no footprint are left out of the count, as they can darken nothing.
        Assert.Equal(plants.Count(p => GroundShade.Footprint(p.Kind) > 0f), shade.Count);
        for (int k = 0; k < 2000; k++)
        {
            // Samples span 220 by 140 m around a 200 by 120 m wood, so they also fall up to 10 m
            // outside it and on negative coordinates.
            float x = (float)(rnd.NextDouble() * 220.0) - 110f;
            float z = (float)(rnd.NextDouble() * 140.0) - 70f;
            float expected = 0f;
            foreach (PlacedPlant p in plants)
            {
                float r = GroundShade.Footprint(p.Kind) * p.Scale;
                // A footprint of 2 m reaches 2 * 1.6 + 2.5 = 5.7 m; the shade is full within half
                // the footprint, 1 m, and eases to none at 5.7 m.
                float reach = (r * 1.6f) + 2.5f;
                float d = Vector2.Distance(new Vector2(x, z), new Vector2(p.Position.X, p.Position.Z));
                if (r > 0f && d < reach)
                {
                    // The maximum, not a sum: overlapping plants do not add up, so a dense wood is
                    // never darker than its darkest plant makes it.
                    expected = MathF.Max(expected, 1f - RaptorRails.Content.Art.World.TerrainField.SmoothStep(r * 0.5f, reach, d));
                }
            }

            Assert.Equal(expected * GroundShade.Darkness, shade.At(x, z), 4);
        }
    }

    [Fact]
    public void A_contact_shadow_is_dark_in_the_middle_and_clear_at_its_rim()
    {
        Mesh m = ContactShadow.MeshFor(2f, 1f, 0.8f);
        // Equal sizes give back the same mesh instance, so a caller that altered it would alter it
        // for others of that size.
        Assert.Same(m, ContactShadow.MeshFor(2f, 1f, 0.8f));
        Assert.True(ContactShadow.Material.IsBlended && ContactShadow.Material.Unlit);
        Bounds b = m.Bounds;
        // The first argument is half the length along Z, the second half the width along X, and
        // the third a margin on each side: X is 2 * 1.8 = 3.6 and Z is 2 * 2.8 = 5.6.
        Assert.Equal(2f * (1f + 0.8f), b.Size.X, 2);
        Assert.Equal(2f * (2f + 0.8f), b.Size.Z, 2);
        Assert.Equal(0f, b.Size.Y, 4);
        for (int i = 0; i < m.VertexCount; i++)
        {
            Vector3 p = m.Positions[i];
            // Dividing by the half extents 1.8 and 2.8 turns the elliptical rim into r = 1. The
            // cut at 0.99 keeps rim vertices on the clear side despite rounding; those inside must
            // have an opacity above 80.
            float r = new Vector2(p.X / 1.8f, p.Z / 2.8f).Length();
            Assert.True(r < 0.99f ? m.Colors[i].A > 80 : m.Colors[i].A == 0, $"vertex at {p} has opacity {m.Colors[i].A}");
        }
    }
}
