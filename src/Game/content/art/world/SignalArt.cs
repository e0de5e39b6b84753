using System.Numerics;
using Engine.Core;
using Engine.Render;
using Engine.Scene;

namespace RaptorRails.Content.Art.World;

/// <summary>A signal as built, with the parts the signal's controller moves and lights.</summary>
public sealed class SignalParts
{
    public required GameObject Root { get; init; }

    /// <summary>
    /// The semaphore arm: turning it about its local x raises it (0 level for danger, 45 for
    /// caution, 90 upright for clear), which is how the controller shows the aspect.
    /// </summary>
    public required GameObject Indicator { get; init; }

    /// <summary>The red lamp's glow (on while the signal shows red); starts off.</summary>
    public required GameObject RedEffect { get; init; }

    /// <summary>The green lamp's glow (on for a while after the signal clears); starts off.</summary>
    public required GameObject GreenEffect { get; init; }

    /// <summary>The red and green lenses; give them <see cref="RedOn"/>/<see cref="GreenOn"/> or <see cref="LensOff"/> to light them by material.</summary>
    public required MeshRenderer RedLamp { get; init; }

    public required MeshRenderer GreenLamp { get; init; }

    public required Material RedOn { get; init; }

    public required Material GreenOn { get; init; }

    public required Material LensOff { get; init; }

    /// <summary>The effects as the controller's effect list wants them: red first, then green.</summary>
    public GameObject[] Effects => new[] { RedEffect, GreenEffect };
}

/// <summary>
/// A line-side signal: a mast on a concrete footing, a lamp head with a red lens over a green one
/// under hoods, and a semaphore arm with a white band that the controller raises for clear. The
/// glows are separate objects the controller switches on and off; the lenses can also be lit by
/// swapping their materials.
/// </summary>
public static class SignalArt
{
    public const float MastHeight = 5.4f;
    public const float RedLampHeight = 4.35f;
    public const float GreenLampHeight = 3.85f;
    public const float ArmHeight = 5.05f;

    private static Mesh? mast;
    private static Mesh? lens;
    private static Mesh? halo;
    private static Material? redOn;
    private static Material? greenOn;
    private static Material? lensOff;
    private static Material? redHalo;
    private static Material? greenHalo;

    /// <summary>
    /// A signal under <paramref name="parent"/>, standing at its origin beside the line, facing +Z
    /// (where trains running along the parent's forward come from). <paramref name="leftOfLine"/>
    /// says which side of the line it stands on, so the arm reaches out over the track.
    /// </summary>
    public static SignalParts Build(Transform parent, bool leftOfLine)
    {
        var root = new GameObject("SignalArt", parent);
        WorldMaterials.Shape(root.Transform, "Mast", MastMesh());

        GameObject red = WorldMaterials.Shape(root.Transform, "RedLamp", LensMesh(), LensOff);
        red.Transform.LocalPosition = new Vector3(0f, RedLampHeight, 0.3f);
        GameObject green = WorldMaterials.Shape(root.Transform, "GreenLamp", LensMesh(), LensOff);
        green.Transform.LocalPosition = new Vector3(0f, GreenLampHeight, 0.3f);

        GameObject redFx = Glow(root.Transform, "RedEffect", RedLampHeight, RedOn, RedHalo);
        GameObject greenFx = Glow(root.Transform, "GreenEffect", GreenLampHeight, GreenOn, GreenHalo);

        // the arm's pivot frame: its x runs along the line, so turning about x swings the arm in the
        // plane the driver sees; the arm itself reaches along the frame's -z, out over the track
        var pivot = new GameObject("ArmPivot", root.Transform);
        pivot.Transform.LocalPosition = new Vector3(0f, ArmHeight, 0.16f);
        pivot.Transform.LocalRotation = Mathx.Euler(0f, leftOfLine ? -90f : 90f, 0f);
        GameObject arm = WorldMaterials.Shape(pivot.Transform, "Arm", ArmMesh());
        return new SignalParts
        {
            Root = root,
            Indicator = arm,
            RedEffect = redFx,
            GreenEffect = greenFx,
            RedLamp = red.GetComponent<MeshRenderer>()!,
            GreenLamp = green.GetComponent<MeshRenderer>()!,
            RedOn = RedOn,
            GreenOn = GreenOn,
            LensOff = LensOff,
        };
    }

    public static Material RedOn => redOn ??= Lit("SignalRed", WorldPalette.LampRed);

    public static Material GreenOn => greenOn ??= Lit("SignalGreen", WorldPalette.LampGreen);

    /// <summary>An unlit lens: dark glass.</summary>
    public static Material LensOff => lensOff ??= new Material("SignalLensOff") { Color = new Color(0.3f, 0.3f, 0.32f) };

    private static Material RedHalo => redHalo ??= HaloMaterial("SignalRedHalo", WorldPalette.LampRed);

    private static Material GreenHalo => greenHalo ??= HaloMaterial("SignalGreenHalo", WorldPalette.LampGreen);

    private static Material Lit(string name, Color32 c) => new(name)
    {
        Unlit = true,
        Color = new Color(c.R / 255f, c.G / 255f, c.B / 255f),
        EmissionColor = new Color(c.R / 255f, c.G / 255f, c.B / 255f),
    };

    private static Material HaloMaterial(string name, Color32 c)
    {
        var canvas = new PixelCanvas(64, 64);
        canvas.Clear(new Color32(c.R, c.G, c.B, 0));
        for (int r = 30; r > 0; r -= 2)
        {
            float k = 1f - (r / 30f);
            canvas.FillCircle(32f, 32f, r, new Color32(c.R, c.G, c.B, (byte)(18 + (60 * k))));
        }

        return new Material(name)
        {
            MainTexture = canvas.ToTexture(name, FilterMode.Bilinear, WrapMode.Clamp),
            Unlit = true,
            Transparent = true,
            Fog = false,
            DoubleSided = true,
        };
    }

    /// <summary>A lit lens with a soft halo in front of it: one of the signal's effects.</summary>
    private static GameObject Glow(Transform parent, string name, float height, Material lit, Material haloMaterial)
    {
        var fx = new GameObject(name, parent);
        fx.Transform.LocalPosition = new Vector3(0f, height, 0.32f);
        WorldMaterials.Shape(fx.Transform, "Lens", LensMesh(), lit);
        GameObject h = WorldMaterials.Shape(fx.Transform, "Halo", HaloQuad(), haloMaterial);
        h.Transform.LocalPosition = new Vector3(0f, 0f, 0.03f);
        fx.SetActive(false);
        return fx;
    }

    private static Mesh LensMesh() => lens ??= Geo.Transformed(MeshKit.Cylinder(0.14f, 0.05f, 12, Color32.White), Matrix4x4.CreateRotationX(MathF.PI / 2f));

    private static Mesh HaloQuad() => halo ??= MeshKit.Quad(0.9f, 0.9f, Color32.White);

    /// <summary>The footing, mast, lamp head with its hoods and a finial, in one mesh.</summary>
    private static Mesh MastMesh()
    {
        if (mast != null)
        {
            return mast;
        }

        Matrix4x4 f = Matrix4x4.Identity;
        var b = new MeshBuilder();
        Geo.Box(b, f, new Vector3(0f, -0.55f, 0f), new Vector3(0.7f, 0.5f, 0.7f), WorldPalette.StoneBlock);
        Geo.Box(b, f, new Vector3(0f, (MastHeight - 0.3f) * 0.5f, 0f), new Vector3(0.2f, MastHeight + 0.3f, 0.2f), WorldPalette.Post);
        Geo.Box(b, f, new Vector3(0f, MastHeight + 0.08f, 0f), new Vector3(0.3f, 0.16f, 0.3f), WorldPalette.Post);
        Geo.Box(b, f, new Vector3(0f, (RedLampHeight + GreenLampHeight) * 0.5f, 0.15f), new Vector3(0.52f, 1.15f, 0.26f), WorldPalette.SignBlack);
        Geo.Box(b, f, new Vector3(0f, (RedLampHeight + GreenLampHeight) * 0.5f, 0.285f), new Vector3(0.6f, 1.25f, 0.02f), WorldPalette.SignWhite);
        foreach (float y in new[] { RedLampHeight, GreenLampHeight })
        {
            Geo.Box(b, f, new Vector3(0f, y + 0.17f, 0.42f), new Vector3(0.34f, 0.04f, 0.26f), WorldPalette.SignBlack);
        }

        // a short ladder up the back of the mast
        for (float y = 0.4f; y < ArmHeight - 0.4f; y += 0.45f)
        {
            Geo.Box(b, f, new Vector3(0f, y, -0.28f), new Vector3(0.36f, 0.04f, 0.04f), WorldPalette.Steel);
        }

        Geo.Box(b, f, new Vector3(-0.18f, ArmHeight * 0.5f, -0.28f), new Vector3(0.04f, ArmHeight - 0.6f, 0.04f), WorldPalette.Steel);
        Geo.Box(b, f, new Vector3(0.18f, ArmHeight * 0.5f, -0.28f), new Vector3(0.04f, ArmHeight - 0.6f, 0.04f), WorldPalette.Steel);
        mast = b.ToMesh("SignalMast");
        return mast;
    }

    /// <summary>The arm in its pivot's frame: a red blade with a white band reaching along -z, the spectacle and counterweight behind.</summary>
    private static Mesh ArmMesh()
    {
        var b = new MeshBuilder();
        Matrix4x4 f = Matrix4x4.Identity;
        Geo.Box(b, f, new Vector3(0f, 0f, -0.85f), new Vector3(0.05f, 0.26f, 1.3f), WorldPalette.SignRed);
        Geo.Box(b, f, new Vector3(0.01f, 0f, -1.2f), new Vector3(0.055f, 0.27f, 0.16f), WorldPalette.SignWhite);
        Geo.Box(b, f, new Vector3(0f, 0f, -0.1f), new Vector3(0.06f, 0.12f, 0.3f), WorldPalette.Post);
        Geo.Box(b, f, new Vector3(0f, -0.02f, 0.22f), new Vector3(0.06f, 0.34f, 0.3f), WorldPalette.SignBlack);
        Geo.Box(b, f, new Vector3(0.03f, 0.06f, 0.22f), new Vector3(0.02f, 0.12f, 0.12f), WorldPalette.LampRed);
        Geo.Box(b, f, new Vector3(0.03f, -0.1f, 0.22f), new Vector3(0.02f, 0.12f, 0.12f), WorldPalette.LampGreen);
        return b.ToMesh("SignalArm");
    }
}
