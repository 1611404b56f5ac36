/*
 * Checks the table of layer names and the bit masks built from it. Layers is static, so the name
 * given to layer 27 outlives its test, and other tests must not give that layer another name.
 */
using Mowfield.Engine.Physics;

namespace Mowfield.Engine.Tests.Physics;

public class LayerTests
{
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("TransparentFX", 1)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("Water", 4)]
    [InlineData("UI", 5)]
    [InlineData("NoSuchLayer", -1)]
    public void BuiltInLayersHaveTheirUsualIndices(string name, int layer)
    {
        Assert.Equal(layer, Layers.NameToLayer(name));
        if (layer >= 0)
        {
            Assert.Equal(name, Layers.LayerToName(layer));
        }
    }

    [Fact]
    public void ContentNamesFreeLayersAndMasksAreBuiltFromNames()
    {
        Layers.SetName(27, "TestCover");
        Layers.SetName(27, "TestCover"); // naming again with the same name is fine
        Assert.Equal(27, Layers.NameToLayer("TestCover"));
        // An unknown name adds no bit; shifting by its index of -1 would set bit 31 instead.
        Assert.Equal((1 << 27) | (1 << 4), LayerMask.GetMask("TestCover", "Water", "unknown"));
        // A name belongs to one layer, and a layer that has a name refuses a different one.
        Assert.Throws<InvalidOperationException>(() => Layers.SetName(28, "TestCover"));
        Assert.Throws<InvalidOperationException>(() => Layers.SetName(Layers.Water, "Lava"));

        LayerMask mask = LayerMask.GetMask("TestCover");
        Assert.True(mask.Contains(27));
        Assert.False(mask.Contains(26));
        // Indices past 31 are never contained, though C# would wrap a shift by 40 to 8.
        Assert.False(mask.Contains(40));
        Assert.True(LayerMask.Everything.Contains(31));
        Assert.False(LayerMask.Nothing.Contains(0));
        Assert.False(new LayerMask(LayerMask.DefaultRaycastLayers).Contains(Layers.IgnoreRaycast));
        Assert.Equal(1 << 3 | 1 << 9, (int)LayerMask.FromLayers(3, 9));
    }
}
