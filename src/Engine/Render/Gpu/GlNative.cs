using System.Runtime.InteropServices;
using Engine.Core;

namespace Engine.Render.Gpu;

/// <summary>
/// The GL calls rlgl lacks: clearing depth alone (cameras that draw over others) and flushing the
/// commands sent so far, so a software rasteriser starts on them while the next layer is sent.
/// </summary>
internal static unsafe class GlNative
{
    private const uint DepthBufferBit = 0x00000100;
    private static delegate* unmanaged<uint, void> glClear;
    private static delegate* unmanaged<void> glFlush;
    private static bool tried;

    /// <summary>Sends rlgl's pending batch and flushes; false when glFlush is not there.</summary>
    public static bool Flush()
    {
        EnsureResolved();
        if (glFlush == null)
        {
            return false;
        }

        Raylib_cs.Rlgl.DrawRenderBatchActive();
        glFlush();
        return true;
    }

    public static bool ClearDepth()
    {
        EnsureResolved();
        if (glClear == null)
        {
            return false;
        }

        Raylib_cs.Rlgl.EnableDepthMask();
        glClear(DepthBufferBit);
        return true;
    }

    private static void EnsureResolved()
    {
        if (!tried)
        {
            tried = true;
            Resolve();
        }
    }

    private static void Resolve()
    {
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
        foreach (string name in names)
        {
            if (NativeLibrary.TryLoad(name, out IntPtr lib) && NativeLibrary.TryGetExport(lib, "glClear", out IntPtr fn))
            {
                glClear = (delegate* unmanaged<uint, void>)fn;
                if (NativeLibrary.TryGetExport(lib, "glFlush", out IntPtr flush))
                {
                    glFlush = (delegate* unmanaged<void>)flush;
                }

                return;
            }
        }

        Log.Warn("render: glClear not found; depth-only cameras clear colour and depth");
    }
}
