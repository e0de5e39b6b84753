/*
 * Hands the command line to GameMain.Run, whose result becomes the exit code.
 */
namespace RaptorRails;

public static class Program
{
    public static int Main(string[] args) => Host.GameMain.Run(args);
}
