using System.Runtime.InteropServices;
using Engine.Core;

namespace Engine.Render.Gpu;

/// <summary>
/// The GL calls rlgl lacks: clearing depth alone (cameras that draw over others), flushing the
/// commands sent so far, so a software rasteriser starts on them while the next layer is sent, and
/// reading a one-channel texture as a coverage mask (font atlases at a byte a pixel).
/// </summary>
internal static unsafe class GlNative
{
    private const uint DepthBufferBit = 0x00000100;
    private static delegate* unmanaged<uint, void> glClear;
    private static delegate* unmanaged<void> glFlush;
    private static delegate* unmanaged<uint, uint, void> glBindTexture;
    private static delegate* unmanaged<uint, uint, int, void> glTexParameteri;
    private static bool tried;

    private const uint Texture2D = 0x0DE1;
    private const uint SwizzleR = 0x8E42;
    private const uint SwizzleG = 0x8E43;
    private const uint SwizzleB = 0x8E44;
    private const uint SwizzleA = 0x8E45;
    private const int One = 1;
    private const int Red = 0x1903;

    /// <summary>
    /// Makes the one-channel texture <paramref name="texture"/> read as white with its channel as
    /// alpha; false when the GL calls are not there (the caller keeps a two-channel texture then).
    /// </summary>
    public static bool ReadRedAsAlpha(uint texture)
    {
        EnsureResolved();
        if (glBindTexture == null || glTexParameteri == null)
        {
            return false;
        }

        glBindTexture(Texture2D, texture);
        glTexParameteri(Texture2D, SwizzleR, One);
        glTexParameteri(Texture2D, SwizzleG, One);
        glTexParameteri(Texture2D, SwizzleB, One);
        glTexParameteri(Texture2D, SwizzleA, Red);
        glBindTexture(Texture2D, 0);
        return true;
    }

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

                if (NativeLibrary.TryGetExport(lib, "glBindTexture", out IntPtr bind) &&
                    NativeLibrary.TryGetExport(lib, "glTexParameteri", out IntPtr parameter))
                {
                    glBindTexture = (delegate* unmanaged<uint, uint, void>)bind;
                    glTexParameteri = (delegate* unmanaged<uint, uint, int, void>)parameter;
                }

                return;
            }
        }

        Log.Warn("render: glClear not found; depth-only cameras clear colour and depth");
    }
}
