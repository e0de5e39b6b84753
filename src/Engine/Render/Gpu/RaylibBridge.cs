using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;
using Engine.Core;
using Raylib_cs;

namespace Engine.Render.Gpu;

/// <summary>
/// Routes raylib's trace messages to the engine log (never stdout) and stops raylib's own
/// F12 capture from littering the working folder: the window host takes screenshots itself.
/// </summary>
internal static unsafe partial class RaylibBridge
{
    private static delegate* unmanaged<byte*, nuint, sbyte*, sbyte*, int> vsnprintf;
    private static bool installed;

    /// <summary>Messages raylib wrote since start (tests read it).</summary>
    public static int MessageCount { get; private set; }

    public static void Install()
    {
        if (installed)
        {
            return;
        }

        installed = true;
        ResolveFormatter();
        Raylib.SetTraceLogCallback(&OnTrace);
        Raylib.SetSaveFileDataCallback(&OnSaveFile);
    }

    /// <summary>True for the names raylib gives its own F12 screenshots and Ctrl+F12 recordings.</summary>
    internal static bool IsRaylibAutoCapture(string path) => AutoCaptureName().IsMatch(Path.GetFileName(path));

    [GeneratedRegex(@"^(screenshot\d{3}\.png|screenrec\d{3}\.gif)$")]
    private static partial Regex AutoCaptureName();

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            MessageCount++;
            string message = Format(text, args);
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Warning:
                    Log.Warn("raylib: " + message);
                    break;
                case TraceLogLevel.Error:
                case TraceLogLevel.Fatal:
                    Log.Error("raylib: " + message);
                    break;
                default:
                    Log.Info("raylib: " + message);
                    break;
            }
        }
        catch
        {
            // a log line is never worth a crash inside native code
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static CBool OnSaveFile(sbyte* fileName, void* data, int size)
    {
        try
        {
            string path = Marshal.PtrToStringUTF8((IntPtr)fileName) ?? string.Empty;
            if (IsRaylibAutoCapture(path))
            {
                return true;
            }

            using var stream = new FileStream(path, FileMode.Create, FileAccess.Write);
            stream.Write(new ReadOnlySpan<byte>(data, Math.Max(size, 0)));
            return true;
        }
        catch (Exception e)
        {
            Log.Warn($"raylib: saving a file failed: {e.Message}");
            return false;
        }
    }

    private static string Format(sbyte* text, sbyte* args)
    {
        if (text == null)
        {
            return string.Empty;
        }

        if (vsnprintf != null)
        {
            const int size = 1024;
            byte* buffer = stackalloc byte[size];
            int n = vsnprintf(buffer, size, text, args);
            if (n >= 0)
            {
                return Encoding.UTF8.GetString(buffer, Math.Min(n, size - 1));
            }
        }

        return Marshal.PtrToStringUTF8((IntPtr)text) ?? string.Empty;
    }

    /// <summary>
    /// Fills in printf arguments with the C library. Only where raylib hands the argument list
    /// over as a plain pointer (x64 Linux, Windows, macOS); elsewhere the bare format is logged.
    /// </summary>
    private static void ResolveFormatter()
    {
        string[] names;
        if (OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture == Architecture.X64)
        {
            names = new[] { "libc.so.6" };
        }
        else if (OperatingSystem.IsMacOS())
        {
            names = new[] { "/usr/lib/libSystem.dylib" };
        }
        else if (OperatingSystem.IsWindows())
        {
            names = new[] { "ucrtbase.dll", "msvcrt.dll" };
        }
        else
        {
            return;
        }

        foreach (string name in names)
        {
            if (NativeLibrary.TryLoad(name, out IntPtr lib) &&
                (NativeLibrary.TryGetExport(lib, "vsnprintf", out IntPtr fn) || NativeLibrary.TryGetExport(lib, "_vsnprintf", out fn)))
            {
                vsnprintf = (delegate* unmanaged<byte*, nuint, sbyte*, sbyte*, int>)fn;
                return;
            }
        }
    }
}
