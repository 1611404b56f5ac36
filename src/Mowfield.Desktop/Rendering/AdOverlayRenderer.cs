/*
 * Asks the ad network on each Draw call what is showing and paints it back to front: strips,
 * full-screen backdrop, badge, reward line, progress bar, close control. The pictures keep no
 * clock of their own; they move only with the network's progress value. The instance keeps its
 * last countdown and reward strings, and a static cache keeps split taglines, so unchanged text is
 * not built again. That state has no lock and raylib draws into the frame in progress, so Draw
 * belongs on the window's thread, inside a frame.
 */
using System.Numerics;
using Mowfield.Content.Shared.Ui;
using Mowfield.Engine.Platform;
using Mowfield.Engine.UI;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Mowfield.Desktop.Rendering;

/// <summary>
/// Draws the simulated ad network's overlays on top of everything: banners, banner views and
/// MRECs as labelled strips, full-screen ads as one of a few house ads for made-up products (drawn
/// from shapes), marked as a test ad, with their countdown, progress bar and close button. Layout
/// of the controls comes from the network itself, so clicks and drawing agree; the card's own
/// layout and words come from <see cref="AdCardLayout"/>. The chrome and the gem take the game's
/// theme colours; only the made-up products keep their own.
/// </summary>
public sealed class AdOverlayRenderer
{
    private static readonly Color Ink = SceneRenderer.ToRaylib(UiTheme.Ink);
    /// <summary>
    /// Besides filling the strips, this is the light colour for text and the close control on
    /// full-screen ads.
    /// </summary>
    private static readonly Color Strip = SceneRenderer.ToRaylib(UiTheme.Cream);
    private static readonly Color Accent = SceneRenderer.ToRaylib(UiTheme.Lawn);
    /// <summary>
    /// Translucent black (alpha 90 of 255), shared by the progress track, the button's shadow and
    /// the close control while it counts down.
    /// </summary>
    private static readonly Color Shade = new(0, 0, 0, 90);
    private static readonly Color BadgeFill = SceneRenderer.ToRaylib(UiTheme.Sun);
    private static readonly Color StarFill = SceneRenderer.ToRaylib(UiTheme.Sun);
    private static readonly Color GemFill = SceneRenderer.ToRaylib(UiTheme.Gem);
    private static readonly Color RewardStripFill = SceneRenderer.ToRaylib(UiTheme.Night.WithAlpha(0.85f));

    /// <summary>
    /// The words and colours of one product. Its picture is not held here: HouseAdCard chooses that
    /// by the ad's index.
    /// </summary>
    internal readonly struct HouseAd(string name, string tagline, string action, Color top, Color bottom, Color button)
    {
        public readonly string Name = name;
        public readonly string Tagline = tagline;
        public readonly string Action = action;
        public readonly Color Top = top;
        public readonly Color Bottom = bottom;
        public readonly Color Button = button;
    }

    /// <summary>Ink on the bright call-to-action buttons; white reads on every backdrop, top to bottom.</summary>
    internal static readonly Color ActionText = SceneRenderer.ToRaylib(UiTheme.Ink);

    /// <summary>
    /// The order is tied to the artwork: HouseAdCard draws the sprinkler for 0, the can for 1 and
    /// the frog for anything else. Reordering these entries means reordering that switch, and a
    /// fourth entry would get the frog until it has a case of its own.
    /// </summary>
    internal static readonly HouseAd[] Ads =
    [
        new("Sprinkle Pal", "The sprinkler that checks the weather for you", "Order now", new Color(20, 120, 160, 255), new Color(18, 70, 140, 255), new Color(255, 170, 40, 255)),
        new("Fizzberry", "Sparkling berry soda. Zero sugar, all fizz", "Find a store", new Color(200, 50, 120, 255), new Color(110, 40, 150, 255), new Color(70, 210, 120, 255)),
        new("Puzzle Pond", "Hop the frog home in 300 calm levels", "Play free", new Color(40, 130, 60, 255), new Color(24, 110, 80, 255), new Color(255, 110, 80, 255)),
    ];

    private readonly UiFonts _fonts;
    private readonly char[] _countdown = new char[16];
    /// <summary>
    /// Starts at -1 so that a first countdown of 0 or more differs from it and gets formatted.
    /// </summary>
    private int _countdownValue = -1;
    private string _countdownText = "";
    /// <summary>
    /// The gem count both reward strings were built for. Draw passes only counts above 0, so -1
    /// forces the first build.
    /// </summary>
    private int _rewardValue = -1;
    private string _rewardPending = "";
    private string _rewardDone = "";

    public AdOverlayRenderer(UiFonts fonts) => _fonts = fonts;

    /// <summary>
    /// A null rectangle means that strip is not on show. Strips are drawn even when a full-screen
    /// ad follows, which then paints over them.
    /// </summary>
    public void Draw(SimulatedAdNetwork ads, int width, int height)
    {
        // What the rewarded video on show pays, as the game told the network (0: nothing offered).
        var rewardGems = ads.ShowingReward;
        if (ads.BannerRect(width, height) is { } banner)
        {
            Labelled(banner, Strip, "Ad · banner");
        }
        if (ads.BannerViewRect(width, height) is { } view)
        {
            Labelled(view, Strip, "Ad · banner view");
        }
        if (ads.MrecRect(width, height) is { } mrec)
        {
            Labelled(mrec, Strip, "Ad · MREC");
        }
        // The switch below throws on any kind but the three full-screen ones, so this return has
        // to come first.
        if (!ads.IsFullScreenShowing)
        {
            return;
        }

        // The shorter side sets the type sizes, so they suit either orientation: a 1280 by 720
        // window gives 720 and a test screen title 57.6 high.
        var unit = MathF.Min(width, height);
        var close = ads.CloseButtonRect(width, height);
        var bar = ads.ProgressBarRect(width, height);
        // The layout needs both controls: landscape centres the card between the close button's
        // row and the bar, and portrait hangs the reward line under the button.
        var layout = AdCardLayout.For(width, height, new RectF(close.X, close.Y, close.Width, close.Height), bar.Height);
        switch (ads.Showing)
        {
            case AdOverlayKind.Interstitial:
            case AdOverlayKind.RewardedVideo:
                // The creative number is clamped, not wrapped: with three ads, 7 shows the last
                // one and -1 the first.
                HouseAdCard(Math.Clamp(ads.Creative, 0, Ads.Length - 1), width, height, layout, ads.Progress);
                break;
            case AdOverlayKind.TestScreen:
                Raylib.DrawRectangle(0, 0, width, height, new Color(20, 24, 38, 245));
                Centred("Ad test screen", _fonts.Bold, unit * 0.08f, new Vector2(width / 2f, height * 0.42f), Strip);
                Centred("Simulated network · every ad type fills", _fonts.Regular, unit * 0.04f, new Vector2(width / 2f, height * 0.5f), Strip);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(ads), ads.Showing, "unknown overlay");
        }

        // Marked as an ad, top left, level with the close button.
        var badgeHeight = close.Height * 0.6f;
        var badgeY = close.Y + (close.Height - badgeHeight) / 2f;
        // The left margin reuses close.Y, so the badge is as far from the left edge as the button
        // is from the top. A button 50 high at Y 10 gives a badge 39 by 30 at X 10, Y 20.
        var badge = new Rectangle(close.Y, badgeY, badgeHeight * 1.3f, badgeHeight);
        Raylib.DrawRectangleRounded(badge, 0.4f, 6, BadgeFill);
        Centred("Ad", _fonts.Bold, badgeHeight * 0.6f, new Vector2(badge.X + badge.Width / 2f, badge.Y + badge.Height / 2f), Ink);
        var label = ads.Showing == AdOverlayKind.RewardedVideo ? "Test ad · rewarded" : "Test ad";
        Left(label, _fonts.Bold, badgeHeight * 0.5f, new Vector2(badge.X + badge.Width + badgeHeight * 0.3f, badge.Y + badge.Height / 2f), Strip);

        if (ads.Showing == AdOverlayKind.RewardedVideo && rewardGems > 0)
        {
            RewardStrip(ads.RewardWatchedToEnd, rewardGems, layout);
        }

        // The placement is the game's own bookkeeping and is never shown to the player.
        Raylib.DrawRectangle(0, (int)bar.Y, width, (int)MathF.Ceiling(bar.Height), Shade);
        // Goes over the full-width track drawn just before; in the other order the track's shade
        // would dull the accent.
        Raylib.DrawRectangleRec(new Rectangle(bar.X, bar.Y, bar.Width, bar.Height), Accent);

        var centre = new Vector2(close.X + close.Width / 2f, close.Y + close.Height / 2f);
        if (ads.CloseEnabled)
        {
            Raylib.DrawCircleV(centre, close.Width / 2f, Strip);
            // Half the cross's extent on each axis: a button 50 wide gets arms reaching 11 pixels
            // out from the centre, 4 thick.
            var r = close.Width * 0.22f;
            Raylib.DrawLineEx(centre - new Vector2(r, r), centre + new Vector2(r, r), close.Width * 0.08f, Ink);
            Raylib.DrawLineEx(centre + new Vector2(-r, r), centre + new Vector2(r, -r), close.Width * 0.08f, Ink);
        }
        else
        {
            Raylib.DrawCircleV(centre, close.Width / 2f, Shade);
            Raylib.DrawCircleLinesV(centre, close.Width / 2f, Strip);
            // Rounding up keeps a 1 on screen until the time has run out: 4.2 seconds left reads
            // 5, and 0.1 reads 1.
            Centred(Countdown((int)MathF.Ceiling(ads.SecondsLeft)), _fonts.Bold, close.Height * 0.55f, centre, Strip);
        }
    }

    /// <summary>
    /// Ads[index] is read without a check, so the caller must pass an index inside the array, as
    /// Draw does by clamping.
    /// </summary>
    private void HouseAdCard(int index, int width, int height, AdCardLayout layout, float progress)
    {
        var ad = Ads[index];
        Raylib.DrawRectangleGradientV(0, 0, width, height, ad.Top, ad.Bottom);
        // The artwork in a soft disc, with a gentle bob so the ad feels alive.
        var r = layout.ArtRadius;
        // As progress goes from 0 to 1 the disc makes three full bobs of 4% of its radius, 8
        // pixels each way at radius 200. The picture is drawn round the same point and so moves
        // with it.
        var art = layout.ArtCentre + new Vector2(0f, MathF.Sin(progress * MathF.Tau * 3f) * r * 0.04f);
        // The wider, fainter circle shows only as a rim round the next one, which softens the
        // disc's edge.
        Raylib.DrawCircleV(art, r * 1.08f, new Color(255, 255, 255, 40));
        Raylib.DrawCircleV(art, r, new Color(255, 255, 255, 70));
        switch (index)
        {
            case 0:
                Sprinkler(art, r, progress);
                break;
            case 1:
                Can(art, r, progress);
                break;
            default:
                Frog(art, r);
                break;
        }

        var cx = layout.TextCentreX;
        Centred(ad.Name, _fonts.Bold, layout.NameSize, new Vector2(cx, layout.NameY), Color.White);
        Wrapped(ad.Tagline, _fonts.Regular, layout.TaglineSize, cx, layout.TaglineY, layout.TextWidth, Color.White);

        // A rating row and the call to action.
        var starSize = layout.StarSize;
        for (var k = 0; k < 5; k++)
        {
            // k - 2 puts the third star on the centre line: at size 40 the centres lie 88 and 44
            // to the left, on the line, then 44 and 88 to the right.
            var sx = cx + (k - 2) * starSize * 1.1f;
            UiIcons.Draw(UIIcon.Star, new RectF(sx - starSize / 2f, layout.StarsY - starSize / 2f, starSize, starSize), 0f, StarFill);
        }
        var b = layout.Button;
        var button = new Rectangle(b.X, b.Y, b.Width, b.Height);
        // The shadow is the same shape moved down by 8% of the height and must come first, so that
        // only its lower edge shows.
        Raylib.DrawRectangleRounded(new Rectangle(button.X, button.Y + b.Height * 0.08f, button.Width, button.Height), 0.5f, 8, Shade);
        Raylib.DrawRectangleRounded(button, 0.5f, 8, ad.Button);
        // Both layouts centre the button on the text column, so cx is the middle of the label too.
        Centred(ad.Action, _fonts.Bold, b.Height * 0.42f, new Vector2(cx, button.Y + button.Height / 2f), ActionText);
    }

    private static void Sprinkler(Vector2 c, float r, float progress)
    {
        var water = new Color(210, 240, 255, 255);
        // Arcs of spray turning slowly with the ad.
        var sweep = MathF.Sin(progress * MathF.Tau * 2f) * 20f;
        for (var k = 0; k < 3; k++)
        {
            var radius = r * (0.45f + k * 0.16f);
            Raylib.DrawRing(c + new Vector2(0f, r * 0.1f), radius, radius + r * 0.045f, 200f + sweep, 340f + sweep, 24, water);
        }
        for (var k = 0; k < 6; k++)
        {
            // The drops share the arcs' start and sweep, so they turn together: 28 degree steps
            // run from 200 to 340, the arcs' two ends. MathF wants radians, hence the conversion
            // that DrawRing does not need.
            var a = (200f + sweep + k * 28f) * MathF.PI / 180f;
            Raylib.DrawCircleV(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * 0.98f + new Vector2(0f, r * 0.1f), r * 0.04f, water);
        }
        // Post, head, base: the later two cover the post's ends.
        Raylib.DrawRectangleRounded(new Rectangle(c.X - r * 0.12f, c.Y + r * 0.05f, r * 0.24f, r * 0.55f), 0.4f, 6, new Color(255, 170, 40, 255));
        Raylib.DrawCircleV(c + new Vector2(0f, r * 0.08f), r * 0.16f, new Color(40, 60, 80, 255));
        Raylib.DrawRectangleRounded(new Rectangle(c.X - r * 0.4f, c.Y + r * 0.58f, r * 0.8f, r * 0.14f), 0.5f, 6, new Color(60, 150, 60, 255));
    }

    private static void Can(Vector2 c, float r, float progress)
    {
        // The label band, its dots and the lid are all placed on this body, so it is drawn first.
        var body = new Rectangle(c.X - r * 0.3f, c.Y - r * 0.55f, r * 0.6f, r * 1.1f);
        Raylib.DrawRectangleRounded(body, 0.3f, 8, new Color(230, 40, 110, 255));
        Raylib.DrawRectangleRec(new Rectangle(body.X, c.Y - r * 0.12f, body.Width, r * 0.28f), new Color(255, 245, 250, 255));
        Raylib.DrawCircleV(c + new Vector2(-r * 0.08f, r * 0.02f), r * 0.08f, new Color(120, 30, 140, 255));
        Raylib.DrawCircleV(c + new Vector2(r * 0.08f, r * 0.02f), r * 0.08f, new Color(120, 30, 140, 255));
        Raylib.DrawRectangleRounded(new Rectangle(body.X + r * 0.04f, body.Y - r * 0.05f, body.Width - r * 0.08f, r * 0.1f), 0.5f, 6, new Color(200, 200, 210, 255));
        // Bubbles rising beside the can.
        for (var k = 0; k < 7; k++)
        {
            // The bubble's way up, 0 at the bottom and 1 at the top, made twice per ad. Each
            // bubble runs a seventh ahead of the one before, and the remainder sends it back down:
            // at progress 0.5 bubble 0 is at 0 and bubble 3 at about 0.43.
            var t = (progress * 2f + k / 7f) % 1f;
            // Even bubbles go left and odd ones right, 0.48 to 0.64 of r from the middle, clear of
            // the can's side at 0.3.
            var x = c.X + (k % 2 == 0 ? -1f : 1f) * r * (0.48f + 0.08f * (k % 3));
            Raylib.DrawCircleLinesV(new Vector2(x, c.Y + r * 0.6f - t * r * 1.3f), r * (0.04f + 0.015f * (k % 3)), Color.White);
        }
    }

    /// <summary>
    /// Takes no progress: the frog moves only because its centre bobs. DrawEllipse wants a
    /// whole-pixel centre, so the lily pad steps by pixels while the rest glides.
    /// </summary>
    private static void Frog(Vector2 c, float r)
    {
        Raylib.DrawEllipse((int)c.X, (int)(c.Y + r * 0.45f), r * 0.8f, r * 0.22f, new Color(40, 150, 90, 255));
        Raylib.DrawCircleV(c + new Vector2(0f, r * 0.1f), r * 0.42f, new Color(110, 200, 70, 255));
        // Runs twice, for s = -1 and s = 1, the left and right eye.
        for (var s = -1; s <= 1; s += 2)
        {
            var eye = c + new Vector2(s * r * 0.22f, -r * 0.28f);
            Raylib.DrawCircleV(eye, r * 0.15f, new Color(110, 200, 70, 255));
            Raylib.DrawCircleV(eye, r * 0.1f, Color.White);
            Raylib.DrawCircleV(eye + new Vector2(0f, r * 0.02f), r * 0.05f, Ink);
        }
        // With Y pointing down, 20 to 160 degrees is the lower side of the ring, which makes a
        // smile.
        Raylib.DrawRing(c + new Vector2(0f, r * 0.05f), r * 0.2f, r * 0.24f, 20f, 160f, 16, new Color(30, 90, 40, 255));
    }

    private void RewardStrip(bool watchedToEnd, int gems, AdCardLayout layout)
    {
        // Both wordings are built together, so reaching the end of the video only picks the other
        // string, and the gem count alone decides when to rebuild.
        if (gems != _rewardValue)
        {
            _rewardValue = gems;
            _rewardPending = AdCardLayout.RewardLine(gems, watchedToEnd: false);
            _rewardDone = AdCardLayout.RewardLine(gems, watchedToEnd: true);
        }
        var text = watchedToEnd ? _rewardDone : _rewardPending;
        var size = layout.RewardSize;
        var top = layout.RewardTop;
        var extent = Raylib.MeasureTextEx(_fonts.Bold, text, size, 0f);
        var icon = size * 1.3f;
        var pad = size * 0.6f;
        var total = icon + pad * 0.5f + extent.X;
        // At size 20 the icon is 26 and the pad 12, so text 200 wide gives a total of 232 and a
        // strip 256 by 38. AdCardLayout.RewardHeight works out the same height, so the two must
        // change together.
        var strip = new Rectangle(layout.TextCentreX - total / 2f - pad, top, total + pad * 2f, icon + pad);
        Raylib.DrawRectangleRounded(strip, 0.5f, 8, RewardStripFill);
        var x = strip.X + pad;
        var cy = strip.Y + strip.Height / 2f;
        UiIcons.Draw(UIIcon.Gem, new RectF(x, cy - icon / 2f, icon, icon), 0f, GemFill);
        Raylib.DrawTextEx(_fonts.Bold, text, new Vector2(x + icon + pad * 0.5f, cy - extent.Y / 2f), size, 0f, Color.White);
    }

    // The countdown text changes once a second; keep it instead of formatting every frame.
    private string Countdown(int seconds)
    {
        if (seconds != _countdownValue)
        {
            _countdownValue = seconds;
            // Only the first n characters are this number: after a 10, writing 9 leaves the old 0
            // in the second place.
            seconds.TryFormat(_countdown, out var n);
            _countdownText = new string(_countdown, 0, n);
        }
        return _countdownText;
    }

    private void Labelled(ScreenRect r, Color fill, string text)
    {
        Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), fill);
        Raylib.DrawRectangleLinesEx(new Rectangle(r.X, r.Y, r.Width, r.Height), 2f, Ink);
        // Text takes 40% of the strip's height up to 28: a strip 50 high gets 20, one 250 high
        // gets 28 and not 100.
        Centred(text, _fonts.Regular, MathF.Min(r.Height * 0.4f, 28f), new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f), Ink);
    }

    private static void Centred(string text, Font font, float size, Vector2 centre, Color colour)
    {
        // Measured with the same size and zero spacing as the drawing below; if they differed, the
        // text would sit off centre.
        var extent = Raylib.MeasureTextEx(font, text, size, 0f);
        Raylib.DrawTextEx(font, text, centre - extent / 2f, size, 0f, colour);
    }

    private static void Left(string text, Font font, float size, Vector2 leftMiddle, Color colour)
    {
        var extent = Raylib.MeasureTextEx(font, text, size, 0f);
        Raylib.DrawTextEx(font, text, new Vector2(leftMiddle.X, leftMiddle.Y - extent.Y / 2f), size, 0f, colour);
    }

    // Taglines are short: one line when they fit, else split at the space nearest the middle.
    private static void Wrapped(string text, Font font, float size, float centreX, float y, float maxWidth, Color colour)
    {
        if (Raylib.MeasureTextEx(font, text, size, 0f).X <= maxWidth)
        {
            Centred(text, font, size, new Vector2(centreX, y), colour);
            return;
        }
        var split = -1;
        for (var k = 0; k < text.Length; k++)
        {
            // On a tie the earlier space stays, as the test is strictly less. The soda tagline has
            // 42 characters and a space at 21, so it splits exactly there, after "soda.".
            if (text[k] == ' ' && (split < 0 || Math.Abs(k - text.Length / 2) < Math.Abs(split - text.Length / 2)))
            {
                split = k;
            }
        }
        // A single word has nowhere to split, so it stays on one line even when wider than
        // maxWidth.
        if (split < 0)
        {
            Centred(text, font, size, new Vector2(centreX, y), colour);
            return;
        }
        var first = WrapCache.Get(text, split, out var second);
        // The two lines sit evenly about y, 1.2 sizes apart: at size 30, 18 above and 18 below.
        Centred(first, font, size, new Vector2(centreX, y - size * 0.6f), colour);
        Centred(second, font, size, new Vector2(centreX, y + size * 0.6f), colour);
    }

    // The split halves of the few fixed taglines, made once.
    private static class WrapCache
    {
        /// <summary>
        /// Keyed by the text alone, which is enough because the split is worked out from nothing
        /// else. Entries are never removed, so only fixed texts should come here.
        /// </summary>
        private static readonly Dictionary<string, (string, string)> Halves = new();

        public static string Get(string text, int split, out string second)
        {
            if (!Halves.TryGetValue(text, out var halves))
            {
                // The + 1 drops the space itself; left in, it would push the second line off
                // centre.
                halves = (text[..split], text[(split + 1)..]);
                Halves[text] = halves;
            }
            second = halves.Item2;
            return halves.Item1;
        }
    }
}
