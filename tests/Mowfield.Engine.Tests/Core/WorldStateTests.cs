/*
 * Checks that a World keeps one state object per requested type, apart from other types and other
 * worlds, and that after Dispose a request finds Count back at zero. The two private classes have
 * the same shape on purpose, so only their type can tell them apart.
 */
using Mowfield.Engine.Core;

namespace Mowfield.Engine.Tests.Core;

public class WorldStateTests
{
    private sealed class RunValues
    {
        public int Count;
    }

    private sealed class OtherValues
    {
        public int Count;
    }

    [Fact]
    public void EachWorldHasOneStateOfEachKindUntilItIsDisposed()
    {
        var first = new World(1);
        using var second = new World(2);
        first.State<RunValues>().Count = 3;
        first.State<OtherValues>().Count = 7;
        second.State<RunValues>().Count = 5;

        // Asked for in turn, each kind keeps its own object.
        Assert.Equal(3, first.State<RunValues>().Count);
        Assert.Equal(7, first.State<OtherValues>().Count);
        Assert.Same(first.State<RunValues>(), first.State<RunValues>());
        Assert.Equal(5, second.State<RunValues>().Count);
        // Nothing wrote this kind in the second world, so a 7 here would mean that worlds share
        // state.
        Assert.Equal(0, second.State<OtherValues>().Count);

        first.Dispose();
        Assert.True(first.IsDisposed);
        Assert.Equal(0, first.State<RunValues>().Count);
        first.Dispose(); // a second dispose changes nothing
    }
}
