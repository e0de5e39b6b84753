using System.Numerics;
using Engine.Loop;
using Engine.Render.Gpu;
using Engine.Timing;
using Raylib_cs;

namespace Engine.Render;

/// <summary>
/// The 3-D view (draw order 0): for each live camera in increasing depth it clears, draws the
/// sky, then every live renderer of the camera's layers that survives the layer cull distance
/// and the view frustum: solid meshes front to back, instanced sets, then blended meshes back
/// to front. Nothing is allocated per frame once the buffers have grown to the scene.
/// </summary>
public sealed unsafe partial class SceneRenderer : IDrawLayer
{
    /// <summary>
    /// These buffers outlive the frame and grow by doubling. Their contents mean something only
    /// while a camera is being drawn: used slots are set back to null afterwards so the buffers do
    /// not keep removed objects alive.
    /// </summary>
    private Camera[] cameras = new Camera[4];
    private Renderer[] solid = new Renderer[256];
    private float[] solidKeys = new float[256];
    private Renderer[] blended = new Renderer[64];
    private float[] blendedKeys = new float[64];
    private InstancedRenderer[] instanced = new InstancedRenderer[32];
    private Matrix4x4[] instanceScratch = new Matrix4x4[256];
    /// <summary>
    /// The four point light arrays have the same length. points and pointDist are sorting scratch
    /// for GatherPointLights, while pointPos and pointColor are what the shaders receive.
    /// </summary>
    private readonly Light?[] points = new Light?[Light.MaxPointLights];
    private readonly float[] pointDist = new float[Light.MaxPointLights];
    private readonly Vector4[] pointPos = new Vector4[Light.MaxPointLights];
    private readonly Vector3[] pointColor = new Vector3[Light.MaxPointLights];
    private int pointCount;
    /// <summary>
    /// The lit shader set of the camera being drawn, chosen in DrawCamera once its point lights are
    /// counted; null until the first camera is drawn.
    /// </summary>
    private LitPrograms programs = null!;
    private Mesh? skyMesh;
    /// <summary>
    /// The pair whose uniforms were set last, which lets ApplyMaterial skip repeats. DrawCamera
    /// clears both, so a material edited between cameras or frames is sent again.
    /// </summary>
    private Material? lastMaterial;
    private ShaderProgram? lastProgram;
    private int frame;

    /// <summary>
    /// Triangles sent between flushes of the solid pass. Software GL only starts rasterising at a
    /// flush, so flushing every few thousand triangles lets its worker threads fill the nearest
    /// part of the view while the rest is still being sent; each flush costs a reload of the
    /// frame's tiles, so not much more often than this.
    /// </summary>
    public const int FlushTriangles = 10000;

    public static SceneRenderer Shared { get; } = new();

    /// <summary>
    /// Sends <paramref name="mesh"/> to the GPU now when a window is open (headless it does nothing),
    /// so the frame that first shows it neither uploads nor allocates.
    /// </summary>
    public static void Prepare(Mesh mesh)
    {
        // Checked before the window test, so a null mesh throws headless as well.
        ArgumentNullException.ThrowIfNull(mesh);
        if (GpuContext.Available && mesh.TriangleCount > 0)
        {
            GpuMesh.Ensure(mesh);
        }
    }

    /// <summary>True where meshes go to the GPU as they are prepared: on the window's thread while it is open.</summary>
    public static bool CanUpload => GpuContext.Available;

    /// <summary>Bytes of vertex and index data the GPU holds for the meshes alive now.</summary>
    public static long MeshBytesOnGpu => GpuMesh.BytesOnGpu;

    /// <summary>
    /// Sends the mesh and texture of every renderer there is, shown or not, to the GPU now (window
    /// only): called when a scene has been built, so steady play uploads nothing. Returns the
    /// number of renderers whose mesh is on the GPU.
    /// </summary>
    public static int PrepareAll()
    {
        int cursor = 0;
        int n = 0;
        while (!PrepareSome(ref cursor, double.PositiveInfinity, ref n))
        {
        }

        return n;
    }

    /// <summary>
    /// <see cref="PrepareAll"/> a slice at a time, for a build spread over frames: sends renderers
    /// from <paramref name="cursor"/> on until about <paramref name="budgetMs"/> milliseconds have
    /// gone (a texture's first upload can take tens of them), moves the cursor on, adds to
    /// <paramref name="prepared"/> the renderers whose mesh is now on the GPU, and returns true
    /// once every renderer has been seen.
    /// </summary>
    public static bool PrepareSome(ref int cursor, double budgetMs, ref int prepared)
    {
        if (!GpuContext.Available)
        {
            return true;
        }

        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        List<Renderer> all = RenderRegistry.Renderers;
        while (cursor < all.Count)
        {
            Renderer r = all[cursor++];
            Mesh? mesh = r is MeshRenderer mr ? mr.Mesh : (r as InstancedRenderer)?.Mesh;
            if (r.IsDestroyed || mesh == null || mesh.TriangleCount == 0)
            {
                continue;
            }

            GpuMesh.Ensure(mesh);
            if (r.DrawMaterial.MainTexture is Texture t)
            {
                GpuTexture.Ensure(t);
            }

            prepared++;
            if (System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds >= budgetMs)
            {
                return cursor >= all.Count;
            }
        }

        return true;
    }

    public int DrawOrder => 0;

    /// <summary>Draw calls of the last frame (meshes, instanced sets and the sky).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles sent in the last frame.</summary>
    public long Triangles { get; private set; }

    /// <summary>Renderers and instances that passed culling in the last frame.</summary>
    public int VisibleObjects { get; private set; }

    /// <summary>Renderers dropped by distance or frustum in the last frame.</summary>
    public int CulledObjects { get; private set; }

    /// <summary>
    /// Without a GPU context this returns before the counters are reset, so they keep their values.
    /// Otherwise they add up over all cameras: a mesh seen by two cameras counts as two visible
    /// objects and two draw calls.
    /// </summary>
    public void Draw(int width, int height)
    {
        if (!GpuContext.Available)
        {
            return;
        }

        frame++;
        DrawCalls = 0;
        Triangles = 0;
        VisibleObjects = 0;
        CulledObjects = 0;
        // Must come before any camera is drawn, since DrawCamera and DrawSky take the shader
        // programs from ShaderLibrary without a null check.
        ShaderLibrary.EnsureLoaded();
        GpuContext.Sweep(4);

        int n = GatherCameras();
        // With no live camera the screen is still cleared, so the previous image does not stay
        // behind.
        if (n == 0)
        {
            Raylib.ClearBackground(ToRl(RenderSettings.SkyHorizonColor));
            return;
        }

        for (int i = 0; i < n; i++)
        {
            DrawCamera(cameras[i]);
            cameras[i] = null!;
        }

        // software GL rasterises only what has been flushed: flushing here lets it fill the 3-D
        // view on its worker threads while the interface is being sent, instead of after it
        GlNative.Flush();
    }

    /// <summary>
    /// Fills the front of cameras with the live ones by insertion sort and returns how many there
    /// are; slots past that count are not meaningful. Depths 0, 5, 2 end as 0, 2, 5: the 2 starts
    /// in the third slot, the 5 moves up over it, and the strict comparison stops at the 0.
    /// </summary>
    private int GatherCameras()
    {
        List<Camera> all = RenderRegistry.Cameras;
        int n = 0;
        for (int i = 0; i < all.Count; i++)
        {
            Camera c = all[i];
            if (!c.IsLive)
            {
                continue;
            }

            if (n == cameras.Length)
            {
                Array.Resize(ref cameras, n * 2);
            }

            // insertion by depth; equal depths keep creation order
            int j = n++;
            while (j > 0 && cameras[j - 1].Depth > c.Depth)
            {
                cameras[j] = cameras[j - 1];
                j--;
            }

            cameras[j] = c;
        }

        return n;
    }

    private void DrawCamera(Camera cam)
    {
        Vector3 eye = cam.Transform.Position;
        Quaternion rot = cam.Transform.Rotation;
        Vector3 forward = Vector3.Normalize(Vector3.Transform(-Vector3.UnitZ, rot));
        float aspect = cam.Aspect;
        // The floors keep the projection from dividing by zero: near 0 and far 0 become 0.0001 and
        // 0.0011.
        float near = MathF.Max(cam.NearClipPlane, 1e-4f);
        float far = MathF.Max(cam.FarClipPlane, near + 1e-3f);
        Matrix4x4 view = CameraMath.View(eye, rot);
        Matrix4x4 proj = cam.Orthographic
            ? CameraMath.Orthographic(cam.OrthographicSize, aspect, near, far)
            : CameraMath.Perspective(cam.FieldOfView, aspect, near, far);
        // View comes first because System.Numerics multiplies row vectors from the left. The
        // frustum is therefore in world space, like the bounds tested against it.
        Frustum frustum = Frustum.FromViewProjection(view * proj);

        switch (cam.ClearFlags)
        {
            case CameraClearFlags.Sky:
                Raylib.ClearBackground(ToRl(RenderSettings.SkyHorizonColor));
                break;
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(ToRl(cam.BackgroundColor));
                break;
            case CameraClearFlags.DepthOnly:
                // Sends what is still queued before the depth buffer is cleared, so that it is
                // tested against the old depths. If depth alone cannot be cleared, the whole view
                // is cleared to the camera's background, which also wipes what earlier cameras
                // drew.
                Rlgl.DrawRenderBatchActive();
                if (!GlNative.ClearDepth())
                {
                    Raylib.ClearBackground(ToRl(cam.BackgroundColor));
                }

                break;
        }

        Begin3D(proj, view);
        // Has to run before the programs are chosen, because it sets pointCount, and before
        // SetFrameUniforms, which copies the values it works out.
        PrepareLights(eye);
        programs = pointCount > 0 ? ShaderLibrary.PointLit! : ShaderLibrary.SunLit!;
        // Uniforms belong to one shader program each, so all four variants get the frame's values
        // now; the draws below can then switch between them freely.
        SetFrameUniforms(programs.Lit, eye);
        SetFrameUniforms(programs.LitTextured, eye);
        SetFrameUniforms(programs.Instanced, eye);
        SetFrameUniforms(programs.InstancedTextured, eye);
        lastMaterial = null;
        lastProgram = null;

        int solidCount = 0;
        int blendedCount = 0;
        int instancedCount = 0;
        ReadOnlySpan<float> cull = cam.LayerCullDistancesSpan;
        int mask = cam.CullingMask;
        bool spherical = cam.LayerCullSpherical;
        List<Renderer> all = RenderRegistry.Renderers;
        for (int i = 0; i < all.Count; i++)
        {
            Renderer r = all[i];
            if (!r.IsLive)
            {
                continue;
            }

            // Masking keeps the layer within 0 to 31, the bits of the culling mask. Layer 3 with
            // mask 8 gives (8 >> 3) & 1 = 1 and is drawn; with mask 4 it gives 0 and is skipped.
            int layer = r.GameObject.Layer & 31;
            if (((mask >> layer) & 1) == 0)
            {
                continue;
            }

            float limit = CullMath.LayerDistance(cull, layer, far);
            if (r is MeshRenderer mr)
            {
                Mesh? mesh = mr.Mesh;
                if (mesh == null || mesh.TriangleCount == 0)
                {
                    continue;
                }

                // Bounds are refreshed before they are read, so culling and the sort key use the
                // box as it is this frame.
                mr.RefreshBounds();
                Bounds b = mr.Bounds;
                if (CullMath.IsBeyond(b, eye, forward, limit, spherical) || !frustum.Intersects(b))
                {
                    CulledObjects++;
                    continue;
                }

                r.LastVisibleFrame = Time.FrameCount;
                // The squared distance sorts like the distance itself and saves a square root. It
                // is measured to the centre of the box, so large overlapping meshes are ordered
                // only roughly.
                float key = Vector3.DistanceSquared(b.Center, eye);
                if (mr.DrawMaterial.IsBlended)
                {
                    // Negating the key makes the same ascending sort run back to front: squared
                    // distances 4 and 9 become -4 and -9, and the farther mesh comes first.
                    Push(ref blended, ref blendedKeys, ref blendedCount, r, -key);
                }
                else
                {
                    Push(ref solid, ref solidKeys, ref solidCount, r, key);
                }
            }
            else if (r is InstancedRenderer ir)
            {
                if (ir.Mesh == null || ir.Count == 0)
                {
                    continue;
                }

                // Refreshed before Bounds is read. This test covers the set as a whole; single
                // instances are tested later in DrawInstanced, which is also where
                // LastVisibleFrame is set.
                ir.Refresh();
                Bounds b = ir.Bounds;
                if (CullMath.IsBeyond(b, eye, forward, limit, spherical) || !frustum.Intersects(b))
                {
                    CulledObjects++;
                    continue;
                }

                if (instancedCount == instanced.Length)
                {
                    Array.Resize(ref instanced, instancedCount * 2);
                }

                instanced[instancedCount++] = ir;
            }
        }

        // Sorts the keys and moves the renderers along with them. The spans stop at solidCount
        // because the slots beyond it hold old keys and no renderer.
        solidKeys.AsSpan(0, solidCount).Sort(solid.AsSpan(0, solidCount));
        // Triangles runs on across cameras, so the flush interval is measured from its value here
        // and not from zero.
        long flushedAt = Triangles;
        for (int i = 0; i < solidCount; i++)
        {
            DrawMeshRenderer((MeshRenderer)solid[i]);
            solid[i] = null!;
            if (Triangles - flushedAt >= FlushTriangles)
            {
                GlNative.Flush();
                flushedAt = Triangles;
            }
        }

        for (int i = 0; i < instancedCount; i++)
        {
            InstancedRenderer ir = instanced[i];
            // The limit is worked out again from the layer because only the renderer was stored,
            // not its distance.
            DrawInstanced(ir, eye, forward, CullMath.LayerDistance(cull, ir.GameObject.Layer & 31, far), spherical, frustum);
            instanced[i] = null!;
        }

        // The sky goes before the blended pass, so that see-through meshes have it behind them to
        // blend with.
        if (cam.ClearFlags == CameraClearFlags.Sky)
        {
            DrawSky(eye, near, far);
        }

        if (blendedCount > 0)
        {
            blendedKeys.AsSpan(0, blendedCount).Sort(blended.AsSpan(0, blendedCount));
            Rlgl.DrawRenderBatchActive();
            // Blended meshes are still hidden by solid ones through the depth test, but write no
            // depth themselves, so one does not cut out another. The mask must be on again before
            // the next camera draws.
            Rlgl.DisableDepthMask();
            for (int i = 0; i < blendedCount; i++)
            {
                DrawMeshRenderer((MeshRenderer)blended[i]);
                blended[i] = null!;
            }

            Rlgl.EnableDepthMask();
        }

        End3D();
    }

    /// <summary>
    /// Appends to a pair of parallel arrays. Both grow by the same step, 256 to 512 for example, so
    /// keys[i] stays the key of items[i]; they must start at equal, non-zero lengths.
    /// </summary>
    private static void Push(ref Renderer[] items, ref float[] keys, ref int count, Renderer r, float key)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
            Array.Resize(ref keys, count * 2);
        }

        items[count] = r;
        keys[count] = key;
        count++;
    }

    private void DrawMeshRenderer(MeshRenderer r)
    {
        GpuMesh g = GpuMesh.Ensure(r.Mesh!);
        if (g.Empty)
        {
            return;
        }

        Material m = r.DrawMaterial;
        ShaderProgram p = programs.For(instanced: false, textured: m.MainTexture != null);
        ApplyMaterial(p, m);
        if (m.DoubleSided)
        {
            Rlgl.DisableBackfaceCulling();
        }

        Matrix4x4 world = g.Compact ? g.Unpack * r.WorldMatrix : r.WorldMatrix;
        Raylib.DrawMesh(g.Native, p.RlMaterial, Matrix4x4.Transpose(world));
        if (m.DoubleSided)
        {
            Rlgl.EnableBackfaceCulling();
        }

        DrawCalls++;
        Triangles += g.TriangleCount;
        VisibleObjects++;
    }

    private void DrawInstanced(InstancedRenderer ir, Vector3 eye, Vector3 forward, float limit, bool spherical, in Frustum frustum)
    {
        GpuMesh g = GpuMesh.Ensure(ir.Mesh!);
        if (g.Empty)
        {
            return;
        }

        ReadOnlySpan<Vector4> spheres = ir.Spheres;
        ReadOnlySpan<Matrix4x4> packed = ir.Packed;
        if (instanceScratch.Length < packed.Length)
        {
            instanceScratch = new Matrix4x4[Math.Max(packed.Length, instanceScratch.Length * 2)];
        }

        int n = 0;
        if (ir.CullEachInstance)
        {
            for (int i = 0; i < spheres.Length; i++)
            {
                Vector4 s = spheres[i];
                var c = new Vector3(s.X, s.Y, s.Z);
                if (CullMath.IsBeyond(c, s.W, eye, forward, limit, spherical) || !frustum.Intersects(c, s.W))
                {
                    continue;
                }

                instanceScratch[n++] = packed[i];
            }
        }
        else
        {
            packed.CopyTo(instanceScratch);
            n = packed.Length;
        }

        if (n == 0)
        {
            CulledObjects++;
            return;
        }

        ir.LastVisibleFrame = Time.FrameCount;
        Material m = ir.DrawMaterial;
        ShaderProgram p = programs.For(instanced: true, textured: m.MainTexture != null);
        if (!p.Ok)
        {
            return;
        }

        if (g.Compact)
        {
            // a mesh stored with compact positions needs its unpacking in the model matrix,
            // which instanced copies do not have
            if (!g.Warned)
            {
                g.Warned = true;
                Engine.Core.Log.Warn($"render: {ir.Mesh!.Name} has compact positions and cannot be drawn instanced; it is left out");
            }

            return;
        }

        ApplyMaterial(p, m);
        if (m.DoubleSided)
        {
            Rlgl.DisableBackfaceCulling();
        }

        fixed (Matrix4x4* ptr = instanceScratch)
        {
            Raylib.DrawMeshInstanced(g.Native, p.RlMaterial, ptr, n);
        }

        if (m.DoubleSided)
        {
            Rlgl.EnableBackfaceCulling();
        }

        DrawCalls++;
        Triangles += (long)g.TriangleCount * n;
        VisibleObjects += n;
    }

    /// <summary>Sets the material's uniforms and texture (skipped when the last draw used the same).</summary>
    private void ApplyMaterial(ShaderProgram p, Material m)
    {
        Texture2D tex = p.DefaultTexture;
        if (m.MainTexture != null)
        {
            tex = GpuTexture.Ensure(m.MainTexture).Native;
        }

        // Texture and colour are set even on a repeat, because they live in the program's shared
        // Raylib material, which is handed over with each draw. The uniforms below stay in the
        // shader until overwritten.
        p.RlMaterial.Maps[0].Texture = tex;
        p.RlMaterial.Maps[0].Color = ToRl(m.Color);
        // Both must match: the same material drawn through another program, say instanced after
        // plain, has not yet had its uniforms set there.
        if (ReferenceEquals(m, lastMaterial) && ReferenceEquals(p, lastProgram))
        {
            return;
        }

        lastMaterial = m;
        lastProgram = p;
        Vector2 scale = m.MainTextureScale;
        Vector2 offset = m.MainTextureOffset;
        var st = new Vector4(scale.X, scale.Y, offset.X, offset.Y);
        Color e = m.EmissionColor;
        // The alpha cutoff travels in the fourth component of the emission colour, so both reach
        // the shader as one value.
        var emission = new Vector4(e.R, e.G, e.B, m.AlphaCutoff);
        var mode = new Vector2(m.Unlit ? 1f : 0f, m.Fog ? 1f : 0f);
        Raylib.SetShaderValue(p.Shader, p.Locs.TexST, &st, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(p.Shader, p.Locs.Emission, &emission, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(p.Shader, p.Locs.LightMode, &mode, ShaderUniformDataType.Vec2);
    }

    /// <summary>
    /// Light and fog values of the current camera, written by PrepareLights and read by
    /// SetFrameUniforms once per program.
    /// </summary>
    private Vector3 frameSunDir;
    private Vector3 frameSunColor;
    private Vector3 frameSky;
    private Vector3 frameGround;
    private Vector3 frameFog;
    private Vector3 frameFogColor;

    private void DrawSky(Vector3 eye, float near, float far)
    {
        ShaderProgram sky = ShaderLibrary.Sky!;
        if (!sky.Ok)
        {
            return;
        }

        // Built on first use and kept, so later frames reuse the same uploaded sphere.
        skyMesh ??= MeshKit.Sphere(1f, 24, 12, Color32.White, flat: false);
        GpuMesh g = GpuMesh.Ensure(skyMesh);
        Vector3 zenith = RenderSettings.SkyZenithColor.Rgb;
        Vector3 horizon = RenderSettings.SkyHorizonColor.Rgb;
        Vector3 ground = RenderSettings.SkyGroundColor.Rgb;
        Raylib.SetShaderValue(sky.Shader, ShaderLibrary.SkyZenith, &zenith, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky.Shader, ShaderLibrary.SkyHorizon, &horizon, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky.Shader, ShaderLibrary.SkyGround, &ground, ShaderUniformDataType.Vec3);
        // The geometric mean of the clip planes puts the sphere well between them: near 0.1 and
        // far 1000 give 10, within the bounds 0.4 and 500.
        float radius = Math.Clamp(MathF.Sqrt(near * far), near * 4f, far * 0.5f);
        Matrix4x4 world = Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(eye);
        // drawn after the solid scene at the far plane: the depth test leaves covered pixels alone
        Rlgl.DisableDepthMask();
        // The eye is at the centre of the sphere and sees its inner side, which face culling could
        // remove.
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(g.Native, sky.RlMaterial, Matrix4x4.Transpose(world));
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        DrawCalls++;
        Triangles += g.TriangleCount;
    }

    /// <summary>
    /// Sends queued geometry under the old matrices before replacing them. The projection is pushed
    /// and must be popped by End3D, so each call needs its partner. Both matrices go in
    /// untransposed, because the row-vector layout in memory equals the column-major order that
    /// rlgl reads.
    /// </summary>
    private static void Begin3D(Matrix4x4 proj, Matrix4x4 view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&proj);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Flushes while the camera's matrices still apply, then restores the projection and leaves the
    /// model-view at identity with the depth test off for whatever is drawn next.
    /// </summary>
    private static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    internal static Raylib_cs.Color ToRl(Color c) => new(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));
}
