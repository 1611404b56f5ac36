using System.Numerics;
using Mowfield.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Mowfield.Desktop.Rendering;

/// <summary>
/// Draws the simulated ad network's overlays on top of everything: banners, banner views and
/// MRECs as labelled strips, full-screen ads with their countdown, progress bar and close button.
/// Layout comes from the network itself, so clicks and drawing agree.
/// </summary>
public sealed class AdOverlayRenderer
{
    private static readonly Color Backdrop = new(20, 24, 38, 235);
    private static readonly Color Card = new(255, 196, 61, 255);
    private static readonly Color Ink = new(32, 32, 48, 255);
    private static readonly Color Strip = new(245, 245, 250, 255);
    private static readonly Color Accent = new(80, 190, 110, 255);
    private readonly UiFonts _fonts;
    private readonly char[] _countdown = new char[16];
    private int _countdownValue = -1;
    private string _countdownText = "";

    public AdOverlayRenderer(UiFonts fonts) => _fonts = fonts;

    public void Draw(SimulatedAdNetwork ads, int width, int height)
    {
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
        if (!ads.IsFullScreenShowing)
        {
            return;
        }

        Raylib.DrawRectangle(0, 0, width, height, Backdrop);
        var unit = MathF.Min(width, height);
        var card = new Rectangle(width * 0.1f, height * 0.3f, width * 0.8f, height * 0.3f);
        Raylib.DrawRectangleRounded(card, 0.15f, 8, Card);
        var title = ads.Showing switch
        {
            AdOverlayKind.Interstitial => "Advertisement",
            AdOverlayKind.RewardedVideo => "Rewarded video",
            AdOverlayKind.TestScreen => "Ad test screen",
            _ => throw new ArgumentOutOfRangeException(nameof(ads), ads.Showing, "unknown overlay"),
        };
        Centred(title, _fonts.Bold, unit * 0.08f, new Vector2(width / 2f, card.Y + card.Height * 0.35f), Ink);
        Centred(ads.ShowingPlacement, _fonts.Regular, unit * 0.045f, new Vector2(width / 2f, card.Y + card.Height * 0.62f), Ink);

        var bar = ads.ProgressBarRect(width, height);
        Raylib.DrawRectangleRec(new Rectangle(bar.X, bar.Y, bar.Width, bar.Height), Accent);

        var close = ads.CloseButtonRect(width, height);
        var centre = new Vector2(close.X + close.Width / 2f, close.Y + close.Height / 2f);
        if (ads.CloseEnabled)
        {
            Raylib.DrawCircleV(centre, close.Width / 2f, Strip);
            var r = close.Width * 0.22f;
            Raylib.DrawLineEx(centre - new Vector2(r, r), centre + new Vector2(r, r), close.Width * 0.08f, Ink);
            Raylib.DrawLineEx(centre + new Vector2(-r, r), centre + new Vector2(r, -r), close.Width * 0.08f, Ink);
        }
        else
        {
            Raylib.DrawCircleLinesV(centre, close.Width / 2f, Strip);
            Centred(Countdown((int)MathF.Ceiling(ads.SecondsLeft)), _fonts.Bold, close.Height * 0.55f, centre, Strip);
        }
    }

    // The countdown text changes once a second; keep it instead of formatting every frame.
    private string Countdown(int seconds)
    {
        if (seconds != _countdownValue)
        {
            _countdownValue = seconds;
            seconds.TryFormat(_countdown, out var n);
            _countdownText = new string(_countdown, 0, n);
        }
        return _countdownText;
    }

    private void Labelled(ScreenRect r, Color fill, string text)
    {
        Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), fill);
        Raylib.DrawRectangleLinesEx(new Rectangle(r.X, r.Y, r.Width, r.Height), 2f, Ink);
        Centred(text, _fonts.Regular, MathF.Min(r.Height * 0.4f, 28f), new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f), Ink);
    }

    private static void Centred(string text, Font font, float size, Vector2 centre, Color colour)
    {
        var extent = Raylib.MeasureTextEx(font, text, size, 0f);
        Raylib.DrawTextEx(font, text, centre - extent / 2f, size, 0f, colour);
    }
}
