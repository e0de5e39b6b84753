namespace RaptorRails.Host;

/// <summary>Parses the command line and runs the game under the chosen host.</summary>
public static class GameMain
{
    public static int Run(string[] args)
    {
        Console.Error.WriteLine("Raptor Rails: not yet runnable");
        return args.Length == 0 ? 1 : 1;
    }
}
