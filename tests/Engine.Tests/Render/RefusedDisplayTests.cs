using System.Runtime.InteropServices;
using Engine.Hosting;

namespace Engine.Tests.Render;

/// <summary>
/// The windowing library failing to open a display that answered the probe (as a busy X server does now and
/// then) costs a clear refusal, never the process. The native DISPLAY, which only the windowing library reads
/// (the probe reads the process's own copy), is pointed at a display number nobody serves for the test.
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
        string? unserved = Unserved(original);
        if (unserved == null)
        {
            return;
        }

        // overwritten in place (same length), so no other thread reading the environment ever sees it move
        for (int i = 0; i < unserved.Length; i++)
        {
            native[i] = (byte)unserved[i];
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

    /// <summary>A display name as long as <paramref name="display"/> that no X server listens on, or null.</summary>
    private static string? Unserved(string display)
    {
        int digits = display.Length - 1;
        for (int n = (int)Math.Pow(10, digits) - 1; n >= (digits == 1 ? 1 : (int)Math.Pow(10, digits - 1)); n--)
        {
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}") && display.Length == $":{n}".Length)
            {
                return $":{n}";
            }
        }

        return null;
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr getenv(string name);
}
