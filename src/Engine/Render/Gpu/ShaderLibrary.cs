/*
 * Compiles the engine's shaders and keeps them, with their uniform locations, for as long as one
 * GL context lasts. EnsureLoaded builds two lit sets of four programs each, plus the sky;
 * LitPrograms.For then picks a program by instancing and texturing. GpuContext.Closing calls
 * Unload while the context still exists, and the cleared references make the next EnsureLoaded
 * compile again. A failed compile does not stop loading: it is logged, and the program's Ok is
 * false.
 */
using Engine.Core;
using Raylib_cs;

namespace Engine.Render.Gpu;

/// <summary>Uniform locations of the lit shader, looked up once when it loads.</summary>
internal struct LitLocations
{
    public int ViewPos;
    public int SunDir;
    public int SunColor;
    public int AmbientSky;
    public int AmbientGround;
    public int PointPos;
    public int PointColor;
    public int FogParams;
    public int FogColor;
    public int LightMode;
    public int TexST;
    public int Emission;
}

/// <summary>A loaded shader with the raylib material used to draw through it.</summary>
internal sealed unsafe class ShaderProgram
{
    public ShaderProgram(string name, Shader shader)
    {
        Name = name;
        Shader = shader;
        RlMaterial = Raylib.LoadMaterialDefault();
        RlMaterial.Shader = shader;
        // Remembers the texture that raylib's default material starts with, so it can be put back
        // after another texture has taken the slot.
        DefaultTexture = RlMaterial.Maps[0].Texture;
    }

    public string Name { get; }

    /// <summary>False when compiling failed and raylib's plain shader stands in.</summary>
    public bool Ok => Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();

    public Shader Shader;

    public Raylib_cs.Material RlMaterial;

    public Texture2D DefaultTexture;

    public LitLocations Locs;

    public int Loc(string uniform) => Raylib.GetShaderLocation(Shader, uniform);

    public void Unload()
    {
        // Frees only the map array that LoadMaterialDefault allocated. UnloadMaterial would also
        // unload the shader and the textures in the maps, and those textures can have other
        // owners.
        if (RlMaterial.Maps != null)
        {
            Raylib.MemFree(RlMaterial.Maps);
            RlMaterial.Maps = null;
        }

        // The default shader belongs to raylib and is shared, so a program that fell back to it
        // must leave it loaded. Clearing Shader afterwards makes Ok false and a repeated Unload do
        // nothing.
        if (Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault())
        {
            Raylib.UnloadShader(Shader);
        }

        Shader = default;
    }
}

/// <summary>The four lit programs (plain or textured, single or instanced) of one lighting form.</summary>
internal sealed class LitPrograms
{
    public LitPrograms(ShaderProgram lit, ShaderProgram litTextured, ShaderProgram instanced, ShaderProgram instancedTextured)
    {
        Lit = lit;
        LitTextured = litTextured;
        Instanced = instanced;
        InstancedTextured = instancedTextured;
    }

    public ShaderProgram Lit { get; }

    public ShaderProgram LitTextured { get; }

    public ShaderProgram Instanced { get; }

    public ShaderProgram InstancedTextured { get; }

    public ShaderProgram For(bool instanced, bool textured) =>
        instanced ? (textured ? InstancedTextured : Instanced) : (textured ? LitTextured : Lit);

    public void Unload()
    {
        Lit.Unload();
        LitTextured.Unload();
        Instanced.Unload();
        InstancedTextured.Unload();
    }
}

/// <summary>The engine's shaders, loaded on first draw in a window and freed when it closes.</summary>
internal static unsafe class ShaderLibrary
{
    /// <summary>Lit by the sun, the ambient and the nearest point lights.</summary>
    public static LitPrograms? PointLit { get; private set; }

    /// <summary>Lit by the sun and the ambient only: what frames with no point light lit draw with.</summary>
    public static LitPrograms? SunLit { get; private set; }

    public static ShaderProgram? Sky { get; private set; }

    public static int SkyZenith { get; private set; }

    public static int SkyHorizon { get; private set; }

    public static int SkyGround { get; private set; }

    public static void EnsureLoaded()
    {
        // PointLit doubles as the loaded flag for the whole library. It is set even when a compile
        // failed, so a broken shader is reported once per load and not retried on each call. A GL
        // context must exist by the time this check lets the loading go on.
        if (PointLit != null)
        {
            return;
        }

        PointLit = LoadSet("point-lit", pointLights: true);
        SunLit = LoadSet("sun-lit", pointLights: false);
        Sky = new ShaderProgram("sky", Compile("sky", ShaderSource.SkyVertex, ShaderSource.SkyFragment));
        SkyZenith = Sky.Loc("skyZenith");
        SkyHorizon = Sky.Loc("skyHorizon");
        SkyGround = Sky.Loc("skyGround");
    }

    public static void Unload()
    {
        PointLit?.Unload();
        SunLit?.Unload();
        Sky?.Unload();
        // Clearing PointLit is what lets EnsureLoaded run again in a later window; the sky
        // locations keep their old numbers until then.
        PointLit = null;
        SunLit = null;
        Sky = null;
    }

    /// <summary>
    /// The lighting form changes only the vertex source; the fragment source depends on texturing
    /// alone. The instanced flag must agree with the vertex source passed beside it, since LoadLit
    /// uses it to bind the instance attribute.
    /// </summary>
    private static LitPrograms LoadSet(string name, bool pointLights) => new(
        LoadLit($"{name} lit", ShaderSource.LitVertex(pointLights), false, false),
        LoadLit($"{name} lit textured", ShaderSource.LitVertex(pointLights), false, true),
        LoadLit($"{name} instanced", ShaderSource.InstancedVertex(pointLights), true, false),
        LoadLit($"{name} instanced textured", ShaderSource.InstancedVertex(pointLights), true, true));

    private static ShaderProgram LoadLit(string name, string vertex, bool instanced, bool textured)
    {
        var p = new ShaderProgram(name, Compile(name, vertex, ShaderSource.LitFragment(textured)));
        // Skipped when compiling failed, so the slot is rewritten only on a shader built from this
        // source. RlMaterial.Shader was copied earlier but sees the change too, because both
        // struct copies point to the same Locs array.
        if (instanced && p.Ok)
        {
            // raylib sends the per-instance matrices to the attribute at the model-matrix slot
            p.Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(p.Shader, "instanceTransform");
        }

        // A uniform the linked program lacks, or that the GLSL compiler dropped as unused, gets
        // location -1. The variants can therefore share this one struct even where their uniforms
        // differ.
        p.Locs = new LitLocations
        {
            ViewPos = p.Loc("viewPos"),
            SunDir = p.Loc("sunDir"),
            SunColor = p.Loc("sunColor"),
            AmbientSky = p.Loc("ambientSky"),
            AmbientGround = p.Loc("ambientGround"),
            PointPos = p.Loc("pointPos"),
            PointColor = p.Loc("pointColor"),
            FogParams = p.Loc("fogParams"),
            FogColor = p.Loc("fogColor"),
            LightMode = p.Loc("lightMode"),
            TexST = p.Loc("texST"),
            Emission = p.Loc("emission"),
        };
        return p;
    }

    private static Shader Compile(string name, string vertex, string fragment)
    {
        Shader s = Raylib.LoadShaderFromMemory(vertex, fragment);
        // On failure raylib can return its default shader instead of id 0, so both ids count as
        // failed. The shader is returned either way, and callers tell the cases apart through
        // ShaderProgram.Ok.
        if (s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error($"render: the {name} shader did not compile; drawing with raylib's plain shader");
        }

        return s;
    }
}
