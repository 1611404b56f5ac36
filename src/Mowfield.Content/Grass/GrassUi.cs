using System.Numerics;
using Mowfield.Engine;
using Mowfield.Engine.UI;
using Mowfield.Game;

namespace Mowfield.Content.Grass;

/// <summary>The level's interface: the bar, gems, pause, joystick and the pause, complete, rate-us and loading panels.</summary>
public static class GrassUi
{
    public const string NeedleController = "Grass/MultiplierSweep";

    /// <summary>Zone multipliers from left to right under the needle.</summary>
    public static readonly float[] Zones = [2f, 3f, 5f, 3f, 2f];

    private static readonly Color Panel = Color.FromHex("#1F2A44").WithAlpha(0.92f);
    private static readonly Color Accent = Color.FromHex("#FFC83D");
    private static readonly Color Green = Color.FromHex("#43C35B");
    private static readonly Color Dim = new(0f, 0f, 0f, 0.55f);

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
        var root = world.Object("Canvas");
        var canvas = root.Add<Canvas>(c => c.SortingOrder = 10);

        // Joystick first so every other control sits above it.
        var stickArea = Rect(root, "FloatingJoystick", new Vector2(0f, 0f), new Vector2(1f, 0.75f), Vector2.Zero, Vector2.Zero);
        var ring = Rect(stickArea, "Background", new Vector2(0.5f, 0.3f), new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(300f, 300f));
        ring.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.Ring;
            i.Color = Color.White.WithAlpha(0.5f);
            i.RaycastTarget = false;
        });
        var knob = Rect(ring, "Handle", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(130f, 130f));
        knob.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.Circle;
            i.Color = Color.White.WithAlpha(0.85f);
            i.RaycastTarget = false;
        });
        var joystick = stickArea.Add<Joystick>(j =>
        {
            j.Type = JoystickType.Floating;
            j.Background = UIRect.Of(ring);
            j.Handle = UIRect.Of(knob);
            j.DeadZone = 0.05f;
        });
        // Cutting sound plays while the stick is held (the manager's rustling operations).
        stickArea.AddComponent<StickSound>(s => s.manager = manager);

        // Progress bar.
        var barFrame = Rect(root, "GrassBarFrame", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(720f, 64f));
        barFrame.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = 32f;
            i.Color = Panel;
        });
        var bar = Rect(barFrame, "GrassBar", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-16f, -16f))
            .Add<Image>(i =>
            {
                i.Shape = ImageShape.RoundedRectangle;
                i.CornerRadius = 24f;
                i.Color = Green;
                i.Type = ImageType.Filled;
                i.FillMethod = FillMethod.Horizontal;
                i.FillAmount = 1f;
            });

        // Gems.
        var gems = Rect(root, "GemCounter", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-190f, -70f), new Vector2(300f, 90f));
        gems.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.RoundedRectangle;
            i.Color = Panel;
        });
        Icon(gems, "GemIcon", UIIcon.Gem, new Vector2(-105f, 0f), 70f, Color.FromHex("#4CC9F0"));
        var gemText = Label(gems, "GemText", "0", new Vector2(40f, 0f), new Vector2(200f, 80f), 52f);
        gems.AddComponent<CoinsInfo>(c =>
        {
            c.coinsType = CoinsType.Storage;
            c.coinsText = gemText;
        });

        var pauseButton = IconButton(root, "PauseButton", UIIcon.Pause, new Vector2(0f, 1f), new Vector2(100f, -70f), 120f, manager.PauseBtn);

        var pausePanel = PausePanel(root, manager);
        var (complete, multiplier, claim, noThanks) = CompletePanel(root, manager);
        var rateUs = RateUsPanel(root);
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

    private static SceneObject PausePanel(SceneObject root, GameManagerGrass manager)
    {
        var panel = Fullscreen(root, "PausePanel", Dim).Inactive();
        var box = Box(panel, "PauseBox", new Vector2(760f, 900f));
        Label(box, "Title", "Paused", new Vector2(0f, 330f), new Vector2(700f, 120f), 90f, bold: true);
        TextButton(box, "ResumeButton", "Resume", new Vector2(0f, 120f), Green, manager.Resume);
        TextButton(box, "RestartButton", "Restart", new Vector2(0f, -60f), Accent, manager.RestartPause);
        TextButton(box, "HomeButton", "Home", new Vector2(0f, -240f), Color.FromHex("#5C7AEA"), manager.Home);
        return panel;
    }

    private static (SceneObject Panel, BonusMultiplier Multiplier, Button Claim, Button NoThanks) CompletePanel(SceneObject root, GameManagerGrass manager)
    {
        var panel = Fullscreen(root, "LevelCompletePanel", Dim).Inactive();
        var box = Box(panel, "CompleteBox", new Vector2(900f, 1200f));
        Label(box, "Title", "Level Complete!", new Vector2(0f, 480f), new Vector2(860f, 130f), 92f, bold: true).Color = Accent;
        Icon(box, "Trophy", UIIcon.Trophy, new Vector2(0f, 300f), 200f, Accent);
        Icon(box, "BaseGem", UIIcon.Gem, new Vector2(-90f, 140f), 70f, Color.FromHex("#4CC9F0"));
        var baseText = Label(box, "BaseGems", "100", new Vector2(40f, 140f), new Vector2(240f, 90f), 64f, bold: true);

        // Zones under the needle.
        var zones = Rect(box, "Zones", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, -20f), new Vector2(800f, 110f));
        var zoneColors = new[] { Color.FromHex("#5C7AEA"), Color.FromHex("#43C35B"), Color.FromHex("#FF6B6B"), Color.FromHex("#43C35B"), Color.FromHex("#5C7AEA") };
        var zoneImages = new Image[Zones.Length];
        // Behind the zones: a white frame the needle moves round the lit one.
        var zoneFrame = Rect(zones, "ZoneFrame", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(80f, 0f), new Vector2(800f / Zones.Length + 12f, 112f)).AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = 20f;
            i.Color = Color.White;
            i.RaycastTarget = false;
        });
        for (var k = 0; k < Zones.Length; k++)
        {
            var width = 800f / Zones.Length;
            var zone = Rect(zones, "Zone" + k, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(width * (k + 0.5f), 0f), new Vector2(width - 6f, 100f));
            zoneImages[k] = zone.AddComponent<Image>(i =>
            {
                i.Shape = ImageShape.RoundedRectangle;
                i.CornerRadius = 14f;
                i.Color = zoneColors[k];
                i.RaycastTarget = false;
            });
            Label(zone, "Label", "x" + Zones[k].ToString(System.Globalization.CultureInfo.InvariantCulture), Vector2.Zero, new Vector2(width, 90f), 54f, bold: true);
        }
        // A tall needle over the bar: its head above, its shaft across the zone, its tip below.
        var needle = Rect(zones, "Needle", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(230f, 230f));
        needle.AddComponent<Image>(i =>
        {
            i.Color = Color.Clear;
            i.Icon = UIIcon.Needle;
            i.IconColor = Color.White;
            i.RaycastTarget = false;
        });

        var sweep = panel.Add<Animator>(a => a.Controller = AnimationResources.Load(NeedleController));
        needle.AddComponent<MultiplierNeedle>(n =>
        {
            n.sweep = sweep;
            n.left = -400f;
            n.right = 400f;
            n.phase = NeedlePhase;
            n.zones = zoneImages;
            n.frame = zoneFrame;
        });

        var claim = TextButton(box, "ClaimButton", "Claim", new Vector2(0f, -220f), Green, null);
        var claimText = Label(claim.SceneObject, "Amount", "500", new Vector2(150f, 0f), new Vector2(220f, 100f), 56f, bold: true);
        var noThanks = TextButton(box, "NoThanksButton", "No, thanks", new Vector2(0f, -420f), Color.Clear, null);
        noThanks.SceneObject.SetActive(false);
        TextButton(box, "RestartButton", "", new Vector2(-360f, -420f), Accent, manager.Restart, UIIcon.Restart, 110f);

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

    private static SceneObject RateUsPanel(SceneObject root)
    {
        var panel = Fullscreen(root, "RateUsPanel", Dim).Inactive();
        var box = Box(panel, "RateUsBox", new Vector2(820f, 720f));
        Label(box, "Title", "Enjoying Mowfield?", new Vector2(0f, 240f), new Vector2(780f, 120f), 70f, bold: true);
        for (var k = 0; k < 5; k++)
        {
            Icon(box, "Star", UIIcon.Star, new Vector2(-240f + k * 120f, 80f), 100f, Accent);
        }
        var dialog = panel.Add<RateUsDialog>();
        TextButton(box, "RateButton", "Rate us", new Vector2(0f, -90f), Green, dialog.Rate);
        TextButton(box, "LaterButton", "Later", new Vector2(0f, -250f), Color.FromHex("#5C7AEA"), dialog.Later);
        return panel;
    }

    private static (SceneObject Loading, Image Bar) LoadingPanel(SceneObject root)
    {
        var loading = Fullscreen(root, "Loading", Color.FromHex("#2E8B3A")).Inactive();
        Label(loading, "Title", "Loading...", new Vector2(0f, 120f), new Vector2(900f, 140f), 90f, bold: true);
        var frame = Rect(loading, "LoadingFrame", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, -60f), new Vector2(760f, 60f));
        frame.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.RoundedRectangle;
            i.Color = Panel;
        });
        var bar = Rect(frame, "LoadingBar", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-12f, -12f)).Add<Image>(i =>
        {
            i.Shape = ImageShape.RoundedRectangle;
            i.Color = Accent;
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Horizontal;
            i.FillAmount = 0f;
        });
        return (loading, bar);
    }

    // ---- small builders --------------------------------------------------------------------

    private static SceneObject Rect(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var obj = parent.Child(name);
        var rect = obj.Add<UIRect>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return obj;
    }

    private static SceneObject Fullscreen(SceneObject parent, string name, Color color)
    {
        var obj = Rect(parent, name, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        obj.AddComponent<Image>(i => i.Color = color);
        return obj;
    }

    private static SceneObject Box(SceneObject parent, string name, Vector2 size)
    {
        var box = Rect(parent, name, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, size);
        box.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = 40f;
            i.Color = Panel;
        });
        return box;
    }

    private static TextLabel Label(SceneObject parent, string name, string text, Vector2 position, Vector2 size, float fontSize, bool bold = false)
    {
        var obj = Rect(parent, name, new Vector2(0.5f), new Vector2(0.5f), position, size);
        return obj.Add<TextLabel>(l =>
        {
            l.Text = text;
            l.FontSize = fontSize;
            l.Bold = bold;
            l.Alignment = TextAlignment.MiddleCenter;
            l.Color = Color.White;
            l.RaycastTarget = false;
        });
    }

    private static void Icon(SceneObject parent, string name, UIIcon icon, Vector2 position, float size, Color color)
    {
        Rect(parent, name, new Vector2(0.5f), new Vector2(0.5f), position, new Vector2(size, size)).AddComponent<Image>(i =>
        {
            i.Color = Color.Clear;
            i.Icon = icon;
            i.IconColor = color;
            i.RaycastTarget = false;
        });
    }

    private static Button TextButton(SceneObject parent, string name, string text, Vector2 position, Color color, Action? onClick, UIIcon icon = UIIcon.None, float width = 560f)
    {
        var obj = Rect(parent, name, new Vector2(0.5f), new Vector2(0.5f), position, new Vector2(width, 130f));
        obj.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = 36f;
            i.Color = color;
            i.Icon = icon;
        });
        var button = obj.Add<Button>();
        if (text.Length > 0)
        {
            Label(obj, "Text", text, new Vector2(icon == UIIcon.None ? 0f : 40f, 0f), new Vector2(width - 40f, 110f), 60f, bold: true);
        }
        if (onClick != null)
        {
            button.OnClick.AddListener(onClick);
        }
        return button;
    }

    private static Button IconButton(SceneObject parent, string name, UIIcon icon, Vector2 anchor, Vector2 position, float size, Action onClick)
    {
        var obj = Rect(parent, name, anchor, anchor, position, new Vector2(size, size));
        obj.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.Circle;
            i.Color = Panel;
            i.Icon = icon;
            i.IconColor = Color.White;
        });
        var button = obj.Add<Button>();
        button.OnClick.AddListener(onClick);
        return button;
    }
}
