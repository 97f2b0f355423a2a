using System.Text.Json;
using System.Text.RegularExpressions;

namespace Glintrow.Tests.Game.I18n;

/// <summary>
/// Every term the code names is in both language tables, and the tables agree. A missing term would show its key
/// to the player, in one language only, on whatever screen happens to need it.
/// </summary>
public partial class TermTableTests
{
    static readonly string Root = FindRoot();
    static readonly Dictionary<string, string> English = Terms("en.json");
    static readonly Dictionary<string, string> Persian = Terms("fa.json");

    [Fact]
    public void Both_tables_hold_the_same_terms_and_none_is_empty()
    {
        Assert.Empty(English.Keys.Except(Persian.Keys));
        Assert.Empty(Persian.Keys.Except(English.Keys));
        Assert.Empty(English.Where(t => string.IsNullOrWhiteSpace(t.Value)).Select(t => "en " + t.Key));
        Assert.Empty(Persian.Where(t => string.IsNullOrWhiteSpace(t.Value)).Select(t => "fa " + t.Key));
    }

    [Fact]
    public void Every_term_named_in_the_code_is_in_both_tables()
    {
        // A term is "Section/Name" in a section the tables use; a literal followed by "+" is the stem of a numbered family.
        var sections = English.Keys.Where(k => k.Contains('/')).Select(k => k[..k.IndexOf('/')]).ToHashSet();
        var missing = new List<string>();
        foreach (var file in SourceFiles())
        {
            foreach (Match m in TermLiteral().Matches(File.ReadAllText(file)))
            {
                var term = m.Groups["term"].Value;
                if (!sections.Contains(term[..term.IndexOf('/')])) continue;
                var stem = m.Groups["stem"].Success;
                var known = stem ? English.Keys.Any(k => k.StartsWith(term, StringComparison.Ordinal)) : English.ContainsKey(term);
                if (!known) missing.Add($"{term} ({Path.GetRelativePath(Root, file)})");
            }
        }
        Assert.Empty(missing.Distinct().Order());
    }

    [GeneratedRegex("\"(?<term>[A-Z][A-Za-z]*/[A-Za-z0-9_/]*[A-Za-z0-9_])\"(?<stem>\\s*\\+)?")]
    private static partial Regex TermLiteral();

    static IEnumerable<string> SourceFiles() =>
        new[] { "game", "sdk", "samples" }
            .Select(d => Path.Combine(Root, d))
            .Where(Directory.Exists)
            .SelectMany(d => Directory.EnumerateFiles(d, "*.cs", SearchOption.AllDirectories))
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"));

    static Dictionary<string, string> Terms(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Root, "game", "assets", "i18n", file)));
        return doc.RootElement.GetProperty("terms").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString() ?? "");
    }

    internal static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Glintrow.sln"))) return dir.FullName;
        throw new InvalidOperationException("The source tree is not above the test's folder.");
    }
}
