/*
 * Drives a PictureCache by hand: a TryGet that misses only notes the id as wanted, and MakeWanted
 * is what calls the factory.
 */
using Mowfield.Desktop.Rendering;

namespace Mowfield.Desktop.Tests;

public class PictureCacheTests
{
    [Fact]
    public void EachLevelsPictureIsMadeOnceAtItsFirstAskingAndKept()
    {
        var made = new List<int>();
        var cache = new PictureCache<int>(id =>
        {
            made.Add(id);
            return id == 3 ? null : id * 10;
        });

        // Asked for: not there yet, made between frames.
        Assert.False(cache.TryGet(1, out _));
        // A second asking before the making must not queue id 1 twice.
        Assert.False(cache.TryGet(1, out _));
        Assert.False(cache.TryGet(2, out _));
        cache.MakeWanted();
        Assert.True(cache.TryGet(1, out var first));
        Assert.Equal(10, first);
        // One MakeWanted call makes one picture, so id 2 still waits for the next.
        Assert.False(cache.TryGet(2, out _));
        cache.MakeWanted();
        Assert.True(cache.TryGet(2, out var second));
        Assert.Equal(20, second);

        // Asked for frame after frame, and one that cannot be made: none is made again.
        for (var frame = 0; frame < 5; frame++)
        {
            cache.TryGet(1, out _);
            cache.TryGet(2, out _);
            cache.TryGet(3, out _);
            cache.MakeWanted();
        }
        Assert.False(cache.TryGet(3, out _));
        Assert.Equal([1, 2, 3], made);
        // The count includes the failed attempt at id 3, while Kept holds only real pictures.
        Assert.Equal(3, cache.MadeCount);
        Assert.Equal([10, 20], cache.Kept.Order());
    }
}
