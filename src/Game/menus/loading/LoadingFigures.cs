/*
 * Builds the train and the dinosaur as small trees of rounded images, without any picture files.
 * Each builder makes one root object anchored to the bottom centre of its parent and hangs the
 * shapes on it through Part, with offsets measured from the root's centre. Moving or shaking the
 * root therefore carries the whole figure, which is how the loading page animates both. Shapes are
 * created back to front, so a later one covers an earlier one where they overlap.
 */
using System.Numerics;
using Engine.Render;
using Engine.Scene;
using Engine.UI;

namespace RaptorRails.Menus.Loading;

/// <summary>The loading page's two figures, drawn from rounded shapes: a little steam engine with its coach, and a rex.</summary>
public static class LoadingFigures
{
    /// <summary>
    /// In expressions inside this class the bare name Engine is this colour, not the Engine
    /// namespace.
    /// </summary>
    public static readonly Color Engine = Color.FromBytes(206, 52, 40);
    public static readonly Color Cab = Color.FromBytes(150, 32, 30);
    public static readonly Color Coach = Color.FromBytes(40, 110, 180);
    /// <summary>
    /// Shared by both figures: wheels, chimney and cab roof use it, and so does the dinosaur's
    /// pupil.
    /// </summary>
    public static readonly Color Dark = Color.FromBytes(30, 30, 36);
    public static readonly Color Brass = Color.FromBytes(236, 184, 60);
    public static readonly Color Window = Color.FromBytes(255, 232, 150);
    public static readonly Color Rex = Color.FromBytes(92, 150, 64);
    public static readonly Color RexBelly = Color.FromBytes(170, 200, 110);

    /// <summary>The train figure "Train", its wheels on the rails at <paramref name="at"/> (bottom-centre anchor).</summary>
    public static GameObject Train(Transform parent, Vector2 at)
    {
        var train = new GameObject("Train", parent);
        RectTransform.Of(train).Place(new Vector2(0.5f, 0f), at, new Vector2(10f, 10f));
        Transform t = train.Transform;

        // the coach behind
        Part(t, "CoachBody", -150f, 42f, 150f, 58f, Coach, 10f);
        // The centres fall at -196, -150 and -104, so the middle window sits on the coach body's
        // own centre, -150.
        for (int i = 0; i < 3; i++)
        {
            Part(t, "CoachWindow" + i, -196f + (i * 46f), 50f, 30f, 22f, Window, 5f);
        }

        // Spans -78 to -54, bridging the gap between the coach's right edge at -75 and the cab's
        // left edge at -60.
        Part(t, "Coupling", -66f, 24f, 24f, 8f, Dark, 2f);

        // the engine: boiler, cab, chimney, dome, buffer beam
        Part(t, "Boiler", 30f, 40f, 120f, 50f, Engine, 16f);
        Part(t, "Cab", -30f, 54f, 60f, 80f, Cab, 8f);
        Part(t, "CabRoof", -30f, 96f, 72f, 10f, Dark, 4f);
        Part(t, "CabWindow", -30f, 66f, 32f, 24f, Window, 5f);
        Part(t, "Chimney", 70f, 78f, 20f, 34f, Dark, 4f);
        Part(t, "Dome", 30f, 70f, 26f, 16f, Brass, 8f);
        Part(t, "Beam", 96f, 22f, 14f, 18f, Dark, 3f);
        Part(t, "Lamp", 92f, 48f, 10f, 10f, Window, 5f);

        // Two wheels carry the coach and three the engine. A radius of half the side turns each
        // square into a disc, and the hub must follow its wheel to stay visible.
        foreach (float x in new[] { -190f, -110f, -34f, 20f, 68f })
        {
            Part(t, "Wheel", x, 14f, 30f, 30f, Dark, 15f);
            Part(t, "Hub", x, 14f, 10f, 10f, Brass, 5f);
        }

        return train;
    }

    /// <summary>The dinosaur figure "Dino", standing with its feet at <paramref name="at"/> (bottom-centre anchor), facing the line.</summary>
    public static GameObject Dino(Transform parent, Vector2 at)
    {
        var dino = new GameObject("Dino", parent);
        RectTransform.Of(dino).Place(new Vector2(0.5f, 0f), at, new Vector2(10f, 10f));
        Transform t = dino.Transform;
        Part(t, "Tail", 70f, 60f, 150f, 34f, Rex, 17f, 18f);
        Part(t, "LegBack", 30f, 10f, 34f, 70f, Rex, 14f, -8f);
        Part(t, "Body", 0f, 66f, 130f, 86f, Rex, 42f, 12f);
        Part(t, "Belly", -14f, 56f, 80f, 44f, RexBelly, 22f, 12f);
        Part(t, "LegFront", -14f, 8f, 34f, 72f, Rex, 14f, 6f);
        // The feet reach 31 units below the root's centre (-24 less half of 14), so the caller has
        // to place the root above the ground line.
        Part(t, "Foot", -26f, -24f, 40f, 14f, Rex, 7f);
        Part(t, "Foot2", 18f, -24f, 40f, 14f, Rex, 7f);
        Part(t, "Neck", -52f, 108f, 44f, 60f, Rex, 20f, -24f);
        Part(t, "Head", -92f, 136f, 86f, 48f, Rex, 20f, -6f);
        Part(t, "Jaw", -100f, 114f, 64f, 18f, RexBelly, 8f, -4f);
        Part(t, "Eye", -84f, 148f, 12f, 12f, Color.White, 6f);
        Part(t, "Pupil", -86f, 147f, 6f, 6f, Dark, 3f);
        Part(t, "Arm", -46f, 70f, 30f, 12f, Rex, 6f, -30f);
        return dino;
    }

    /// <summary>
    /// Degrees turn the shape about its own Z axis, positive being counter-clockwise: the tail's 18
    /// lifts its right end. Raycasts are off so the figure takes no pointer input.
    /// </summary>
    private static Image Part(Transform parent, string name, float x, float y, float w, float h, Color c, float radius, float degrees = 0f)
    {
        Image img = UiFactory.Image(parent, name, new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(w, h), c);
        img.CornerRadius = radius;
        img.RaycastTarget = false;
        if (degrees != 0f)
        {
            img.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f));
        }

        return img;
    }
}
