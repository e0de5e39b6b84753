/*
 * Builds the level maps, the ground beneath them and the selection ring as scene objects. Build
 * makes one theme's root, lays the line and the scenery on it and then hangs one button per level
 * from it; BuildBackground and BuildMarker stand apart from it. The line, the clearing around it
 * and the buttons rest on one sine curve, written out in both LevelPosition and CurvePoint, so the
 * two formulas must change together. Theme 2 selects the lava look and any other number the forest
 * one. Number textures and sprite materials sit in static caches shared by both maps.
 */
using System.Globalization;
using System.Numerics;
using Engine.Physics;
using Engine.Render;
using Engine.Scene;
using Engine.UI;
using RaptorRails.Content.Art.World;
using RaptorRails.Content.Hud;

namespace RaptorRails.Menus.LevelSelection;

/// <summary>
/// The two level maps, made by code: a strip of country seen from above at a slant by the page's
/// orthographic camera, a railway winding through it, and on the line the fifteen level buttons
/// "Level1" … "Level15" with a collider each (the page picks them by a ray cast). A button's
/// children: 0, 1, 2 its star marks, 3 its unlocked look (a station pad with the level's number),
/// 4 its lock. Both maps put level k at the same place, so the marker and the zoom work on either.
/// </summary>
public static class LevelMapArt
{
    /// <summary>The ground the maps stand on.</summary>
    public const float Ground = -8f;

    /// <summary>The camera looks down at this many degrees.</summary>
    public const float CameraPitch = 40f;

    /// <summary>
    /// Badges and stars take this same rotation, so their quads lie square to the map camera's
    /// view. The minus sign tilts downward: a view along -Z turns to about (0, -0.64, -0.77).
    /// </summary>
    public static Quaternion CameraRotation => Quaternion.CreateFromAxisAngle(Vector3.UnitX, -CameraPitch * (MathF.PI / 180f));

    /// <summary>Where level <paramref name="k"/> (1 … 15) stands: its button's centre.</summary>
    public static Vector3 LevelPosition(int k) =>
        new(-6f + ((k - 1) * 2.6f), Ground + 0.8f, -11f + (2.4f * MathF.Sin((k - 1) * 0.85f)));

    /// <summary>
    /// Nothing in this class removes an entry, so a second map reuses the star and badge materials
    /// made for the first.
    /// </summary>
    private static readonly Dictionary<string, Material> Materials = new();

    /// <summary>The map of a theme (1 forest, 2 lava): its root (inactive) and its fifteen buttons in level order.</summary>
    public static (GameObject Root, GameObject[] Buttons) Build(int theme, int levels)
    {
        var root = new GameObject(theme == 2 ? "LavaThemeLevelselection" : "ForestThemeLevelselection");
        BuildLine(root, theme, levels);
        BuildScenery(root, theme, levels);
        var buttons = new GameObject[levels];
        for (int k = 1; k <= levels; k++)
        {
            // Levels count from 1 and slots from 0, so level 1 goes to slot 0 and level 15 to slot
            // 14. The page works out its indices from this order.
            buttons[k - 1] = BuildButton(root, theme, k);
        }

        root.SetActive(false);
        return (root, buttons);
    }

    /// <summary>The background under a theme's map: its ground from edge to edge.</summary>
    public static GameObject BuildBackground(int theme)
    {
        var bg = new GameObject(theme == 2 ? "BGLava" : "BGForest");
        Mesh ground = MeshKit.Terrain(160f, 70f, 64, 28, (x, z) => MathF.Sin(x * 0.21f) * MathF.Cos(z * 0.3f) * 0.25f, (c, n) => GroundColour(theme, c, n));
        Shape(bg, "Ground", ground, new Vector3(12f, Ground - 0.05f, -14f), Material.Default);
        return bg;
    }

    private static Color32 GroundColour(int theme, Vector3 c, Vector3 n)
    {
        // The two waves move v by at most 0.3 and 0.2 around 0.5, so it stays within 0 … 1 and the
        // blend needs no clamp.
        float v = 0.5f + (0.3f * MathF.Sin(c.X * 0.37f + c.Z * 0.21f)) + (0.2f * MathF.Cos(c.Z * 0.53f));
        return theme == 2
            ? Color32.Lerp(WorldPalette.Basalt, WorldPalette.Charcoal, v)
            : Color32.Lerp(WorldPalette.GrassLight, WorldPalette.Grass, v);
    }

    private static void BuildLine(GameObject root, int theme, int levels)
    {
        var path = new List<Vector3>();
        // The track runs 2.5 level steps past the first and last stop, so it does not end at a
        // button. A step of 0.125 is exact in binary, so no rounding error builds up and the end
        // value is reached: 15 levels give s = -1.5 … 16.5, which is 145 points.
        for (float s = -1.5f; s <= levels + 1.5f; s += 0.125f)
        {
            path.Add(CurvePoint(s));
        }

        Vector2[] profile =
        [
            new(-0.9f, 0f), new(-0.6f, 0.16f), new(-0.44f, 0.16f), new(-0.44f, 0.27f), new(-0.34f, 0.27f), new(-0.34f, 0.16f),
            new(0.34f, 0.16f), new(0.34f, 0.27f), new(0.44f, 0.27f), new(0.44f, 0.16f), new(0.6f, 0.16f), new(0.9f, 0f),
        ];
        Color32 bed = theme == 2 ? WorldPalette.Ash : WorldPalette.Ballast;
        Color32 top = theme == 2 ? WorldPalette.Charcoal : WorldPalette.Sleeper;
        Color32 rail = WorldPalette.RailHead;
        // One colour per edge of the profile, in order: twelve points make eleven edges. They read
        // as bed slope, top, three sides of the left rail, top between the rails, three sides of
        // the right rail, top, bed slope. A point added to the profile needs a colour at the same
        // place here.
        Mesh line = MeshKit.Extrude(profile, path, new ExtrudeOptions
        {
            EdgeColors = [bed, top, rail, rail, rail, top, rail, rail, rail, top, bed],
        });
        Shape(root, "MapLine", line, Vector3.Zero, Material.Default);
    }

    /// <summary>The line through the level stops, smoothly between them (level s, fractions between).</summary>
    private static Vector3 CurvePoint(float s)
    {
        // At whole s this gives the x and z of LevelPosition: s = 3 gives x = -0.8 and z = -11 +
        // 2.4 · sin(1.7), about -8.62. The height differs, since the track lies just above the
        // ground while a button's centre floats 0.8 over it.
        float x = -6f + ((s - 1f) * 2.6f);
        float z = -11f + (2.4f * MathF.Sin((s - 1f) * 0.85f));
        return new Vector3(x, Ground + 0.02f, z);
    }

    private static void BuildScenery(GameObject root, int theme, int levels)
    {
        var b = new MeshBuilder();
        uint h = 2166136261u;
        float Next()
        {
            // A xorshift generator: each call scrambles h and returns its low 24 bits divided by
            // 2^24, a value from 0 up to but not including 1 that a float holds exactly. The state
            // must not be 0, because shifts and XORs would then yield 0 for good.
            h ^= h << 13;
            h ^= h >> 17;
            h ^= h << 5;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }

        // A fixed seed per theme makes the scenery come out the same on every build.
        h = theme == 2 ? 9173u : 4111u;
        for (int i = 0; i < 220; i++)
        {
            float x = -22f + (Next() * 76f);
            float z = -24f + (Next() * 22f);
            // The inverse of CurvePoint's x formula, so the point on the line has the same x as
            // the plant and the clearance is measured along z. For x = -0.8 this gives s = 3. It
            // also works beyond the ends of the track, where the curve simply goes on.
            float s = (x + 6f) / 2.6f + 1f;
            Vector3 onLine = CurvePoint(s);
            if (MathF.Abs(z - onLine.Z) < 2.2f || MathF.Abs(x - onLine.X) < 0.01f && MathF.Abs(z - onLine.Z) < 2.2f)
            {
                // A skipped plant has used two random numbers, a placed one more. Any change to
                // this test, or to the number or order of the draws, therefore moves the plants
                // that come after it.
                continue;
            }

            float scale = 0.18f + (Next() * 0.12f);
            // With System.Numerics the leftmost matrix acts first: the plant is scaled and turned
            // about its own origin and then moved into place. In another order the turn or the
            // scale would shift its position too.
            Matrix4x4 m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(Next() * 6.28f) * Matrix4x4.CreateTranslation(x, Ground, z);
            if (theme == 2)
            {
                PlantKind k = Next() < 0.7f ? PlantKind.Boulder : PlantKind.Rock;
                b.Append(MeshKit.Recolored(PlantKit.Get(k, i), Next() < 0.5f ? WorldPalette.Basalt : WorldPalette.Charcoal), m);
            }
            else
            {
                // The limits are cumulative and tested in order: 55 % conifers, 25 % broadleaves,
                // 12 % birches and the remaining 8 % rocks.
                PlantKind k = Next() switch { < 0.55f => PlantKind.Conifer, < 0.8f => PlantKind.Broadleaf, < 0.92f => PlantKind.Birch, _ => PlantKind.Rock };
                b.Append(PlantKit.Get(k, i), m);
            }
        }

        // The plants are merged into one mesh under one renderer, so a single plant cannot be
        // moved or hidden afterwards.
        Shape(root, "MapScenery", b.ToMesh("MapScenery"), Vector3.Zero, Material.Default);

        // water or lava winding across the far side of the map, and back along the near edge
        var far = new List<Vector3>();
        var near = new List<Vector3>();
        for (float x = -26f; x <= 58f; x += 1f)
        {
            // The centre of this strip stays between z = -21.1 and -17.9 and that of the near one
            // between -4.2 and -2.6. The railway keeps between -13.4 and -8.6, so even with a half
            // width of 1.6 neither strip reaches it. Larger waves need this checked again.
            far.Add(new Vector3(x, Ground + 0.03f, -19.5f + (1.6f * MathF.Sin(x * 0.18f))));
            near.Add(new Vector3(x, Ground + 0.03f, -3.4f + (0.8f * MathF.Cos(x * 0.23f))));
        }

        Vector2[] flat = [new(-1.6f, 0f), new(1.6f, 0f)];
        Color32 c = theme == 2 ? WorldPalette.LavaOrange : WorldPalette.Water;
        Material mat = theme == 2 ? WorldMaterials.Glow("MapLava", WorldPalette.LavaOrange, 0.9f) : WorldMaterials.Water;
        var river = new MeshBuilder();
        river.Append(MeshKit.Extrude(flat, far, c));
        river.Append(MeshKit.Extrude(flat, near, c));
        Shape(root, theme == 2 ? "MapLava" : "MapRiver", river.ToMesh("MapWater"), Vector3.Zero, mat);
    }

    private static GameObject BuildButton(GameObject map, int theme, int k)
    {
        // The name is data: the page reads the level number from what follows the five letters of
        // "Level", and accepts a ray hit by that word.
        var button = new GameObject("Level" + k.ToString(CultureInfo.InvariantCulture), map.Transform);
        button.Transform.Position = LevelPosition(k);
        // Neighbouring buttons stand at least 2.6 apart in x, more than the 2.1 that two radii
        // take up, so the colliders do not overlap and a tap meets one level.
        button.AddComponent(new SphereCollider { Radius = 1.05f });
        Quaternion facing = CameraRotation;

        // 0 … 2: the star marks in an arc above the badge
        for (int s = 0; s < 3; s++)
        {
            var star = new GameObject("Star" + (s + 1).ToString(CultureInfo.InvariantCulture), button.Transform);
            // The angles -0.55, 0 and 0.55 radians put the outer stars about 0.55 to each side at
            // height 1.02 and the middle one at 1.10. The offset is then turned with the camera,
            // so the arc looks upright on screen and its 0.3 of depth points toward the viewer, in
            // front of the badge.
            float a = (s - 1) * 0.55f;
            star.Transform.LocalPosition = Vector3.Transform(new Vector3(MathF.Sin(a) * 1.05f, 0.55f + (MathF.Cos(a) * 0.55f), 0.3f), facing);
            star.Transform.LocalRotation = facing;
            MeshRenderer r = star.AddComponent<MeshRenderer>();
            r.Mesh = MeshKit.Quad(0.62f, 0.62f, Color32.White);
            r.SharedMaterial = Sprite("MapStar", HudIcons.Star.Texture, new Color(1f, 0.84f, 0.15f));
            r.Enabled = false;
            star.SetActive(false);
        }

        // 3: the unlocked look, a stop pad with the level's number
        var open = new GameObject("Unlocked", button.Transform);
        // The button's centre is 0.8 above the ground, so -0.78 sets the pad's origin at the
        // height of the track.
        Shape(open, "Pad", PadMesh(theme == 2 ? WorldPalette.LavaYellow : WorldPalette.PlatformEdge, WorldPalette.Platform), new Vector3(0f, -0.78f, 0f), Material.Default);
        Badge(open, facing, NumberTexture(k, locked: false));

        // 4: the lock
        var locked = new GameObject("Locked", button.Transform);
        Shape(locked, "Pad", PadMesh(WorldPalette.RockDark, WorldPalette.Rock), new Vector3(0f, -0.78f, 0f), Material.Default);
        Badge(locked, facing, NumberTexture(k, locked: true));
        locked.SetActive(false);

        button.AddComponent<LevelDetailsInLevelSelection>();
        return button;
    }

    private static void Badge(GameObject parent, Quaternion facing, Texture texture)
    {
        var badge = new GameObject("Badge", parent.Transform);
        // The offset is given in the camera's axes and turned into the map's: 0.15 up the screen
        // and 0.25 toward the viewer become about (0, 0.28, 0.10). This holds as long as the map
        // root and the button are not rotated themselves.
        badge.Transform.LocalPosition = Vector3.Transform(new Vector3(0f, 0.15f, 0.25f), facing);
        badge.Transform.LocalRotation = facing;
        MeshRenderer r = badge.AddComponent<MeshRenderer>();
        r.Mesh = MeshKit.Quad(1.5f, 1.5f, Color32.White);
        r.SharedMaterial = Sprite(texture.Name, texture, Color.White);
    }

    private static Mesh PadMesh(Color32 rim, Color32 top)
    {
        var b = new MeshBuilder();
        b.Append(MeshKit.Cylinder(0.95f, 0.16f, 20, rim));
        b.Append(MeshKit.Cylinder(0.8f, 0.2f, 20, top));
        return b.ToMesh("LevelPad");
    }

    private static Material Sprite(string name, Texture texture, Color tint)
    {
        // The name alone is the key, and texture and tint count only on the first call for it. Two
        // textures under one name would both show the first, which is why the badge names carry
        // the number and the locked state.
        if (!Materials.TryGetValue(name, out Material? m))
        {
            m = new Material(name) { MainTexture = texture, Unlit = true, Transparent = true, AlphaCutoff = 0.05f, Fog = false, Color = tint, DoubleSided = true };
            Materials[name] = m;
        }

        return m;
    }

    private static readonly Dictionary<(int, bool), Texture> Numbers = new();

    /// <summary>A round badge with the level's number: white and green when open, grey with a padlock when locked.</summary>
    private static Texture NumberTexture(int k, bool locked)
    {
        if (Numbers.TryGetValue((k, locked), out Texture? t))
        {
            return t;
        }

        var c = new PixelCanvas(128, 128);
        Color32 ring = locked ? new Color32(90, 92, 98, 255) : new Color32(40, 150, 70, 255);
        Color32 face = locked ? new Color32(170, 172, 178, 255) : new Color32(255, 255, 255, 255);
        // Painted from back to front: a translucent dark disc set 3 pixels off as a shadow, the
        // ring, then the face, which leaves 11 pixels of ring visible.
        c.FillCircle(64f, 64f, 60f, new Color32(0, 0, 0, 90));
        c.FillCircle(64f, 61f, 58f, ring);
        c.FillCircle(64f, 61f, 47f, face);
        string digits = k.ToString(CultureInfo.InvariantCulture);
        if (locked)
        {
            Color32 dark = new(80, 82, 88, 255);
            c.StrokeCircle(64f, 46f, 13f, 6f, dark);
            // The body is drawn after the shackle circle and hides part of it, so that what
            // remains looks like a bow.
            c.FillRoundedRect(44f, 48f, 40f, 32f, 6f, dark);
            c.DrawTextCentered(digits, 64f, 94f, 2.2f, dark);
        }
        else
        {
            c.DrawTextCentered(digits, 64f, 62f, 5.2f, new Color32(30, 60, 40, 255));
        }

        t = c.ToTexture((locked ? "MapLocked" : "MapLevel") + digits);
        Numbers[(k, locked)] = t;
        return t;
    }

    private static void Shape(GameObject parent, string name, Mesh mesh, Vector3 local, Material material)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.LocalPosition = local;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
    }

    /// <summary>A flat ring on the ground that marks the chosen level.</summary>
    public static GameObject BuildMarker()
    {
        var marker = new GameObject("SelectedLevelMarker");
        var b = new MeshBuilder();
        const int n = 32;
        for (int i = 0; i < n; i++)
        {
            float a0 = i * MathF.PI * 2f / n;
            float a1 = (i + 1) * MathF.PI * 2f / n;
            var o0 = new Vector3(MathF.Cos(a0) * 1.35f, 0.05f, MathF.Sin(a0) * 1.35f);
            var o1 = new Vector3(MathF.Cos(a1) * 1.35f, 0.05f, MathF.Sin(a1) * 1.35f);
            var i0 = new Vector3(MathF.Cos(a0) * 1.05f, 0.05f, MathF.Sin(a0) * 1.05f);
            var i1 = new Vector3(MathF.Cos(a1) * 1.05f, 0.05f, MathF.Sin(a1) * 1.05f);
            // Two yellow segments alternate with two white ones, which makes the ring's turning
            // visible. The segment count must stay a multiple of 4 for the pattern to close
            // without a seam.
            Color32 col = i % 4 < 2 ? new Color32(255, 214, 40, 255) : new Color32(255, 255, 255, 255);
            b.AddFlatQuad(i0, i1, o1, o0, col);
        }

        MeshRenderer r = marker.AddComponent<MeshRenderer>();
        r.Mesh = b.ToMesh("LevelMarker");
        r.SharedMaterial = new Material("LevelMarker") { Unlit = true, DoubleSided = true, Fog = false };
        marker.AddComponent(new RaptorRails.Menus.TrainSelection.CenterBaseRotation { f_RotationSpeed = 40f });
        marker.AddComponent<SelectedLevelAnimation>();
        return marker;
    }
}
