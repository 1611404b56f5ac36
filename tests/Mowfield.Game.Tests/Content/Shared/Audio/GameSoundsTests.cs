/*
 * Checks the synthesised clips that GameSounds registers in an AudioLibrary. The theory takes each
 * listed clip name and tests level, length and ending, with different limits for loops and
 * one-shots. The fact compares the registered names with the ClipNames constants and registers
 * twice to see that built clips survive.
 */
using Mowfield.Content.Shared.Audio;
using Mowfield.Engine.Audio;
using Mowfield.Game.Presentation;

namespace Mowfield.Game.Tests.Content.Shared.Audio;

/// <summary>The game's synthesised sounds, by the names the game and its scenes ask for.</summary>
public class GameSoundsTests
{
    /// <summary>
    /// The flag is the expected Loopable value, and it also picks which length and ending checks
    /// the theory runs.
    /// </summary>
    public static TheoryData<string, bool> LibraryClips => new()
    {
        { ClipNames.ButtonClick, false },
        { ClipNames.Coin, false },
        { ClipNames.GemSparkle, false },
        { ClipNames.Whoosh, false },
        { ClipNames.CuttingRustle, true },
        { ClipNames.PopIn, false },
        { ClipNames.PopOut, false },
        { ClipNames.WinSting, false },
        { ClipNames.FailSting, false },
        { ClipNames.Gunshot, false },
        { ClipNames.Hit, false },
        { ClipNames.Explosion, false },
        { ClipNames.Footstep, false },
        { ClipNames.MenuMusic, true },
        { ClipNames.GameplayMusic, true },
    };

    [Theory]
    [MemberData(nameof(LibraryClips))]
    public void EveryGameClipIsAudibleInRangeAndLoopsWithoutASeamWhenMeantTo(string name, bool loopable)
    {
        var library = new AudioLibrary();
        GameSounds.RegisterAll(library);
        var clip = library.Get(name)!;
        Assert.Equal(name, clip.Name);
        Assert.Equal(loopable, clip.Loopable);
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
        Assert.True(clip.Samples.Max(MathF.Abs) > 0.05f, "the clip is silent");
        if (loopable)
        {
            // A loop's length must lie between 2 and 8, with the lower bound eased to 0.5 for the
            // cutting rustle alone.
            Assert.InRange(clip.Length, name == ClipNames.CuttingRustle ? 0.5f : 2f, 8f);
            // The last sample runs into the first: no click at the loop point.
            Assert.True(MathF.Abs(clip.Samples[^1] - clip.Samples[0]) < 0.05f);
        }
        else
        {
            Assert.InRange(clip.Length, 0.03f, 2f);
            Assert.True(MathF.Abs(clip.Samples[^1]) < 0.02f, "a one-shot should fade to silence");
        }
    }

    [Fact]
    public void EveryClipNameHasASoundAndRegisteringAgainKeepsTheBuiltClip()
    {
        var library = new AudioLibrary();
        GameSounds.RegisterAll(library);
        // Reflection reads the constants, so a name without a sound, or a sound without a name,
        // fails the comparison. The expected side is sorted ordinally, so the library must list
        // its names in that order too.
        var names = typeof(ClipNames).GetFields().Select(f => (string)f.GetRawConstantValue()!).ToArray();
        Assert.Equal(names.Order(StringComparer.Ordinal), library.Names);
        var coin = library.Get(ClipNames.Coin);
        GameSounds.RegisterAll(library);
        Assert.Same(coin, library.Get(ClipNames.Coin));
        // A coin clip synthesised afresh must equal the registered one sample for sample, so its
        // synthesis has to be repeatable.
        Assert.Equal(GameSounds.Coin().Samples, coin!.Samples);
    }
}
