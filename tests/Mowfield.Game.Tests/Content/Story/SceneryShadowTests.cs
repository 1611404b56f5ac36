/*
 * Starts a story level and compares the footprint of each object carrying a BlobShadow, long side
 * over short side, with the limit in StoryEnvironments.
 */
using Mowfield.Content.Story;
using Mowfield.Engine.Rendering;
using Mowfield.Game.Tests.Story;

namespace Mowfield.Game.Tests.Content.Story;

/// <summary>Blob shadows sit under blocks of scenery, never as a disc under a long wall.</summary>
public class SceneryShadowTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(StoryLevels.BusiestCoverLevelId)]
    public void NoLongThinPropOfTheStoryScenesLaysARoundShadow(int level)
    {
        using var game = new StoryGame(level);
        var environments = game.World.Find("Environments")!;
        // Blobs on inactive objects are measured too.
        var blobs = environments.GetComponentsInChildren<BlobShadow>(includeInactive: true);
        // With no blobs the loop would pass without checking anything.
        Assert.NotEmpty(blobs);
        foreach (var blob in blobs)
        {
            var size = blob.Transform.LocalScale;
            var longSide = MathF.Max(size.X, size.Z);
            // The 0.01 floor avoids dividing by zero; a 6 x 0.5 prop gives a ratio of 12.
            var shortSide = MathF.Max(MathF.Min(size.X, size.Z), 0.01f);
            Assert.True(longSide / shortSide <= StoryEnvironments.MaxBlobAspect, $"{blob.SceneObject.Name} ({size.X:0.#} x {size.Z:0.#}) lays a round shadow {blob.Radius:0.#} wide");
        }
    }
}
