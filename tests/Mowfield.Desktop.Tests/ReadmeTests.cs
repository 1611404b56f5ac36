namespace Mowfield.Desktop.Tests;

/// <summary>The README's scene table keeps up with the scenes the program knows.</summary>
public class ReadmeTests
{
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
        var rows = Readme().Split('\n').Where(l => l.StartsWith("| `", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(catalogue.Scenes);
        foreach (var scene in catalogue.Scenes)
        {
            Assert.True(rows.Exists(r => r.StartsWith($"| `{scene.Name}`", StringComparison.Ordinal)), $"README has no row for the scene {scene.Name}");
            foreach (var alias in scene.Aliases)
            {
                Assert.True(rows.Exists(r => r.Contains($"`{alias}`", StringComparison.Ordinal)), $"README does not name {alias}");
            }
        }
    }
}
