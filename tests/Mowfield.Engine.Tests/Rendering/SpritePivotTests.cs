/*
 * Checks that a sprite's pivot, given as a fraction of its size, decides which of its points lies
 * on the object's position.
 */
using System.Numerics;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.Tests.Core;

namespace Mowfield.Engine.Tests.Rendering;

public class SpritePivotTests
{
    [Theory]
    [InlineData(0.5f, -1f, 1f)]
    [InlineData(0f, 0f, 2f)]
    [InlineData(1f, -2f, 0f)]
    public void ThePivotSaysWhichPointOfTheSpriteSitsOnTheObject(float pivotX, float minX, float maxX)
    {
        var (world, host, _) = Fixture.Create();
        using var _world = world;
        var ink = world.CreateObject("ink").AddComponent<SpriteRenderer>(s =>
        {
            s.Size = new Vector2(2f, 0.2f);
            s.Pivot = new Vector2(pivotX, 0.5f);
        });
        host.Step();
        // The object is at the origin, so the left edge is at -pivot times the width: 0.5 of 2
        // gives -1 to 1, and 0 gives 0 to 2. The height works alike, with half of 0.2 below the
        // origin.
        var (min, max) = ink.Bounds;
        Assert.Equal(minX, min.X, 4);
        Assert.Equal(maxX, max.X, 4);
        Assert.Equal(-0.1f, min.Y, 4);
    }
}
