namespace Engine.Loop;

/// <summary>Application-wide services: quitting, the data folder, the host kind.</summary>
public static class Application
{
    /// <summary>True once something asked the application to quit; the host ends after this frame.</summary>
    public static bool QuitRequested { get; private set; }

    public static int ExitCode { get; private set; }

    /// <summary>True under the headless host: no window, no audio device.</summary>
    public static bool IsHeadless { get; set; }

    /// <summary>Folder of the progress store, settings and the log.</summary>
    public static string DataPath { get; set; } = ".";

    /// <summary>The product's name as players see it; the game sets it at start-up.</summary>
    public static string ProductName { get; set; } = string.Empty;

    /// <summary>The product's reverse-domain identifier; the game sets it at start-up.</summary>
    public static string Identifier { get; set; } = string.Empty;

    /// <summary>Frame rate the window host aims at (vsync decides otherwise).</summary>
    public static int TargetFrameRate { get; set; } = 60;

    public static void Quit(int exitCode = 0)
    {
        if (!QuitRequested)
        {
            ExitCode = exitCode;
        }

        QuitRequested = true;
    }

    public static void ResetQuit()
    {
        QuitRequested = false;
        ExitCode = 0;
    }
}
