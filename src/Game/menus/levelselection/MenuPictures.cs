/*
 * Makes the menu's scenery and train pictures on demand and caches them in two static
 * dictionaries, so that a later request reuses the first render. The public methods bring the
 * index into range, look in the cache, and on a miss set up a PictureRenderer, add meshes, render
 * and wrap the texture in a Sprite. Trains are models built for a moment in the scene, while
 * scenery goes to the renderer as plain meshes without a GameObject. RenderScenery derives its
 * layout from theme and k, including the random seed, so the layout repeats from run to run.
 */
using System.Numerics;
using Engine.Core;
using Engine.Render;
using Engine.Scene;
using Engine.UI;
using RaptorRails.Content.Art.World;
using RaptorRails.Train.Art;

namespace RaptorRails.Menus.LevelSelection;

/// <summary>
/// The level details' pictures, rendered from the game's own art on the processor and kept for
/// the whole run: ten scenery pictures per theme (picture k of a theme is a small diorama of that
/// theme's country: the line, and by k a station, a river or lava flow, hills, woods or rocks,
/// morning, noon or evening light), and the picture of each train.
/// </summary>
public static class MenuPictures
{
    public const int Width = 320;
    public const int Height = 180;
    public const int SceneryCount = 10;

    /// <summary>
    /// Keyed by theme 1 or 2; a slot is null until its picture is first asked for.
    /// </summary>
    private static readonly Dictionary<int, Sprite?[]> Scenery = new();
    private static readonly Dictionary<int, Sprite> Trains = new();

    /// <summary>The ten scenery pictures of theme <paramref name="theme"/>, made at the first ask.</summary>
    public static Sprite?[] SceneryOf(int theme)
    {
        // Any value but 2 counts as theme 1, so the cache never holds more than two themes.
        theme = theme == 2 ? 2 : 1;
        if (!Scenery.TryGetValue(theme, out Sprite?[]? pictures))
        {
            pictures = new Sprite?[SceneryCount];
            Scenery[theme] = pictures;
        }

        // Fills only the gaps, so pictures already made by SceneryPicture are reused. The cached
        // array itself is returned, and a caller that writes to it changes the cache.
        for (int k = 0; k < SceneryCount; k++)
        {
            pictures[k] ??= RenderScenery(theme, k);
        }

        return pictures;
    }

    /// <summary>The scenery picture <paramref name="k"/> of a theme alone.</summary>
    public static Sprite SceneryPicture(int theme, int k)
    {
        theme = theme == 2 ? 2 : 1;
        if (!Scenery.TryGetValue(theme, out Sprite?[]? pictures))
        {
            pictures = new Sprite?[SceneryCount];
            Scenery[theme] = pictures;
        }

        k = Math.Clamp(k, 0, SceneryCount - 1);
        return pictures[k] ??= RenderScenery(theme, k);
    }

    /// <summary>The picture of train <paramref name="index"/> (0 … 7), dressed by the train art and rendered three-quarters from the front.</summary>
    public static Sprite TrainPicture(int index)
    {
        index = Math.Clamp(index, 0, TrainArt.Count - 1);
        if (Trains.TryGetValue(index, out Sprite? s))
        {
            return s;
        }

        // built far below the scene for the moment it takes, then gone
        var far = new Vector3(0f, -2000f, 0f);
        var root = new GameObject("TrainPictureModel");
        root.Transform.Position = far;
        TrainArtParts parts = TrainArt.Build(index, root);
        foreach (Light l in parts.Lights)
        {
            l.Enabled = false;
        }

        // Called before AddHierarchy, which takes the transforms as they stand at that moment.
        root.GetComponentInChildren<TrainArtRuntime>()?.Sync();
        var r = new PictureRenderer
        {
            SkyTop = new Color32(72, 128, 206),
            SkyBottom = new Color32(196, 220, 236),
            Haze = new Color32(196, 220, 236),
            HazeStart = 200f,
            SunDirection = Vector3.Normalize(new Vector3(0.55f, -0.6f, 0.58f)),
            Ambient = new Vector3(0.55f, 0.58f, 0.64f),
        };
        r.AddHierarchy(root);
        var rails = new MeshBuilder();
        rails.Append(MeshKit.Box(new Vector3(3.4f, 0.3f, 60f), WorldPalette.Ballast), Matrix4x4.CreateTranslation(0f, -0.4f, 20f));
        rails.Append(MeshKit.Box(new Vector3(0.12f, 0.16f, 60f), WorldPalette.RailHead), Matrix4x4.CreateTranslation(-0.72f, -0.08f, 20f));
        rails.Append(MeshKit.Box(new Vector3(0.12f, 0.16f, 60f), WorldPalette.RailHead), Matrix4x4.CreateTranslation(0.72f, -0.08f, 20f));
        rails.Append(MeshKit.Terrain(200f, 200f, 40, 40, (x, z) => 0f, (c, n) => Color32.Lerp(WorldPalette.Grass, WorldPalette.GrassLight, 0.5f + (0.5f * MathF.Sin(c.X * 0.3f + c.Z * 0.2f)))), Matrix4x4.CreateTranslation(0f, -0.56f, 0f));
        r.Add(rails.ToMesh(), Matrix4x4.CreateTranslation(far));
        // The eye stands 7.5 beyond half the first car's length, off to one side and above: for a
        // car 12 long, half is 6 and the eye's z is -13.5. The layout needs at least one car.
        float half = parts.Layout.Cars[0].Length / 2f;
        Texture t = r.Render(Width, Height, far + new Vector3(-7.2f, 3.1f, -half - 7.5f), far + new Vector3(0f, 1.5f, 1.5f), 40f, "TrainPicture" + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        GameObject.Destroy(root);
        s = new Sprite(t, t.Name);
        Trains[index] = s;
        Log.Info($"menus: train picture {index + 1} rendered ({r.Triangles} triangles)");
        return s;
    }

    private static Sprite RenderScenery(int theme, int k)
    {
        bool lava = theme == 2;
        WorldLook look = WorldLook.For(theme);
        var r = new PictureRenderer
        {
            SkyTop = Byte(look.SkyZenith),
            SkyBottom = Byte(look.SkyHorizon),
            Haze = Byte(look.SkyHorizon),
            HazeStart = 30f,
            HazeEnd = 220f,
            Ambient = new Vector3(look.AmbientSky.R, look.AmbientSky.G, look.AmbientSky.B) * look.AmbientIntensity,
            SunColor = new Vector3(look.SunColor.R, look.SunColor.G, look.SunColor.B) * look.SunIntensity,
        };

        // the light: evening for 3 and 7, a low morning sun for 5, noon otherwise
        if (k == 3 || k == 7)
        {
            r.SkyBottom = lava ? new Color32(170, 70, 40) : new Color32(250, 190, 130);
            // Haze follows the new sky bottom, or far hills would fade to a colour the sky no
            // longer has.
            r.Haze = r.SkyBottom;
            r.SunColor = new Vector3(1f, 0.72f, 0.5f);
            r.SunDirection = Vector3.Normalize(new Vector3(0.9f, -0.3f, -0.2f));
        }
        else if (k == 5)
        {
            r.SunDirection = Vector3.Normalize(new Vector3(-0.8f, -0.35f, 0.3f));
        }

        // The seed must not be zero, a state this generator could not leave; it runs from 1011
        // (theme 1, k 0) to 2344 (theme 2, k 9). Next gives values from 0 up to but not including
        // 1. Each draw moves the sequence on, so an added draw changes everything placed after it.
        uint seed = (uint)((theme * 1000) + (k * 37) + 11);
        float Next()
        {
            seed ^= seed << 13;
            seed ^= seed >> 17;
            seed ^= seed << 5;
            return (seed & 0xFFFFFF) / (float)0x1000000;
        }

        // k % 4 sets the hill factor from 0.4 to 1.45, and k % 3 the bend: toward negative x for
        // 0, none for 1, toward positive x for 2.
        float hills = 0.4f + (k % 4 * 0.35f);
        float bend = (k % 3 - 1) * 0.0025f;

        // the line's x at world z: straight by the camera, bending away into the distance
        float LineX(float z) => bend * (z - 20f) * (z - 20f);
        // Takes world x but the terrain's local z; the mesh is placed 60 back, hence z - 60 here
        // and z + 60 from a caller holding a world z. Ground is flat within 4 of the line and
        // blends in over the next 6, so at a distance of 7 half the hill height applies.
        float Ground(float x, float zLocal)
        {
            float z = zLocal - 60f;
            float d = MathF.Abs(x - LineX(z));
            float h = MathF.Sin(x * 0.09f + k) * MathF.Cos(z * 0.07f) * 3f * hills;
            h += MathF.Max(0f, d - 6f) * 0.18f * hills;
            return d < 4f ? 0f : h * Math.Clamp((d - 4f) / 6f, 0f, 1f);
        }

        // Facets are coloured by slope: in the forest an upward part of 0.92 is about 23 degrees,
        // and steeper ground turns to rock.
        Mesh terrain = MeshKit.Terrain(240f, 240f, 60, 60, Ground, (c, n) =>
        {
            float v = 0.5f + (0.5f * MathF.Sin(c.X * 0.2f + c.Z * 0.13f));
            if (lava)
            {
                return n.Y > 0.9f ? Color32.Lerp(WorldPalette.Basalt, WorldPalette.Charcoal, v) : WorldPalette.Ash;
            }

            return n.Y > 0.92f ? Color32.Lerp(WorldPalette.Grass, WorldPalette.GrassLight, v) : WorldPalette.RockOchre;
        });
        r.Add(terrain, Matrix4x4.CreateTranslation(0f, -0.3f, -60f));

        // the line
        var path = new List<Vector3>();
        // Starts at z = 40, behind the eye at 28, so the near end of the line stays out of view;
        // steps of 3 give 71 points.
        for (float z = 40f; z >= -170f; z -= 3f)
        {
            path.Add(new Vector3(LineX(z), -0.28f, z));
        }

        // Twelve points make eleven edges, and EdgeColors holds one colour for each, left to
        // right: bed, sleeper, three for a rail, sleeper, three for a rail, sleeper, bed. Change
        // both lists together.
        Vector2[] profile = [new(-1.6f, 0f), new(-1.1f, 0.3f), new(-0.8f, 0.3f), new(-0.8f, 0.46f), new(-0.62f, 0.46f), new(-0.62f, 0.3f), new(0.62f, 0.3f), new(0.62f, 0.46f), new(0.8f, 0.46f), new(0.8f, 0.3f), new(1.1f, 0.3f), new(1.6f, 0f)];
        Color32 bed = lava ? WorldPalette.Ash : WorldPalette.Ballast;
        Color32 sl = lava ? WorldPalette.Charcoal : WorldPalette.Sleeper;
        Color32 rail = WorldPalette.RailHead;
        r.Add(MeshKit.Extrude(profile, path, new ExtrudeOptions { EdgeColors = [bed, sl, rail, rail, rail, sl, rail, rail, rail, sl, bed] }), Matrix4x4.Identity);

        // water or lava crossing the view for some pictures
        if (k is 1 or 4 or 6 or 9)
        {
            // The flow lies at -0.2, above the flat ground at -0.3 but below the sleepers at 0.02,
            // so the line crosses over it.
            float zr = -35f - (k * 3f);
            Color32 flow = lava ? WorldPalette.LavaOrange : WorldPalette.Water;
            var river = new List<Vector3>();
            for (float x = -120f; x <= 120f; x += 4f)
            {
                river.Add(new Vector3(x, -0.2f, zr + (MathF.Sin(x * 0.05f) * 6f)));
            }

            r.Add(MeshKit.Extrude([new Vector2(-4f, 0f), new Vector2(4f, 0f)], river, flow), Matrix4x4.Identity);
        }

        // a station on some
        if (k is 0 or 2 or 5 or 8)
        {
            // No k has both a flow and a station, so the two cannot collide.
            float zs = -22f - (k * 2f);
            var st = new MeshBuilder();
            st.Append(MeshKit.Box(new Vector3(4f, 0.9f, 22f), WorldPalette.Platform), Matrix4x4.CreateTranslation(4.2f, 0.15f, 0f));
            st.Append(MeshKit.Box(new Vector3(0.3f, 0.05f, 22f), WorldPalette.PlatformEdge), Matrix4x4.CreateTranslation(2.3f, 0.62f, 0f));
            st.Append(MeshKit.Box(new Vector3(4f, 3.6f, 7f), lava ? WorldPalette.StoneBlock : WorldPalette.Cream), Matrix4x4.CreateTranslation(6.6f, 2f, 2f));
            st.Append(MeshKit.Box(new Vector3(5f, 0.6f, 8.4f), WorldPalette.Roof), Matrix4x4.CreateTranslation(6.4f, 4.1f, 2f));
            st.Append(MeshKit.Box(new Vector3(0.2f, 1.4f, 1.8f), WorldPalette.Window), Matrix4x4.CreateTranslation(4.55f, 2.2f, 2f));
            r.Add(st.ToMesh(), Matrix4x4.CreateTranslation(LineX(zs), -0.3f, zs));
        }

        // woods or rocks either side, thicker on some pictures
        int count = 60 + (k % 5 * 25);
        for (int i = 0; i < count; i++)
        {
            float z = 20f - (Next() * 180f);
            float side = Next() < 0.5f ? -1f : 1f;
            float x = LineX(z) + (side * (5.5f + (Next() * 60f)));
            // Ground wants local z, and the 0.3 repeats the terrain's own drop, so plants stand on
            // the surface.
            float y = Ground(x, z + 60f) - 0.3f;
            float s = 0.8f + (Next() * 0.8f);
            PlantKind kind = lava
                ? (Next() < 0.7f ? PlantKind.Boulder : PlantKind.Rock)
                : (Next() switch { < 0.5f => PlantKind.Conifer, < 0.75f => PlantKind.Broadleaf, < 0.9f => PlantKind.Birch, _ => PlantKind.Bush });
            Mesh m = PlantKit.Get(kind, i);
            if (lava)
            {
                m = MeshKit.Recolored(m, Next() < 0.5f ? WorldPalette.Basalt : WorldPalette.Charcoal);
            }

            r.Add(m, Matrix4x4.CreateScale(s) * Matrix4x4.CreateRotationY(Next() * 6.28f) * Matrix4x4.CreateTranslation(x, y, z));
        }

        // a volcano or a far mountain
        if (lava || k is 3 or 7)
        {
            var mountain = new MeshBuilder();
            mountain.Append(MeshKit.Cone(45f, 38f, 9, lava ? WorldPalette.Charcoal : WorldPalette.RockDark, topRadius: lava ? 9f : 0f));
            if (lava)
            {
                mountain.Append(MeshKit.Cylinder(8.6f, 0.6f, 9, WorldPalette.LavaYellow), Matrix4x4.CreateTranslation(0f, 37.8f, 0f));
            }

            r.Add(mountain.ToMesh(), Matrix4x4.CreateTranslation(((k % 2) - 0.5f) * 80f, -2f, -190f));
        }

        // Even k looks from negative x and odd k from positive x, from 4 out at k = 0 to 7.6 at k
        // = 9. The aim is half the line's offset at z = -30, which turns the view partly into the
        // bend.
        float eyeSide = (k % 2 == 0 ? -1f : 1f) * (4f + (k * 0.4f));
        Texture tex = r.Render(Width, Height, new Vector3(eyeSide, 5.5f + (k % 3), 28f), new Vector3(LineX(-30f) * 0.5f, 1.5f, -30f), 50f, (lava ? "LavaScenery" : "ForestScenery") + k.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return new Sprite(tex, tex.Name);
    }

    /// <summary>
    /// Clamps before scaling, since a component above 1 would not fit in a byte; fractions are cut,
    /// so 0.5 gives 127.
    /// </summary>
    private static Color32 Byte(Color c) => new((byte)(Math.Clamp(c.R, 0f, 1f) * 255f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f), (byte)(Math.Clamp(c.B, 0f, 1f) * 255f), 255);
}
