using System.Numerics;
using Mowfield.Content.Shared.Ui;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.UI;
using Mowfield.Game.Grass;
using Mowfield.Game.Menu;
using Mowfield.Game.Presentation;
using Mowfield.Game.Services;
using Mowfield.Game.Story;

namespace Mowfield.Content.Grass;

/// <summary>The level's interface: the bar, gems, pause, joystick and the pause, complete, rate-us and loading panels.</summary>
public static class GrassUi
{
    public const string NeedleController = "Grass/MultiplierSweep";

    /// <summary>Zone multipliers from left to right under the needle.</summary>
    public static readonly float[] Zones = [2f, 3f, 5f, 3f, 2f];

    /// <summary>Width of the zone bar under the needle, in canvas units.</summary>
    public const float ZoneBarWidth = 800f;

    /// <summary>Width of the dark badge each zone's multiplier sits on.</summary>
    private const float ZoneBadgeWidth = 104f;

    public sealed class Handles
    {
        public required Canvas Canvas { get; init; }
        public required Image GrassBar { get; init; }
        public required Joystick Joystick { get; init; }
        public required SceneObject PausePanel { get; init; }
        public required SceneObject LevelCompletePanel { get; init; }
        public required BonusMultiplier Multiplier { get; init; }
        public required Button Claim { get; init; }
        public required Button NoThanks { get; init; }
        public required SceneObject RateUsPanel { get; init; }
        public required SceneObject Loading { get; init; }
        public required Image LoadingBar { get; init; }
        public required Button PauseButton { get; init; }
    }

    private static readonly Lock Gate = new();
    private static bool _registered;

    /// <summary>Share of a loop the sweep starts into: the needle begins over the middle zone, moving right.</summary>
    public const float NeedlePhase = 0.25f;

    /// <summary>
    /// The sweep: once across the zones and back every two seconds, telling the panel each zone it
    /// enters. Zone k's edges sit at k/n of the travel; times are shifted by the needle's phase.
    /// </summary>
    public static void RegisterNeedle()
    {
        lock (Gate)
        {
            if (_registered)
            {
                return;
            }
            // Registered under the lock: a world on another thread must not find the flag set and the sweep missing.
            AnimationResources.Register(NeedleController, Sweep);
            _registered = true;
        }
    }

    private static AnimationController Sweep()
    {
        var clip = new AnimationClip("Sweep", 2f, loop: true);
        var n = Zones.Length;
        for (var k = 0; k < n; k++)
        {
            // Forward over the first half, back over the second.
            clip.AddEvent(Shifted(0.5f * k / n), nameof(BonusMultiplier.ChangeMultiplier), Zones[k]);
            if (k > 0)
            {
                clip.AddEvent(Shifted(0.5f + 0.5f * k / n), nameof(BonusMultiplier.ChangeMultiplier), Zones[n - 1 - k]);
            }
        }
        var c = new AnimationController("MultiplierSweep");
        var layer = c.AddLayer("Base");
        layer.DefaultState = layer.AddState("Sweep", clip);
        return c;
    }

    private static float Shifted(float time)
    {
        var t = time - NeedlePhase;
        return t < 0f ? t + 1f : t;
    }

    public static Handles Build(World world, GameManagerGrass manager)
    {
        RegisterNeedle();
        var root = UiKit.Canvas(world, "Canvas", 10);
        var canvas = root.GetComponent<Canvas>()!;

        // Joystick first so every other control sits above it.
        var joystick = UiKit.FloatingJoystick(root, "FloatingJoystick", 0.75f, new Vector2(0.5f, 0.3f));
        var stickArea = joystick.SceneObject;
        // Cutting sound plays while the stick is held (the manager's rustling operations).
        stickArea.AddComponent<StickSound>(s => s.manager = manager);

        // Progress bar.
        // Under the top row of pause and gems, so it never runs beneath them in a narrow window.
        var barFrame = UiKit.Element(root, "GrassBarFrame", UiKit.Top, new Vector2(0f, -210f), new Vector2(720f, 64f));
        barFrame.Paint(UiTheme.Night, ImageShape.RoundedRectangle, 32f);
        var bar = UiKit.Span(barFrame, "GrassBar", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-16f, -16f)).Paint(UiTheme.Lawn, ImageShape.RoundedRectangle, 24f);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 1f;

        // Gems: the same white pill and pink gem as the menu's wallet.
        var gemText = UiKit.Counter(root, "GemCounter", UiKit.TopRight, new Vector2(-40f, -50f), 320f, UiTheme.Card, UIIcon.Gem, UiTheme.Gem, "GemIcon", "GemText", UiTheme.HeadingSize, UiTheme.Ink);
        gemText.Transform.Parent!.SceneObject.AddComponent<CoinsInfo>(c =>
        {
            c.coinsType = CoinsType.Storage;
            c.coinsText = gemText;
        });

        var pauseButton = UiKit.RoundButton(root, "PauseButton", UiKit.TopLeft, new Vector2(40f, -40f), 140f, UiTheme.Quiet, UIIcon.Pause, manager.PauseBtn);

        var (pausePanel, resume, restart, home) = UiKit.PausePanel(root);
        resume.OnClick.AddListener(manager.Resume);
        restart.OnClick.AddListener(manager.RestartPause);
        home.OnClick.AddListener(manager.Home);
        var (complete, multiplier, claim, noThanks) = CompletePanel(root, manager);
        var rateUs = UiKit.RateUsPanel(root);
        UiKit.LinkNotice(root);
        var (loading, loadingBar) = LoadingPanel(root);

        return new Handles
        {
            Canvas = canvas,
            GrassBar = bar,
            Joystick = joystick,
            PausePanel = pausePanel,
            LevelCompletePanel = complete,
            Multiplier = multiplier,
            Claim = claim,
            NoThanks = noThanks,
            RateUsPanel = rateUs,
            Loading = loading,
            LoadingBar = loadingBar,
            PauseButton = pauseButton,
        };
    }

    private static (SceneObject Panel, BonusMultiplier Multiplier, Button Claim, Button NoThanks) CompletePanel(SceneObject root, GameManagerGrass manager)
    {
        var panel = UiKit.Fill(root, "LevelCompletePanel");
        panel.Paint(UiTheme.Dim, ImageShape.Rectangle, 0f, catchesPointer: true);
        panel.SetActive(false);
        // Made for the tall canvas; shrinks to fit a landscape one.
        var box = UiKit.Element(panel, "CompleteBox", UiKit.Centre, Vector2.Zero, new Vector2(900f, 1200f));
        box.Paint(UiTheme.Night, ImageShape.RoundedRectangle, 40f, catchesPointer: true);
        box.AddComponent<FitInParent>();
        UiKit.Label(box, "Title", "Level Complete!", UiTheme.TitleSize, UiTheme.Sun, UiKit.Centre, new Vector2(0f, 480f), new Vector2(860f, 130f));
        UiKit.Icon(box, "Trophy", UIIcon.Trophy, UiTheme.Sun, UiKit.Centre, new Vector2(0f, 300f), 200f);
        UiKit.GemIcon(box, "BaseGem", UiKit.Centre, new Vector2(-90f, 140f), 70f);
        var baseText = UiKit.Label(box, "BaseGems", "100", UiTheme.HeadingSize, UiTheme.Text, UiKit.Centre, new Vector2(40f, 140f), new Vector2(240f, 90f));

        // Zones under the needle.
        var zones = UiKit.Element(box, "Zones", UiKit.Centre, new Vector2(0f, -20f), new Vector2(ZoneBarWidth, 110f));
        var zoneImages = new Image[Zones.Length];
        var width = ZoneBarWidth / Zones.Length;
        // Behind the zones: a white frame the needle moves round the lit one.
        var zoneFrame = UiKit.Element(zones, "ZoneFrame", UiKit.Left, new Vector2(80f, 0f), new Vector2(width + 12f, 112f)).Paint(UiTheme.Highlight, ImageShape.RoundedRectangle, 20f);
        UIRect.Of(zoneFrame.SceneObject).Pivot = UiKit.Centre;
        for (var k = 0; k < Zones.Length; k++)
        {
            var zone = UiKit.Element(zones, "Zone" + k, UiKit.Left, new Vector2(width * (k + 0.5f), 0f), new Vector2(width - 6f, 100f));
            UIRect.Of(zone).Pivot = UiKit.Centre;
            zoneImages[k] = zone.Paint(ZoneColour(Zones[k]), ImageShape.RoundedRectangle, 14f);
        }
        // A tall needle over the bar: its head above, its shaft across the zone, its tip below.
        var needle = UiKit.Element(zones, "Needle", UiKit.Centre, Vector2.Zero, new Vector2(230f, 230f));
        needle.AddComponent<Image>(i =>
        {
            i.Color = Color.Clear;
            i.Icon = UIIcon.Needle;
            i.IconColor = UiTheme.Highlight;
            i.RaycastTarget = false;
        });
        // The zone labels come after the needle, each on its own dark badge, so the needle's white
        // shaft passes behind them and never hides the multiplier it points at.
        var labels = UiKit.Fill(zones, "ZoneLabels");
        for (var k = 0; k < Zones.Length; k++)
        {
            var badge = UiKit.Element(labels, "Badge" + k, UiKit.Left, new Vector2(width * (k + 0.5f), 0f), new Vector2(ZoneBadgeWidth, 68f));
            UIRect.Of(badge).Pivot = UiKit.Centre;
            badge.Paint(UiTheme.Night, ImageShape.RoundedRectangle, 30f);
            UiKit.Caption(badge, "x" + Zones[k].ToString(System.Globalization.CultureInfo.InvariantCulture), UiTheme.TagSize, UiTheme.Text).SceneObject.Name = "Label" + k;
        }

        var sweep = panel.Add<Animator>(a => a.Controller = AnimationResources.Load(NeedleController));
        needle.AddComponent<MultiplierNeedle>(n =>
        {
            n.sweep = sweep;
            n.left = -ZoneBarWidth / 2f;
            n.right = ZoneBarWidth / 2f;
            n.phase = NeedlePhase;
            n.zones = zoneImages;
            n.frame = zoneFrame;
        });

        // "CLAIM" left of the centre line and the gem with the amount right of it, so the pair
        // sits centred on the button.
        var claim = UiKit.Button(box, "ClaimButton", UiKit.Centre, new Vector2(0f, -220f), new Vector2(620f, 140f), UiTheme.Go, "", UIIcon.None, null);
        UiKit.Label(claim.SceneObject, "Text", "CLAIM", UiTheme.ButtonSize, UiTheme.Go.Ink, UiKit.Centre, new Vector2(-140f, 0f), new Vector2(260f, 110f), TextAlignment.MiddleRight);
        UiKit.GemBadge(claim.SceneObject, "Gem", UiKit.Centre, new Vector2(46f, 0f), 76f);
        var claimText = UiKit.Label(claim.SceneObject, "Amount", "500", UiTheme.ButtonSize, UiTheme.Go.Ink, UiKit.Centre, new Vector2(200f, 0f), new Vector2(200f, 110f), TextAlignment.MiddleLeft);
        var noThanks = UiKit.Button(box, "NoThanksButton", UiKit.Centre, new Vector2(70f, -420f), new Vector2(480f, 130f), UiTheme.Quiet, "No, thanks", UIIcon.None, null);
        noThanks.SceneObject.SetActive(false);
        UiKit.Button(box, "RestartButton", UiKit.Centre, new Vector2(-280f, -420f), new Vector2(140f, 130f), UiTheme.Sunny, "", UIIcon.Restart, manager.Restart);

        var multiplier = panel.Add<BonusMultiplier>(b =>
        {
            b.happyWithoutClaimButton = noThanks;
            b.animator = sweep;
            b.multiplierText = claimText;
            b.withoutMultiplierText = baseText;
        });
        claim.OnClick.AddListener(multiplier.Claim);
        noThanks.OnClick.AddListener(multiplier.NoClaim);
        return (panel, multiplier, claim, noThanks);
    }

    /// <summary>Low multipliers cool, the top one hot.</summary>
    private static Color ZoneColour(float multiplier)
    {
        var top = 0f;
        var bottom = float.MaxValue;
        foreach (var z in Zones)
        {
            top = MathF.Max(top, z);
            bottom = MathF.Min(bottom, z);
        }
        var palette = UiTheme.Zones;
        return multiplier >= top ? palette[^1] : multiplier <= bottom ? palette[0] : palette[1];
    }

    private static (SceneObject Loading, Image Bar) LoadingPanel(SceneObject root)
    {
        var loading = UiKit.Fill(root, "Loading");
        loading.Paint(UiTheme.DeepGreen, ImageShape.Rectangle, 0f, catchesPointer: true);
        loading.SetActive(false);
        UiKit.Label(loading, "Title", "Loading...", UiTheme.TitleSize, UiTheme.Text, UiKit.Centre, new Vector2(0f, 120f), new Vector2(900f, 140f));
        var frame = UiKit.Element(loading, "LoadingFrame", UiKit.Centre, new Vector2(0f, -60f), new Vector2(760f, 60f));
        frame.Paint(UiTheme.Night, ImageShape.RoundedRectangle, 30f);
        var bar = UiKit.Span(frame, "LoadingBar", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-12f, -12f)).Paint(UiTheme.Sun, ImageShape.RoundedRectangle, 24f);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        return (loading, bar);
    }
}
