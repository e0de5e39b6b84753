/*
 * Finds the source tree from its own compile-time path, strips each C# file of comments and
 * literals, and searches what is left with regular expressions. Two rules fail on any direct
 * match. The third turns the matches into a graph of engine folders and looks for a way back along
 * each import. One more test tries the patterns on small samples, since a pattern that matched
 * nothing would let the rules pass unnoticed.
 */
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;

namespace Game.Tests.Core;

/// <summary>
/// The import rules of the source tree, read from the source files themselves (comments and
/// strings left out): the gameplay folders never reach up into the host, the engine's hosts are
/// imported by no other part of the engine, and no folder of the engine imports one that imports
/// it back. A folder of the engine is a top folder of src/Engine with its subfolders.
/// </summary>
public sealed partial class LayoutTests
{
    /// <summary>
    /// The sources must still be where they were when the tests were compiled.
    /// </summary>
    private static readonly string Src = Path.Combine(RepoRoot(), "src");

    [Theory]
    [InlineData("level")]
    [InlineData("train")]
    [InlineData("camera")]
    [InlineData("dino")]
    public void Gameplay_does_not_import_the_host(string folder)
    {
        var offenders = new List<string>();
        // Enumerating a missing folder throws, so renaming one of these folders fails the test
        // instead of passing with no files read.
        foreach (string file in SourceFiles(Path.Combine(Src, "Game", folder)))
        {
            if (HostReference().IsMatch(Code(file)))
            {
                offenders.Add(Relative(file));
            }
        }

        Assert.True(offenders.Count == 0, "these import RaptorRails.Host: " + string.Join(", ", offenders));
    }

    [Fact]
    public void Only_the_hosting_folder_of_the_engine_names_its_hosts()
    {
        var offenders = new List<string>();
        foreach (string file in SourceFiles(Path.Combine(Src, "Engine")))
        {
            // A file lying directly in src/Engine has its own file name as its folder, so it is
            // checked as well.
            if (FolderOf(file) != "Hosting" && HostingReference().IsMatch(Code(file)))
            {
                offenders.Add(Relative(file));
            }
        }

        Assert.True(offenders.Count == 0, "these import Engine.Hosting: " + string.Join(", ", offenders));
    }

    [Fact]
    public void No_folder_of_the_engine_imports_one_that_imports_it_back()
    {
        Dictionary<string, SortedSet<string>> uses = EngineImports();

        var cycles = new List<string>();
        foreach ((string from, SortedSet<string> targets) in uses)
        {
            foreach (string to in targets)
            {
                // The import from -> to is known, so any path from "to" back to "from" closes a
                // cycle. A pair such as A and B is reported twice, once from each side.
                List<string>? back = PathBetween(uses, to, from);
                if (back != null)
                {
                    cycles.Add(from + " -> " + string.Join(" -> ", back));
                }
            }
        }

        Assert.True(cycles.Count == 0, "import cycles: " + string.Join("; ", cycles));
    }

    [Fact]
    public void The_import_reader_sees_a_using_a_qualified_name_and_skips_comments()
    {
        Assert.Matches(HostReference(), "using RaptorRails.Host;\n");
        Assert.Matches(HostReference(), "x = RaptorRails.Host.GameHooks.Benchmark;\n");
        Assert.Matches(HostReference(), "x = Host.GameHooks.Benchmark;\n");
        Assert.DoesNotMatch(HostReference(), StripCommentsAndStrings("// see RaptorRails.Host\nvar s = \"RaptorRails.Host\";\n"));
        // The name only begins like the host's; the word boundary in the pattern must reject it.
        Assert.DoesNotMatch(HostReference(), "using RaptorRails.HostileDinos;\n");
        // The set has no promised order, hence the sort. "Timing" is still the namespace here;
        // only EngineImports maps it to a folder.
        Assert.Equal(["Loop", "Scene", "Timing"], ImportsOf("using Engine.Scene;\nusing Engine.Loop;\nvar t = Engine.Timing.Time.DeltaTime;\n").Order().ToArray());
    }

    /// <summary>Each engine folder's set of the other engine folders it names (Engine.Timing lives in Time/).</summary>
    private static Dictionary<string, SortedSet<string>> EngineImports()
    {
        var uses = new Dictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        foreach (string file in SourceFiles(Path.Combine(Src, "Engine")))
        {
            string folder = FolderOf(file);
            if (!uses.TryGetValue(folder, out SortedSet<string>? set))
            {
                uses[folder] = set = new SortedSet<string>(StringComparer.Ordinal);
            }

            foreach (string ns in ImportsOf(Code(file)))
            {
                // Graph nodes are folder names. Left as "Timing", this import would lead to a node
                // without imports, and cycles through Time would be missed.
                string target = ns == "Timing" ? "Time" : ns;
                // A folder naming itself is dropped, because PathBetween would report it at once
                // as a cycle.
                if (target != folder)
                {
                    set.Add(target);
                }
            }
        }

        return uses;
    }

    private static IEnumerable<string> ImportsOf(string code)
    {
        var found = new HashSet<string>(StringComparer.Ordinal);
        foreach (Match m in EngineReference().Matches(code))
        {
            // The group holds only the first name after "Engine.", so Engine.Render.Camera counts
            // as Render.
            found.Add(m.Groups[1].Value);
        }

        return found;
    }

    /// <summary>A way from <paramref name="from"/> to <paramref name="to"/> along the imports, or null.</summary>
    private static List<string>? PathBetween(Dictionary<string, SortedSet<string>> uses, string from, string to)
    {
        // Breadth-first search in which each queue entry is a whole path, so the first to arrive
        // is a shortest one. The seen set makes it end even when the graph has cycles.
        var seen = new HashSet<string>(StringComparer.Ordinal) { from };
        var queue = new Queue<List<string>>();
        queue.Enqueue([from]);
        while (queue.Count > 0)
        {
            List<string> way = queue.Dequeue();
            string at = way[^1];
            if (at == to)
            {
                return way;
            }

            // A name that is no folder with source files has no entry and is a dead end.
            if (!uses.TryGetValue(at, out SortedSet<string>? next))
            {
                continue;
            }

            foreach (string n in next)
            {
                if (seen.Add(n))
                {
                    // The path is copied for each branch, so branches never extend each other's
                    // list.
                    queue.Enqueue([.. way, n]);
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Build output is skipped. The separators on both sides keep a folder such as "objects" from
    /// matching "obj", and the ordinal sort keeps failure messages in a steady order.
    /// </summary>
    private static IEnumerable<string> SourceFiles(string dir) =>
        Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal);

    /// <summary>The top folder under src/Engine a file is in.</summary>
    private static string FolderOf(string file) =>
        Path.GetRelativePath(Path.Combine(Src, "Engine"), file).Split(Path.DirectorySeparatorChar)[0];

    private static string Relative(string file) => Path.GetRelativePath(Src, file);

    private static string Code(string file) => StripCommentsAndStrings(File.ReadAllText(file));

    /// <summary>The text with comments and string and character literals blanked out.</summary>
    private static string StripCommentsAndStrings(string text) => CommentOrLiteral().Replace(text, m => m.Value.StartsWith("//", StringComparison.Ordinal) ? string.Empty : "\"\"");

    /// <summary>
    /// The compiler fills in this file's path when the argument is omitted. Three levels up from
    /// tests/Game.Tests/Core is the repository root, so moving this file to another depth breaks
    /// the lookup.
    /// </summary>
    private static string RepoRoot([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", ".."));

    // RaptorRails.Host, or Host.X as code inside the RaptorRails namespaces may write it
    [GeneratedRegex(@"\bRaptorRails\.Host\b(?!\w)|(?<![\w.])Host\.[A-Z]")]
    private static partial Regex HostReference();

    [GeneratedRegex(@"\bEngine\.Hosting\b")]
    private static partial Regex HostingReference();

    /// <summary>
    /// The lookbehind rejects a word character or a dot before "Engine", so MyEngine.X and
    /// Other.Engine.X do not count.
    /// </summary>
    [GeneratedRegex(@"(?<![\w.])Engine\.(\w+)")]
    private static partial Regex EngineReference();

    /// <summary>
    /// Whichever construct starts first consumes its text, so "//" inside a string does not begin a
    /// comment and a quote inside a comment does not begin a string. Singleline lets block comments
    /// span lines; line comments still stop at the newline.
    /// </summary>
    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/|@""(?:""""|[^""])*""|\$?""(?:\\.|[^""\\\n])*""|'(?:\\.|[^'\\\n])'", RegexOptions.Singleline)]
    private static partial Regex CommentOrLiteral();
}
