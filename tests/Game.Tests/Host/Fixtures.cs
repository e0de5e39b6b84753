using System.Runtime.CompilerServices;

namespace Game.Tests.Host;

/// <summary>tests/fixtures in the checkout these tests were built from.</summary>
internal static class Fixtures
{
    public static string Path(string area, string name, [CallerFilePath] string here = "")
    {
        string tests = System.IO.Path.GetFullPath(System.IO.Path.Combine(System.IO.Path.GetDirectoryName(here)!, "..", ".."));
        return System.IO.Path.Combine(tests, "fixtures", area, name);
    }
}
