namespace Mowfield.Game.Story;

/// <summary>The failure panel.</summary>
public class LevelFailedPanel : LevelEndPanel
{
    protected override void OnEnabled()
    {
        if (hasRateUs)
        {
            EnableRateUs();
        }
    }
}
