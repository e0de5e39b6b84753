/*
 * Generates the menu's landscape, track, train and camera as objects under one root, which
 * BuildLand returns and the other builders take. BuildLine draws the track along OvalLine and
 * returns a graph of the same line, so it has to run before BuildTrain, which sets the train on
 * that graph. Height is the common ground function: the terrain mesh, the trees and one of the
 * dinosaurs take their level from it. Scenery goes through Static as plain rendered meshes, with
 * many small parts merged into one. The tree scatter is computed from a fixed hash, so it needs no
 * random state.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics.Rail;
using Engine.Render;
using Engine.Scene;
using RaptorRails.Content.Art.World;
using RaptorRails.Train.Yard;
using RaptorRails.Core;
using RaptorRails.Dino;
using RaptorRails.Level.Format;
using RaptorRails.Train.Motion;
using RaptorRails.Train.Triggers;

namespace RaptorRails.Menus.MainMenu;

/// <summary>
/// The menu's 3-D world, made by code: a hillside with trees, a terrace with an oval of track and a
/// little station, two dinosaurs grazing beside it, a train rolling round the oval under
/// <see cref="MenuTrainMovement"/>, and the camera with its two viewpoints ("MenuPos", "SettingsPos").
/// </summary>
public static class MenuWorld
{
    public const string CameraName = "Main Camera";
    public const string MenuViewName = "MenuPos";
    public const string SettingsViewName = "SettingsPos";

    /// <summary>Half the length of the oval's straights and the radius of its ends, in metres.</summary>
    public const float Straight = 34f;
    /// <summary>
    /// With these sizes the line spans x from -56 to 56 and z from -22 to 22 and is about 274
    /// metres long. It has to stay inside the level terrace of Height, because the track is laid at
    /// y = 0 without asking for the ground level.
    /// </summary>
    public const float Radius = 22f;

    /// <summary>The train the menu shows going round (a steam engine of the yard).</summary>
    public const int TrainIndex = 0;

    public static readonly Color32 Grass = new(92, 152, 60);
    public static readonly Color32 GrassDark = new(64, 120, 48);
    public static readonly Color32 Earth = new(150, 116, 70);
    public static readonly Color32 Ballast = new(120, 112, 104);
    public static readonly Color32 RailColor = new(180, 184, 190);
    public static readonly Color32 SleeperColor = new(96, 66, 44);
    public static readonly Color32 Platform = new(196, 186, 168);
    public static readonly Color32 Wall = new(232, 214, 176);
    public static readonly Color32 Roof = new(176, 60, 46);
    public static readonly Color32 Trim = new(60, 80, 110);

    /// <summary>The land and the light (the first part of the build).</summary>
    public static GameObject BuildLand()
    {
        // Reset comes first, since it would otherwise undo the settings that the look applies
        // next.
        RenderSettings.Reset();
        WorldLook look = WorldLook.Forest;
        look.Apply();
        var root = new GameObject("MenuWorld");
        var sunObj = new GameObject("Sun", root.Transform);
        look.ApplySun(sunObj.AddComponent<Light>());
        // Colour follows the slope: a normal with Y above 0.93 tilts less than about 21.6 degrees
        // and is grass, and anything steeper is bare earth. Beyond z = -60, where the trees of the
        // hill begin, the grass is darker.
        Static(root.Transform, "Terrain", MeshKit.Terrain(520f, 420f, 64, 52, Height, (c, n) => n.Y > 0.93f ? (c.Z < -60f ? GrassDark : Grass) : Earth), Vector3.Zero);
        return root;
    }

    /// <summary>The oval's centre line, anticlockwise seen from above, closed (the last point is the first).</summary>
    public static List<Vector3> OvalLine()
    {
        var pts = new List<Vector3>();
        const int arc = 24;
        // Nine points from x = -34 to 34, 8.5 apart, along z = 22. The start is included here,
        // while the three loops below begin at 1 so that no corner point is added twice.
        for (int i = 0; i <= 8; i++)
        {
            pts.Add(new Vector3(-Straight + (i * Straight / 4f), 0f, Radius));
        }

        for (int i = 1; i <= arc; i++)
        {
            // The angle falls from 90 to -90 degrees in steps of 7.5. Half way, at i = 12, it is 0
            // and gives the outermost point (56, 0, 0).
            float a = (MathF.PI * 0.5f) - (MathF.PI * i / arc);
            pts.Add(new Vector3(Straight + (MathF.Cos(a) * Radius), 0f, MathF.Sin(a) * Radius));
        }

        for (int i = 1; i <= 8; i++)
        {
            pts.Add(new Vector3(Straight - (i * Straight / 4f), 0f, -Radius));
        }

        for (int i = 1; i <= arc; i++)
        {
            // Continues from -90 to -270 degrees, passing (-56, 0, 0) at i = 12. The last point
            // meets the first one except for rounding, which BuildLine removes before it makes the
            // track piece.
            float a = (-MathF.PI * 0.5f) - (MathF.PI * i / arc);
            pts.Add(new Vector3(-Straight + (MathF.Cos(a) * Radius), 0f, MathF.Sin(a) * Radius));
        }

        return pts;
    }

    /// <summary>The track, the station and the trees.</summary>
    public static TrackGraph BuildLine(GameObject root)
    {
        List<Vector3> line = OvalLine();
        Vector3 up = new(0f, 0.02f, 0f);
        // The drawn track is lifted by 2 centimetres so the base of the ballast does not lie in
        // the same plane as the terrace and flicker.
        var path = line.Select(p => p + up).ToList();
        // Cross-section of the ballast: 3.8 metres wide at the foot, 2.6 at the top and 0.3 high.
        // The rails start at that 0.3, so the two heights belong together.
        var bed = new[] { new Vector2(-1.9f, 0f), new Vector2(-1.3f, 0.3f), new Vector2(1.3f, 0.3f), new Vector2(1.9f, 0f) };
        Static(root.Transform, "Ballast", MeshKit.Extrude(bed, path, Ballast), Vector3.Zero);
        var parts = new List<(Mesh, Matrix4x4)>();
        foreach (float side in new[] { -0.75f, 0.75f })
        {
            var rail = new[] { new Vector2(side - 0.05f, 0.3f), new Vector2(side - 0.05f, 0.48f), new Vector2(side + 0.05f, 0.48f), new Vector2(side + 0.05f, 0.3f) };
            parts.Add((MeshKit.Extrude(rail, path, RailColor), Matrix4x4.Identity));
        }

        Mesh sleeper = MeshKit.Box(new Vector3(2.4f, 0.14f, 0.3f), SleeperColor);
        for (int i = 0; i + 1 < line.Count; i++)
        {
            Vector3 a = line[i];
            Vector3 b = line[i + 1];
            Vector3 d = b - a;
            float len = d.Length();
            // Sleepers lie at least 0.8 metres apart. A straight piece of 8.5 metres gets 10, one
            // every 0.85, and an arc piece of about 2.88 metres gets 3. Math.Max keeps one for a
            // piece shorter than 0.8.
            int n = Math.Max(1, (int)(len / 0.8f));
            // Turns the box's z axis, its 0.3 metre side, along the line, so the 2.4 metre side
            // lies across the rails.
            float yaw = MathF.Atan2(d.X, d.Z);
            for (int k = 0; k < n; k++)
            {
                // k stops short of n, so the sleeper at the end of a piece is left to the next
                // piece as its first.
                Vector3 p = a + (d * (k / (float)n)) + new Vector3(0f, 0.33f, 0f);
                parts.Add((sleeper, Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(p)));
            }
        }

        // Two rails and about 300 sleepers become one mesh, and so one object instead of hundreds.
        Static(root.Transform, "Rails", MeshKit.Merge(parts, "MenuRails"), Vector3.Zero);
        BuildStation(root.Transform);
        BuildTrees(root.Transform);

        var graph = new TrackGraph();
        // The computed end differs from the start by a rounding error. Copying the first point
        // closes the loop exactly, so there is no gap at the joint.
        line[^1] = line[0];
        TrackPiece loop = graph.Add(new TrackPiece("MenuLoop", line));
        // The end of the piece leads to its own start, which lets the train go round without ever
        // running out of track.
        graph.Connect(loop, TrackEnd.End, loop, TrackEnd.Start);
        return graph;
    }

    /// <summary>Two dinosaurs grazing on the far side of the line.</summary>
    public static void BuildDinosaurs(GameObject root)
    {
        // This one stands inside the oval, on the level part of the terrace, so y = 0 is ground
        // level there.
        DinoFactory.Create(DinoKind.Longneck, DinoBehaviour.Roam, new Vector3(12f, 0f, 4f), 100f, root.Transform, "MenuLongneck", obstacle: false, state: Dino_State.Eat);
        DinoFactory.Create(DinoKind.Biped, DinoBehaviour.Roam, new Vector3(40f, 0f, 36f), -130f, root.Transform, "MenuRex", obstacle: false, state: Dino_State.Idle);
        // At z = 34 the level terrace has just ended, as its test is a strict less-than, so the
        // ground level is taken from Height.
        DinoFactory.Create(DinoKind.Raptor, DinoBehaviour.Roam, new Vector3(64f, Height(64f, 34f), 34f), 200f, root.Transform, "MenuRaptor", obstacle: false, state: Dino_State.Idle);
    }

    /// <summary>The background train on the oval, its own controls switched off, driven by <see cref="MenuTrainMovement"/>.</summary>
    public static GameObject BuildTrain(GameObject root, TrackGraph graph)
    {
        GameObject train = TrainRig.Build(TrainCatalog.Of(TrainIndex));
        train.Name = "MenuTrain";
        train.Transform.SetParent(root.Transform, false);
        TrainMovementScript? script = train.GetComponent<TrainMovementScript>();
        // Missing wheels are filtered out. Without a movement script the array is empty, and
        // MenuTrainMovement then returns at once, so the train simply stands still.
        Engine.Physics.Rigidbody[] wheels = script?._WheelRigidBodys.Where(w => w != null).Select(w => w!).ToArray() ?? [];
        if (script != null)
        {
            // Otherwise the rig's own script and MenuTrainMovement would both be working on the
            // same wheels.
            script.Enabled = false;
        }

        // The argument true also takes in handlers on inactive children.
        foreach (TrainCollisionHandler h in train.GetComponentsInChildren<TrainCollisionHandler>(true))
        {
            h.Enabled = false;
        }

        Consist? consist = train.GetComponent<Consist>();
        if (consist != null)
        {
            // The track is assigned before Place, which puts the train on the graph's single
            // piece.
            consist.Track = graph;
            consist.Place(graph.Pieces[0], 20f);
        }

        // Torque climbs towards 9000 by about one percent of the remainder per second for each
        // wheel, at first some 90 a second. It is cut off at 40 speed points, which is a squared
        // speed of 200 or about 14.1 metres per second: 14 gives 196 / 5 = 39 and still pulls,
        // 14.2 gives 201 / 5 = 40 and does not.
        train.AddComponent(new MenuTrainMovement
        {
            _WheelRigidBodys = wheels,
            _iConstantForMoveVelocity = 9000,
            currentMaxSpeed = 40f,
        });
        return train;
    }

    /// <summary>The camera (at the start of its flight) and the two viewpoints.</summary>
    public static (Camera Camera, Transform Menu, Transform Settings) BuildCamera(GameObject root)
    {
        // The viewpoints are empty objects used for their position and direction. Each is placed
        // before LookAt, because the direction depends on where it stands.
        var menuView = new GameObject(MenuViewName, root.Transform);
        menuView.Transform.Position = new Vector3(-20f, 14f, 66f);
        menuView.Transform.LookAt(new Vector3(8f, 2f, 0f));
        var settingsView = new GameObject(SettingsViewName, root.Transform);
        settingsView.Transform.Position = new Vector3(-26f, 6f, 30f);
        settingsView.Transform.LookAt(new Vector3(24f, 4f, 2f));

        var camObj = new GameObject(CameraName, root.Transform) { Tag = Camera.MainCameraTag };
        Camera cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        // Taken from the same look that BuildLand applies, so view distance and scenery settings
        // stay in step.
        cam.FarClipPlane = WorldLook.Forest.FarClip;
        cam.ClearFlags = CameraClearFlags.Sky;
        // Starts far out and high up, some 237 metres from the middle of the oval. MenuPageCamera
        // gets the viewpoints to go to.
        camObj.Transform.Position = new Vector3(-150f, 70f, 170f);
        camObj.Transform.LookAt(new Vector3(0f, 0f, 0f));
        return (cam, menuView.Transform, settingsView.Transform);
    }

    /// <summary>The ground: a flat terrace for the line, rising into a wooded hill behind it and falling away in front.</summary>
    public static float Height(float x, float z)
    {
        // Behind z = -30 the ground climbs 0.32 per metre, so z = -100 lies 22.4 higher. In front
        // of z = 40 it drops 0.08 per metre, so z = 100 lies 4.8 lower.
        float rise = z < -30f ? (-30f - z) * 0.32f : 0f;
        float fall = z > 40f ? (z - 40f) * -0.08f : 0f;
        // Gentle waves of up to 4 metres on the hill and 0.6 elsewhere. The next line removes them
        // around the track.
        float roll = MathF.Sin(x * 0.045f) * MathF.Cos(z * 0.05f) * (z < -30f ? 4f : 0.6f);
        // The waves are left out for z between -34 and 34 and x between -70 and 70, an area that
        // must contain the whole line. The rise is still added, so the ground is truly level only
        // from z = -30 forward.
        float terrace = MathF.Abs(z) < 34f && MathF.Abs(x) < 70f ? 0f : roll;
        return rise + fall + terrace;
    }

    /// <summary>
    /// The heights build on each other. The platform's top is at 0.9, the building stands on it and
    /// reaches 5.9, the trim ends at 6.35 and the roof starts there. Boxes are placed by their
    /// centre, so a changed height also needs a changed y.
    /// </summary>
    private static void BuildStation(Transform root)
    {
        // the platform beside the near straight, the building behind it
        var parts = new List<(Mesh, Matrix4x4)>
        {
            (MeshKit.Box(new Vector3(30f, 0.9f, 4f), Platform), Matrix4x4.CreateTranslation(0f, 0.45f, -Radius - 3.6f)),
            (MeshKit.Box(new Vector3(14f, 5f, 6f), Wall), Matrix4x4.CreateTranslation(0f, 3.4f, -Radius - 9f)),
            (MeshKit.Box(new Vector3(14.8f, 0.5f, 6.8f), Trim), Matrix4x4.CreateTranslation(0f, 6.1f, -Radius - 9f)),
            (MeshKit.Cone(6.4f, 3.2f, 4, Roof), Matrix4x4.CreateRotationY(MathF.PI / 4f) * Matrix4x4.CreateScale(1.4f, 1f, 0.72f) * Matrix4x4.CreateTranslation(0f, 6.35f, -Radius - 9f)),
            (MeshKit.Box(new Vector3(24f, 0.3f, 3.2f), Roof), Matrix4x4.CreateTranslation(0f, 4.3f, -Radius - 4.2f)),
            (MeshKit.Box(new Vector3(1.4f, 2.4f, 0.2f), Trim), Matrix4x4.CreateTranslation(0f, 2.1f, -Radius - 5.95f)),
        };
        foreach (float x in new[] { -10f, -3.5f, 3.5f, 10f })
        {
            // The posts are 3.4 high around y = 2.6, so they run from the platform's top at 0.9 up
            // into the canopy at 4.3.
            parts.Add((MeshKit.Cylinder(0.15f, 3.4f, 8, Trim), Matrix4x4.CreateTranslation(x, 2.6f, -Radius - 3.2f)));
        }

        foreach (float x in new[] { -4.5f, 4.5f })
        {
            // The front wall is at -Radius - 6. A window 0.2 thick centred at 5.95 stands out 0.15
            // from it, which keeps it visible and free of flicker.
            parts.Add((MeshKit.Box(new Vector3(2f, 1.4f, 0.2f), new Color32(250, 240, 190)), Matrix4x4.CreateTranslation(x, 3.6f, -Radius - 5.95f)));
        }

        Static(root, "Station", MeshKit.Merge(parts, "MenuStation"), Vector3.Zero);
    }

    private static void BuildTrees(Transform root)
    {
        // Places are grouped by kind and variant, so each plant mesh is fetched once however many
        // trees use it.
        var byKind = new Dictionary<(PlantKind, int), List<Matrix4x4>>();
        for (int i = 0; i < 140; i++)
        {
            // a fixed scatter: the same hill every run, whatever the seed
            float u = Hash(i * 3 + 1);
            float v = Hash(i * 3 + 2);
            float x = -220f + (u * 440f);
            float z = -60f - (v * 140f);
            // Every fourth tree moves from the hill to the foreground, z from 40 to 100.
            if (i % 4 == 0)
            {
                z = 40f + (v * 60f);
                if (MathF.Abs(x) < 80f)
                {
                    // No tree goes in the middle of the foreground, where it could stand between
                    // the menu viewpoint and the track. Skipped trees are not replaced, so fewer
                    // than 140 are planted.
                    continue;
                }
            }

            // Roughly 60 percent conifers, with the rest shared about equally between the other
            // two kinds.
            PlantKind kind = Hash(i * 3 + 3) < 0.6f ? PlantKind.Conifer : (Hash(i * 7) < 0.5f ? PlantKind.Broadleaf : PlantKind.Birch);
            int variant = i % 3;
            float s = 0.9f + (Hash(i * 5) * 0.6f);
            if (!byKind.TryGetValue((kind, variant), out List<Matrix4x4>? list))
            {
                byKind[(kind, variant)] = list = new List<Matrix4x4>();
            }

            // Scale and turn come before the move, or they would shift the tree away from its
            // place. Sinking it by 0.2 keeps the foot of the trunk in the ground on a slope.
            list.Add(Matrix4x4.CreateScale(s) * Matrix4x4.CreateRotationY(u * 6.28f) * Matrix4x4.CreateTranslation(x, Height(x, z) - 0.2f, z));
        }

        var all = new List<(Mesh, Matrix4x4)>();
        foreach (KeyValuePair<(PlantKind, int), List<Matrix4x4>> kv in byKind)
        {
            Mesh m = PlantKit.Get(kv.Key.Item1, kv.Key.Item2);
            foreach (Matrix4x4 at in kv.Value)
            {
                all.Add((m, at));
            }
        }

        Static(root, "Trees", MeshKit.Merge(all, "MenuTrees"), Vector3.Zero);
    }

    /// <summary>
    /// Maps a number to a fixed value from 0 up to but not including 1. The multiplications rely on
    /// uint overflow wrapping round, so the same input gives the same tree on every run.
    /// </summary>
    private static float Hash(int n)
    {
        uint h = (uint)n * 2654435761u;
        h ^= h >> 13;
        h *= 1274126177u;
        h ^= h >> 16;
        // The low 24 bits divided by 2 to the 24th. A float holds 24 bits exactly, so the result
        // cannot round up to 1.
        return (h & 0xFFFFFF) / (float)0x1000000;
    }

    /// <summary>
    /// Adds a renderer and no collider, so scenery made here is only drawn. The objects share the
    /// default material, so changing that material would affect them all.
    /// </summary>
    private static void Static(Transform parent, string name, Mesh mesh, Vector3 at)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = at;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = Material.Default;
    }
}
