/*
 * Checks how gems are paid and shown: BonusMultiplier's claim on the reward panel, CoinsInfo's
 * labels and DonorText's rising gain. Panel sets up the reward panel on a GrassFixture, while the
 * label and gain tests use a bare world. The wallet is the StorageGem preference, which tests
 * write directly and read back through GameManagerGrass.StorageGem. Delays run on stepped game
 * time, so the number and length of frames decide what a test sees.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.UI;
using Mowfield.Game.Grass;
using Mowfield.Game.Menu;

namespace Mowfield.Game.Tests.Grass;

public class BonusMultiplierTests
{
    private sealed class Panel : IDisposable
    {
        public void Dispose() => Grass.Dispose();

        public readonly GrassFixture Grass;
        public readonly BonusMultiplier Bonus;
        public readonly Button NoThanks;
        public readonly TextLabel Amount;
        public readonly TextLabel Base;
        public readonly SceneObject Loading;

        public Panel(int inLevelGem)
        {
            Grass = new GrassFixture(levels: 1);
            Loading = Grass.World.CreateObject("Loading");
            Loading.SetActive(false);
            Grass.Manager.loading = Loading;
            // The pay is set before the manager's first step, and the bonus component is made only
            // after that step, so a claim works from this figure.
            Grass.Manager.inLevelGem = inLevelGem;
            Grass.Host.Step();
            var w = Grass.World;
            NoThanks = w.CreateObject("NoThanks").AddComponent<Button>();
            // The button starts hidden because the component itself brings it up after its delay.
            NoThanks.SceneObject.SetActive(false);
            Amount = w.CreateObject("Amount").AddComponent<TextLabel>();
            Base = w.CreateObject("Base").AddComponent<TextLabel>();
            Bonus = w.CreateObject("Multiplier").AddComponent<BonusMultiplier>(b =>
            {
                b.happyWithoutClaimButton = NoThanks;
                b.multiplierText = Amount;
                b.withoutMultiplierText = Base;
            });
            Grass.Host.Step();
        }
    }

    /// <summary>
    /// The label shows the exact product while the pay is rounded up to whole gems: 75 x 1.5 reads
    /// 112.5 and pays 113.
    /// </summary>
    [Theory]
    [InlineData(100, 3f, 300, "300")]
    [InlineData(75, 1.5f, 113, "112.5")]
    [InlineData(100, 5f, 500, "500")]
    [InlineData(75, 2.5f, 188, "187.5")]
    public void ClaimPaysTheProductRoundedUp(int gems, float zone, int paid, string shown)
    {
        using var p = new Panel(gems);
        // Gems already in the wallet show that a claim adds to them: 40 + 300 gives 340 in the
        // first case.
        p.Grass.World.Prefs.SetInt("StorageGem", 40);
        p.Bonus.ChangeMultiplier(zone);
        Assert.Equal(shown, p.Amount.Text);
        Assert.Equal(gems.ToString(System.Globalization.CultureInfo.InvariantCulture), p.Base.Text);
        p.Bonus.Claim();
        Assert.Equal(40 + paid, GameManagerGrass.StorageGem);
        Assert.True(p.Loading.ActiveSelf); // on its way to the next level
    }

    [Fact]
    public void WithoutAZoneAClaimPaysFiveTimes()
    {
        // No zone is reported here, so the multiplier keeps its starting value of 5 and 100 gems
        // pay 500.
        using var p = new Panel(100);
        p.Bonus.Claim();
        Assert.Equal(500, GameManagerGrass.StorageGem);
    }

    [Fact]
    public void NoThanksPaysNothingAndStillMovesOn()
    {
        using var p = new Panel(100);
        // A zone is set first, so a payment made by mistake would show up as 300 in the wallet.
        p.Bonus.ChangeMultiplier(3f);
        p.Bonus.NoClaim();
        Assert.Equal(0, GameManagerGrass.StorageGem);
        Assert.True(p.Loading.ActiveSelf);
    }

    [Fact]
    public void NoThanksShowsOnlyAfterTwoSecondsOfGameTime()
    {
        using var p = new Panel(100);
        // The 1.9 seconds here and the 0.2 after the pause make 2.1, just past the delay. If the
        // three paused seconds counted, the button would show too early.
        p.Grass.Host.RunSeconds(1.9f);
        Assert.False(p.NoThanks.SceneObject.ActiveSelf);
        p.Grass.World.Time.TimeScale = 0f; // paused: the delay waits
        p.Grass.Host.RunSeconds(3f);
        Assert.False(p.NoThanks.SceneObject.ActiveSelf);
        p.Grass.World.Time.TimeScale = 1f;
        p.Grass.Host.RunSeconds(0.2f);
        Assert.True(p.NoThanks.SceneObject.ActiveSelf);
    }
}

public class GemLabelTests
{
    [Fact]
    public void AStorageLabelFollowsTheWalletInTheFrameItChanges()
    {
        using var world = new World(1);
        var host = new HeadlessHost(world);
        world.Prefs.SetInt("StorageGem", 1500);
        var label = world.CreateObject("Gems").AddComponent<TextLabel>();
        world.CreateObject("GemCounter").AddComponent<CoinsInfo>(c =>
        {
            c.coinsType = CoinsType.Storage;
            c.coinsText = label;
        });
        host.Step();
        Assert.Equal("1K", label.Text);
        world.Prefs.SetInt("StorageGem", 2600);
        host.Step();
        Assert.Equal("2K", label.Text);
        // This text serves as a marker: a counter that rewrote its label in every frame would wipe
        // it out.
        label.Text = "edited";
        host.Step();
        Assert.Equal("edited", label.Text); // unchanged amount: the label is left alone
    }

    [Fact]
    public void AnInLevelLabelShowsTheLevelPayEvenWhenItIsZero()
    {
        using var world = new World(1);
        GameManagerGrass.InLevelGem = 0;
        // The question mark proves that a zero is really written and not skipped as an unchanged
        // amount. The counter's type is left at its default, which is the in-level kind.
        var label = world.CreateObject("Gems").AddComponent<TextLabel>(l => l.Text = "?");
        world.CreateObject("GemCounter").AddComponent<CoinsInfo>(c => c.coinsText = label);
        new HeadlessHost(world).Step();
        Assert.Equal("0", label.Text);
    }

    [Fact]
    public void AnUnknownLabelTypeFailsOnlyItsOwnStep()
    {
        using var world = new World(1);
        var cap = new LogCapture();
        world.Log.AddSink(cap);
        // 7 is no member of the enum. The exception does not come out of Step but ends up in the
        // log, so the test looks for it there.
        world.CreateObject("GemCounter").AddComponent<CoinsInfo>(c => c.coinsType = (CoinsType)7);
        new HeadlessHost(world).Step();
        Assert.True(cap.ContainsFragment("ArgumentOutOfRangeException", LogLevel.Error));
    }
}

public class DonorTextTests
{
    /// <summary>
    /// Frames last 0.1 seconds, so ten frames make a second. Label and donor share one object, so
    /// hiding it hides the text and halts the effect together.
    /// </summary>
    private static (World World, HeadlessHost Host, DonorText Donor, TextLabel Label) Build()
    {
        var world = new World(1);
        var host = new HeadlessHost(world, 0.1f);
        var obj = world.CreateObject("Gain");
        var label = obj.AddComponent<TextLabel>();
        var donor = obj.AddComponent<DonorText>(d => d.text = label);
        return (world, host, donor, label);
    }

    [Fact]
    public void AGainRisesFadesThenResetsAndHidesAfterTwoSeconds()
    {
        var (_, host, donor, label) = Build();
        donor.SetTextValue("500");
        Assert.Equal("+500", label.Text);
        host.RunFrames(10); // 1 second of rising, no fade yet
        Assert.Equal(1f, label.Color.A);
        Assert.True(donor.Transform.Position.Y > 4f);
        // The fade starts after the first second, and at 1.5 seconds less than a fifth of the
        // alpha is left.
        host.RunFrames(5);
        Assert.True(label.Color.A < 0.2f);
        // This makes 21 frames, or 2.1 seconds, just past the reset at two seconds.
        host.RunFrames(6);
        Assert.False(donor.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, donor.Transform.Position);
        Assert.Equal(1f, label.Color.A);
        Assert.Equal(0f, donor._timePassed);
    }

    [Fact]
    public void HidingEarlyCancelsTheResetAndTheNextShowingCarriesOn()
    {
        var (_, host, donor, label) = Build();
        // At 1.3 seconds the text is partly faded, so both height and alpha have values that a
        // reset would visibly change.
        host.RunFrames(13);
        donor.SceneObject.SetActive(false);
        var alpha = label.Color.A;
        var height = donor.Transform.Position.Y;
        // Two seconds hidden is longer than the 0.7 that were left, so a reset still pending would
        // have run by now.
        host.RunFrames(20);
        Assert.Equal(alpha, label.Color.A);
        Assert.Equal(height, donor.Transform.Position.Y);
        donor.SceneObject.SetActive(true);
        // The two-second wait begins anew on showing: the object is still up after 19 frames and
        // gone after 21, while height goes on from where it stopped.
        host.RunFrames(19);
        Assert.True(donor.SceneObject.ActiveSelf);
        Assert.True(donor.Transform.Position.Y > height);
        host.RunFrames(2);
        Assert.False(donor.SceneObject.ActiveSelf);
    }
}
