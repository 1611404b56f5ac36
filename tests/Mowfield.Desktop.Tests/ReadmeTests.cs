/*
 * Holds README.md to what the program itself reports, so a change in one that is not carried to
 * the other fails a test. Each test reads the file afresh through Readme, cuts out the passage it
 * needs by its exact wording, and compares it with the scene catalogue, the command-line options,
 * the story level list or the font files in the output folder. Rewording one of those passages
 * therefore means changing its pattern here too.
 */
namespace Mowfield.Desktop.Tests;

/// <summary>The README keeps up with the program: its scenes, options, story levels and shipped font sizes.</summary>
public class ReadmeTests
{
    /// <summary>
    /// Climbs from the test's output folder towards the root and takes the first folder that holds
    /// both the solution and the README, so a README lying alone in a folder on the way is passed
    /// over.
    /// </summary>
    private static string Readme()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            var readme = Path.Combine(folder.FullName, "README.md");
            if (File.Exists(Path.Combine(folder.FullName, "Mowfield.slnx")) && File.Exists(readme))
            {
                return File.ReadAllText(readme);
            }
        }
        throw new FileNotFoundException("README.md beside Mowfield.slnx");
    }

    [Fact]
    public void EverySceneOfTheCatalogueHasARowInTheReadme()
    {
        var catalogue = DesktopCatalogue.Create();
        // Only table rows whose first cell opens with code count, which leaves out header and
        // separator lines.
        var rows = Readme().Split('\n').Where(l => l.StartsWith("| `", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(catalogue.Scenes);
        foreach (var scene in catalogue.Scenes)
        {
            Assert.True(rows.Exists(r => r.StartsWith($"| `{scene.Name}`", StringComparison.Ordinal)), $"README has no row for the scene {scene.Name}");
            foreach (var alias in scene.Aliases)
            {
                // An alias may stand in any of these rows, not just in its scene's own.
                Assert.True(rows.Exists(r => r.Contains($"`{alias}`", StringComparison.Ordinal)), $"README does not name {alias}");
            }
        }
    }

    [Fact]
    public void TheOptionListNamesEveryOptionOfHelpAndNoOther()
    {
        var readme = Readme();
        var start = readme.IndexOf("Options (`--help` lists them):", StringComparison.Ordinal);
        Assert.True(start >= 0, "README has no option list");
        // The list ends at the first blank line, found as two bare line feeds.
        var list = readme[start..readme.IndexOf("\n\n", start, StringComparison.Ordinal)];
        // Every option written in code, `--headless --frames N` naming two.
        var named = System.Text.RegularExpressions.Regex.Matches(list, "`[^`]*`")
            .SelectMany(span => System.Text.RegularExpressions.Regex.Matches(span.Value, @"--[a-z-]+").Select(m => m.Value)).ToHashSet();
        var help = LaunchOptions.CreateCommand().Options.Select(o => o.Name).ToHashSet();
        Assert.Contains("--help", help);
        Assert.Contains("--version", help);
        // Checked in both directions: an option missing from the README fails here, one the
        // program does not have fails on the next line.
        Assert.Empty(help.Except(named));
        Assert.Empty(named.Except(help));
    }

    [Fact]
    public void TheNumberOfStoryLevelsIsTheNumberTheGameHas()
    {
        string[] words = ["zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten", "eleven", "twelve", "thirteen", "fourteen", "fifteen", "sixteen"];
        var counts = System.Text.RegularExpressions.Regex.Matches(Readme(), $@"\b({string.Join('|', words)}) story levels\b", System.Text.RegularExpressions.RegexOptions.IgnoreCase)
            .Select(m => m.Groups[1].Value.ToLowerInvariant()).ToList();
        Assert.NotEmpty(counts);
        foreach (var count in counts)
        {
            // A word's index is its number, so the list must reach at least the level count: a
            // seventeenth level needs another word.
            Assert.Equal(words[Mowfield.Content.Story.StoryLevels.All.Count], count);
        }
    }

    [Fact]
    public void TheSizeGivenForTheChineseFontSubsetsIsWhatShips()
    {
        var stated = System.Text.RegularExpressions.Regex.Match(Readme(), @"NotoSansSC-Subset-\*\.otf`,\s+about (\d+) KB each");
        Assert.True(stated.Success, "README gives no size for the Chinese font subsets");
        var kb = int.Parse(stated.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        foreach (var font in new[] { Rendering.UiFonts.ChineseFontFile, Rendering.UiFonts.ChineseBoldFontFile })
        {
            // A KB is 1000 bytes here, and a tenth either way is allowed: a stated 300 accepts 270
            // to 330.
            var size = new FileInfo(Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", font)).Length / 1000.0;
            Assert.True(Math.Abs(size - kb) <= kb * 0.1, $"{font} is {size:0} KB, README says about {kb} KB");
        }
    }
}
