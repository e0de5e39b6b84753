/*
 * Turns the scene's lights and RenderSettings into the values a shader program needs for one
 * camera. PrepareLights runs first: it stores the sun, ambient and fog values in fields, then has
 * GatherPointLights fill the point-light arrays. SetFrameUniforms only uploads that stored state,
 * so it can run for many programs without repeating the work, but it must follow a PrepareLights
 * call made for the same eye.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Render.Gpu;
using Engine.Timing;
using Raylib_cs;

namespace Engine.Render;

/// <summary>The frame's lights: the sun, the nearest point lights that reach the view, and the uniforms every program is given for them.</summary>
public sealed unsafe partial class SceneRenderer
{
    /// <summary>Works out the camera's light and fog values once for every shader.</summary>
    private void PrepareLights(Vector3 eye)
    {
        Light? sun = FindSun();
        // With no sun the direction is still a unit vector, straight down, and the colour below is
        // black.
        frameSunDir = sun != null ? Vector3.Normalize(sun.Transform.Forward) : -Vector3.UnitY;
        frameSunColor = sun != null ? sun.Color.Rgb * sun.Intensity : Vector3.Zero;
        float k = RenderSettings.AmbientIntensity;
        frameSky = RenderSettings.AmbientSkyColor.Rgb * k;
        frameGround = RenderSettings.AmbientGroundColor.Rgb * k;
        float start = RenderSettings.FogStartDistance;
        // The floor keeps the division finite when the end is at or before the start. A start of
        // 60 and an end of 320 give a span of 260 and a stored factor of 1/260.
        float span = MathF.Max(RenderSettings.FogEndDistance - start, 1e-3f);
        frameFog = new Vector3(start, 1f / span, RenderSettings.Fog ? Math.Clamp(RenderSettings.FogMaxAmount, 0f, 1f) : 0f);
        frameFogColor = RenderSettings.FogColor.Rgb;
        GatherPointLights(eye);
    }

    private void SetFrameUniforms(ShaderProgram p, Vector3 eye)
    {
        // Copied to locals because C# can't take the address of an object's field without pinning
        // it.
        Vector3 sunDir = frameSunDir;
        Vector3 sunColor = frameSunColor;
        Vector3 sky = frameSky;
        Vector3 ground = frameGround;
        Vector3 fog = frameFog;
        Vector3 fogColor = frameFogColor;
        Shader s = p.Shader;
        Raylib.SetShaderValue(s, p.Locs.ViewPos, &eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.Locs.SunDir, &sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.Locs.SunColor, &sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.Locs.AmbientSky, &sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.Locs.AmbientGround, &ground, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.Locs.FogParams, &fog, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.Locs.FogColor, &fogColor, ShaderUniformDataType.Vec3);
        // The whole array is sent whatever the light count, so it must hold at least
        // MaxPointLights entries.
        fixed (Vector4* pp = pointPos)
        {
            Raylib.SetShaderValueV(s, p.Locs.PointPos, pp, ShaderUniformDataType.Vec4, Light.MaxPointLights);
        }

        fixed (Vector3* pc = pointColor)
        {
            Raylib.SetShaderValueV(s, p.Locs.PointColor, pc, ShaderUniformDataType.Vec3, Light.MaxPointLights);
        }
    }

    private static Light? FindSun()
    {
        Light? sun = RenderSettings.Sun;
        List<Light> lights = RenderRegistry.Lights;
        // A chosen sun that fails any of these tests is passed over, and the first live
        // directional light stands in.
        if (sun != null && sun.IsLive && sun.Type == LightType.Directional && lights.Contains(sun))
        {
            return sun;
        }

        for (int i = 0; i < lights.Count; i++)
        {
            if (lights[i].IsLive && lights[i].Type == LightType.Directional)
            {
                return lights[i];
            }
        }

        return null;
    }

    /// <summary>Keeps the point lights nearest the eye (that reach it at all) for this camera.</summary>
    private void GatherPointLights(Vector3 eye)
    {
        int n = 0;
        List<Light> lights = RenderRegistry.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            Light l = lights[i];
            if (!l.IsLive || l.Type != LightType.Point || l.Range <= 0f || l.Intensity <= 0f)
            {
                continue;
            }

            // Gap from the eye to the edge of the light's range, negative inside it; smaller ranks
            // first.
            float d = Vector3.Distance(l.Transform.Position, eye) - l.Range;
            // Insertion sort into a fixed number of slots. With three slots holding 2, 5, 9, a gap
            // of 4 drops 9, moves 5 along and leaves 2, 4, 5.
            int j = n < points.Length ? n++ : points.Length;
            while (j > 0 && pointDist[j - 1] > d)
            {
                if (j < points.Length)
                {
                    points[j] = points[j - 1];
                    pointDist[j] = pointDist[j - 1];
                }

                j--;
            }

            if (j < points.Length)
            {
                points[j] = l;
                pointDist[j] = d;
            }
        }

        for (int i = 0; i < points.Length; i++)
        {
            Light? l = i < n ? points[i] : null;
            if (l == null)
            {
                // Zeroed so a light from an earlier camera doesn't linger in the upload.
                pointPos[i] = Vector4.Zero;
                pointColor[i] = Vector3.Zero;
            }
            else
            {
                Vector3 p = l.Transform.Position;
                pointPos[i] = new Vector4(p, 1f / (l.Range * l.Range));
                pointColor[i] = l.Color.Rgb * l.Intensity;
            }

            // Releases the reference, so this array doesn't keep a destroyed light in memory.
            points[i] = null;
        }

        pointCount = Math.Min(n, points.Length);
    }
}
