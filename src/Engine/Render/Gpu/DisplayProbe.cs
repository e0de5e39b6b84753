using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine.Core;

namespace Engine.Render.Gpu;

/// <summary>
/// Checks, before raylib is asked for a window, that the X display answers and offers OpenGL
/// (GLX) as the windowing library will need it. raylib does not stop when its windowing library
/// fails to open the display or the GL window: it goes on into the GL set-up, which without a
/// loaded GL calls null function pointers. So a window is only asked for once the display has been
/// opened here the same way (XOpenDisplay on DISPLAY, GLX 1.3 with a visual for the GL window), a
/// display that does not answer yet, as a busy or just-started X server may not, is asked again for
/// a while, and the GL loader is primed (<see cref="PrimeGlLoader"/>) so a refusal after that is survived.
/// </summary>
internal static unsafe class DisplayProbe
{
    private const int GlxDoublebuffer = 5;
    private const int GlxDrawableType = 0x8010;
    private const int GlxRenderType = 0x8011;
    private const int GlxWindowBit = 0x1;
    private const int GlxRgbaBit = 0x1;
    private const int GlxPbufferBit = 0x4;
    private const int GlxRgbaType = 0x8014;
    private const int GlxPbufferWidth = 0x8041;
    private const int GlxPbufferHeight = 0x8040;

    private static bool primed;

    /// <summary>Null when the display can be used, else why not. One look, no waiting.</summary>
    public static string? CheckX11(string display) => Check(display, out _);

    /// <summary>
    /// Null when the display can be used, else why not: a display that cannot be opened is asked
    /// again until <paramref name="patience"/> has passed (what is missing for good, as the X or GL
    /// library or GLX on an open display, is not waited for).
    /// </summary>
    public static string? WaitForX11(string display, TimeSpan patience)
    {
        var clock = Stopwatch.StartNew();
        int pause = 50;
        for (int attempt = 1; ; attempt++)
        {
            string? why = Check(display, out bool lasting);
            if (why == null || lasting || clock.Elapsed >= patience)
            {
                if (why == null && attempt > 1)
                {
                    Log.Info($"display: '{display}' answered on attempt {attempt} after {clock.ElapsedMilliseconds} ms");
                }

                return why;
            }

            if (attempt == 1)
            {
                Log.Warn($"display: {why}; asking again for up to {patience.TotalSeconds:0} s");
            }

            Thread.Sleep(pause);
            pause = Math.Min(pause * 2, 1000);
        }
    }

    /// <summary>
    /// Points raylib's GL functions at libGL's dispatch before the window is asked for. When the windowing
    /// library then fails to open the display (a busy X server refuses a connection now and then, even one
    /// that has just answered here), raylib's GL set-up that follows runs against no context, where every
    /// GL call does nothing, instead of calling null function pointers: InitWindow returns with no window
    /// ready and may be asked again. The pointers are filled from a throwaway context on an off-screen
    /// buffer, since the GL loader reads the GL version first. Null when done, else why not.
    /// </summary>
    public static string? PrimeGlLoader(string display)
    {
        if (primed)
        {
            return null;
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11) ||
            !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out IntPtr openFn) ||
            !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out IntPtr closeFn) ||
            !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out IntPtr screenFn) ||
            !NativeLibrary.TryGetExport(x11, "XFree", out IntPtr freeFn))
        {
            return "the X11 client library (libX11.so.6) is not installed";
        }

        if (!NativeLibrary.TryLoad("libGL.so.1", out IntPtr gl) ||
            !NativeLibrary.TryGetExport(gl, "glXChooseFBConfig", out IntPtr chooseFn) ||
            !NativeLibrary.TryGetExport(gl, "glXCreateNewContext", out IntPtr createFn) ||
            !NativeLibrary.TryGetExport(gl, "glXDestroyContext", out IntPtr destroyFn) ||
            !NativeLibrary.TryGetExport(gl, "glXCreatePbuffer", out IntPtr pbufferFn) ||
            !NativeLibrary.TryGetExport(gl, "glXDestroyPbuffer", out IntPtr destroyPbufferFn) ||
            !NativeLibrary.TryGetExport(gl, "glXMakeContextCurrent", out IntPtr makeCurrentFn) ||
            !NativeLibrary.TryGetExport(gl, "glXGetProcAddress", out IntPtr procFn))
        {
            return "OpenGL (libGL.so.1) is not installed";
        }

        byte[] name = System.Text.Encoding.UTF8.GetBytes(display + "\0");
        IntPtr d;
        fixed (byte* n = name)
        {
            d = ((delegate* unmanaged<byte*, IntPtr>)openFn)(display.Length == 0 ? null : n);
        }

        if (d == IntPtr.Zero)
        {
            return $"the X display '{display}' cannot be opened";
        }

        var makeCurrent = (delegate* unmanaged<IntPtr, nuint, nuint, IntPtr, int>)makeCurrentFn;
        IntPtr configs = IntPtr.Zero;
        IntPtr context = IntPtr.Zero;
        nuint pbuffer = 0;
        try
        {
            int screen = ((delegate* unmanaged<IntPtr, int>)screenFn)(d);
            int* attributes = stackalloc int[] { GlxDrawableType, GlxPbufferBit, GlxRenderType, GlxRgbaBit, 0 };
            int count = 0;
            configs = ((delegate* unmanaged<IntPtr, int, int*, int*, IntPtr>)chooseFn)(d, screen, attributes, &count);
            if (configs == IntPtr.Zero || count == 0)
            {
                return $"the X display '{display}' offers no OpenGL configuration";
            }

            IntPtr config = *(IntPtr*)configs;
            context = ((delegate* unmanaged<IntPtr, IntPtr, int, IntPtr, int, IntPtr>)createFn)(d, config, GlxRgbaType, IntPtr.Zero, 1);
            int* size = stackalloc int[] { GlxPbufferWidth, 1, GlxPbufferHeight, 1, 0 };
            pbuffer = context == IntPtr.Zero ? 0 : ((delegate* unmanaged<IntPtr, IntPtr, int*, nuint>)pbufferFn)(d, config, size);
            if (pbuffer == 0 || makeCurrent(d, pbuffer, pbuffer, context) == 0)
            {
                return $"the X display '{display}' gives no OpenGL context";
            }

            Raylib_cs.Rlgl.LoadExtensions((void*)procFn);
            makeCurrent(d, 0, 0, IntPtr.Zero);
            primed = true;
            return null;
        }
        finally
        {
            if (pbuffer != 0)
            {
                ((delegate* unmanaged<IntPtr, nuint, void>)destroyPbufferFn)(d, pbuffer);
            }

            if (context != IntPtr.Zero)
            {
                ((delegate* unmanaged<IntPtr, IntPtr, void>)destroyFn)(d, context);
            }

            if (configs != IntPtr.Zero)
            {
                ((delegate* unmanaged<IntPtr, int>)freeFn)(configs);
            }

            ((delegate* unmanaged<IntPtr, int>)closeFn)(d);
        }
    }

    private static string? Check(string display, out bool lasting)
    {
        lasting = true;
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11) ||
            !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out IntPtr openFn) ||
            !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out IntPtr closeFn) ||
            !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out IntPtr screenFn) ||
            !NativeLibrary.TryGetExport(x11, "XFree", out IntPtr freeFn))
        {
            return "the X11 client library (libX11.so.6) is not installed";
        }

        // the windowing library turns Xlib's thread support on before it opens its display; do the same first
        if (NativeLibrary.TryGetExport(x11, "XInitThreads", out IntPtr threadsFn))
        {
            ((delegate* unmanaged<int>)threadsFn)();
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
            lasting = false;
            return $"the X display '{display}' cannot be opened";
        }

        try
        {
            if (!NativeLibrary.TryLoad("libGL.so.1", out IntPtr gl) ||
                !NativeLibrary.TryGetExport(gl, "glXQueryExtension", out IntPtr queryFn) ||
                !NativeLibrary.TryGetExport(gl, "glXQueryVersion", out IntPtr versionFn) ||
                !NativeLibrary.TryGetExport(gl, "glXChooseFBConfig", out IntPtr chooseFn))
            {
                return "OpenGL (libGL.so.1) is not installed";
            }

            int error;
            int evt;
            if (((delegate* unmanaged<IntPtr, int*, int*, int>)queryFn)(d, &error, &evt) == 0)
            {
                return $"the X display '{display}' offers no OpenGL (GLX)";
            }

            int major;
            int minor;
            if (((delegate* unmanaged<IntPtr, int*, int*, int>)versionFn)(d, &major, &minor) == 0 ||
                major < 1 || (major == 1 && minor < 3))
            {
                return $"the X display '{display}' offers GLX {major}.{minor}, the window needs 1.3";
            }

            int screen = ((delegate* unmanaged<IntPtr, int>)screenFn)(d);
            int* attributes = stackalloc int[]
            {
                GlxDrawableType, GlxWindowBit, GlxRenderType, GlxRgbaBit, GlxDoublebuffer, 1, 0,
            };
            int count = 0;
            IntPtr configs = ((delegate* unmanaged<IntPtr, int, int*, int*, IntPtr>)chooseFn)(d, screen, attributes, &count);
            if (configs != IntPtr.Zero)
            {
                ((delegate* unmanaged<IntPtr, int>)freeFn)(configs);
            }

            if (configs == IntPtr.Zero || count == 0)
            {
                return $"the X display '{display}' offers no double-buffered OpenGL visual for a window";
            }

            return null;
        }
        finally
        {
            close(d);
        }
    }
}
