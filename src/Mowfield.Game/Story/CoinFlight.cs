using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.UI;
using Mowfield.Game.Presentation;

namespace Mowfield.Game.Story;

/// <summary>
/// A reward that flies home: a handful of coin icons leave the reward on the card one after
/// another, arc up to the coin counter and land with the coin sound, and the counter rises by
/// each one's share as it lands. Runs on real time, since the card stops the game's clock.
/// </summary>
public class CoinFlight : Component
{
    /// <summary>The icons that fly, built hidden; each carries an equal share of the amount.</summary>
    public UIRect[] coins = [];
    public UIRect? from;
    public UIRect? to;

    /// <summary>Real seconds each coin takes.</summary>
    public float duration = 0.65f;

    /// <summary>Real seconds between one coin's start and the next's.</summary>
    public float stagger = 0.08f;

    /// <summary>How high the flight bows above the straight line, in pixels per pixel of distance.</summary>
    public float arc = 0.25f;

    private float _elapsed = -1f;
    private int _amount;
    private int _landed;

    /// <summary>The part of the amount still in the air: the counter holds it back until it lands.</summary>
    public int Pending { get; private set; }

    public bool Flying => _elapsed >= 0f;

    /// <summary>Sends <paramref name="amount"/> (already paid into the wallet) on its way to the counter.</summary>
    public void Play(int amount)
    {
        if (coins.Length == 0 || from == null || to == null || amount <= 0)
        {
            return;
        }
        _amount = amount;
        Pending = amount;
        _landed = 0;
        _elapsed = 0f;
        foreach (var coin in coins)
        {
            coin.SceneObject.SetActive(false);
        }
    }

    protected override void OnFrame()
    {
        if (_elapsed < 0f)
        {
            return;
        }
        _elapsed += Time.UnscaledDeltaTime;
        var start = from!.ScreenRect.Center;
        var end = to!.ScreenRect.Center;
        var bow = new Vector2(0f, -Vector2.Distance(start, end) * arc);
        for (var i = 0; i < coins.Length; i++)
        {
            var t = (_elapsed - i * stagger) / duration;
            var coin = coins[i];
            if (t < 0f || i < _landed)
            {
                continue;
            }
            if (t >= 1f)
            {
                Land(coin);
                continue;
            }
            coin.SceneObject.SetActive(true);
            // Eased in: a slow lift off the card, then quick into the counter.
            var e = t * t;
            var along = Vector2.Lerp(start, end, e) + bow * (4f * e * (1f - e));
            coin.SetScreenCenter(along);
        }
    }

    private void Land(UIRect coin)
    {
        coin.SceneObject.SetActive(false);
        _landed++;
        // Equal shares; the last coin brings what rounding left over.
        Pending = _landed >= coins.Length ? 0 : _amount - _amount * _landed / coins.Length;
        UiSounds.Coin();
        if (_landed >= coins.Length)
        {
            _elapsed = -1f;
        }
    }
}
