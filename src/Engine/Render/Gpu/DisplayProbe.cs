using System.Runtime.InteropServices;

namespace Engine.Render.Gpu;

/// <summary>
/// Checks, before raylib is asked for a window, that the X display answers and offers OpenGL
/// (GLX). raylib crashes the process when its windowing library cannot open the display, so a
/// missing or dead display must be caught here and reported.
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>Null when the display can be used, else why not.</summary>
    public static string? CheckX11(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11) ||
            !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out IntPtr openFn) ||
            !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out IntPtr closeFn))
        {
            return "the X11 client library (libX11.so.6) is not installed";
        }

        var open = (delegate* unmanaged<byte*, IntPtr>)openFn;
        var close = (delegate* unmanaged<IntPtr, int>)closeFn;
        byte[] name = System.Text.Encoding.UTF8.GetBytes(display + "\0");
        IntPtr d;
        fixed (byte* n = name)
        {
            d = open(display.Length == 0 ? null : n);
        }

        if (d == IntPtr.Zero)
        {
            return $"the X display '{display}' cannot be opened";
        }

        try
        {
            if (!NativeLibrary.TryLoad("libGL.so.1", out IntPtr gl) ||
                !NativeLibrary.TryGetExport(gl, "glXQueryExtension", out IntPtr queryFn))
            {
                return "OpenGL (libGL.so.1) is not installed";
            }

            int error;
            int evt;
            var query = (delegate* unmanaged<IntPtr, int*, int*, int>)queryFn;
            if (query(d, &error, &evt) == 0)
            {
                return $"the X display '{display}' offers no OpenGL (GLX)";
            }

            return null;
        }
        finally
        {
            close(d);
        }
    }
}
