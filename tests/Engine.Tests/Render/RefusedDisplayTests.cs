using System.Runtime.InteropServices;
using Engine.Hosting;

namespace Engine.Tests.Render;

/// <summary>
/// The windowing library failing to open a display that answered the probe (as a busy X server does now and
/// then) costs a clear refusal, never the process. The native DISPLAY, which only the windowing library reads
/// (the probe reads the process's own copy), is made a name no X server can have for the test.
/// </summary>
[Collection("World")]
public partial class RefusedDisplayTests
{
    [WindowFact]
    public unsafe void A_display_that_refuses_the_window_is_reported_and_the_next_window_opens()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!OperatingSystem.IsLinux() || display is not [':', ..])
        {
            return;
        }

        byte* native = (byte*)getenv("DISPLAY");
        Assert.True(native != null);
        string original = Marshal.PtrToStringUTF8((IntPtr)native)!;

        // overwritten in place with a name of the same length that no X server can have (no colon), so no
        // other thread reading the environment ever sees it move
        for (int i = 0; i < original.Length; i++)
        {
            native[i] = (byte)'-';
        }

        try
        {
            var e = Assert.Throws<DisplayUnavailableException>(() => new WindowHost("Refused", new WindowOptions { Width = 320, Height = 180, VSync = false, AddSceneRenderer = false }));
            Assert.Contains("could not be opened", e.Message);
        }
        finally
        {
            for (int i = 0; i < original.Length; i++)
            {
                native[i] = (byte)original[i];
            }
        }

        using var host = new WindowHost("Accepted", new WindowOptions { Width = 320, Height = 180, VSync = false, AddSceneRenderer = false });
        Assert.True(Raylib_cs.Raylib.IsWindowReady());
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr getenv(string name);
}
