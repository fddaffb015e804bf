/*
 * Checks the repository on disk instead of running the game: no C# under the content folder, and
 * no page that names or links to a missing file. Root finds the source tree by walking up from the
 * test binaries, and the tests build their paths from it. Pages supplies one case per
 * documentation page, and EveryFileAPageNamesExists matches the names found there through Glob.
 */
using System.Text.RegularExpressions;
using Xunit;

namespace Splinerush.Game.Tests.Repository;

/// <summary>The source tree keeps the promises its pages make: content is data, and the pages name files that exist.</summary>
public class LayoutTests
{
    /// <summary>
    /// Gives null when no parent folder holds the solution file; callers have to handle that.
    /// </summary>
    static string Root()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Splinerush.sln"))) dir = dir.Parent;
        return dir?.FullName;
    }

    [Fact]
    public void TheContentFolderHoldsNoCode()
    {
        var root = Root();
        if (root == null) return; // not run from a source tree
        var code = Directory.GetFiles(Path.Combine(root, "src", "Game", "content"), "*.cs", SearchOption.AllDirectories);
        Assert.Empty(code);
    }

    static readonly Regex Named = new(@"`([^`\s]+\.(?:cs|md|sh|csproj))`");

    public static IEnumerable<object[]> Pages()
    {
        var root = Root();
        if (root == null) yield break;
        yield return new object[] { "ARCHITECTURE.md" };
        foreach (var f in Directory.GetFiles(Path.Combine(root, "docs"), "*.md")) yield return new object[] { "docs/" + Path.GetFileName(f) };
    }

    [Theory]
    [MemberData(nameof(Pages))]
    public void EveryFileAPageNamesExists(string page)
    {
        var root = Root();
        var text = File.ReadAllText(Path.Combine(root, page));
        // Build output is left out, so a stale copy under bin or obj cannot stand in for a deleted
        // source file.
        var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/')).ToArray();
        var missing = new List<string>();
        foreach (Match m in Named.Matches(text))
        {
            string name = m.Groups[1].Value;
            // A name with a slash must match the whole path from the root; a bare name may sit in
            // any folder.
            bool found = name.Contains('/')
                ? files.Any(f => Glob(name).IsMatch(f))
                : files.Any(f => Glob(name).IsMatch(Path.GetFileName(f)));
            if (!found) missing.Add(name);
        }
        Assert.True(missing.Count == 0, $"{page} names files that do not exist: {string.Join(", ", missing)}");
        // Links to other pages resolve too.
        foreach (Match link in Regex.Matches(text, @"\]\(([^)#:]+\.md)\)"))
        {
            var target = Path.GetFullPath(Path.Combine(root, Path.GetDirectoryName(page) ?? "", link.Groups[1].Value));
            Assert.True(File.Exists(target), $"{page} links to {link.Groups[1].Value}, which does not exist");
        }
    }

    static Regex Glob(string pattern) => new("^" + Regex.Escape(pattern).Replace(@"\*", "[^/]*") + "$");
}
