using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Game.Tests.Host;

/// <summary>
/// An Xvfb server of the test's own, so real key presses (through the XTEST extension) reach only the
/// game started on it, never another test's window on the shared display.
/// </summary>
internal sealed partial class PrivateDisplay : IDisposable
{
    private readonly Process server;

    private PrivateDisplay(Process server, string name)
    {
        this.server = server;
        Name = name;
    }

    /// <summary>The DISPLAY value, ":N".</summary>
    public string Name { get; }

    /// <summary>Starts a server with one screen of the given size; null when Xvfb or the X libraries are not there.</summary>
    public static PrivateDisplay? Start(int width, int height)
    {
        if (!OperatingSystem.IsLinux() || FindOnPath("Xvfb") is not string xvfb || !NativeLibrary.TryLoad("libXtst.so.6", out IntPtr tst))
        {
            return null;
        }

        NativeLibrary.Free(tst);
        // Xvfb picks a free display number itself and writes it to its standard output (-displayfd), so
        // servers started at the same moment by tests in other processes never share a number
        for (int attempt = 0; attempt < 3; attempt++)
        {
            var psi = new ProcessStartInfo(xvfb)
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            // -noreset: without it the server resets whenever its last client leaves (this check's own
            // connection, the game's display probe) and refuses the next connection while it does
            foreach (string a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset" })
            {
                psi.ArgumentList.Add(a);
            }

            var p = Process.Start(psi)!;
            _ = p.StandardError.ReadToEndAsync();
            Task<string?> number = p.StandardOutput.ReadLineAsync();
            if (number.Wait(TimeSpan.FromSeconds(10)) && int.TryParse(number.Result, out int n))
            {
                _ = p.StandardOutput.ReadToEndAsync();
                var clock = Stopwatch.StartNew();
                while (clock.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited)
                {
                    IntPtr dpy = XOpenDisplay($":{n}");
                    if (dpy != IntPtr.Zero)
                    {
                        XCloseDisplay(dpy);
                        return new PrivateDisplay(p, $":{n}");
                    }

                    Thread.Sleep(50);
                }
            }

            if (!p.HasExited)
            {
                p.Kill();
            }

            p.Dispose();
        }

        return null;
    }

    /// <summary>
    /// Presses a key ("F3", "F11", "F12") as a keyboard would and holds it until <paramref name="seen"/> says the
    /// game has taken it (or <paramref name="patience"/> has passed), then releases it. A key released within
    /// one slow frame would be pressed and released between two looks at the keyboard and never seen.
    /// True when it was seen.
    /// </summary>
    public bool Key(string keysym, Func<bool> seen, TimeSpan patience)
    {
        IntPtr dpy = XOpenDisplay(Name);
        Assert.NotEqual(IntPtr.Zero, dpy);
        try
        {
            byte code = XKeysymToKeycode(dpy, XStringToKeysym(keysym));
            Assert.NotEqual(0, code);
            XTestFakeKeyEvent(dpy, code, 1, 0);
            XFlush(dpy);
            var clock = Stopwatch.StartNew();
            bool taken;
            while (!(taken = seen()) && clock.Elapsed < patience)
            {
                Thread.Sleep(50);
            }

            XTestFakeKeyEvent(dpy, code, 0, 0);
            XFlush(dpy);
            return taken;
        }
        finally
        {
            XCloseDisplay(dpy);
        }
    }

    public void Dispose()
    {
        try
        {
            if (!server.HasExited)
            {
                server.Kill();
                server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }

        server.Dispose();
    }

    private static string? FindOnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            string path = Path.Combine(dir, name);
            if (File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XStringToKeysym(string name);

    [LibraryImport("libX11.so.6")]
    private static partial byte XKeysymToKeycode(IntPtr display, nuint keysym);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, nuint delay);
}
