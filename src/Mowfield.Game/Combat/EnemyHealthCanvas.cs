using Mowfield.Engine.Core;
using Mowfield.Engine.UI;

namespace Mowfield.Game.Combat;

/// <summary>An enemy's health bar (a canvas in the world): the fill, and the warning look while it shoots or sees.</summary>
public class EnemyHealthCanvas : Component
{
    public Image? healthImage;
    public Image? warningImage;
    public float fillValue;

    /// <summary>
    /// A "!" beside the bar while it warns, blinking: the warning reads by shape and motion, not by
    /// orange against green alone. The warning bar itself is filled to the health left.
    /// </summary>
    public SceneObject? warningBadge;

    /// <summary>A coin beside the bar of an enemy worth a bonus.</summary>
    public SceneObject? bonusBadge;

    /// <summary>Shows or hides the bonus coin beside the bar.</summary>
    public void MarkBonus(bool worthABonus) => bonusBadge?.SetActive(worthABonus);

    /// <summary>Seconds the badge stays on, then off, while it blinks.</summary>
    public float blinkSeconds = 0.25f;

    private bool _warning;
    private float _blink;

    /// <summary>How far apart (across the ground) two bars must be to sit at the same height.</summary>
    public float stackWithin = 1.4f;

    /// <summary>How much higher a bar sits for each nearer one it would overlap.</summary>
    public float stackStep = 0.4f;

    private float _baseHeight;
    private bool _placed;
    private int _rank;

    /// <summary>The bars of the world's enemies that show, in the order they came up.</summary>
    private sealed class ShownBars
    {
        public readonly List<EnemyHealthCanvas> Bars = new(16);
    }

    protected override void OnEnabled()
    {
        if (!_placed)
        {
            _placed = true;
            _baseHeight = Transform.LocalPosition.Y;
        }
        World.State<ShownBars>().Bars.Add(this);
    }

    protected override void OnDisabled() => World.State<ShownBars>().Bars.Remove(this);

    /// <summary>
    /// Enemies standing together would draw their bars over each other: each bar rises a step for
    /// every bar shown before it that stands within reach.
    /// </summary>
    protected override void OnLateFrame()
    {
        var bars = World.State<ShownBars>().Bars;
        var me = Transform.Position;
        var rank = 0;
        for (var i = 0; i < bars.Count && bars[i] != this; i++)
        {
            var other = bars[i].Transform.Position;
            var dx = other.X - me.X;
            var dz = other.Z - me.Z;
            if (dx * dx + dz * dz < stackWithin * stackWithin)
            {
                // Above the highest neighbour, not just one step per neighbour.
                rank = Math.Max(rank, bars[i]._rank + 1);
            }
        }
        _rank = rank;
        var local = Transform.LocalPosition;
        var wanted = _baseHeight + rank * stackStep;
        if (local.Y != wanted)
        {
            Transform.LocalPosition = new System.Numerics.Vector3(local.X, wanted, local.Z);
        }
    }

    protected override void OnStart()
    {
        fillValue = 1f;
        if (healthImage != null)
        {
            healthImage.FillAmount = fillValue;
        }
    }

    public void HealthEffected(float currentHealthValue, float totalHealth)
    {
        fillValue = totalHealth > 0f ? currentHealthValue / totalHealth : 0f;
        if (healthImage != null)
        {
            healthImage.FillAmount = fillValue;
        }
        if (warningImage is { Type: ImageType.Filled })
        {
            warningImage.FillAmount = fillValue;
        }
    }

    public void EnableHealth()
    {
        SetAlpha(healthImage, 1f);
        SetAlpha(warningImage, 0f);
        _warning = false;
        warningBadge?.SetActive(false);
    }

    public void EnableWarning()
    {
        SetAlpha(healthImage, 0f);
        SetAlpha(warningImage, 1f);
        if (warningImage is { Type: ImageType.Filled })
        {
            warningImage.FillAmount = fillValue;
        }
        if (!_warning)
        {
            _warning = true;
            _blink = 0f;
            warningBadge?.SetActive(true);
        }
    }

    /// <summary>True while the bar shows its warning.</summary>
    public bool Warning => _warning;

    protected override void OnFrame()
    {
        if (!_warning || warningBadge == null)
        {
            return;
        }
        // A few changes a second, not a fade: the bar is drawn again only when it changes.
        _blink += Time.UnscaledDeltaTime;
        var on = (int)(_blink / MathF.Max(blinkSeconds, 0.01f)) % 2 == 0;
        if (warningBadge.ActiveSelf != on)
        {
            warningBadge.SetActive(on);
        }
    }

    private static void SetAlpha(Image? image, float alpha)
    {
        if (image != null)
        {
            var c = image.Color;
            image.Color = new Color(c.R, c.G, c.B, alpha);
        }
    }
}
