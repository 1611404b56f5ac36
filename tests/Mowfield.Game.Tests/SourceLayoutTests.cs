/*
 * Reads the repository's own source text and checks file and test names with regular expressions,
 * without compiling or reflecting. FindRoot locates the repository once, Files lists the sources
 * under one of its top folders, and each rule gathers its offenders before asserting, so one
 * failing run names them all. Both scans also fail when they find nothing to check, since an empty
 * scan would otherwise pass.
 */
using System.Text.RegularExpressions;

namespace Mowfield.Game.Tests;

/// <summary>
/// The tree keeps two habits a reader relies on: a source file is named for a type it holds (the
/// part before the first dot: <c>GameSettings.Navigation.cs</c> holds part of <c>GameSettings</c>),
/// and tests are named as sentences in PascalCase, with no underscores.
/// </summary>
public partial class SourceLayoutTests
{
    /// <summary>
    /// Matches only declarations that start in the first column, so indented nested types do not
    /// count. "record struct" stands before "record" in the alternation; the other way round,
    /// "record struct Foo" would yield the name "struct".
    /// </summary>
    [GeneratedRegex(@"^(?:public |internal )?(?:sealed |abstract |static |partial |readonly |file |unsafe |ref )*(?:class|struct|record struct|record|enum|interface) (\w+)", RegexOptions.Multiline)]
    private static partial Regex TypeDeclaration();

    /// <summary>
    /// Lets further attributes, such as InlineData rows, stand between Fact or Theory and the
    /// method, and captures the method's name.
    /// </summary>
    [GeneratedRegex(@"\[(?:Fact|Theory)[^\]]*\](?:\s*\[[^\]]*\])*\s*public (?:async Task|void) (\w+)\(")]
    private static partial Regex TestMethod();

    [Fact]
    public void EverySourceFileHoldsATypeOfItsName()
    {
        var misnamed = new List<string>();
        Assert.NotEmpty(Files("src"));
        foreach (var file in Files("src"))
        {
            // Cuts at the first dot, so "GameSettings.Navigation.cs" is looked up as
            // "GameSettings".
            var name = Path.GetFileNameWithoutExtension(file).Split('.')[0];
            var text = File.ReadAllText(file);
            var types = TypeDeclaration().Matches(text).Select(m => m.Groups[1].Value).ToList();
            // Files without types (the program's top-level statements) have nothing to be named for.
            if (types.Count > 0 && !types.Contains(name))
            {
                misnamed.Add($"{Path.GetRelativePath(Root, file)} holds {string.Join(", ", types)}");
            }
        }
        Assert.True(misnamed.Count == 0, string.Join("; ", misnamed));
    }

    [Fact]
    public void TestsAreNamedAsSentencesWithoutUnderscores()
    {
        var underscored = new List<string>();
        var seen = false;
        foreach (var file in Files("tests"))
        {
            foreach (Match m in TestMethod().Matches(File.ReadAllText(file)))
            {
                seen = true;
                if (m.Groups[1].Value.Contains('_'))
                {
                    underscored.Add(m.Groups[1].Value);
                }
            }
        }
        Assert.True(seen, "no test method found: the pattern no longer reads the tests");
        Assert.True(underscored.Count == 0, string.Join("; ", underscored));
    }

    /// <summary>
    /// In the second case the types found are BoxCollider and SphereCollider; neither is
    /// "Colliders", so the rule rejects the file.
    /// </summary>
    [Theory]
    [InlineData("GameSettings.Navigation.cs", "public partial class GameSettings\n{\n}", true)]
    [InlineData("Colliders.cs", "public sealed class BoxCollider\n{\n}\npublic sealed class SphereCollider\n{\n}", false)]
    public void TheFileRuleReadsPartialFilesByTheirFirstName(string file, string text, bool named)
    {
        var types = TypeDeclaration().Matches(text).Select(m => m.Groups[1].Value);
        Assert.Equal(named, types.Contains(file.Split('.')[0]));
    }

    private static string Root { get; } = FindRoot();

    /// <summary>
    /// Climbs from the folder of the running test binaries to the first one holding the solution
    /// file, so the working directory does not matter. Past the drive's root the parent is null and
    /// the search throws.
    /// </summary>
    private static string FindRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Mowfield.slnx")))
            {
                return folder.FullName;
            }
        }
        throw new DirectoryNotFoundException("Mowfield.slnx above " + AppContext.BaseDirectory);
    }

    private static IEnumerable<string> Files(string top)
    {
        var sep = Path.DirectorySeparatorChar;
        // Skips build output, which can hold generated sources. The separators on both sides make
        // the whole folder name match, so a folder called "cabin" is kept.
        return Directory.EnumerateFiles(Path.Combine(Root, top), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{sep}bin{sep}", StringComparison.Ordinal) && !f.Contains($"{sep}obj{sep}", StringComparison.Ordinal));
    }
}
